/*
 * Holds a prize between the wheel's filling and the spin that wins it. A Spawn method takes the
 * prize only if the slot is empty, has Place put up the model, and sets the rarity that the
 * wheel's weighting reads. After a win the wheel calls Drop, which pays out, and then Clear, which
 * empties the slot; Drop alone leaves the prize in place, so the order matters and Clear must
 * follow.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// One prize slot of a wheel: holds at most one weapon, charm, armour piece or currency amount, shows its model with
/// the rarity's marker and aura, and hands it over when won (items through the hub's item reveal, currency as a
/// burst of coins that fly to the survivor).
/// </summary>
public sealed class SewerSpinWheelItemSpawn : Component
{
    /// <summary>A currency prize is shared among this many coins.</summary>
    public const int CoinsPerPrize = 25;

    /// <summary>
    /// Armour uses the weapon anchor as well; a missing anchor puts the model on the slot itself,
    /// without fitting it to size.
    /// </summary>
    public Transform? weaponSpawnTransform, charmSpawnTransform, currencySpawnTransform;
    public GameObject[] auras = [];
    public GameObject[] rarities = [];
    public Label? displayText;
    public Vector2 scaleXY = new(1f, 1f);
    /// <summary>
    /// Null when the slot is empty, and also when it is filled but no model was found for the
    /// prize.
    /// </summary>
    public GameObject? spawnItem;
    /// <summary>The model of an item's or currency's model name; the content side makes them.</summary>
    public Func<string, GameObject?> modelTemplate = _ => null;

    /// <summary>
    /// The one sign that the slot is filled; it does not depend on a model, so a prize without one
    /// can still be won.
    /// </summary>
    bool didSpawn;
    public ScriptableWeapon? weapon;
    public ScriptableArmor? armor;
    public ScriptableCharm? charm;
    public ScriptableCurrency? currency;
    public double numCurrency;

    /// <summary>
    /// Read by the wheel's Candidates: on a free spin a Common slot counts three times and an
    /// Uncommon one twice.
    /// </summary>
    public ItemRarity SpawnRarity { get; private set; }
    public bool HasItem => didSpawn;

    protected override void Awake() => DeactivateAll();

    public void SpawnWeapon(ScriptableWeapon weapon)
    {
        // A filled slot keeps its prize and drops the request silently; call Clear first to
        // replace it.
        if (didSpawn) return;
        // Weapons find their model by ID, while charms and armour carry a model name of their own.
        Place(weapon.ID, weaponSpawnTransform);
        this.weapon = weapon;
        Mark((int)weapon.Rarity);
    }

    public void SpawnCharm(ScriptableCharm charm)
    {
        if (didSpawn) return;
        Place(charm.CharmPrefab, charmSpawnTransform);
        this.charm = charm;
        Mark((int)charm.Rarity);
    }

    public void SpawnArmor(ScriptableArmor armor)
    {
        if (didSpawn) return;
        Place(armor.ArmorPrefab, weaponSpawnTransform);
        this.armor = armor;
        // Armour is always marked Common here, so it gets the triple weight on a free spin.
        Mark((int)ItemRarity.Common);
    }

    public void SpawnCurrency(ScriptableCurrency currency, double quantity)
    {
        if (didSpawn) return;
        // A currency without a wheel model of its own falls back to a name built from its ID, such
        // as "wheel_" followed by that ID.
        Place(currency.SpinWheelPrefab.Length > 0 ? currency.SpinWheelPrefab : "wheel_" + currency.ID, currencySpawnTransform);
        if (spawnItem is not null)
        {
            // The model is only for show, so its colliders, those on inactive children included,
            // and its rigid body are taken off to keep physics from moving it.
            foreach (var collider in spawnItem.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Destroy();
            spawnItem.GetComponent<Rigidbody>()?.Destroy();
        }
        this.currency = currency;
        numCurrency = quantity;
        // Clamping keeps the number inside the rarity scale, so -1 becomes 0. Mark is not called,
        // so a currency lights no marker or aura and shows its amount instead.
        SpawnRarity = (ItemRarity)Math.Clamp(currency.CurrencyRarity, 0, RarityScale.Count - 1);
        if (displayText is not null)
        {
            displayText.Text = "x" + NumberConverter.ReturnIdleMoneyString(quantity, 2, "", true);
            displayText.GameObject.SetActive(true);
        }
    }

    void Place(string modelName, Transform? anchor)
    {
        // Set before the model lookup, so the slot counts as filled even if the method returns on
        // the next line.
        didSpawn = true;
        if (modelTemplate(modelName) is not { } template) return;
        spawnItem = GameObject.Instantiate(template, anchor ?? Transform);
        spawnItem.Transform.LocalPosition = Vector3.Zero;
        spawnItem.Transform.LocalRotation = Quaternion.Identity;
        if (anchor is not null) MiscUtility.CenterAndScaleToFit(spawnItem.Transform, anchor, scaleXY.X, scaleXY.Y);
    }

    /// <summary>
    /// Lights the marker and aura whose index equals the rarity and turns the others off; a rarity
    /// beyond an array's end lights nothing in it.
    /// </summary>
    void Mark(int rarity)
    {
        SpawnRarity = (ItemRarity)rarity;
        for (var i = 0; i < rarities.Length; i++) rarities[i].SetActive(i == rarity);
        for (var i = 0; i < auras.Length; i++) auras[i].SetActive(i == rarity);
    }

    /// <summary>Hands the held prize to the player; items are revealed by the hub's reveal screen first.</summary>
    public void Drop()
    {
        var reveal = UICanvasManager.Instance?.GetCanvasOfType<SpinWheelUnlockCanvasController>();
        if (weapon is not null && WeaponInventoryManager.Instance is { } weapons)
        {
            // The reveal screen returns the level the weapon is stored with; without the screen it
            // is level 1.
            var level = reveal?.SpawnWeapon(weapon, false) ?? 1;
            weapons.AddWeaponAndSave(weapon, level, 0, false, 0, 0, ItemFlowReason.RewardedVideoAd);
        }
        if (charm is not null && WeaponInventoryManager.Instance is { } charms)
        {
            reveal?.SpawnCharm(charm, false);
            charms.AddCharmToInventory(charm, ItemFlowReason.RewardedVideoAd, false);
        }
        if (armor is not null && ArmorInventoryManager.Instance is { } armors)
        {
            reveal?.SpawnArmor(armor, false);
            armors.AddArmorAndSave(armor, 1, 0, ItemFlowReason.RewardedVideoAd);
        }
        if (currency is not null)
        {
            // 500 is split into 25 coins of 20, while 10 would give 0.4 and is raised to 1 a coin.
            var valuePer = CoinValue(numCurrency);
            for (var i = 0; i < CoinsPerPrize; i++)
            {
                var coin = LootPickups.Current.Coin(currency, valuePer, Transform.Position, null, "", "", ResourceFlowReason.Other);
                if (coin is null) continue;
                LootPickups.Current.CollectOnDrop(coin);
                var r = LootPickups.RandomDirection();
                // The absolute value makes the vertical part point upward whatever direction was
                // drawn, and the factor makes it ten times stronger.
                LootPickups.Current.Launch(coin, new Vector3(r.X, MathF.Abs(r.Y) * 10f, r.Z));
            }
        }
    }

    /// <summary>What each of the prize's coins is worth: a share of the amount, never below 1.</summary>
    public static double CoinValue(double amount) => Math.Max(amount / CoinsPerPrize, 1);

    public void Clear()
    {
        didSpawn = false;
        // The model may have been destroyed elsewhere, so it is checked before being destroyed
        // here.
        if (spawnItem is not null && spawnItem.IsAlive) spawnItem.Destroy();
        spawnItem = null;
        DeactivateAll();
        weapon = null;
        armor = null;
        charm = null;
        currency = null;
        numCurrency = 0;
        SpawnRarity = ItemRarity.Common;
    }

    /// <summary>
    /// Touches only the visuals, not the held prize, so it serves both Awake and Clear.
    /// </summary>
    public void DeactivateAll()
    {
        foreach (var marker in rarities) marker.SetActive(false);
        foreach (var aura in auras) aura.SetActive(false);
        displayText?.GameObject.SetActive(false);
    }
}

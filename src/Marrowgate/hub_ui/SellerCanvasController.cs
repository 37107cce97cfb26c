/*
 * Rebuilds the list of sell tiles from the inventory whenever the screen is enabled and keeps a
 * running total as tiles are toggled. ClickStatusChanged adds or subtracts a tile's value and
 * makes or destroys its card; OnSellButtonPressed sells the clicked tiles, pays the sum and resets
 * the total. Activate registers this object as the owner of the muffler, the hidden currencies and
 * the movement blocker, and Deactivate releases them by the same key. OnEnable and OnDisable pair
 * up in the same way for the bottom blocker.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hub's seller: every owned weapon as a tile, the belt's first and locked; tapped tiles join a pending sale
/// whose total the Sell button pays as a cash burst. A weapon is paid only once the inventory has sold it.
/// </summary>
public sealed class SellerCanvasController : UICanvasElement
{
    public const string FirstSellKey = "FirstSell";
    public const string SellItemType = "Gameplay";
    public const string SellItemId = "Sell";

    /// <summary>Makes one tile, one pending-sale card (the screen's templates).</summary>
    public Func<Transform, WeaponSellSlot>? weaponSellPrefab;
    public Func<Transform, CurrentSellDisplay>? pendingWeaponSalePrefab;
    public Transform? sellableWeaponLayoutTransform, pendingSaleLayoutTransform;
    public Label? totalPayoutText;
    public GameObject? sellGrayObject;
    public MultiItemSelectionParent? multiItemSelectionParent;

    /// <summary>
    /// Written only in ShowTotal, which keeps the label and the gray Sell overlay in step with it.
    /// </summary>
    double totalPayout;
    readonly List<WeaponSellSlot> allSellSlots = new();

    public override bool IsStackableCanvasItem => true;
    public double TotalPayout => totalPayout;
    public IReadOnlyList<WeaponSellSlot> AllSellSlots => allSellSlots;

    static SewerBaseCanvasController? SewerBase() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>();

    public override void Activate()
    {
        GameObject.SetActive(true);
        UICanvasManager.Instance?.DeactivateCanvas<SewerBaseCanvasController>();
        AudioManager.Instance?.AddMuffler(this);
        // Each hider is registered under this canvas, which lets Deactivate lift them with one
        // call.
        if (UICanvasManager.Instance?.CurrencyCanvas is { } bar && CurrencyManager.Instance is { } currencies)
            foreach (var hidden in new[] { currencies.BossSkulls, currencies.SkullCoins, currencies.Skulls, currencies.ADTickets, currencies.Gems, currencies.HardModeSkulls })
                if (hidden is not null) bar.AddForcedHider(hidden, this);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
    }

    protected override void OnEnable()
    {
        // Old tiles are unsubscribed before they are destroyed, so none of them can still change
        // the new total.
        foreach (var slot in allSellSlots)
        {
            slot.OnClickedStatusChanged -= ClickStatusChanged;
            slot.GameObject.Destroy();
        }
        allSellSlots.Clear();
        ShowTotal(0);
        if (WeaponInventoryManager.Instance is { } inventory)
        {
            var belt = inventory.LoadoutEquipped.WeaponInstanceIDs;
            // Belt membership outranks the other keys: a belt weapon at evolution 0 comes before a
            // loose one at evolution 2. Then evolution, rarity and weapon level decide, with -1
            // standing in for the rarity of an unknown weapon; full ties keep the inventory's
            // order.
            var ordered = inventory.AllWeapons
                .OrderByDescending(w => belt.Contains(w.InstanceID))
                .ThenByDescending(w => w.EvolutionLevel)
                .ThenByDescending(w => inventory.TryGetWeaponFromID(w.WeaponID, out var d) ? (int)d.GetActualRarity(w.MergeLevel) : -1)
                .ThenByDescending(w => w.WeaponLevel)
                .ToList();
            foreach (var weapon in ordered) AddWeapon(weapon, belt.Contains(weapon.InstanceID));
        }
        multiItemSelectionParent?.Initialize(allSellSlots);
        SewerBase()?.AddBottomBlocker(this);
    }

    protected override void OnDisable() => SewerBase()?.RemoveBottomBlocker(this);

    /// <summary>
    /// For a weapon added while the list stands: its tile goes to the end, without sorting, and the
    /// inventory decides whether it is locked.
    /// </summary>
    public void AddWeapon(WeaponSave weapon) => AddWeapon(weapon, WeaponInventoryManager.Instance?.IsWeaponEquipped(weapon) ?? false);

    void AddWeapon(WeaponSave weapon, bool locked)
    {
        if (weaponSellPrefab is null || sellableWeaponLayoutTransform is null) return;
        var slot = weaponSellPrefab(sellableWeaponLayoutTransform);
        slot.Initialize(weapon, locked);
        // Subscribed after Initialize, so a status raised during setup would not reach the total.
        slot.OnClickedStatusChanged += ClickStatusChanged;
        allSellSlots.Add(slot);
    }

    public void ClickStatusChanged(WeaponSellSlot slot, bool status)
    {
        if (status)
        {
            // The card is optional: without a template or layout the value below still joins the
            // total.
            if (pendingWeaponSalePrefab is not null && pendingSaleLayoutTransform is not null && slot.Weapon is not null)
            {
                var card = pendingWeaponSalePrefab(pendingSaleLayoutTransform);
                slot.SellDisplay = card;
                card.Initialize(slot.Weapon);
            }
            ShowTotal(totalPayout + slot.Value);
            return;
        }
        if (slot.SellDisplay is { } shown && shown.IsAlive) shown.GameObject.Destroy();
        slot.SellDisplay = null;
        // Taking off the same value undoes the selection, so slot.Value must not change while a
        // tile is clicked. With tiles of 100 and 40 selected the total is 140, and releasing the
        // second gives 100.
        ShowTotal(totalPayout - slot.Value);
    }

    void ShowTotal(double total)
    {
        totalPayout = total;
        sellGrayObject?.SetActive(totalPayout <= 0);
        if (totalPayoutText is not null) totalPayoutText.Text = NumberConverter.ReturnIdleMoneyString(totalPayout, 2, "+", true);
    }

    public void OnSellButtonPressed()
    {
        if (totalPayout <= 0 || WeaponInventoryManager.Instance is not { } inventory) return;
        // Each weapon is sold first and paid only when the inventory reports the sale; a refused one stays listed.
        double paid = 0;
        // Runs backwards because sold tiles are removed on the way: taking out index 2 leaves
        // indexes 0 and 1 where they were.
        for (var i = allSellSlots.Count - 1; i >= 0; i--)
        {
            var slot = allSellSlots[i];
            // The sale is tried last, so it is attempted only for a clicked tile that holds a
            // weapon, and the lines below run only once it has succeeded.
            if (!slot.IsClicked || slot.Weapon is not { } weapon || !inventory.TrySellWeapon(weapon)) continue;
            paid += slot.Value;
            if (inventory.TryGetWeaponFromID(weapon.WeaponID, out var definition))
                GameAnalyticsEventManager.ItemConsumed(definition.WeaponName.ToString(), weapon.UpgradeLevel);
            slot.OnClickedStatusChanged -= ClickStatusChanged;
            allSellSlots.RemoveAt(i);
            slot.GameObject.Destroy();
        }
        foreach (var slot in allSellSlots) slot.SetEnabledStatus(false);
        if (paid > 0)
        {
            var from = totalPayoutText?.GetComponent<RectTransform>() is { } label ? UIPlace.Centre(label) : Vector2.Zero;
            // Exactly one branch pays: the currency bar with its burst, or the cash balance
            // directly when there is no bar.
            if (UICanvasManager.Instance?.CurrencyCanvas is { } bar) bar.BurstCash(paid, new Vector3(from, 0f), true, SellItemType, SellItemId, ResourceFlowReason.Other);
            else CurrencyManager.Instance?.Cash?.IncrementValue(paid, SellItemType, SellItemId, ResourceFlowReason.Other);
            // The stored flag limits the first-sale checkpoint to one report, and a press that
            // sold nothing does not use it up.
            if (Prefs.GetInt(FirstSellKey, 0) == 0)
            {
                GameAnalyticsEventManager.OnCheckpoint(FirstSellKey);
                Prefs.SetInt(FirstSellKey, 1);
            }
        }
        // Set outright, because sold tiles were unsubscribed without their values being taken off
        // the total.
        ShowTotal(0);
        multiItemSelectionParent?.Initialize(allSellSlots);
    }

    public void OnExitButtonPressed()
    {
        UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
        UICanvasManager.Instance?.DeactivateCanvas<SellerCanvasController>();
    }

    /// <summary>
    /// Undoes each hold Activate took and brings the base canvas back; a new hold added there needs
    /// its release here.
    /// </summary>
    public override void Deactivate()
    {
        GameObject.SetActive(false);
        AudioManager.Instance?.RemoveMuffler(this);
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveAllCurrencyBlockers(this);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
    }
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The detail panel of the weapon screen: the selected weapon's picture and figures and its actions (equip or
/// remove, upgrade for cash or for a rewarded advertisement, evolve once it has enough kills). The rules belong to
/// the inventory and the figures to the weapon's formulas; the panel calls them and shows the results.
/// </summary>
public sealed class WeaponDisplayController : Component
{
    public const int CharmUnlockLevel = 5;
    public const int SilverEvolutionValue = 250;
    public const int GoldEvolutionValue = 1000;
    public const float RewardedDelay = 0.68f;
    public const float BeatInterval = 0.1f;
    public const string RewardedPlacement = "UpgradeWeaponBig";
    public const string RewardedPlacementSmall = "UpgradeWeapon";

    public WeaponInventoryCanvas? weaponInventoryCanvas;
    public GameObject? contentParent;
    public Label? emptyText;
    public Image? weaponImage;
    public Image? rarityFrame;
    public Label? nameText, levelText, powerText, killsText;
    public Label? equipText;
    public Button? equipButton;
    public GameObject? upgradeButton, upgradeAdButton, evolveButton, evolveButtonGray;
    public Label? upgradeCostText;
    public GameObject? charmSlot;
    public Image? charmImage;
    public CharmSelectionCanvas? charmSelectionCanvas;
    public BuyExtraWeaponButton? extraWeaponButton;

    bool isFree;
    WeaponSave? weapon;

    public WeaponSave? Weapon => weapon;
    public bool IsFree => isFree;
    /// <summary>Upgrade beats played since the panel started (one per level gained).</summary>
    public int BeatsPlayed { get; private set; }
    /// <summary>The placement the rewarded button asks for: the big jump for a weak weapon in normal mode.</summary>
    public string CurrentRewardedPlacement { get; private set; } = RewardedPlacementSmall;

    public void ActivateWeapon(WeaponSave? save)
    {
        if (weapon is not null)
        {
            weapon.OnUpgraded -= WeaponUpgraded;
            weapon.OnCharmChanged -= CharmChanged;
        }
        weapon = save;
        if (weapon is not null)
        {
            weapon.OnUpgraded += WeaponUpgraded;
            weapon.OnCharmChanged += CharmChanged;
        }
        contentParent?.SetActive(weapon is not null);
        emptyText?.GameObject.SetActive(weapon is null);
        if (weapon is not null) WeaponUpgraded(weapon);
        if (extraWeaponButton is null) return;
        extraWeaponButton.GameObject.SetActive(weapon is not null);
        extraWeaponButton.Initialize(weapon);
    }

    public void RefreshDisplay()
    {
        if (weapon is not null) WeaponUpgraded(weapon);
    }

    void WeaponUpgraded(WeaponSave save)
    {
        var manager = WeaponInventoryManager.Instance;
        if (manager is null || !manager.TryGetWeaponFromID(save.WeaponID, out var definition)) return;
        var controller = definition.GetWeaponController<WeaponController>();
        var equipped = manager.IsWeaponEquipped(save);
        if (weaponImage is not null) weaponImage.Sprite = definition.DisplaySprite;
        if (rarityFrame is not null) rarityFrame.Sprite = Marrowgate.UI.SpriteNames.RarityFrame((int)definition.GetActualRarity(save.MergeLevel));
        if (nameText is not null) nameText.Text = definition.WeaponName.GetLocalizedString();
        if (levelText is not null)
        {
            levelText.Text = WeaponScreenTexts.Level(save.ActualLevel);
            levelText.Color = WeaponController.GetColor(save.UpgradeLevel, save.EvolutionLevel);
        }
        if (powerText is not null)
            powerText.Text = WeaponScreenTexts.Power(NumberConverter.ReturnDamageString(ItemLinks.Current.DisplayedWP(definition, save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel)));
        if (equipText is not null) equipText.Text = WeaponScreenTexts.Text(equipped ? "Unequip" : "Equip");
        if (equipButton is not null) equipButton.Interactable = !equipped || manager.LoadoutEquipped.NumberWeapons() > 1;

        var threshold = EvolutionThreshold(save.EvolutionLevel);
        var canEvolve = threshold > 0 && save.KillCount >= threshold;
        if (killsText is not null) killsText.Text = WeaponScreenTexts.Kills(save.KillCount, threshold);
        evolveButton?.SetActive(canEvolve);
        evolveButtonGray?.SetActive(!canEvolve);
        upgradeButton?.SetActive(!canEvolve);
        var weak = ItemLinks.Current.WeaponStatus(definition, save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel, false, false) == ItemLinks.Weak;
        var hardMode = GameWorldManager.CurrentHardMode;
        CurrentRewardedPlacement = weak && !hardMode ? RewardedPlacement : RewardedPlacementSmall;
        upgradeAdButton?.SetActive(!canEvolve && !isFree);
        charmSlot?.SetActive(equipped && definition.Template.CanHaveCharm && weaponInventoryCanvas is not { IsMergeActive: true });
        if (charmImage is not null)
        {
            var hasCharm = save.HasCharm() && manager.TryGetCharmFromID(save.CharmID, out var charm);
            charmImage.Enabled = hasCharm;
            if (hasCharm && manager.TryGetCharmFromID(save.CharmID, out var shown)) charmImage.Sprite = shown.DisplaySprite;
        }
        if (upgradeCostText is not null)
            upgradeCostText.Text = isFree ? WeaponScreenTexts.Text("UpgradeFree") : NumberConverter.ReturnDamageString(controller?.GetUpgradeCost(save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel) ?? 0);
    }

    /// <summary>Kills needed for the next evolution; 0 once the weapon is at the top.</summary>
    public static int EvolutionThreshold(int evolutionLevel) => evolutionLevel switch
    {
        0 => SilverEvolutionValue,
        1 => GoldEvolutionValue,
        _ => 0,
    };

    public static bool CanEvolve(WeaponSave save) => EvolutionThreshold(save.EvolutionLevel) is > 0 and var t && save.KillCount >= t;

    public void OnEquipButtonPressed()
    {
        var manager = WeaponInventoryManager.Instance;
        if (weapon is null || manager is null) return;
        var loadout = manager.LoadoutEquipped;
        if (!manager.IsWeaponEquipped(weapon))
        {
            if (loadout.TryAddWeapon(weapon.InstanceID, -1)) weaponInventoryCanvas?.WeaponManuallyAdded();
            else weaponInventoryCanvas?.OnWeaponSelected(weapon);
        }
        else if (loadout.NumberWeapons() > 1) loadout.TryRemoveWeapon(weapon.InstanceID);
        RefreshDisplay();
    }

    public void OnUpgradeButtonPressed()
    {
        var manager = WeaponInventoryManager.Instance;
        if (weapon is null || manager is null || !manager.TryGetWeaponFromID(weapon.WeaponID, out var definition)) return;
        var cash = CurrencyManager.Instance?.Cash;
        var cost = definition.GetWeaponController<WeaponController>()?.GetUpgradeCost(weapon.WeaponLevel, weapon.UpgradeLevel, weapon.EvolutionLevel, weapon.MergeLevel) ?? 0;
        var have = cash?.Value ?? 0;
        if (!isFree)
        {
            if (cost > have) return;
            cash?.IncrementValue(-cost, "Weapon", "Upgrade", ResourceFlowReason.Other);
        }
        _ = DoUpgrade(0f, false);
    }

    public void OnUpgradeAdButtonPressed()
    {
        if (weapon is null) return;
        WeaponScreenLinks.Current.ShowRewarded(CurrentRewardedPlacement, earned =>
        {
            if (earned && IsAlive) OnUpgradeRVCompleted();
        });
    }

    public void OnUpgradeRVCompleted() => _ = DoUpgrade(RewardedDelay, true);

    async Task DoUpgrade(float delay, bool rewarded)
    {
        var save = weapon;
        if (save is null) return;
        weaponInventoryCanvas?.PlayerInteractedWithInventory();
        var gained = WeaponInventoryManager.Instance?.FindWeapon(save.WeaponID) is { } definition
            ? save.UpgradeThis(definition.WeaponName.ToString(), rewarded)
            : 1;
        if (delay > 0) await Wait.Seconds(delay, this);
        for (var i = 0; i < gained; i++)
        {
            if (i > 0) await Wait.Seconds(BeatInterval, this);
            BeatsPlayed++;
        }
    }

    public void OnEvolveButtonPressed()
    {
        if (weapon is null || !CanEvolve(weapon)) return;
        weaponInventoryCanvas?.PlayerInteractedWithInventory();
        if (WeaponInventoryManager.Instance?.FindWeapon(weapon.WeaponID) is { } definition) weapon.EvolveThis(definition.WeaponName.ToString());
    }

    void CharmChanged(ScriptableCharm? charm) => RefreshDisplay();

    public void OnCharmButtonPressed()
    {
        if (weapon is null || charmSlot is not { ActiveInHierarchy: true } || WeaponInventoryManager.Instance?.IsWeaponEquipped(weapon) != true) return;
        charmSelectionCanvas?.Initialize(weapon);
    }

    public void SetFreeStatus(bool status)
    {
        isFree = status;
        RefreshDisplay();
    }

    public void OnExit() { }

    protected override void OnDestroy()
    {
        if (weapon is null) return;
        weapon.OnUpgraded -= WeaponUpgraded;
        weapon.OnCharmChanged -= CharmChanged;
    }
}

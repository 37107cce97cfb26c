using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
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
    public const string CharmTutorialKey = "CharmTutorial";
    public const string CharmButtonPressedKey = "CharmButtonPressed";
    const int CharmTutorialPriority = 10;
    static readonly Vector3 CharmTutorialOffset = new(15f, 0f, 0f);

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
    /// <summary>The charm slot; its button opens the charm screen for an equipped weapon.</summary>
    public GameObject? charmSlot;
    public Image? charmImage;
    public GameObject? plusParent;
    public GameObject? charmBackgroundGlowParent;
    public CharmSelectionCanvas? charmSelectionCanvas;
    public BuyExtraWeaponButton? extraWeaponButton;

    bool isFree, isEquipped, hasCharm, canHaveCharm;
    WeaponSave? weapon;
    SimpleButtonTutorial? charmButtonTutorial;

    public WeaponSave? Weapon => weapon;
    public bool IsFree => isFree;
    /// <summary>Upgrade beats played since the panel started (one per level gained).</summary>
    public int BeatsPlayed { get; private set; }
    /// <summary>The placement the rewarded button asks for: the big jump for a weak weapon in normal mode.</summary>
    public string CurrentRewardedPlacement { get; private set; } = RewardedPlacementSmall;
    /// <summary>The charm slot's hint target, made when the panel starts.</summary>
    public SimpleButtonTutorial? CharmButtonTutorial => charmButtonTutorial;

    protected override void Start() => CharmHint();

    /// <summary>
    /// The charm slot's hint target, made once: at start, or at the first check when the screen checks a weapon in
    /// the same frame it first opens, before the panel has started.
    /// </summary>
    SimpleButtonTutorial? CharmHint()
    {
        if (charmButtonTutorial is not null || charmSlot is null) return charmButtonTutorial;
        charmButtonTutorial = charmSlot.AddComponent<SimpleButtonTutorial>();
        charmButtonTutorial.OnTutorialCompleted += OnCompleted;
        return charmButtonTutorial;
    }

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
        if (weapon is not null && WeaponInventoryManager.Instance?.FindWeapon(weapon.WeaponID) is { } shown)
        {
            // Before the player has met charms the slot appears only when the hint offers it.
            charmSlot?.SetActive(shown.Template.CanHaveCharm && Prefs.GetInt(CharmTutorialKey, 0) == 1);
            WeaponUpgraded(weapon);
        }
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
        // The big jump follows the normal mode's levels, also while hard mode is on.
        var weakInNormalMode = ItemLinks.Current.WeaponStatus(definition, save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel, false, true) == ItemLinks.Weak;
        CurrentRewardedPlacement = weakInNormalMode ? RewardedPlacement : RewardedPlacementSmall;
        upgradeAdButton?.SetActive(!canEvolve && !isFree);
        isEquipped = equipped;
        hasCharm = save.HasCharm() && manager.TryGetCharmFromID(save.CharmID, out _);
        canHaveCharm = save.ActualLevel >= CharmUnlockLevel;
        ShowCharm(hasCharm && manager.TryGetCharmFromID(save.CharmID, out var fitted) ? fitted : null);
        if (charmSlot?.GetComponent<Button>() is { } slotButton) slotButton.Interactable = equipped;
        CheckCharm();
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

    void ShowCharm(ScriptableCharm? charm)
    {
        if (charmImage is not null)
        {
            charmImage.Enabled = charm is not null;
            if (charm is not null) charmImage.Sprite = charm.DisplaySprite;
        }
        plusParent?.SetActive(charm is null);
    }

    void CharmChanged(ScriptableCharm? charm)
    {
        if (charm is not null && Prefs.GetInt(CharmTutorialKey, 0) == 0) Prefs.SetInt(CharmTutorialKey, 1);
        PlayerController.Instance?.PlayerTutorialController?.ForceFinishTutorial(charmButtonTutorial);
        charmBackgroundGlowParent?.SetActive(false);
        RefreshDisplay();
    }

    /// <summary>
    /// Offers the charm slot, with its glow, for an equipped weapon of charm level that has none while an owned
    /// charm fits it; the first time, the pointer shows the player the way.
    /// </summary>
    void CheckCharm()
    {
        charmBackgroundGlowParent?.SetActive(false);
        if (!canHaveCharm || weaponInventoryCanvas is { IsMergeActive: true } || !isEquipped || weapon is null || hasCharm) return;
        if (WeaponInventoryManager.Instance is not { } manager || manager.FindWeapon(weapon.WeaponID) is not { Template.CanHaveCharm: true } definition) return;
        if (!manager.AllCharmsInInventory.Any(charm => CharmSelectionCanvas.Fits(charm, definition)) || !manager.IsWeaponEquipped(weapon)) return;
        if (Prefs.GetInt(CharmTutorialKey, 0) == 0)
        {
            if (manager.AllWeapons.Any(owned => owned.HasCharm())) Prefs.SetInt(CharmTutorialKey, 1);
            else if (CharmHint() is { } hint && PlayerController.Instance?.PlayerTutorialController is { } pointer)
            {
                // No black fill: the pointer's fill darkens the middle of the screen rather than the area round the
                // slot, which would hide the weapon figures; the hand alone points at the slot.
                pointer.EnqueueTutorialTarget(hint, CharmTutorialPriority, null, CharmTutorialOffset);
                pointer.ForceLastAddedTutorial();
            }
        }
        charmSlot?.SetActive(true);
        charmBackgroundGlowParent?.SetActive(true);
    }

    void OnCompleted(ITutorialTarget target) => Prefs.SetInt(CharmTutorialKey, 1);

    public void OnCharmButtonPressed()
    {
        if (weapon is null || charmSlot is not { ActiveInHierarchy: true } || WeaponInventoryManager.Instance?.IsWeaponEquipped(weapon) != true) return;
        charmSelectionCanvas?.Initialize(weapon);
        if (Prefs.GetInt(CharmButtonPressedKey, 0) != 0) return;
        GameAnalyticsEventManager.OnCheckpoint(CharmButtonPressedKey);
        Prefs.SetInt(CharmButtonPressedKey, 1);
    }

    public void SetFreeStatus(bool status)
    {
        isFree = status;
        RefreshDisplay();
    }

    /// <summary>The screen closes: the charm hint goes with it (a missing hint must not clear every pointer).</summary>
    public void OnExit()
    {
        if (charmButtonTutorial is not null) PlayerController.Instance?.PlayerTutorialController?.ForceClearTutorial(charmButtonTutorial);
    }

    protected override void OnDestroy()
    {
        if (charmButtonTutorial is not null) charmButtonTutorial.OnTutorialCompleted -= OnCompleted;
        if (weapon is null) return;
        weapon.OnUpgraded -= WeaponUpgraded;
        weapon.OnCharmChanged -= CharmChanged;
    }
}

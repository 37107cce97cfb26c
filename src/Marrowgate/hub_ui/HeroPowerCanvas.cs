/*
 * Shows one selected dash at a time and keeps its panel in step with that dash's upgrade level.
 * SetCurrentPowerSelected moves the level subscription to the new dash and then calls
 * UpgradeLevelChanged, which redraws everything that depends on the level; later upgrades reach
 * the same method through the event. Start also counts owned dashes and, if the basic one is
 * missing, locks the screen for the buy tutorial. Equipping a dash may set doRunTutorial, which
 * Deactivate reads to choose between closing normally and starting the tutorial level.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hero powers: one tile per dash, the chosen dash's damage, cooldown and level, and buy (which equips),
/// upgrade and equip. A new player is walked through buying the basic dash; equipping the first dash arms a short
/// dash tutorial level that starts when the screen is left.
/// </summary>
public sealed class HeroPowerCanvas : UICanvasElement
{
    public const string DashTutorialKey = "DashTutorial";
    public const string DashTutorialID = "DashTutorial";
    public const int BuyTutorialPriority = 99;
    public const int UpgradeBurstCount = 20;

    public sealed class DashButtonControl
    {
        public SelectableDashButton? DashButton;
        public GameObject? TopDisplayObject;
    }

    /// <summary>
    /// Takes precedence over the bonus level looked up by DashTutorialID.
    /// </summary>
    public ScriptableGameWorld.GameLevel? tutorialLevel;
    public DashButtonControl[] allButtons = [];
    public Label? buyCostText, upgradeCostText, dashTitleText, dashDescriptionText, damageValueText, damageIncrementValueText,
        cooldownText, cooldownDeincrementValueText, unlockNumberText, levelText;
    public GameObject? equipButtonParent, damageIncrementParent, cooldownDeincrementParent, levelParent, ownedParent, notOwnedParent,
        maxLevelParent, upgradeButtonParent, infinityParent, damageRootParent, gemPurchase;
    public Slider? levelProgressSlider;
    public Animator? upgradeAnim;
    public UIParticleBurst? explodeUpgradeImage;
    public Transform? buyButtonTransform;
    public SelectableDashButton? basicDashButton;

    /// <summary>
    /// The buttons switched off by the buy tutorial; null means no lock is in place.
    /// </summary>
    List<Selectable>? blockedButtons;
    int unlockNumber;
    /// <summary>
    /// doRunTutorial is armed by an equip, isExiting stops a second level start, and started tells
    /// Activate that Start has run.
    /// </summary>
    bool doRunTutorial, isExiting, started;
    ScriptableDash? currentDash;
    DashInventoryManager? inventory;
    /// <summary>
    /// Dashes not owned when Start ran, each holding a CountPurchase subscription until it is
    /// bought or the screen is destroyed.
    /// </summary>
    readonly List<ScriptableDash> waitingForPurchase = new();

    public ScriptableDash? CurrentDash => currentDash;
    public bool DoRunTutorial => doRunTutorial;
    public int UnlockNumber => unlockNumber;
    /// <summary>How often leaving the screen started the dash tutorial level (at most once).</summary>
    public int TutorialStarts { get; private set; }

    protected override void Start()
    {
        started = true;
        // The first tile is selected by default; the buy tutorial below may replace it with the
        // basic dash.
        if (allButtons.Length > 0 && allButtons[0].DashButton?.Dash is { } first) SetCurrentPowerSelected(first);
        inventory = DashInventoryManager.Instance;
        if (inventory is not null) inventory.OnEquippedDashChanged += EquippedDashChanged;
        WriteUnlockNumber();
        foreach (var control in allButtons)
        {
            if (control.DashButton?.Dash is not { } dash) continue;
            // Owned dashes count at once; the others are counted when their level first rises
            // above zero.
            if (dash.GetUpgradeLevel() > 0) CountUnlock();
            else
            {
                dash.OnUpgradeLevelChanged += CountPurchase;
                waitingForPurchase.Add(dash);
            }
        }
        if (basicDashButton?.Dash is { } basic && basic.GetUpgradeLevel() <= 0) StartBuyTutorial(basic);
    }

    protected override void OnDestroy()
    {
        if (inventory is not null) inventory.OnEquippedDashChanged -= EquippedDashChanged;
        // Dashes can outlive this screen, so the level subscriptions are dropped along with the
        // inventory one.
        if (currentDash is not null) currentDash.OnUpgradeLevelChanged -= UpgradeLevelChanged;
        foreach (var dash in waitingForPurchase) dash.OnUpgradeLevelChanged -= CountPurchase;
        waitingForPurchase.Clear();
    }

    void CountPurchase(ScriptableDash dash, int level)
    {
        // Remove succeeds once per dash, so later upgrades of the same dash do not raise the count
        // again.
        if (level <= 0 || !waitingForPurchase.Remove(dash)) return;
        dash.OnUpgradeLevelChanged -= CountPurchase;
        CountUnlock();
    }

    void CountUnlock()
    {
        unlockNumber++;
        WriteUnlockNumber();
    }

    void WriteUnlockNumber()
    {
        // With 2 of 5 dashes owned the text is "2<color=white><size=-15>/5", the tags making the
        // total white and smaller.
        if (unlockNumberText is not null)
            unlockNumberText.Text = string.Format(CultureInfo.InvariantCulture, "{0}<color=white><size=-15>/{1}", unlockNumber, allButtons.Length);
    }

    /// <summary>Everything but the buy button is locked until the basic dash is bought.</summary>
    void StartBuyTutorial(ScriptableDash basic)
    {
        SetCurrentPowerSelected(basic);
        // The null check keeps a second call from rebuilding the list, which would lose the
        // buttons already switched off.
        if (blockedButtons is null && buyButtonTransform is not null)
        {
            blockedButtons = new List<Selectable>();
            foreach (var button in GameObject.GetComponentsInChildren<Selectable>(true))
            {
                // Buttons that were already disabled are left out of the list, so ending the
                // tutorial does not switch them on.
                if (button.Transform.IsChildOf(buyButtonTransform) || !button.Interactable) continue;
                button.Interactable = false;
                blockedButtons.Add(button);
            }
            UICanvasManager.Instance?.CurrencyCanvas?.AddHider(buyButtonTransform);
            ConstantCanvas.Instance?.GameObject.SetActive(false);
        }
        if (buyButtonTransform is null) return;
        // Reuses a marker already on the button, so repeated calls do not stack components.
        var marker = buyButtonTransform.GameObject.GetComponent<SimpleButtonTutorial>() ?? buyButtonTransform.GameObject.AddComponent<SimpleButtonTutorial>();
        PlayerController.Instance?.PlayerTutorialController?.EnqueueTutorialTarget(marker, BuyTutorialPriority, EndBuyTutorial, new Vector3(50f, 25f, 0f),
            hasBlackFill: true, blackFillPosition: buyButtonTransform.Position, arrowType: PlayerTutorialController.ArrowType.Gold, blackFillScale: 0.8f,
            overridePointVector: new Vector2(1f, 1f));
    }

    /// <summary>
    /// Passed to the tutorial queue as its callback; undoes the button lock, the currency hider and
    /// the hidden constant canvas.
    /// </summary>
    void EndBuyTutorial()
    {
        foreach (var button in blockedButtons ?? []) button.Interactable = true;
        if (buyButtonTransform is not null) UICanvasManager.Instance?.CurrencyCanvas?.RemoveHider(buyButtonTransform);
        ConstantCanvas.Instance?.GameObject.SetActive(true);
        // Back to null, so a later StartBuyTutorial can lock the screen again.
        blockedButtons = null;
    }

    public void OnButtonSelected(SelectableDashButton tile)
    {
        if (tile.Dash is { } dash) SetCurrentPowerSelected(dash);
    }

    public void SetCurrentPowerSelected(ScriptableDash dash)
    {
        // Unsubscribing first leaves exactly one subscription even when the same dash is selected
        // twice.
        if (currentDash is not null) currentDash.OnUpgradeLevelChanged -= UpgradeLevelChanged;
        foreach (var control in allButtons)
        {
            var selected = ReferenceEquals(control.DashButton?.Dash, dash);
            control.DashButton?.SetSelectedStatus(selected);
            control.TopDisplayObject?.SetActive(selected);
        }
        if (buyCostText is not null) buyCostText.SpriteSheet = dash.Currency?.TextMeshSpriteAsset;
        // The first cost entry is the purchase price; a dash with no cost entries shows 0.
        if (buyCostText is not null) buyCostText.Text = (dash.UpgradeCost.Length > 0 ? dash.UpgradeCost[0] : 0).ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
        if (dashTitleText is not null) dashTitleText.Text = dash.Name.GetLocalizedString();
        if (dashDescriptionText is not null) dashDescriptionText.Text = dash.Description.GetLocalizedString();
        infinityParent?.SetActive(dash.IsUnlimitedDamage);
        damageRootParent?.SetActive(!dash.IsUnlimitedDamage);
        currentDash = dash;
        dash.OnUpgradeLevelChanged += UpgradeLevelChanged;
        // Called by hand because selecting a dash raises no level event, and the level-dependent
        // half of the panel would keep the previous dash's values.
        UpgradeLevelChanged(dash, dash.GetUpgradeLevel());
    }

    /// <summary>
    /// Redraws the level-dependent parts. With five costs and level 2, the slider stands at 2/5 =
    /// 0.4 and the next price is UpgradeCost[2]; at level 5 the maximum sign replaces the upgrade
    /// button and no price is read.
    /// </summary>
    void UpgradeLevelChanged(ScriptableDash dash, int level)
    {
        var max = dash.UpgradeCost.Length;
        // Clamped so that a level outside the cost table can neither overfill the slider nor index
        // past the array.
        var v = Math.Clamp(level, 0, max);
        var upgradable = v < max;
        // An empty cost table would divide by zero, so it shows a full bar.
        if (levelProgressSlider is not null) levelProgressSlider.Value = max == 0 ? 1f : v / (float)max;
        maxLevelParent?.SetActive(!upgradable);
        upgradeButtonParent?.SetActive(upgradable);
        if (levelText is not null) levelText.LocalizedText = HubBoardTexts.Of("DashLevel").Set("n", v);
        levelParent?.SetActive(v > 0);
        // Increments show between the first and last level: an unowned dash has nothing to improve
        // yet and a maxed one has no next step.
        var between = v > 0 && v < max;
        damageIncrementParent?.SetActive(between && !dash.IsUnlimitedDamage);
        cooldownDeincrementParent?.SetActive(between && dash.CooldownDeincrement != 0f);
        if (damageValueText is not null) damageValueText.Text = NumberConverter.ReturnIdleMoneyString(dash.GetCurrentDamage(0) * dash.HiddenDamageMultiplier, 0, "", true);
        if (damageIncrementValueText is not null)
            damageIncrementValueText.Text = NumberConverter.ReturnIdleMoneyString((dash.GetCurrentDamage(1) - dash.GetCurrentDamage(0)) * dash.HiddenDamageMultiplier, 0, "", true);
        if (cooldownText is not null) cooldownText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.0}s", dash.GetCurrentCooldown());
        if (cooldownDeincrementValueText is not null) cooldownDeincrementValueText.Text = Math.Abs(dash.CooldownDeincrement).ToString(CultureInfo.InvariantCulture) + "s";
        upgradeAnim?.Rebind();
        if (upgradable)
        {
            if (upgradeCostText is not null) upgradeCostText.SpriteSheet = dash.Currency?.TextMeshSpriteAsset;
            if (upgradeCostText is not null) upgradeCostText.Text = dash.UpgradeCost[v].ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
            // Runs when the upgrade is affordable, judged at redraw time; a change in currency
            // alone does not update it.
            if (upgradeAnim is not null) upgradeAnim.Enabled = dash.Currency is { } currency && currency.Value >= dash.UpgradeCost[v];
        }
        ownedParent?.SetActive(v > 0);
        notOwnedParent?.SetActive(v <= 0);
        // Offered for an owned dash that is not the equipped one.
        equipButtonParent?.SetActive(v > 0 && !ReferenceEquals(DashInventoryManager.Instance?.DashEquipped, dash));
    }

    void EquippedDashChanged(ScriptableDash equipped)
    {
        // With no dash selected the comparison with null is false, so the button hides.
        equipButtonParent?.SetActive(!ReferenceEquals(equipped, currentDash) && currentDash?.GetUpgradeLevel() > 0);
        // The key is written when the tutorial level starts, so until then any equip arms it.
        if (Prefs.GetInt(DashTutorialKey, 0) == 0) doRunTutorial = true;
    }

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas(this);

    public void OnBuyButtonPressed()
    {
        if (currentDash is not { } dash || dash.GetUpgradeLevel() > 0) return;
        // A successful purchase equips the dash straight away; a failed one opens the gem
        // purchase.
        if (dash.TryUpgradeThis()) OnEquippedPressed();
        else gemPurchase?.SetActive(true);
    }

    public void OnUpgradeButtonPressed()
    {
        if (currentDash is not { } dash || dash.GetUpgradeLevel() >= dash.GetMaxUpgradeLevel()) return;
        if (dash.TryUpgradeThis()) explodeUpgradeImage?.Emit(UpgradeBurstCount, UpgradeBurstAt());
        else gemPurchase?.SetActive(true);
    }

    Vector2 UpgradeBurstAt()
    {
        // Without a rectangle the burst starts at zero; otherwise at the button's centre, so X 100
        // and width 60 give 130.
        if (upgradeButtonParent?.GetComponent<RectTransform>() is not { } rect) return Vector2.Zero;
        var box = rect.ScreenRect;
        return new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
    }

    public void OnEquippedPressed()
    {
        // Checks ownership again, since the equip button can call this without going through a
        // purchase.
        if (currentDash is { } dash && dash.GetUpgradeLevel() > 0) DashInventoryManager.Instance?.SetActiveDash(dash);
    }

    public override void Activate()
    {
        GameObject.SetActive(true);
        if (UICanvasManager.Instance?.CurrencyCanvas is { } bar && CurrencyManager.Instance is { } currencies)
        {
            // Hiders and showers are registered under this screen, which lets Deactivate remove
            // them all in one call.
            foreach (var hidden in new[] { currencies.BossSkulls, currencies.SkullCoins, currencies.Skulls, currencies.Cash, currencies.ADTickets, currencies.HardModeSkulls })
                if (hidden is not null) bar.AddForcedHider(hidden, this);
            if (currencies.Gems is not null) bar.AddForcedShower(currencies.Gems, this);
        }
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        UICanvasManager.Instance?.DeactivateCanvas<SewerBaseCanvasController>();
        // Redraws on reopening, as currency or the equipped dash may have changed meanwhile;
        // before Start has run there is nothing to refresh.
        if (started && currentDash is { } dash) UpgradeLevelChanged(dash, dash.GetUpgradeLevel());
    }

    public override void Deactivate()
    {
        // Closing an already hidden screen must not bring the base canvas back up.
        if (!GameObject.ActiveSelf) return;
        var tutorial = doRunTutorial ? tutorialLevel ?? BonusLevelStart.Find(DashTutorialID)?.Level : null;
        // Without a tutorial level to go to the screen closes as usual rather than staying up for a reload that never comes.
        if (tutorial is null)
        {
            GameObject.SetActive(false);
            UICanvasManager.Instance?.CurrencyCanvas?.RemoveAllCurrencyBlockers(this);
            PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
            UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
            return;
        }
        if (isExiting) return;
        // On this path the screen stays active, so a second close request would get this far again
        // without the flag.
        isExiting = true;
        // Saved before the level begins, so equips after this no longer arm the tutorial.
        Prefs.SetInt(DashTutorialKey, 1);
        Prefs.Save();
        GameAnalyticsEventManager.OnCheckpoint("DashTutorialStarted");
        TutorialStarts++;
        BonusLevelStart.Begin(new GameWorldManager.BonusLevel(tutorial, GameWorldManager.BonusLevelType.DashTutorial, 0, DashTutorialID), this);
    }
}

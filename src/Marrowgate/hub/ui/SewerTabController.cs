using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// One tab of the hub's bottom bar: it opens its screen and shows itself selected while that screen is open. The
/// badge helpers set its dot and jump.
/// </summary>
public sealed class SewerTabController : Component
{
    public const string DotActiveParameter = "Dot Active";
    public const string JumpActiveParameter = "Jump Active";

    /// <summary>The screen the tab opens; none while that screen is not part of the hub.</summary>
    public UICanvasElement? element;
    /// <summary>The name of the screen's type in the hub's screen registry, looked up at start when no screen is set.</summary>
    public string screenName = "";
    public Animator? rootAnimator;
    public GameObject? selectedParent;
    public GameObject? notSelectedParent;
    public GameObject? unlockedParent;
    public GameObject? lockedParent;
    public GameObject? lockedLevelParent;
    public GameObject? lockedPayParent;
    /// <summary>The dot shown while the tab asks for attention.</summary>
    public GameObject? dotObject;
    public SewerTabController[] otherTabs = [];
    /// <summary>The location that must be bought before the tab works; looked up at start by the screen its station opens.</summary>
    public UnlockableSewerLocation? sewerLocation;
    public Label? unlockValueText;
    /// <summary>The locked-by-level line, its "n" the world and level to reach; shown on <see cref="localizeLabel"/>.</summary>
    public LocalizedString? localizeString;
    public Label? localizeLabel;
    public Image? displayCurrencyImage;
    public Animator? tapToUnlockAnimator;
    UnlockableSewerLocation.SewerLocationUnlockDetail? unlockDetail;
    bool canAfford;

    bool isSelected;
    bool blinkActive;
    bool jumpActive;
    SimpleActivationTrackingController? tracker;

    public bool IsSelected => isSelected;
    public bool BlinkActive => blinkActive;
    public bool JumpActive => jumpActive;

    public bool CanAfford => canAfford;

    protected override void Start()
    {
        sewerLocation ??= LocationOf(screenName);
        if (sewerLocation is { } location)
        {
            location.OnCurrentStateChanged += ApplyState;
            ApplyState(location.ThisState);
            unlockDetail = location.AllUnlockDetails.FirstOrDefault();
            if (unlockDetail is not null)
            {
                unlockDetail.OnCanAffordChanged += ApplyCanAfford;
                ApplyCanAfford(unlockDetail.CanAfford);
                if (unlockDetail.Currency is { } currency)
                {
                    if (displayCurrencyImage is not null) displayCurrencyImage.Sprite = currency.SpriteBlackOutline;
                    currency.ValueChanged += ShowPriceProgress;
                    ShowPriceProgress(currency.Value);
                }
            }
        }
        else ApplyState(UnlockableSewerLocation.CurrentState.Unlocked);
        element ??= HubScreenCatalog.FindScreen(screenName);
        if (element is null) return;
        ApplySelection(element.GameObject.ActiveInHierarchy);
        tracker = new GameObject("Tab Activation Tracker").AddComponent<SimpleActivationTrackingController>();
        tracker.OnActivationStatusChanged += ApplySelection;
        tracker.AttachToObject(element.Transform);
    }

    protected override void OnDestroy()
    {
        if (tracker is not null) tracker.OnActivationStatusChanged -= ApplySelection;
        if (sewerLocation is not null) sewerLocation.OnCurrentStateChanged -= ApplyState;
        if (unlockDetail is null) return;
        unlockDetail.OnCanAffordChanged -= ApplyCanAfford;
        if (unlockDetail.Currency is { } currency) currency.ValueChanged -= ShowPriceProgress;
    }

    /// <summary>The hub location whose station opens the same screen as this tab, if one holds it.</summary>
    static UnlockableSewerLocation? LocationOf(string screen)
    {
        if (screen.Length == 0) return null;
        foreach (var location in GameObject.FindObjectsOfType<UnlockableSewerLocation>())
            if (location.attachedZoneTrigger is QuestgiverController giver && giver.screenName == screen) return location;
        return null;
    }

    void ApplyState(UnlockableSewerLocation.CurrentState state)
    {
        lockedParent?.SetActive(state != UnlockableSewerLocation.CurrentState.Unlocked);
        unlockedParent?.SetActive(state == UnlockableSewerLocation.CurrentState.Unlocked);
        lockedLevelParent?.SetActive(state == UnlockableSewerLocation.CurrentState.NeedWorldProgress);
        lockedPayParent?.SetActive(state == UnlockableSewerLocation.CurrentState.NeedToPurchase);
        if (state != UnlockableSewerLocation.CurrentState.NeedWorldProgress || sewerLocation is null || localizeString is null || localizeLabel is null) return;
        localizeLabel.LocalizedText = localizeString.Set("n", GameWorldManager.Instance?.GetUnlockTextForLevel(sewerLocation.WorldLevelRequired) ?? "");
        localizeLabel.RefreshLocalizedText();
    }

    void ApplyCanAfford(bool value)
    {
        canAfford = value;
        tapToUnlockAnimator?.SetBool(UnlockableSewerLocation.CanAffordParameter, value);
    }

    void ShowPriceProgress(double value)
    {
        if (unlockValueText is null || unlockDetail is null) return;
        unlockValueText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}<size=75%>/{1}",
            Math.Round(value, MidpointRounding.ToEven), unlockDetail.NumberRequired);
    }

    protected override void OnEnable() => ApplyRootAnimator();

    public void SetRootAnimatorState(bool blinkActive, bool jumpActive)
    {
        this.blinkActive = blinkActive;
        this.jumpActive = jumpActive;
        ApplyRootAnimator();
    }

    void ApplyRootAnimator()
    {
        dotObject?.SetActive(blinkActive);
        if (!rootAnimator.IsLive()) return;
        rootAnimator!.SetBool(DotActiveParameter, blinkActive);
        rootAnimator.SetBool(JumpActiveParameter, jumpActive);
    }

    void ApplySelection(bool selected)
    {
        if (selectedParent is not null)
        {
            selectedParent.SetActive(selected);
            notSelectedParent?.SetActive(!selected);
        }
        if (!selected) ApplyRootAnimator();
        isSelected = selected;
    }

    /// <summary>The tab's button: the other tabs' screens close and this one opens. A tab without a screen does nothing.</summary>
    public void OnSelected()
    {
        if (isSelected) return;
        if (element is not null && sewerLocation is not { ThisState: not UnlockableSewerLocation.CurrentState.Unlocked })
        {
            foreach (var tab in otherTabs) tab.DeactivateTab();
            UICanvasManager.Instance?.ActivateCanvasFromElement(element);
        }
        // A tap on a location that can be bought buys it; the next tap opens the screen.
        if (sewerLocation is { ThisState: UnlockableSewerLocation.CurrentState.NeedToPurchase } location && location.IsAbleToPurchase()) location.TryBuy();
    }

    public void DeactivateTab() => UICanvasManager.Instance?.DeactivateCanvas(element);
}

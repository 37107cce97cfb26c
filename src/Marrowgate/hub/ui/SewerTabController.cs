using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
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

    bool isSelected;
    bool blinkActive;
    bool jumpActive;
    SimpleActivationTrackingController? tracker;

    public bool IsSelected => isSelected;
    public bool BlinkActive => blinkActive;
    public bool JumpActive => jumpActive;

    protected override void Start()
    {
        ApplyUnlocked();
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
    }

    /// <summary>No purchasable location holds the tab's screen: it is open to use.</summary>
    void ApplyUnlocked()
    {
        lockedParent?.SetActive(false);
        lockedLevelParent?.SetActive(false);
        lockedPayParent?.SetActive(false);
        unlockedParent?.SetActive(true);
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
        if (isSelected || element is null) return;
        foreach (var tab in otherTabs) tab.DeactivateTab();
        UICanvasManager.Instance?.ActivateCanvasFromElement(element);
    }

    public void DeactivateTab() => UICanvasManager.Instance?.DeactivateCanvas(element);
}

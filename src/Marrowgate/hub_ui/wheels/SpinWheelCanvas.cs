using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The daily wheel's overlay: one free spin per refresh of the wheel, further spins after a rewarded ad. It only
/// offers the buttons, hides the rest of the interface and starts spins; the buttons hide while the wheel turns.
/// </summary>
public class SpinWheelCanvas : UICanvasElement
{
    public GameObject? rootObject;
    public GameObject? freeParent;
    public GameObject? rvParent;
    public bool doHideCurrencyCanvas = true;
    public SpinWheelBase? spinWheel;

    Action<bool>? onSpinning;

    public override bool IsStackableCanvasItem => true;

    public SpinWheelBase? SpinWheel => spinWheel;

    // The side offer buttons would stand over the wheel: they hide while it is up.
    protected override void OnEnable()
    {
        SewerBase()?.AddBottomBlocker(this);
        Meta.IAP.IAPFullScreenPopupManager.Instance?.AddSideBlocker(this);
    }

    protected override void OnDisable()
    {
        SewerBase()?.RemoveBottomBlocker(this);
        Meta.IAP.IAPFullScreenPopupManager.Instance?.RemoveSideBlocker(this);
    }

    protected override void OnDestroy()
    {
        if (spinWheel is not null && onSpinning is not null) spinWheel.OnSpinningStatusChanged -= onSpinning;
    }

    static SewerBaseCanvasController? SewerBase() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>();

    public virtual void Initialize(SpinWheelBase wheel)
    {
        onSpinning ??= SpinningChanged;
        if (spinWheel is not null) spinWheel.OnSpinningStatusChanged -= onSpinning;
        spinWheel = wheel;
        wheel.OnSpinningStatusChanged += onSpinning;
        SpinningChanged(wheel.Spinning);
        RefreshButtons();
    }

    void SpinningChanged(bool spinning) => rootObject?.SetActive(!spinning);

    public override void Activate()
    {
        GameObject.SetActive(true);
        spinWheel?.SetActivationStatus(true);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        UICanvasManager.Instance?.RevertCanvasHide(null);
        UICanvasManager.Instance?.HideAllCanvas(this);
        if (doHideCurrencyCanvas) UICanvasManager.Instance?.CurrencyCanvas?.AddHider(this);
    }

    public override void Deactivate()
    {
        GameObject.SetActive(false);
        spinWheel?.SetActivationStatus(false);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        UICanvasManager.Instance?.RevertCanvasHide(this);
        if (doHideCurrencyCanvas) UICanvasManager.Instance?.CurrencyCanvas?.RemoveHider(this);
    }

    public virtual void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas(this);

    public virtual void OnSpinFreeButtonPressed() => _ = SpinFree();

    async Task SpinFree()
    {
        if (spinWheel is null || spinWheel.IsSpinRunning) return;
        HideButtons();
        Prefs.SetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 1);
        await spinWheel.SpinToPrize(true);
        RefreshButtons();
    }

    /// <summary>The reward of the paid-spin button: a spin that does not favour the plain prizes.</summary>
    public void OnSpinRVCompleted() => _ = SpinPaid();

    protected async Task SpinPaid()
    {
        if (spinWheel is null || spinWheel.IsSpinRunning) return;
        HideButtons();
        await spinWheel.SpinToPrize(false);
        RefreshButtons();
    }

    protected void HideButtons()
    {
        freeParent?.SetActive(false);
        rvParent?.SetActive(false);
    }

    public virtual void RefreshButtons()
    {
        var free = Prefs.GetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 0) == 0;
        freeParent?.SetActive(free);
        rvParent?.SetActive(!free);
    }
}

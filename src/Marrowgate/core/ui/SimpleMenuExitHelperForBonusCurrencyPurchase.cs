using Marrowgate.Engine.Core;

namespace Marrowgate.UI;

/// <summary>
/// The panel of the bonus-currency menu: while it is open the currency bar shows and takes the pointer whatever
/// hides it, and the back key closes the panel; closing gives the bar back the look it had, ends the purchase
/// hold and shows the layout it covered.
/// </summary>
public sealed class SimpleMenuExitHelperForBonusCurrencyPurchase : UICanvasElement
{
    public GameObject? layoutGroup;
    public float previousAlpha = 1f;
    public bool previousBlock = true;

    public override bool IsStackableCanvasItem => true;

    static CurrencyCanvas? Bar => UICanvasManager.Instance?.CurrencyCanvas;

    protected override void OnEnable()
    {
        ExitMenuCanvasController.Instance?.AddElementToStack(this, true);
        if (Bar is not { } bar) return;
        (previousAlpha, previousBlock) = bar.BarLook;
        bar.SetBarLook(1f, true);
    }

    protected override void OnDisable()
    {
        ExitMenuCanvasController.Instance?.RemoveElementFromStack(this);
        if (Bar is { } bar)
        {
            bar.SetInPurchaseMenu(false);
            bar.SetBarLook(previousAlpha, previousBlock);
        }
        if (layoutGroup.IsLive()) layoutGroup!.SetActive(true);
    }

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);
}

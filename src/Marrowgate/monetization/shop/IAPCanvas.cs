using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The hub's shop. While it is open the survivor stands still, taken offers' items wait (their currencies are
/// credited at once) and the currency bar shows only what the shop sells: tickets and gems.
/// </summary>
public sealed class IAPCanvas : UICanvasElement
{
    public override bool IsStackableCanvasItem => true;

    public override void Activate()
    {
        GameObject.SetActive(true);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        IAPManager.AddPayoutBlocker(this);
        if (UICanvasManager.Instance?.CurrencyCanvas is { } bar && CurrencyManager.Instance is { } c)
        {
            foreach (var hidden in new[] { c.BossSkulls, c.SkullCoins, c.Skulls, c.Cash, c.HardModeSkulls })
                if (hidden is not null) bar.AddForcedHider(hidden, this);
            foreach (var shown in new[] { c.ADTickets, c.Gems })
                if (shown is not null) bar.AddForcedShower(shown, this);
        }
        UICanvasManager.Instance?.DeactivateCanvas<SewerBaseCanvasController>();
    }

    public override void Deactivate()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        // The last blocker leaving drops what was bought while the shop was open.
        IAPManager.RemovePayoutBlocker(this);
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveAllCurrencyBlockers(this);
        UICanvasManager.Instance?.ActivateCanvas<SewerBaseCanvasController>();
    }

    public void OnActivateButtonPressed() => UICanvasManager.Instance?.ActivateCanvas<IAPCanvas>();

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas<IAPCanvas>();
}

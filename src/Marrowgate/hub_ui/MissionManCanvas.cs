/*
 * Opens and closes the mission board. Activate shows it, blocks player movement, registers it as a
 * hider on the currency canvas and, a frame later, hides the other canvases; Deactivate reverts
 * each step, passing the same canvas as the key. The bottom blocker is tied to enabling and
 * disabling instead, so it follows the object's active state.
 */
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The mission board: bonus levels with an eight-hour cooldown, started free once or with an ad.</summary>
public sealed class MissionManCanvas : UICanvasElement
{
    public override bool IsStackableCanvasItem => true;

    public void OnExitButtonPressed() => UICanvasManager.Instance?.DeactivateCanvas(this);

    protected override void OnEnable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.AddBottomBlocker(this);

    protected override void OnDisable() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>()?.RemoveBottomBlocker(this);

    public override void Activate()
    {
        GameObject.SetActive(true);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        UICanvasManager.Instance?.CurrencyCanvas?.AddHider(this);
        HideOthersLater();
    }

    async void HideOthersLater()
    {
        await Wait.NextFrame(this);
        // The board may have been closed during the awaited frame; hiding the others then would
        // come after Deactivate had already reverted it.
        if (GameObject.ActiveSelf) UICanvasManager.Instance?.HideAllCanvas(this);
    }

    public override void Deactivate()
    {
        GameObject.SetActive(false);
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        UICanvasManager.Instance?.RevertCanvasHide(this);
        UICanvasManager.Instance?.CurrencyCanvas?.RemoveHider(this);
    }
}

/*
 * Runs a paid visit to the elite wheels as a chain of timed steps. TriggerThis takes the key,
 * fills the wheels, blocks movement and hides the hub's screens; CameraMove then waits and
 * OnAnimationCompleted opens the wheel screen. OnExitPressed starts the way back, and
 * OnExitAnimationCompleted lifts the blocks after the same wait. The blockers and currency hiders
 * are registered under this component, so the exit must release them with the same owner.
 */
using System.Globalization;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The elite station: walking in spends one elite key, fills the elite wheels' empty slots, takes the view to them
/// and opens their screen; closing the screen takes the view back and puts the hub as it was.
/// </summary>
public sealed class EliteSpinWheelInteractionZone : SewerZoneTrigger
{
    /// <summary>How long the view takes to reach the wheels and to come back.</summary>
    public const float CameraMoveSeconds = 0.8f;

    public ScriptableCurrency? eliteKeys;
    public Label? eliteKeyDisplay;
    public Animator? anim;
    public EliteSpinWheelController[] allSpinWheels = [];
    public GameObject? cam;

    /// <summary>
    /// isActive holds from the trigger until the way back has ended, so a second entry during
    /// either camera move is ignored; canOpen is the last key count's verdict.
    /// </summary>
    bool isActive, canOpen;
    /// <summary>
    /// Kept so that OnDestroy removes the very delegate Start added; it stays null when no key
    /// currency was found.
    /// </summary>
    Action<double>? onKeys;

    public bool IsVisiting => isActive;
    public bool CanOpen => canOpen;

    protected override void Start()
    {
        base.Start();
        // A currency assigned beforehand wins over the manager's.
        eliteKeys ??= CurrencyManager.Instance?.EliteKeys;
        if (eliteKeys is null) return;
        onKeys = UpdateValue;
        eliteKeys.ValueChanged += onKeys;
        // The event tells only of later changes, so the present count is read once by hand.
        UpdateValue(eliteKeys.Value);
    }

    protected override void OnDestroy()
    {
        if (eliteKeys is not null && onKeys is not null) eliteKeys.ValueChanged -= onKeys;
    }

    /// <summary>Keys are counted whole, half to even: half a key opens nothing.</summary>
    public void UpdateValue(double value)
    {
        // 0.5 rounds to 0 and keeps the station shut, while 1.5 rounds to 2.
        var keys = Math.Round(value, MidpointRounding.ToEven);
        canOpen = keys > 0;
        if (eliteKeyDisplay is not null) eliteKeyDisplay.Text = string.Format(CultureInfo.InvariantCulture, "{0}<size=65%>/1", keys);
    }

    public override void TriggerThis()
    {
        if (!canOpen || isActive || eliteKeys is null) return;
        isActive = true;
        foreach (var wheel in allSpinWheels)
        {
            wheel.GameObject.SetActive(true);
            // Only empty slots are filled, so prizes left from an earlier visit stay on the wheel.
            wheel.InitializeWheel();
        }
        // The key pays for the visit, before any spin is made.
        eliteKeys.IncrementValue(-1, "", "", ResourceFlowReason.Other);
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        var registry = UICanvasManager.Instance;
        registry?.HideAllCanvas(null);
        registry?.GetCanvasOfType<SewerBaseCanvasController>()?.AddBottomBlocker(this);
        if (registry?.CurrencyCanvas is { } bar && CurrencyManager.Instance is { } c)
            foreach (var row in new[] { c.BossSkulls, c.SkullCoins, c.Skulls, c.HardModeSkulls, c.Cash, c.ADTickets })
                if (row is not null) bar.AddForcedHider(row, this);
        cam?.SetActive(true);
        anim?.SetBool("Active", true);
        _ = CameraMove();
    }

    async Task CameraMove()
    {
        await Wait.Seconds(CameraMoveSeconds, this);
        // The component may be gone or the visit over by the time the wait ends.
        if (IsAlive && isActive) OnAnimationCompleted();
    }

    public void OnAnimationCompleted()
    {
        var registry = UICanvasManager.Instance;
        registry?.RevertCanvasHide(null);
        if (registry?.GetCanvasOfType<EliteSpinWheelCanvas>() is not { } screen || allSpinWheels.Length == 0) return;
        screen.interactionZone = this;
        // The screen gets the first wheel alone; a spin on it also turns that wheel's
        // additionalWheels.
        screen.Initialize(allSpinWheels[0]);
        registry.ActivateCanvasFromElement(screen);
    }

    public void OnExitPressed()
    {
        anim?.SetBool("Active", false);
        // The view and the blocks stay as they are until the wait is over.
        _ = ExitMove();
    }

    async Task ExitMove()
    {
        await Wait.Seconds(CameraMoveSeconds, this);
        if (IsAlive) OnExitAnimationCompleted();
    }

    public void OnExitAnimationCompleted()
    {
        cam?.SetActive(false);
        isActive = false;
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        var registry = UICanvasManager.Instance;
        registry?.GetCanvasOfType<SewerBaseCanvasController>()?.RemoveBottomBlocker(this);
        registry?.CurrencyCanvas?.RemoveAllCurrencyBlockers(this);
        registry?.RevertCanvasHide(null);
        // The wheels are switched off, not cleared, so their prizes are kept for the next visit.
        foreach (var wheel in allSpinWheels) wheel.GameObject.SetActive(false);
    }
}

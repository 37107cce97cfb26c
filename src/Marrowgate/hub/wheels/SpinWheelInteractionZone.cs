/*
 * Switches a wheel's circle on and off with the component and opens the wheel screen when the zone
 * is triggered. Enabling and disabling both end in SetActiveStatus, which gives the animator flag,
 * ground circle, collider and button parent the same state. A trigger runs Activate, which hands
 * the wheel to the screen before showing it.
 */
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay;

/// <summary>The daily wheel's circle: standing in it binds the wheel screen to the wheel and opens it.</summary>
public sealed class SpinWheelInteractionZone : SewerZoneTrigger
{
    public Animator? anim;
    public GameObject? groundCircle;
    public Collider? col;
    public SpinWheelBase? spinWheel;
    public GameObject? uiButtonParent;

    protected override void OnEnable()
    {
        base.OnEnable();
        uiButtonParent?.SetActive(false);
        SetActiveStatus(true, true);
    }

    protected override void OnDisable()
    {
        uiButtonParent?.SetActive(false);
        SetActiveStatus(false, true);
    }

    void SetActiveStatus(bool status, bool playState)
    {
        anim?.SetBool("Active", status);
        groundCircle?.SetActive(status);
        if (col is not null) col.Enabled = status;
        // With status false playState has no effect; ActivateNow passes false to switch on without
        // playing the state.
        if (status && playState) anim?.Play("Activate", 0, 1f);
        uiButtonParent?.SetActive(status);
    }

    public override void TriggerThis() => Activate();

    public void Activate()
    {
        // Without a screen or a wheel nothing opens.
        if (UICanvasManager.Instance?.GetCanvasOfType<SpinWheelCanvas>() is not { } screen || spinWheel is null) return;
        screen.Initialize(spinWheel);
        UICanvasManager.Instance.ActivateCanvasFromElement(screen);
    }

    public void Deactivate() => UICanvasManager.Instance?.DeactivateCanvas<SpinWheelCanvas>();

    public void ActivateNow() => SetActiveStatus(true, false);
}

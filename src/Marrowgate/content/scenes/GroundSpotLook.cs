using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Content;

/// <summary>
/// How a pay-down pad (a ground spot, the champion altar) shows: its marks on the floor brighten while the survivor
/// stands on it and go once its animator reaches "Gone", and its price labels on the interface stay over the pad's
/// screen point while it shows.
/// </summary>
public sealed class GroundSpotLook : Component
{
    public Animator? animator;
    public GameObject? marks;
    public ShapeRenderer? ring;
    public RectTransform? labels;
    public Color idle;
    public Color stoodOn;
    /// <summary>Where the price stands from the spot: past its far edge, where the survivor standing on it does not cover it.</summary>
    public Vector3 labelOffset = new(0f, 0.2f, 1.8f);
    /// <summary>While this holds the price is hidden (the labels would draw over a full-window stage in the world).</summary>
    public Func<bool>? labelsHiddenWhile;

    bool shown = true;
    bool wasStoodOn;
    bool labelsHidden;

    protected override void OnEnable() => ShowLabels(shown);

    protected override void OnDisable() => ShowLabels(false);

    protected override void LateUpdate()
    {
        var gone = animator?.GetCurrentAnimatorStateInfo(UnlockableGroundSpot.GoneLayer).IsName(UnlockableGroundSpot.GoneState) ?? false;
        if (gone == shown)
        {
            shown = !gone;
            marks?.SetActive(shown);
            ShowLabels(shown);
        }
        var standing = animator?.GetBool("PlayerIn") ?? false;
        if (standing != wasStoodOn && ring is not null)
        {
            wasStoodOn = standing;
            ring.Color = standing ? stoodOn : idle;
            ring.Emission = standing ? new Color(stoodOn.R * 0.5f, stoodOn.G * 0.5f, stoodOn.B * 0.5f, 1f) : new Color(idle.R * 0.2f, idle.G * 0.2f, idle.B * 0.2f, 1f);
        }
        var hidden = labelsHiddenWhile?.Invoke() ?? false;
        if (hidden != labelsHidden)
        {
            labelsHidden = hidden;
            ShowLabels(shown);
        }
        if (shown && !labelsHidden && labels is not null) ScreenPlacement.Place(labels, Transform.Position + labelOffset);
    }

    void ShowLabels(bool show)
    {
        if (labels is { IsAlive: true }) labels.GameObject.SetActive(show && !labelsHidden);
    }
}

/*
 * Turns the survivor's last hit time into a short red glow: Start finds the animation above it and
 * the shapes below it, and LateUpdate recolours those shapes only on the frames where the glow
 * begins or ends.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>Flashes the survivor's skin red for a moment after every hit it takes.</summary>
public sealed class SkinHitFlash : Component
{
    const float FlashTime = 0.12f;
    static readonly Color Flash = new(0.7f, 0.05f, 0.05f, 1f);

    PlayerAnimationController? animation;
    List<ShapeRenderer> parts = new();
    bool lit;

    protected override void Start()
    {
        animation = GetComponentInParent<PlayerAnimationController>();
        parts = GameObject.GetComponentsInChildren<ShapeRenderer>(true);
    }

    protected override void LateUpdate()
    {
        if (animation is null) return;
        var on = Time.GameTime - animation.LastHitTime < FlashTime;
        // A new hit within the 0.12 seconds lengthens the glow without a repaint.
        if (on == lit) return;
        lit = on;
        foreach (var part in parts)
            if (part.IsAlive) part.Emission = on ? Flash : Color.Clear;
    }
}

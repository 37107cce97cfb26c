using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.UI;

/// <summary>
/// A screen-space drawing surface covering the window. Its elements are laid out in canvas units: the window is
/// scaled to the reference resolution, matching its width (0), its height (1) or a blend of both.
/// A higher <see cref="SortOrder"/> draws on top and is hit first; equal orders stack in the order the canvases
/// were enabled. Disabling the component stops drawing and hit testing while the object and its scripts keep
/// running. A canvas below another canvas belongs to the outer one's drawing and only adds the on/off switch.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    public Vector2 ReferenceResolution = new(1080f, 1920f);
    /// <summary>0 scales by the width, 1 by the height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>
    /// Scales by whichever side of the window is shorter against the reference (in place of the blend), so the
    /// whole reference layout fits: a landscape window shrinks the canvas to its height rather than letting
    /// top and bottom elements reach into the middle of the screen.
    /// </summary>
    public bool MatchShorterSide;

    UISystem? system;

    internal UISystem System => system ??= (GameHost.CurrentOrNull ?? throw new InvalidOperationException("No game host is running.")).GetSystem<UISystem>();

    /// <summary>False for a canvas nested below another canvas.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = System.ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
            if (MatchShorterSide) return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
            var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The whole window in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            var size = System.ScreenSize / ScaleFactor;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void OnEnable() => System.Register(this);
    protected internal override void OnDisable() => System.Unregister(this);
}

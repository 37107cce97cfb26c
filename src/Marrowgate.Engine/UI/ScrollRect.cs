using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.UI;

/// <summary>
/// Drags its <see cref="Content"/> inside its <see cref="Viewport"/> (its own element when not set; give it a
/// <see cref="RectMask"/> to clip). The content never leaves a gap at an edge: it stays within the viewport's span
/// or, when smaller, at the start. After a drag it glides on and slows down when <see cref="Inertia"/> is on.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    bool dragging;

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moved.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>How far the content is scrolled on each axis: 0 at the start (left, top), 1 at the end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryRects(out var view, out var content)) return Vector2.Zero;
            var range = Vector2.Max(content.Size - view.Size, Vector2.Zero);
            var scrolled = view.Min - content.Min;
            return new Vector2(range.X > 0 ? Math.Clamp(scrolled.X / range.X, 0, 1) : 0, range.Y > 0 ? Math.Clamp(scrolled.Y / range.Y, 0, 1) : 0);
        }
        set
        {
            if (!TryRects(out var view, out var content)) return;
            var range = Vector2.Max(content.Size - view.Size, Vector2.Zero);
            var target = view.Min - Vector2.Clamp(value, Vector2.Zero, Vector2.One) * range;
            MoveContent(target - content.Min);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        var scale = UISystem.RootCanvasOf(GameObject)?.ScaleFactor ?? 1f;
        var delta = Mask(e.Delta / scale);
        var moved = MoveContent(delta);
        var dt = GameHost.CurrentOrNull?.Clock.UnscaledDeltaTime ?? 0f;
        if (dt > 0) Velocity = Vector2.Lerp(Velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        dragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        var dt = GameHost.Current.Clock.UnscaledDeltaTime;
        if (!dragging && Velocity != Vector2.Zero && dt > 0)
        {
            var moved = MoveContent(Velocity * dt);
            // An edge stops the glide on that axis.
            var v = Velocity * MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (MathF.Abs(moved.X) < MathF.Abs(Velocity.X * dt) * 0.5f) v.X = 0;
            if (MathF.Abs(moved.Y) < MathF.Abs(Velocity.Y * dt) * 0.5f) v.Y = 0;
            Velocity = v.Length() < 1f ? Vector2.Zero : v;
        }
        else if (!dragging) MoveContent(Vector2.Zero);
    }

    Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>Moves the content by a canvas-unit offset, kept within bounds; returns the offset actually applied.</summary>
    Vector2 MoveContent(Vector2 delta)
    {
        if (!TryRects(out var view, out var content) || Content is null) return Vector2.Zero;
        var wanted = content.Min + Mask(delta);
        var clamped = new Vector2(ClampAxis(wanted.X, content.Width, view.X, view.Width), ClampAxis(wanted.Y, content.Height, view.Y, view.Height));
        if (!Horizontal) clamped.X = content.Min.X;
        if (!Vertical) clamped.Y = content.Min.Y;
        var applied = clamped - content.Min;
        if (applied == Vector2.Zero) return applied;
        var parentScale = Content.Transform.Parent is { } p ? RectTransform.Resolve(p.GameObject).Scale : Vector2.One;
        Content.AnchoredPosition += new Vector2(parentScale.X == 0 ? 0 : applied.X / parentScale.X, parentScale.Y == 0 ? 0 : applied.Y / parentScale.Y);
        OnValueChanged?.Invoke(NormalizedPosition);
        return applied;
    }

    static float ClampAxis(float start, float size, float viewStart, float viewSize) =>
        size <= viewSize ? viewStart : Math.Clamp(start, viewStart + viewSize - size, viewStart);

    bool TryRects(out Rect view, out Rect content)
    {
        view = content = default;
        if (Content is not { IsAlive: true } c) return false;
        view = RectTransform.Resolve((Viewport ?? GetComponent<RectTransform>())?.GameObject ?? GameObject).Rect;
        content = c.Rect;
        return true;
    }
}

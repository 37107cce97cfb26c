using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Content;

/// <summary>
/// Draws a health bar above its owner from the bar's fills: a dark back, the trailing damage fill and the health
/// fill; it shows once the bar's canvas is visible and fades out when the bar deactivates.
/// </summary>
public sealed class HealthBarLook : Component
{
    public const float Width = 1.1f;

    public HealthBarController? bar;
    public ShapeRenderer? back;
    public ShapeRenderer? damage;
    public ShapeRenderer? fill;

    /// <summary>A bar of three flat boxes under <paramref name="parent"/>, at a height above it.</summary>
    public static HealthBarController Build(Transform parent, float height, Color fillColor)
    {
        var go = new GameObject("Health Bar", parent);
        go.Transform.LocalPosition = new Vector3(0, height, 0);
        var bar = go.AddComponent<HealthBarController>();
        var look = go.AddComponent<HealthBarLook>();
        look.bar = bar;
        look.back = Strip(go, new Color(0.08f, 0.08f, 0.09f), 0f, 1.08f);
        look.damage = Strip(go, new Color(0.95f, 0.85f, 0.8f), 0.01f, 1f);
        look.fill = Strip(go, fillColor, 0.02f, 1f);
        return bar;
    }

    static ShapeRenderer Strip(GameObject go, Color color, float lift, float scale)
    {
        var strip = go.AddComponent<ShapeRenderer>();
        strip.Shape = PrimitiveShape.Box;
        strip.Size = new Vector3(Width * scale, 0.02f, 0.16f * scale);
        strip.Offset = new Vector3(0, lift, 0);
        strip.Color = color;
        strip.Emission = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f, 1f);
        return strip;
    }

    protected override void LateUpdate()
    {
        if (bar is null) return;
        // The bar keeps a world-aligned flat pose whatever way its owner faces.
        Transform.Rotation = Quaternion.Identity;
        var shown = bar.CanvasVisible && bar.IsActive;
        Set(back, shown ? 1f : 0f);
        Set(damage, shown ? bar.DamageFill : 0f);
        Set(fill, shown ? bar.HealthFill : 0f);
    }

    static void Set(ShapeRenderer? strip, float amount)
    {
        if (strip is null) return;
        var size = strip.Size;
        var full = strip.Size.Z / 0.16f;
        strip.Size = new Vector3(Width * full * amount, size.Y, size.Z);
        strip.Offset = new Vector3(-Width * full * (1 - amount) / 2, strip.Offset.Y, 0);
    }
}

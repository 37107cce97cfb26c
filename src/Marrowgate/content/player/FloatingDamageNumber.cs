using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// A damage number that rises from the hit point and fades: white for ordinary hits, large and orange for
/// critical hits, green for damage over time. Placed over the view at the hit's screen point every frame.
/// </summary>
public sealed class FloatingDamageNumber : Component
{
    const float Lifetime = 0.8f;
    const float RiseSpeed = 1.6f;

    Vector3 worldPosition;
    Vector3 drift;
    float age;
    ScreenText? text;
    Color color;

    /// <summary>Shows a number at a world point.</summary>
    public static FloatingDamageNumber Show(double damage, HealthController.DamageType type, Vector3 at)
    {
        var go = new GameObject("Damage Number");
        var number = go.AddComponent<FloatingDamageNumber>();
        number.worldPosition = at + new Vector3(0, 2.6f, 0);
        number.drift = new Vector3(CombatRandom.Range(-0.4f, 0.4f), 0, 0);
        number.text = go.AddComponent<ScreenText>();
        number.text.Text = NumberConverter.ReturnDamageString(Math.Abs(damage));
        (number.color, number.text.Size) = type switch
        {
            HealthController.DamageType.Critical => (new Color(1f, 0.55f, 0.15f), 0.038f),
            HealthController.DamageType.DOT => (new Color(0.5f, 0.95f, 0.4f), 0.022f),
            _ => (new Color(1f, 1f, 1f), 0.027f),
        };
        number.Place();
        return number;
    }

    protected override void LateUpdate()
    {
        age += Time.DeltaTime;
        if (age >= Lifetime)
        {
            GameObject.Destroy();
            return;
        }
        worldPosition += (Vector3.UnitY * RiseSpeed * (1f - age / Lifetime) + drift) * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        if (text is null) return;
        var fade = age < Lifetime * 0.6f ? 1f : 1f - (age - Lifetime * 0.6f) / (Lifetime * 0.4f);
        text.Color = new Color(color.R, color.G, color.B, fade);
        var screen = GameLinks.Current.ScreenSize();
        if (Camera.Main is not { } camera || screen.X <= 0 || screen.Y <= 0) return;
        var p = camera.WorldToScreenPoint(worldPosition, screen.X, screen.Y);
        text.Anchor = p.Z > 0 ? new Vector2(p.X / screen.X, p.Y / screen.Y) : new Vector2(-1, -1);
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Managers;

/// <summary>
/// A floating damage text from the pool: drawn over the view at its world point, rises and fades, then hides
/// itself, which gives it back to the pool. Later numbers draw over earlier ones.
/// </summary>
public sealed class DamageNumber : Component, IPooledObject
{
    public float lifetime = 0.8f;
    public float rise = 1.2f;
    public Color color = Color.White;
    public float size = 0.035f;

    ScreenText? label;
    float age;
    Vector3 origin;

    public string Text
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public int SortingOrder { get; set; }

    /// <summary>Degrees about the view's forward axis.</summary>
    public float Tilt { get; set; }

    ScreenText Label => label ??= GetComponent<ScreenText>() ?? AddComponent<ScreenText>();

    public void OnObjectSpawn()
    {
        age = 0;
        origin = Transform.Position;
        Label.Color = color;
        Label.Size = size;
        Place();
    }

    protected override void LateUpdate()
    {
        age += Time.DeltaTime;
        if (age >= lifetime)
        {
            GameObject.SetActive(false);
            return;
        }
        Transform.Position = origin + Vector3.UnitY * (rise * age / lifetime);
        var fade = 1f - age / lifetime;
        Label.Color = new Color(color.R, color.G, color.B, color.A * MathF.Min(1f, fade * 2f));
        Place();
    }

    void Place()
    {
        var screen = GameLinks.Current.ScreenSize();
        if (Camera.Main is not { } camera || screen.X <= 0 || screen.Y <= 0) return;
        var p = camera.WorldToScreenPoint(Transform.Position, screen.X, screen.Y);
        Label.Enabled = p.Z > 0;
        Label.Anchor = new Vector2(p.X / screen.X, p.Y / screen.Y);
    }
}

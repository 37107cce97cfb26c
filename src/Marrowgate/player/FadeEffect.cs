using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Player;

/// <summary>
/// A see-through flash (a blast, a swing arc, an impact): its shapes grow from a share of their size and fade out
/// over its life; then it hides, or goes when it owns its object.
/// </summary>
public sealed class FadeEffect : Component
{
    public float lifetime = 0.4f;
    public float startScale = 0.4f;
    public bool destroyAtEnd = true;
    public List<ShapeRenderer> shapes = new();

    Color[] colors = [];
    Color[] glows = [];
    Vector3[] sizes = [];
    float age;

    protected override void Awake()
    {
        colors = new Color[shapes.Count];
        glows = new Color[shapes.Count];
        sizes = new Vector3[shapes.Count];
        for (var i = 0; i < shapes.Count; i++) (colors[i], glows[i], sizes[i]) = (shapes[i].Color, shapes[i].Emission, shapes[i].Size);
    }

    protected override void Update()
    {
        if (age > lifetime) return;
        age += Time.DeltaTime;
        var t = Math.Clamp(age / lifetime, 0f, 1f);
        var grow = startScale + (1f - startScale) * (1f - (1f - t) * (1f - t));
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.Size = sizes[i] * grow;
            shape.Color = colors[i] with { A = colors[i].A * (1f - t) };
            shape.Emission = (glows[i] * (1f - t)) with { A = 1f };
            if (t >= 1f) shape.Enabled = false;
        }
        if (t >= 1f && destroyAtEnd) GameObject.Destroy();
    }
}

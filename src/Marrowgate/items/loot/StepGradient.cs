using Marrowgate.Engine.Rendering;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A stepped colour gradient used as data: each key's colour names a band that ends at the key's time. Evaluating
/// at t gives the colour of the first key (in time order) at or after t; past the last key, the last key's colour.
/// </summary>
public sealed class StepGradient
{
    /// <summary>Two colours are the same key colour when the sum of their squared channel differences is below this.</summary>
    public const float ColorTolerance = 9.99999944e-11f;

    public readonly record struct Key(Color Color, float Time);

    readonly List<Key> keys;

    public StepGradient(IEnumerable<Key> keys) => this.keys = keys.OrderBy(k => k.Time).ToList();

    /// <summary>Keys in time order.</summary>
    public IReadOnlyList<Key> Keys => keys;

    public StepGradient Copy() => new(keys);

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        foreach (var key in keys)
            if (key.Time >= t) return key.Color;
        return keys[^1].Color;
    }

    public static bool SameColor(Color a, Color b)
    {
        var dr = a.R - b.R;
        var dg = a.G - b.G;
        var db = a.B - b.B;
        var da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < ColorTolerance;
    }
}

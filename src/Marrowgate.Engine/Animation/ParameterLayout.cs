namespace Marrowgate.Engine.Animation;

/// <summary>
/// Where each parameter of a graph lies in an animator's array of values: made once per graph and shared by every
/// animator that plays it, so an animator keeps only its values, side by side. Two names of one hash are one
/// parameter, the one added last, as a lookup by hash finds it.
/// </summary>
internal sealed class ParameterLayout
{
    public static readonly ParameterLayout Empty = new([]);

    readonly Dictionary<int, int> index = new();
    readonly float[] defaults;

    ParameterLayout(IReadOnlyList<AnimatorParameter> parameters)
    {
        var kept = new List<AnimatorParameter>();
        foreach (var p in parameters)
        {
            if (index.TryGetValue(p.Hash, out var at)) kept[at] = p;
            else
            {
                index[p.Hash] = kept.Count;
                kept.Add(p);
            }
        }
        Hashes = kept.Select(p => p.Hash).ToArray();
        Names = kept.Select(p => p.Name).ToArray();
        Types = kept.Select(p => p.Type).ToArray();
        defaults = kept.Select(p => p.DefaultValue).ToArray();
    }

    public int[] Hashes { get; }
    public string[] Names { get; }
    public AnimatorParameterType[] Types { get; }

    /// <summary>The graph's layout, made again only when parameters were added since the last one.</summary>
    public static ParameterLayout Of(AnimatorController controller)
    {
        if (controller.ParameterLayout is { } made && made.source == controller.Parameters.Count) return made;
        made = new ParameterLayout(controller.Parameters) { source = controller.Parameters.Count };
        controller.ParameterLayout = made;
        return made;
    }

    /// <summary>How many of the graph's parameters this layout was made from.</summary>
    int source;

    /// <summary>Where the value of the parameter of <paramref name="hash"/> lies; -1 when the graph has none.</summary>
    public int IndexOf(int hash) => index.TryGetValue(hash, out var at) ? at : -1;

    /// <summary>A new array of every parameter's starting value.</summary>
    public float[] Defaults() => (float[])defaults.Clone();
}

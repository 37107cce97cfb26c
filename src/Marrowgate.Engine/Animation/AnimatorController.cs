namespace Marrowgate.Engine.Animation;

/// <summary>An animator graph: parameters and layers of states. Shared by every animator that plays it.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>The animators' layout of these parameters, made by the first animator to play the graph.</summary>
    internal ParameterLayout? ParameterLayout { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (parameters.All(p => p.Name != name)) parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(AnimatorLayer layer)
    {
        layers.Add(layer);
        return layer;
    }
}

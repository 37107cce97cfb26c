namespace Marrowgate.Engine.Animation;

/// <summary>
/// One state machine of a graph. Higher layers override the ones below by their weight, only on the parts of
/// <see cref="Mask"/> (all parts without one).
/// </summary>
public sealed class AnimatorLayer
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();

    public AnimatorLayer(string name, float defaultWeight = 1f)
    {
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    public IReadOnlySet<HumanPart>? Mask { get; init; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    /// <summary>The ways out of any state as the list they are, for the animator's loops every frame (no calls through an interface).</summary>
    internal List<AnimatorTransition> AnyStateList => anyState;
    /// <summary>The first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(AnimatorState state)
    {
        states.Add(state);
        DefaultState ??= state.Name;
        return state;
    }

    public AnimatorLayer AddAnyStateTransition(AnimatorTransition transition)
    {
        anyState.Add(transition);
        return this;
    }

    public AnimatorState? Find(int hash)
    {
        foreach (var s in states)
            if (s.Hash == hash) return s;
        return null;
    }
}

namespace Marrowgate.Engine.Animation;

/// <summary>A state of a layer: a clip or a blend of clips, played at <see cref="Speed"/>, with its ways out.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, AnimationClip clip) : this(name) { Clip = clip; }

    public AnimatorState(string name, BlendTree blend) : this(name) { Blend = blend; }

    AnimatorState(string name)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip? Clip { get; }
    public BlendTree? Blend { get; }
    public float Speed { get; init; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    /// <summary>The ways out as the list they are, for the animator's loops every frame (no calls through an interface).</summary>
    internal List<AnimatorTransition> TransitionList => transitions;

    public AnimatorState AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        return this;
    }
}

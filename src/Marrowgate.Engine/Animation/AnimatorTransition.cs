namespace Marrowgate.Engine.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>: taken when every condition holds and, with an
/// exit time, once the source reached that normalised time (on looping sources, that point of every pass).
/// <see cref="Duration"/> is the cross-fade in seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        Destination = destination;
        ConditionArray = conditions;
        ParameterSlots = new int[conditions.Length];
        Array.Fill(ParameterSlots, -1);
    }

    /// <summary>Where each condition's parameter was last found in an animator's parameters (see <see cref="Animator"/>).</summary>
    internal int[] ParameterSlots { get; }

    public string Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;
    /// <summary>The conditions as the array they are, for the animator's loops every frame (no calls through an interface).</summary>
    internal AnimatorCondition[] ConditionArray { get; }
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
    public float Duration { get; init; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; init; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }
}

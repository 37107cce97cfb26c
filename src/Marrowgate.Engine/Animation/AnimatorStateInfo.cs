namespace Marrowgate.Engine.Animation;

/// <summary>Where a layer stands: its state, the normalised time (1 per pass, counting up on loops) and the pass length.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>No state: an empty name and zero times.</summary>
    public static readonly AnimatorStateInfo None = new("", 0, 0f, 0f, false, 0f);

    public bool IsName(string name) => Name == name;
}

namespace Marrowgate.Engine.Animation;

/// <summary>A clip of the graph: its length, whether it loops, its events, and optionally the poses it shows.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false, PoseClip? pose = null, params AnimationEvent[] events)
    {
        Name = name;
        Length = MathF.Max(length, 1e-4f);
        Loop = loop;
        Pose = pose;
        EventArray = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public PoseClip? Pose { get; }
    public IReadOnlyList<AnimationEvent> Events => EventArray;
    /// <summary>The events as the array they are, for the animator's loops every frame (no calls through an interface).</summary>
    internal AnimationEvent[] EventArray { get; }

    public AnimationClip WithEvents(params AnimationEvent[] events) => new(Name, Length, Loop, Pose, Events.Concat(events).ToArray());
}

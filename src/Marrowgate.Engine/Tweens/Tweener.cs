namespace Marrowgate.Engine.Tweens;

/// <summary>A tween of one value from where it stands when the tween starts to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> blend;
    readonly Func<T, T, float> distance;
    float duration;
    float speed;
    bool fromSet;

    internal Tweener(TweenSystem system, Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> blend, Func<T, T, float> distance) : base(system)
    {
        this.getter = getter;
        this.setter = setter;
        this.blend = blend;
        this.distance = distance;
        End = end;
        this.duration = MathF.Max(0f, duration);
    }

    public T Start { get; private set; } = default!;
    public T End { get; private set; }

    public override float Duration => duration;

    /// <summary>Reads the given duration as units per second instead; the time follows from the distance at start.</summary>
    public Tweener<T> SetSpeedBased()
    {
        if (!HasStarted && speed <= 0f) { speed = duration; duration = 0f; }
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the current value.</summary>
    public Tweener<T> From(T from)
    {
        Start = from;
        fromSet = true;
        return this;
    }

    protected override void Startup()
    {
        if (!fromSet) Start = getter();
        if (speed > 0f) duration = distance(Start, End) / speed;
    }

    protected override void Apply(float eased, float seconds, bool backwards) => setter(blend(Start, End, eased));
}

/*
 * Builds a timeline from items with fixed start times and plays it as one tween. Placing methods
 * work only before the start; Place takes a tween over by setting its Parent, which makes the
 * TweenSystem skip it. From then on Apply turns eased progress into a time and renders each item
 * that has begun at its own local time. When time runs back, for a new loop or a yoyo pass, Rewind
 * resets the items first.
 */
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places after everything so far, <see cref="Join"/> with the
/// last placed tween, <see cref="Insert"/> at a time. The placed tweens are played by the sequence, not on their own.
/// </summary>
public sealed class Sequence : Tween
{
    sealed record Item(float Start, Tween? Tween, Action? Callback);

    readonly List<Item> items = new();
    float duration;
    float lastPlacedStart;
    float lastTime = -1f;

    /// <summary>
    /// Replaces the OutQuad default, which would warp the timing of everything placed.
    /// </summary>
    internal Sequence(TweenSystem system) : base(system) { SetEase(Ease.Linear); }

    public override float Duration => duration;

    public Sequence Append(Tween tween) => Place(duration, tween);

    /// <summary>
    /// Intervals and callbacks leave lastPlacedStart alone, so a join after an interval still
    /// starts with the last tween, not after the gap.
    /// </summary>
    public Sequence Join(Tween tween) => Place(lastPlacedStart, tween);

    public Sequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (!HasStarted) duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => PlaceCallback(MathF.Max(0f, atSeconds), callback);

    Sequence Place(float start, Tween tween)
    {
        if (HasStarted || tween == this || !tween.IsActive || tween.HasStarted || tween.Parent is not null || tween.Runner != Runner)
        {
            Log.Error("A tween that is running, ended or already placed cannot join a sequence.");
            return this;
        }
        // An endless tween would make the timeline infinitely long, so it is cut to one pass.
        if (tween.Loops < 0) tween.SetLoops(1, tween.LoopType);
        tween.Parent = this;
        items.Add(new Item(start, tween, null));
        lastPlacedStart = start;
        // The length is read once, so a delay or loops set on the tween later do not move the end.
        // A 2 s tween, a joined 3 s one and an append start at 0, 0 and 3.
        duration = MathF.Max(duration, start + tween.FullDuration);
        return this;
    }

    Sequence PlaceCallback(float start, Action callback)
    {
        if (HasStarted) return this;
        items.Add(new Item(start, null, callback));
        duration = MathF.Max(duration, start);
        return this;
    }

    /// <summary>
    /// Nothing to read here: each placed tween reads its start value at its own first step, so it
    /// continues from where earlier ones left off.
    /// </summary>
    protected override void Startup() { }

    protected override void Apply(float eased, float seconds, bool backwards)
    {
        var time = eased * duration;
        if (time < lastTime) Rewind();
        foreach (var item in items)
        {
            // A callback may have killed the sequence during this loop.
            if (!IsActive) return;
            if (item.Start > time) continue;
            // A callback fires in the step that crosses its start: one at 1.0 runs when time goes
            // from 0.95 to 1.05, not on the next step.
            if (item.Tween is { } tween) tween.Render(time - item.Start, backwards: backwards);
            else if (!backwards && item.Start > lastTime) Call(item.Callback!);
        }
        lastTime = time;
    }

    /// <summary>Puts every placed tween back to its start, latest first, so the timeline can play again.</summary>
    void Rewind()
    {
        // Where several tweens write the same value, the first placed one writes last, so its
        // start value is what remains.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Tween is not { HasStarted: true } tween) continue;
            tween.RewindForLoop();
            tween.Render(0f, backwards: true);
            // Rendering at 0 can set the loop and completion state again, so it is cleared a
            // second time.
            tween.RewindForLoop();
        }
        // Below zero, so that a callback at time 0 counts as crossed.
        lastTime = -1f;
    }

    static void Call(Action callback)
    {
        // An exception that reached the base class would end the whole sequence.
        try { callback(); }
        catch (Exception e) { Log.Error($"A sequence callback failed: {e}"); }
    }

    protected override void OnEnded()
    {
        // Completing inside a sequence does not end a tween, so that loops can replay it; it ends
        // here, with its kill callback but no completion.
        foreach (var item in items) item.Tween?.KillQuietly();
    }
}

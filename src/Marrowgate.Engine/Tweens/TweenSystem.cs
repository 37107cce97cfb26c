using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Tweens;

/// <summary>
/// Plays a host's tweens once per frame after the components' frame step: scaled ones by the game's frame time,
/// unscaled ones by real time. Tweens made during the pass wait for the next frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> tweens = new();
    bool playing;

    /// <summary>Tweens and sequences the host expects at once; going past them grows the room and warns once.</summary>
    public int TweenCapacity { get; private set; } = 200;
    public int SequenceCapacity { get; private set; } = 50;

    /// <summary>Tweens playing on their own (not inside a sequence) and not yet ended.</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive && t.Parent is null);

    public void SetCapacity(int tweenCapacity, int sequenceCapacity)
    {
        TweenCapacity = Math.Max(1, tweenCapacity);
        SequenceCapacity = Math.Max(1, sequenceCapacity);
        tweens.Capacity = Math.Max(tweens.Capacity, TweenCapacity + SequenceCapacity);
    }

    internal void Add(Tween tween)
    {
        tweens.Add(tween);
        if (tweens.Count <= TweenCapacity + SequenceCapacity || playing) return;
        Compact();
        var sequences = tweens.Count(t => t is Sequence);
        var others = tweens.Count - sequences;
        if (others > TweenCapacity)
        {
            Log.WarningOnce("tween-capacity", $"More than {TweenCapacity} tweens at once; the capacity was raised.");
            TweenCapacity *= 2;
        }
        if (sequences > SequenceCapacity)
        {
            Log.WarningOnce("sequence-capacity", $"More than {SequenceCapacity} sequences at once; the capacity was raised.");
            SequenceCapacity *= 2;
        }
    }

    public override void FrameStep()
    {
        var clock = Host.Clock;
        var count = tweens.Count;
        playing = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive || t.Parent is not null || t.IsPaused) continue;
                if (t.TargetIsDead) { t.KillQuietly(); continue; }
                t.Advance(t.IsUnscaled ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
        }
        finally { playing = false; }
        Compact();
    }

    public int KillAll(bool complete)
    {
        var killed = 0;
        foreach (var t in tweens.ToArray())
        {
            if (!t.IsActive || t.Parent is not null) continue;
            t.Kill(complete);
            killed++;
        }
        if (!playing) Compact();
        return killed;
    }

    public int Kill(object targetOrId, bool complete)
    {
        var killed = 0;
        foreach (var t in tweens.ToArray())
        {
            if (!t.IsActive || t.Parent is not null) continue;
            if (!Equals(t.Target, targetOrId) && !Equals(t.Id, targetOrId)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    void Compact() => tweens.RemoveAll(t => !t.IsActive || t.Parent is not null);
}

using System.Runtime.CompilerServices;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Tweens;

/// <summary>
/// A timed change: a tweener of one value or a <see cref="Tweens.Sequence"/> of tweens. Its timeline is the delay,
/// then the loops; it is played by the host's <see cref="TweenSystem"/> once per frame and ends by completing or
/// by being killed, after which it does nothing. Settings return the tween so they chain.
/// </summary>
public abstract class Tween
{
    Action? onStart, onUpdate, onComplete, onKill;
    TaskCompletionSource? ended;
    Ease ease = Ease.OutQuad;
    AnimationCurve? curve;
    float elapsed;
    int renderedLoop = -1;
    bool started;

    protected Tween(TweenSystem system)
    {
        Runner = system;
        system.Add(this);
    }

    internal TweenSystem Runner { get; }
    internal Sequence? Parent { get; set; }

    public object? Target { get; private set; }
    public object? Id { get; private set; }
    public float Delay { get; private set; }
    /// <summary>Number of passes; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsUnscaled { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;
    public bool HasStarted => started;
    /// <summary>Seconds into the timeline, delay included.</summary>
    public float Elapsed => elapsed;
    public int CompletedLoops => Duration <= 0 ? (IsComplete ? Math.Max(Loops, 1) : 0) : (int)(MathF.Max(0f, elapsed - Delay) / Duration);

    /// <summary>Seconds of one pass.</summary>
    public abstract float Duration { get; }

    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>The default shape of new tweens, as tween libraries usually have it.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    static TweenSystem CurrentSystem => GameHostTweens.System;

    /// <summary>Tweens a value read and written through delegates (values, colours, alphas of any kind).</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(CurrentSystem, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Distance);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double end, float duration) =>
        new(CurrentSystem, getter, setter, end, duration, (a, b, t) => a + (b - a) * t, (a, b) => (float)Math.Abs(b - a));

    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration) =>
        new(CurrentSystem, getter, setter, end, duration, System.Numerics.Vector3.Lerp, System.Numerics.Vector3.Distance);

    public static Tweener<System.Numerics.Quaternion> To(Func<System.Numerics.Quaternion> getter, Action<System.Numerics.Quaternion> setter, System.Numerics.Quaternion end, float duration) =>
        new(CurrentSystem, getter, setter, end, duration, TweenMath.Slerp, (a, b) => MathX.Angle(a, b));

    public static Tweener<Rendering.Color> To(Func<Rendering.Color> getter, Action<Rendering.Color> setter, Rendering.Color end, float duration) =>
        new(CurrentSystem, getter, setter, end, duration, TweenMath.Lerp, TweenMath.Distance);

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> on every step.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        var value = from;
        return To(() => value, v => { value = v; onValue(v); }, to, duration);
    }

    public static Sequence Sequence() => new(CurrentSystem);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>, killed with the rest of the tweens.</summary>
    public static Sequence DelayedCall(float seconds, Action callback)
    {
        var s = Sequence().AppendInterval(seconds).AppendCallback(callback);
        s.SetEase(Ease.Linear);
        return s;
    }

    /// <summary>Ends every tween; with <paramref name="complete"/> each first jumps to its end and runs its completion.</summary>
    public static int KillAll(bool complete = false) => CurrentSystem.KillAll(complete);

    /// <summary>Ends the tweens whose target or id is <paramref name="targetOrId"/>.</summary>
    public static int Kill(object targetOrId, bool complete = false) => CurrentSystem.Kill(targetOrId, complete);

    public static void SetCapacity(int tweens, int sequences) => CurrentSystem.SetCapacity(tweens, sequences);

    public Tween SetEase(Ease value) { ease = value; curve = null; return this; }
    public Tween SetEase(AnimationCurve value) { curve = value; return this; }
    public Tween SetDelay(float seconds) { if (!started) Delay = MathF.Max(0f, seconds); return this; }
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { Loops = count < 0 ? -1 : Math.Max(1, count); LoopType = type; return this; }
    /// <summary>Runs on unscaled time, so it keeps moving while the game is paused.</summary>
    public Tween SetUpdate(bool unscaled) { IsUnscaled = unscaled; return this; }
    /// <summary>What the tween animates; a destroyed target ends the tween quietly and <see cref="Kill(object, bool)"/> finds it.</summary>
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetId(object? id) { Id = id; return this; }
    public Tween OnStart(Action callback) { onStart += callback; return this; }
    public Tween OnUpdate(Action callback) { onUpdate += callback; return this; }
    public Tween OnComplete(Action callback) { onComplete += callback; return this; }
    public Tween OnKill(Action callback) { onKill += callback; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Completes once the tween ends, by completing or by being killed (so an awaiting step never hangs).</summary>
    public Task AsTask()
    {
        ended ??= new TaskCompletionSource();
        if (!IsActive) ended.TrySetResult();
        return ended.Task;
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    /// <summary>Jumps to the end (completion callbacks run) and ends; an endless tween ends after its current pass.</summary>
    public void Complete() => Kill(complete: true);

    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            if (!started) Render(Delay);
            var end = Loops < 0 ? Delay + Duration * (CompletedLoops + 1) : FullDuration;
            Render(end, forceComplete: true);
        }
        End();
    }

    /// <summary>Ends without running completion, because the target or a callback is gone.</summary>
    internal void KillQuietly() => End();

    void End()
    {
        if (!IsActive) return;
        IsActive = false;
        OnEnded();
        Invoke(onKill, "kill");
        ended?.TrySetResult();
    }

    protected virtual void OnEnded() { }

    internal bool TargetIsDead => Target switch
    {
        Component c => !c.IsAlive,
        GameObject g => !g.IsAlive,
        Transform t => !t.GameObject.IsAlive,
        _ => false,
    };

    /// <summary>One frame of a tween played on its own; it ends when it completes.</summary>
    internal void Advance(float dt)
    {
        elapsed += dt;
        Render(elapsed);
        if (IsComplete) End();
    }

    /// <summary>Shows the tween at a time of its own timeline (a sequence drives its tweens this way).</summary>
    internal void Render(float time, bool forceComplete = false, bool backwards = false)
    {
        if (!IsActive) return;
        if (time < Delay)
        {
            IsComplete = false;
            elapsed = time;
            if (started) Show(0f, 0, backwards);
            renderedLoop = -1;
            return;
        }
        if (!started)
        {
            started = true;
            if (!Guarded(Startup)) return;
            Invoke(onStart, "start");
            if (!IsActive) return;
        }
        var full = FullDuration;
        if (time > full) time = full;
        if (IsComplete && time >= full) return;
        IsComplete = false;
        elapsed = time;

        var d = Duration;
        var local = time - Delay;
        int loop;
        float position;
        if (d <= 0f) { loop = Loops < 0 ? 0 : Loops - 1; position = 0f; }
        else
        {
            loop = (int)(local / d);
            position = local - loop * d;
            if (Loops >= 0 && loop >= Loops) { loop = Loops - 1; position = d; }
            else if (forceComplete && loop > 0 && position <= 0f) { loop--; position = d; }
        }
        if (renderedLoop >= 0 && loop > renderedLoop && !Show(d, renderedLoop, backwards)) return;
        renderedLoop = loop;
        if (!Show(position, loop, backwards) || !IsActive) return;
        Invoke(onUpdate, "update");
        if (forceComplete || (Loops >= 0 && time >= full))
        {
            IsComplete = true;
            Invoke(onComplete, "complete");
        }
    }

    bool Show(float position, int loop, bool backwards)
    {
        var d = Duration;
        var t = d > 0f ? Math.Clamp(position / d, 0f, 1f) : 1f;
        var reversed = LoopType == LoopType.Yoyo && loop % 2 == 1;
        if (reversed) t = 1f - t;
        var eased = curve is not null ? curve.EvaluateNormalized(t) : Easing.Evaluate(ease, t);
        return Guarded(() => Apply(eased, t * d, backwards || reversed));
    }

    /// <summary>Reads the start values, just before the first step after the delay.</summary>
    protected abstract void Startup();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (<paramref name="seconds"/> into the pass).</summary>
    protected abstract void Apply(float eased, float seconds, bool backwards);

    internal void RewindForLoop()
    {
        IsComplete = false;
        renderedLoop = -1;
    }

    bool Guarded(Action step)
    {
        if (TargetIsDead) { KillQuietly(); return false; }
        try { step(); return true; }
        catch (Exception e)
        {
            Log.Error($"A tween failed and was ended: {e.Message}");
            KillQuietly();
            return false;
        }
    }

    void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"A tween's {what} callback failed: {e}"); }
    }
}

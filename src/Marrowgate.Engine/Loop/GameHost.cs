using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Engine.Loop;

/// <summary>
/// One running game: its objects, scenes, clock, main-thread context, preferences, log and engine systems.
/// The desktop host and every test make their own; <see cref="Step"/> runs one frame.
/// </summary>
public sealed class GameHost : IDisposable
{
    // Per process by nature: which host the static facades (Time, Prefs, HostState, ...) read. Everything else a game
    // keeps lives on its host.
    [ThreadStatic] static GameHost? threadCurrent;
    static GameHost? processCurrent;

    readonly List<EngineSystem> systems = new();
    /// <summary>The systems in order as of the last one made: a phase walks this copy, so a system made during it waits for the next.</summary>
    EngineSystem[] systemOrder = [];
    object?[] states = new object?[64];
    double fixedAccumulator;
    double lastAutoSave;

    public GameHost(IPrefsStore? prefs = null)
    {
        Prefs = prefs ?? new MemoryPrefsStore();
        World = new World();
        Scenes = new SceneSystem(World);
        MakeCurrent();
        Context.BindToCurrentThread();
    }

    /// <summary>The host of this thread, else the last host made current anywhere.</summary>
    public static GameHost Current => threadCurrent ?? processCurrent ?? throw new InvalidOperationException("No game host is running.");
    public static GameHost? CurrentOrNull => threadCurrent ?? processCurrent;

    public GameClock Clock { get; } = new();
    public LogBook Logs { get; } = new();
    public IPrefsStore Prefs { get; }
    public MainThreadContext Context { get; } = new();
    public SceneSystem Scenes { get; }

    /// <summary>
    /// The host's random source for chances, spreads and visual jitter (seeded rolls make their own generators).
    /// A test sets a seeded one so a run repeats exactly.
    /// </summary>
    public Random Random { get; set; } = new();

    internal World World { get; }
    internal Scheduler Scheduler { get; } = new();
    public bool IsQuitting { get; private set; }

    /// <summary>Seconds of real time between automatic saves of a changed store; 0 turns them off.</summary>
    public float AutoSaveInterval { get; set; } = 1f;

    public void MakeCurrent()
    {
        threadCurrent = this;
        processCurrent = this;
    }

    /// <summary>The host's system of a kind, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems) if (s is T t) return t;
        var made = new T { Host = this };
        systems.Add(made);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemOrder = systems.ToArray();
        return made;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>This host's <typeparamref name="T"/>, made on first use (see <see cref="HostState{T}"/>).</summary>
    public T GetState<T>() where T : class, new()
    {
        var index = HostStateSlot<T>.Index;
        if (index >= states.Length) Array.Resize(ref states, Math.Max(states.Length * 2, index + 1));
        return (T)(states[index] ??= new T());
    }

    /// <summary>This host's <typeparamref name="T"/> when it made one already; else null.</summary>
    public T? FindState<T>() where T : class
    {
        var index = HostStateSlot<T>.Index;
        return index < states.Length ? (T?)states[index] : null;
    }

    /// <summary>
    /// One frame: early systems (input), fixed steps from the accumulator, starts, the frame step, scene operations,
    /// routines and posted continuations, frame systems, the late step, late systems, end-of-frame destruction.
    /// </summary>
    public void Step(float frameSeconds)
    {
        var previousContext = SynchronizationContext.Current;
        var previousThreadHost = threadCurrent;
        MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Clock.BeginFrame(frameSeconds);
            ForSystems(Phase.Early);
            World.RunPendingStarts();

            fixedAccumulator += Clock.DeltaTime;
            var dt = Clock.FixedDeltaTime;
            var steps = 0;
            while (dt > 0 && fixedAccumulator >= dt - 1e-7)
            {
                // A slow frame catches up a few steps at most; the time owed beyond them is dropped, so one slow
                // frame does not make the next slower still.
                if (steps++ == Clock.MaximumFixedSteps)
                {
                    var owed = Math.Floor((fixedAccumulator + 1e-7) / dt) * dt;
                    fixedAccumulator -= owed;
                    Clock.SkipFixed(owed);
                    break;
                }
                fixedAccumulator -= dt;
                Clock.InFixedStep = true;
                try
                {
                    ForSystems(Phase.BeforeFixed);
                    World.RunFixedUpdate();
                    ForSystems(Phase.Fixed, dt);
                    Clock.AdvanceFixed();
                }
                finally { Clock.InFixedStep = false; }
                World.RunPendingStarts();
            }

            World.RunPendingStarts();
            World.RunUpdate();
            Scenes.Step();
            Scheduler.Tick();
            Context.Drain();
            ForSystems(Phase.Frame);
            World.RunLateUpdate();
            ForSystems(Phase.Late);
            World.FlushDestroyed();
            ForSystems(Phase.End);
            AutoSave();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            threadCurrent = previousThreadHost ?? this;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    /// <summary>Runs an action as main-thread code of this host (set-up in tests, the desktop's start-up).</summary>
    public void Invoke(Action action)
    {
        var previousContext = SynchronizationContext.Current;
        MakeCurrent();
        SynchronizationContext.SetSynchronizationContext(Context);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previousContext); }
    }

    public void SetFocus(bool focused) => Invoke(() => World.Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus"));
    public void SetPaused(bool paused) => Invoke(() => World.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause"));

    /// <summary>Quit callbacks, then the store is saved. Safe to call more than once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Invoke(() =>
        {
            World.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
            SaveStore();
        });
    }

    void AutoSave()
    {
        if (AutoSaveInterval <= 0 || Prefs is not MemoryPrefsStore { IsDirty: true }) return;
        if (Clock.UnscaledTimeAsDouble - lastAutoSave < AutoSaveInterval) return;
        lastAutoSave = Clock.UnscaledTimeAsDouble;
        SaveStore();
    }

    void SaveStore()
    {
        try { Prefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file could not be written: {e.Message}");
        }
    }

    enum Phase { Early, BeforeFixed, Fixed, Frame, Late, End }

    void ForSystems(Phase phase, float dt = 0f)
    {
        foreach (var s in systemOrder)
        {
            try
            {
                switch (phase)
                {
                    case Phase.Early: s.EarlyFrame(); break;
                    case Phase.BeforeFixed: s.BeforeFixedStep(); break;
                    case Phase.Fixed: s.FixedStep(dt); break;
                    case Phase.Frame: s.FrameStep(); break;
                    case Phase.Late: s.LateFrameStep(); break;
                    case Phase.End: s.EndFrame(); break;
                }
            }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
        }
    }

    public void Dispose()
    {
        Scheduler.CancelAll();
        foreach (var s in systems) (s as IDisposable)?.Dispose();
        foreach (var s in states) (s as IDisposable)?.Dispose();
        Array.Clear(states);
        if (processCurrent == this) processCurrent = null;
        if (threadCurrent == this) threadCurrent = null;
    }
}

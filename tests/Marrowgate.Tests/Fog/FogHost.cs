using FOW;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Tests.Fog;

/// <summary>A fresh game host for fog tests, with a world and revealers made as scenes make them.</summary>
public abstract class FogHost : IDisposable
{
    protected readonly GameHost Host = new();

    public void Dispose() => Host.Dispose();

    protected T On<T>(Func<T> make)
    {
        T made = default!;
        Host.Invoke(() => made = make());
        return made;
    }

    protected void On(Action action) => Host.Invoke(action);

    protected void Step(int frames = 1) => Host.Run(frames, 1f / 60f);

    protected IEnumerable<string> Errors => Host.Logs.Errors;

    /// <summary>
    /// What ten refreshes of a warmed-up revealer allocate, in bytes: the least of three rounds, so a one-off
    /// allocation by the runtime itself (a method recompiled while the machine is busy) is not counted as the
    /// revealer's, while anything the refresh allocates shows in every round.
    /// </summary>
    protected long AllocatedByTenRefreshes(FogOfWarRevealer revealer) => On(() =>
    {
        for (var i = 0; i < 3; i++)
        {
            revealer.LineOfSightPhase1();
            revealer.LineOfSightPhase2();
        }
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                revealer.LineOfSightPhase1();
                revealer.LineOfSightPhase2();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    });

    /// <summary>A world set up before it initialises (its object wakes afterwards).</summary>
    protected FogOfWarWorld World(Action<FogOfWarWorld>? setUp = null) => On(() =>
    {
        var go = new GameObject("Fog");
        go.SetActive(false);
        var world = go.AddComponent<FogOfWarWorld>();
        setUp?.Invoke(world);
        go.SetActive(true);
        return world;
    });

    protected WallCaster Caster(string tag, Action<WallCaster>? setUp = null, List<string>? log = null) => On(() =>
    {
        var go = new GameObject(tag);
        go.SetActive(false);
        var caster = go.AddComponent<WallCaster>();
        caster.Tag = tag;
        if (log is not null) caster.Calls = log;
        setUp?.Invoke(caster);
        go.SetActive(true);
        return caster;
    });
}

/*
 * Checks how GameManager counts the holders of a pause and how this drives Time.TimeScale and the
 * status event. xUnit makes a new instance for each test, so the constructor supplies a fresh
 * host, manager and event list, and Dispose ends the host.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Flow;

[Collection("Game")]
public sealed class PauseHolderTests : IDisposable
{
    readonly GameHost host;
    readonly GameManager manager;
    readonly List<bool> raised = new();

    public PauseHolderTests()
    {
        host = new GameHost();
        host.Scenes.Register("Level", _ => { });
        // The scene is loaded before the GameObject is created, so the manager has a level to
        // belong to.
        host.Scenes.LoadNow("Level");
        manager = new GameObject("GameManager").AddComponent<GameManager>();
        // Each event appends its flag, so the list shows both the order and the number of changes.
        manager.OnPausedStatusChanged += raised.Add;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void AHolderAddedTwiceMustLeaveTwice()
    {
        var holder = new object();
        manager.AddPause(holder);
        manager.AddPause(holder);
        // One of two registrations is left, so the game stays paused, and neither the second add
        // nor this removal raises an event.
        manager.RemovePause(holder);

        Assert.True(manager.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(new[] { true }, raised);

        manager.RemovePause(holder);
        Assert.False(manager.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { true, false }, raised);
    }

    [Fact]
    public void RemovingAnUnknownHolderWithNoneRegisteredStillResumes()
    {
        // Time is stopped directly, without a holder, so the removal finds nothing to remove. It
        // must still set the scale to 1 and report false.
        Time.TimeScale = 0f;
        manager.RemovePause(new object());
        Assert.Equal(new[] { false }, raised);
        Assert.Equal(1f, Time.TimeScale);
    }
}

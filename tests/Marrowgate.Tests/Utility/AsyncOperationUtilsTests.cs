/*
 * Checks the awaiter that makes a SceneOperation awaitable, using a GameHost whose Invoke starts
 * the load and whose RunUntil carries it to its end.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Scenes;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Utility;

[Collection("Game")]
public sealed class AsyncOperationUtilsTests : IDisposable
{
    readonly GameHost host = new();

    public AsyncOperationUtilsTests()
    {
        // The loads below ask for this scene by name, so it is registered before each test; its
        // contents do not matter.
        host.Scenes.Register("Room", _ => { });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnAwaitedLoadResumesOnTheMainThreadAfterTheLoadCompletes()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var loadedWhenResumed = false;
        host.Invoke(async () =>
        {
            var load = SceneManager.LoadSceneAsync("Room", LoadSceneMode.Additive);
            await load;
            resumedOn = Environment.CurrentManagedThreadId;
            loadedWhenResumed = SceneManager.GetSceneByName("Room") is { IsLoaded: true };
        });
        // The lambda gives control back at its await, so nothing may have resumed before the host
        // runs.
        Assert.Null(resumedOn);
        host.RunUntil(() => resumedOn is not null, 20);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(loadedWhenResumed);
    }

    [Fact]
    public void AMissingOrFinishedOperationIsCompleteAtOnce()
    {
        // A null operation counts as complete, so awaiting one goes on without suspending.
        Assert.True(((SceneOperation?)null).GetAwaiter().IsCompleted);
        SceneOperation? load = null;
        host.Invoke(() => load = SceneManager.LoadSceneAsync("Room", LoadSceneMode.Additive));
        host.RunUntil(() => load!.IsDone, 20);
        Assert.True(load.GetAwaiter().IsCompleted);
    }
}

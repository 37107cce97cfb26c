/*
 * Shows that engine state belongs to a GameHost and not to the process. HostState<T>.Current makes
 * the state on first use in the current host, which is the one created last here, while Existing
 * and FindState look without creating. Disposing a host disposes its state and ends access to it.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Loop;

public class HostStateTests
{
    sealed class Slots { public int Value; }

    sealed class Owned : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void EachHostHasItsOwnStateMadeOnFirstUse()
    {
        using var first = new GameHost();
        // This has to come before Current is read, since that read creates the state.
        Assert.Null(HostState<Slots>.Existing);
        HostState<Slots>.Current.Value = 7;
        Assert.Same(first.GetState<Slots>(), HostState<Slots>.Current);

        // Creating a second host makes it the current one; the first keeps its 7 and is still
        // reached through its own GetState.
        using var second = new GameHost();
        Assert.Equal(0, HostState<Slots>.Current.Value);
        Assert.Equal(7, first.GetState<Slots>().Value);
    }

    [Fact]
    public void StateIsDisposedAndGoneWithItsHost()
    {
        var host = new GameHost();
        var owned = host.GetState<Owned>();
        host.Dispose();
        Assert.True(owned.Disposed);
        Assert.Null(host.FindState<Owned>());
        Assert.Null(HostState<Owned>.Existing);
    }

    [Fact]
    public void TheEnginesNumbersStartOverInEachHost()
    {
        (int Scene, int Collider, int Agent) Numbers()
        {
            // The host is disposed at the end of the call, so the next call has to count from the
            // beginning again.
            using var host = new GameHost();
            (int, int, int) made = default;
            host.Invoke(() =>
            {
                host.Scenes.Register("Room", _ => { });
                var scene = host.Scenes.LoadNow("Room")!;
                var go = new GameObject("Walker");
                made = (scene.Handle, go.AddComponent<BoxCollider>().Id, go.AddComponent<NavMeshAgent>().Order);
            });
            return made;
        }

        var first = Numbers();
        // Rules out that the two runs agree merely because no numbers were handed out.
        Assert.True(first.Collider > 0 && first.Agent > 0);
        Assert.Equal(first, Numbers());
    }
}

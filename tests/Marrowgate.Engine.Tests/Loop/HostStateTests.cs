using Marrowgate.Engine.Loop;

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
        Assert.Null(HostState<Slots>.Existing);
        HostState<Slots>.Current.Value = 7;
        Assert.Same(first.GetState<Slots>(), HostState<Slots>.Current);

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
}

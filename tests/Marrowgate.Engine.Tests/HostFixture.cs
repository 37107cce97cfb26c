using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Tests;

/// <summary>A fresh host per test, stepped with a fixed frame time.</summary>
public abstract class HostTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host = new();

    protected void Step(int frames = 1, float seconds = Frame) => Host.Run(frames, seconds);

    public virtual void Dispose() => Host.Dispose();
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Player;

/// <summary>A fresh host and fresh game statics per test, stepped with a fixed frame time.</summary>
public abstract class PlayerHostTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;
    protected readonly List<string> Journal = new();

    protected PlayerHostTest()
    {
        GameStatics.ResetAll();
        // The statics reset clears the weapon template factory; the probe weapons' one goes back in.
        Weapons.Install();
        Host = new GameHost();
        Host.Clock.FixedDeltaTime = 1f / 50f;
    }

    protected void Step(int frames = 1, float seconds = Frame) => Host.Run(frames, seconds);

    /// <summary>Runs set-up as main-thread code of the host, so awaits started there resume on the host.</summary>
    protected T OnHost<T>(Func<T> make)
    {
        T made = default!;
        Host.Invoke(() => made = make());
        return made;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }
}

/// <summary>A random source that answers a fixed sequence of values, then repeats the last.</summary>
sealed class FixedRandom(params double[] values) : Random
{
    int next;

    public override double NextDouble() => values[Math.Min(next++, values.Length - 1)];
}

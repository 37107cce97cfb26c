using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Tests.Player;

/// <summary>A fresh host per test, so a fresh game, stepped with a fixed frame time.</summary>
public abstract class PlayerHostTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;
    protected readonly List<string> Journal = new();

    protected PlayerHostTest()
    {
        Host = new GameHost();
        Host.Clock.FixedDeltaTime = 1f / 50f;
        // The probe weapons' template factory, installed in this test's game.
        Weapons.Install();
    }

    protected void Step(int frames = 1, float seconds = Frame) => Host.Run(frames, seconds);

    /// <summary>Runs set-up as main-thread code of the host, so awaits started there resume on the host.</summary>
    protected T OnHost<T>(Func<T> make)
    {
        T made = default!;
        Host.Invoke(() => made = make());
        return made;
    }

    public virtual void Dispose() => Host.Dispose();
}

/// <summary>A random source that answers a fixed sequence of values, then repeats the last.</summary>
sealed class FixedRandom(params double[] values) : Random
{
    int next;

    public override double NextDouble() => values[Math.Min(next++, values.Length - 1)];
}

using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Hosting;

/// <summary>
/// Boots the real game from its boot scene with an in-memory save store, as a fresh process would, and steps
/// it frame by frame with a fixed frame time. Tests using it belong to the "Game" collection.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameTestHost(MemoryPrefsStore? prefs = null, bool boot = true)
    {
        GameStatics.ResetAll();
        Prefs = prefs ?? new MemoryPrefsStore();
        Host = new GameHost(Prefs);
        if (boot) MarrowgateGame.Boot(Host);
        else Host.Invoke(() => MarrowgateGame.Install(Host));
    }

    public GameHost Host { get; }
    public MemoryPrefsStore Prefs { get; }
    /// <summary>Every error the game logged so far.</summary>
    public IEnumerable<string> Errors => Host.Logs.Errors;

    public Scene? ActiveScene => Host.Scenes.ActiveScene;

    public void Step(int frames = 1, float seconds = Frame) => Host.Run(frames, seconds);

    /// <summary>Steps until the condition holds; false when it did not within the frames given.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames, Frame);

    /// <summary>Runs code on the game's thread context between frames.</summary>
    public void Do(Action action) => Host.Invoke(action);

    public T Get<T>(Func<T> read)
    {
        var result = default(T)!;
        Host.Invoke(() => result = read());
        return result;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
    }
}

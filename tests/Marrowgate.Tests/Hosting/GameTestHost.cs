using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Scenes;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Hosting;

/// <summary>
/// Boots the real game from its boot scene with an in-memory save store (or, through <see cref="OnSaveFile"/>, the
/// save file of a folder), as a fresh process would, and steps it frame by frame with a fixed frame time. Tests
/// using it belong to the "Game" collection.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int RandomSeed = 1226;

    /// <param name="placeSurvivor">Whether scenes place the real survivor; without it a test makes the survivor it needs.</param>
    /// <param name="remoteValues">A local file of remote values the game reads at start, if any.</param>
    /// <param name="offerPopups">Whether offers are pushed at the player; off unless a test looks at them, so popups do not stand in the way.</param>
    /// <param name="guidedStart">Whether the first levels wait for a tap on the pointed weapon slot; off unless a test looks at it, so a
    /// touch starts the level as it does for a returning player.</param>
    /// <param name="hubTutorials">Whether the hub's guided sequences (first weapon, present, second zone) run on a save that has not
    /// done them; off unless a test looks at them, so their arrows and held stations do not stand in the way.</param>
    public GameTestHost(MemoryPrefsStore? prefs = null, bool boot = true, bool placeSurvivor = false, string? remoteValues = null, bool offerPopups = false,
        bool guidedStart = false, bool hubTutorials = false)
    {
        Setup = GameSetup.Default with { PlaceSurvivor = placeSurvivor, RemoteValuesFile = remoteValues, OfferPopups = offerPopups };
        Prefs = prefs ?? new MemoryPrefsStore();
        if (!guidedStart) Done(Marrowgate.GeneralGameplay.EquipWeaponTutorial.CompletedKey);
        if (!hubTutorials)
            foreach (var key in HubTutorialKeys) Done(key);
        // A fixed seed for every chance roll, so a run of the game repeats exactly.
        Host = new GameHost(Prefs) { Random = new Random(RandomSeed) };
        Host.GetSystem<InputSystem>().Source = Input;
        Host.GetSystem<UISystem>().ScreenSize = Input.ScreenSize;
        if (boot) Boot();
        else Host.Invoke(() => MarrowgateGame.Install(Host, Setup));
    }

    /// <summary>
    /// Boots the game on the save file in <paramref name="folder"/>, opened as the desktop opens it: the store
    /// reports what it found while a short-lived host carries the log, before the game's own host exists.
    /// </summary>
    public static GameTestHost OnSaveFile(string folder, bool boot = true, bool placeSurvivor = false)
    {
        FilePrefsStore store;
        List<string> errors;
        using (var opening = new GameHost())
        {
            store = new FilePrefsStore(folder);
            errors = opening.Logs.Errors.ToList();
        }
        // The file is the test's subject: nothing is written into it before the game opens it.
        return new GameTestHost(store, boot, placeSurvivor, guidedStart: true, hubTutorials: true) { OpeningErrors = errors };
    }

    static readonly string[] HubTutorialKeys =
    [
        Marrowgate.Player.Tutorial.SewerTutorialFirstWeaponController.CompletedKey,
        Marrowgate.Player.Tutorial.SewerTutorialBoxUnlock.CompletedKey,
        Marrowgate.Player.Tutorial.SecondZoneTutorial.CompletedKey,
    ];

    /// <summary>Marks a guided step done unless the test's save says otherwise.</summary>
    void Done(string key)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 1);
    }

    /// <summary>What the save store logged while it opened the file, before the game's host existed.</summary>
    public IReadOnlyList<string> OpeningErrors { get; private init; } = [];

    public GameHost Host { get; }

    /// <summary>The scripted pointer and back key, in window pixels of a portrait phone-sized window.</summary>
    public FakeInputSource Input { get; } = new(new System.Numerics.Vector2(540f, 960f));

    /// <summary>Loads the boot scene as a process start does (the game installs itself first).</summary>
    public void Boot() => MarrowgateGame.Boot(Host, Setup);

    public GameSetup Setup { get; }

    /// <summary>Steps until a level or the hub is active and the boot scene is gone.</summary>
    public bool StepUntilBooted(int maxFrames = 600) =>
        StepUntil(() => Host.Scenes.GetSceneByName(SceneLoadManager.BootSceneName) is null && ActiveScene is not null, maxFrames);

    /// <summary>Steps until the boot is over and the loading screen has gone, so the scene takes presses.</summary>
    public bool StepUntilLevelShown(int maxFrames = 600) =>
        StepUntilBooted(maxFrames) && StepUntil(() => Marrowgate.UI.LoadScreenControl.Instance is null, maxFrames);

    /// <summary>A press and release at a window point, a frame each.</summary>
    public void Tap(System.Numerics.Vector2 at)
    {
        Input.Press(at);
        Step();
        Input.Release();
        Step();
    }
    public MemoryPrefsStore Prefs { get; }
    /// <summary>Every error the game logged so far.</summary>
    public IEnumerable<string> Errors => OpeningErrors.Concat(Host.Logs.Errors);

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
    }
}

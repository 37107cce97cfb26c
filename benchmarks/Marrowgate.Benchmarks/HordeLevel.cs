using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Scenes;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Benchmarks;

/// <summary>
/// The real game booted headless as a fresh process would, with its first level replaced by a walled square arena
/// holding <c>zombies</c> zombies around the survivor. <see cref="Wake"/> starts the level and sets every zombie
/// chasing a survivor that stands still (<see cref="Step"/> holds it there against the crowd's push); neither side
/// can die, so the crowd stays the same size, unless <see cref="Mortal"/> lets the zombies die.
/// </summary>
public sealed class HordeLevel : IDisposable
{
    public const float Frame = 1f / 60f;
    const string FirstLevel = "Tutorial_1";
    readonly FakeInputSource input = new(new Vector2(540f, 960f));

    public HordeLevel(int zombies)
    {
        // A returning player's save: the first levels' guided start would hold the survivor, and so the level in its
        // waiting state with every zombie asleep, until a weapon slot is tapped.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GeneralGameplay.EquipWeaponTutorial.CompletedKey, 1);
        Host = new GameHost(prefs) { Random = new Random(1226) };
        Host.GetSystem<InputSystem>().Source = input;
        Host.GetSystem<UISystem>().ScreenSize = input.ScreenSize;
        var layout = Arena(zombies);
        Host.Invoke(() =>
        {
            Host.Scenes.Register(FirstLevel, scene => LevelScene.Build(scene, layout));
            MarrowgateGame.Install(Host);
            Host.Scenes.LoadNow(SceneLoadManager.BootSceneName);
        });
    }

    public GameHost Host { get; }

    /// <summary>The level scene is active and the boot scene gone: the level runs (behind the loading screen).</summary>
    public bool LevelRunning => Host.Scenes.GetSceneByName(SceneLoadManager.BootSceneName) is null && Host.Scenes.ActiveScene is { Name: FirstLevel };

    public bool StepUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames, Frame);

    /// <summary>Waits for the loading screen to go, taps to start, and sets every zombie on the survivor.</summary>
    public void Wake()
    {
        if (!StepUntil(() => LevelRunning, 1200) || !StepUntil(() => UI.LoadScreenControl.Instance is null, 1200))
            throw new InvalidOperationException("The level did not come up.");
        input.Press(new Vector2(270f, 480f));
        Host.Step(Frame);
        input.Release();
        Host.Step(Frame);
        Host.Invoke(() =>
        {
            // Zombies stay asleep before play starts, which would time a level of sleepers instead of a chase.
            if (GameManager.Instance?.CurrentGameState != GameState.InGame) throw new InvalidOperationException("The tap did not start the level.");
            post = PlayerController.Instance!.Transform.Position;
            PlayerController.Instance.PlayerHealthController!.SetMaxHealth(1e12);
            foreach (var zombie in ZombieManager.Instance!.AllZombies)
            {
                if (!Mortal) zombie.HealthController!.SetMaxHealth(1e12);
                zombie.GetComponent<ZombieStateManager>()!.WakeToChase();
            }
        });
    }

    Vector3 post;
    int steps;

    /// <summary>
    /// The zombies keep the health they were made with, so the survivor's shots kill them: deaths with their drops,
    /// skulls and bodies come into the frames, and the crowd thins.
    /// </summary>
    public bool Mortal { get; init; }

    /// <summary>The survivor walks a circle of <see cref="WalkRadius"/> metres round its start instead of standing, so the crowd keeps re-planning.</summary>
    public bool Walking { get; init; }

    public const float WalkRadius = 2f;
    /// <summary>Metres per second along the circle.</summary>
    public const float WalkSpeed = 3f;

    /// <summary>One frame with the survivor held where it stood when the level started (or on its circle), as a player holding still.</summary>
    public void Step()
    {
        var angle = steps++ * Frame * WalkSpeed / WalkRadius;
        holdAt = Walking ? post + new Vector3(MathF.Cos(angle) - 1f, 0f, MathF.Sin(angle)) * WalkRadius : post;
        // One delegate for every frame: a closure made per frame would be counted in the frame's allocation.
        Host.Invoke(hold ??= Hold);
        Host.Step(Frame);
    }

    Vector3 holdAt;
    Action? hold;

    void Hold()
    {
        if (PlayerController.Instance is { } survivor) survivor.Transform.Position = holdAt;
    }

    public int ZombieCount() => ZombieManager.Instance?.AllZombies.Count ?? 0;

    /// <summary>A square arena just big enough for the zombies, one to a cell, with the survivor in the middle.</summary>
    public static LevelLayout Arena(int zombies) => Desktop.CrowdChecks.Arena(zombies, FirstLevel);

    public void Dispose()
    {
        Host.Dispose();
    }
}

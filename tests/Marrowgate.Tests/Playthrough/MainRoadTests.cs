using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using Marrowgate.Zombies;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// The player's main road with nothing done in code that a player could not do: the joystick walks the survivor
/// from the hub onto the level-start station, towards the zombies (its weapons aim and kill on their own), over
/// their drops and into the exit; the win panel's button leads back to the hub, and a restarted game on the same
/// save finds what was won.
/// </summary>
[Collection("Game")]
public sealed class MainRoadTests(ITestOutputHelper output)
{
    /// <summary>How close the survivor walks to a zombie before it stands and lets its guns work.</summary>
    const float FightDistance = 5f;

    [Fact]
    public void FromTheHubThroughALevelAndBackWithTheRewardsKeptOverARestart()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        Holdings won;
        using (var game = new GameTestHost(prefs, placeSurvivor: true))
        {
            var pilot = new Autopilot(game);
            Assert.True(game.StepUntilLevelShown());
            Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene!.Name);
            var before = game.Get(Holdings.Read);

            EnterTheFirstLevel(game, pilot);
            Assert.True(game.Get(() => InGameUICanvasController.Current!.weaponSlots[0].CurrentWeapon == PlayerController.Instance!.PlayerWeaponManagementController!.Weapons[0]),
                "The display's first slot does not show the belt's first weapon.");
            var bar = new CurrencyBarWatch();
            Assert.True(game.StepUntil(() => LevelTrackHasTakenOver(), 60 * 3), "The level's music did not take over from the hub's.");
            ClearTheLevel(game, pilot, bar.Look);

            var pickups = game.Get(() => GameObject.FindObjectsOfType<GroundCollectable>().Count(p => !p.IsCollected && p.GameObject.ActiveInHierarchy));
            var logged = game.Host.Logs.Entries.Count;
            Assert.True(pilot.Drive(() => NearestPickup(game), () => bar.Look() || NearestPickup(game) is null, 60 * 60),
                $"Drops still on the ground: {string.Join(", ", Lying().Select(p => $"{p.GameObject.Name} at {p.Transform.Position}"))}; survivor at {SurvivorAt(game)}.");
            game.Step(60);
            AssertOneCollectBuzzPerPickup(game.Host.Logs.Entries.Skip(logged), pickups);
            var collected = game.Get(() => EndGameCanvas.HeldRewards.Count);
            Assert.True(collected > 0, "The zombies dropped nothing that reached the held rewards.");
            Assert.Empty(bar.Faults);
            Assert.True(bar.CoinsSeenRising > 0, "No cash coin was seen landing in the bar.");
            output.WriteLine($"The bar's cash rose with {bar.CoinsSeenRising} coins.");

            var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
            pilot.Avoid = null;
            Assert.True(pilot.Drive(() => exit, () => GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 30),
                $"The exit did not end the level (open: {game.Get(() => ExitHole.Instance!.IsOpen)}, blockers: {game.Get(() => ExitHole.Instance!.Blockers.Count)}); survivor at {SurvivorAt(game)}, exit at {exit}.");
            pilot.Lift();

            var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
            Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy, 300), "The win panel did not open.");
            Assert.Same(game.Get(() => ExitHole.Instance!.cam), game.Get(() => CameraControl.Instance!.Brain!.ActiveCamera));
            game.Step(60);
            Assert.Empty(game.Get(() => EndGameCanvas.HeldRewards.Where(r => r.IsMissing).Select(r => r.DisplayText).ToList()));
            var shown = game.Get(() => win.rewardsText!.Text);
            foreach (var reward in game.Get(() => EndGameCanvas.HeldRewards.Select(r => r.DisplayText).ToList()))
                Assert.Contains(reward, shown);
            won = game.Get(Holdings.Read);
            output.WriteLine($"Won {collected} rewards: {shown}");
            var expected = game.Get(() => before with
            {
                Weapons = before.Weapons + EndGameCanvas.HeldWeapons.Count,
                Armor = before.Armor + EndGameCanvas.HeldArmor.Count,
                Charms = before.Charms + EndGameCanvas.HeldCharms.Count,
                Cash = before.Cash + EndGameCanvas.HeldCurrencies.Where(c => c.Currency == CurrencyManager.Instance!.Cash).Sum(c => c.Amount)
                       + EndGameCanvas.HeldLoot.Sum(l => l.PaidCash),
            });
            Assert.Equal(expected with { Currencies = "" }, won with { Currencies = "" });

            var button = game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.ActiveInHierarchy));
            pilot.TapButton(button);
            Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName && LoadScreenControl.Instance is null, 900),
                "The win panel's button did not lead back to the hub.");
            game.Step(60);
            Assert.False(game.Get(() => Marrowgate.Advertising.ADManager.Instance!.InterstitialShowing));
            Assert.Equal(won, game.Get(Holdings.Read));
            Assert.Empty(game.Errors);
        }

        using var restarted = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(restarted.StepUntilLevelShown());
        Assert.Equal(SceneLoadManager.HubSceneName, restarted.ActiveScene!.Name);
        Assert.Equal(won, restarted.Get(Holdings.Read));
        Assert.Empty(restarted.Errors);
    }

    /// <summary>The belt of the weapons that fight by area: a blade, a bomb, a flamethrower and a laser.</summary>
    static readonly string[] AreaBelt = ["melee_machete", "bomb_pipe", "minigun_flamethrower", "sniper_laser"];

    [Fact]
    public void TheFirstLevelFallsToABladeABombAFlamethrowerAndALaser()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        using var game = new GameTestHost(prefs, placeSurvivor: true);
        var pilot = new Autopilot(game);
        Assert.True(game.StepUntilLevelShown());
        game.Get(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            var ids = AreaBelt.Select(id => inventory.AddWeaponAndSave(inventory.GetWeaponFromID(id)!, 1, 0, false, 0, 0, ItemFlowReason.Progression).InstanceID);
            inventory.LoadoutEquipped.ReplaceLoadout(ids.ToList());
            return 0;
        });

        EnterTheFirstLevel(game, pilot);
        game.Step(5);
        Assert.Equal(AreaBelt, game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!.Weapons.Take(AreaBelt.Length).Select(w => w?.thisWeapon?.ID).ToArray()));
        Assert.Equal(AreaBelt, game.Get(() => InGameUICanvasController.Current!.weaponSlots.Select(s => s.CurrentWeapon?.thisWeapon?.ID).ToArray()));
        ClearTheLevel(game, pilot);
        foreach (var weapon in game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!.Weapons.Take(AreaBelt.Length).ToList()))
            output.WriteLine($"{weapon!.thisWeapon!.ID}: {weapon.KillCount} kills");
        Assert.Empty(game.Errors);
    }

    /// <summary>From the hub onto the level-start station and into the level it starts, which is the sewers' first.</summary>
    void EnterTheFirstLevel(GameTestHost game, Autopilot pilot)
    {
        var station = game.Get(() => GameObject.FindObjectOfType<LevelStartArea>()!.Transform.Position);
        Assert.True(pilot.Drive(() => station, () => GameManager.Instance is not null, 60 * 20),
            $"The survivor did not reach the level-start station; it stands at {SurvivorAt(game)}, the station at {station}.");
        pilot.Lift();
        Assert.True(game.StepUntilLevelShown());
        var level = game.ActiveScene!.Name;
        Assert.Equal("Sewers_1", level);
        pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);
        pilot.Layout = LevelScene.LayoutFor(level, Path.Combine(game.Setup.ContentFolder, "levels"));
        output.WriteLine($"Level {level} after {pilot.Frames} frames.");
    }

    /// <summary>Fights until no zombie stands, the survivor alive and the level still being played.</summary>
    void ClearTheLevel(GameTestHost game, Autopilot pilot, Func<bool>? watch = null)
    {
        var lowest = double.MaxValue;
        Assert.True(pilot.Drive(() =>
            {
                lowest = Math.Min(lowest, PlayerController.Instance?.PlayerHealthController?.Health ?? lowest);
                return Fight(game);
            }, () => (watch?.Invoke() ?? false) || LiveZombies().Count == 0 || Lost(), 60 * 180),
            $"Zombies still standing after {pilot.Frames} frames: {string.Join(", ", LiveZombies().Select(Describe))}; survivor at {SurvivorAt(game)}.");
        Assert.False(game.Get(Lost), "The survivor died in the fight.");
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        output.WriteLine($"Zombies dead after {pilot.Frames} frames; the survivor's health fell to {lowest:0.#} of {game.Get(() => PlayerController.Instance!.PlayerHealthController!.MaxHealth):0.#}.");
    }

    /// <summary>
    /// The collect vibration plays once per pickup taken (a cash pickup's burst into the bar lands in the same gap)
    /// and never twice within 0.075 s, 4.5 frames at 60 frames a second.
    /// </summary>
    void AssertOneCollectBuzzPerPickup(IEnumerable<Engine.Logging.LogEntry> entries, int pickups)
    {
        var pattern = HapticManager.Patterns[HapticManager.HapticType.CollectItem];
        var buzzes = entries.Where(e => e.Message == Marrowgate.Platform.LoggedHaptics.Message(pattern.Amplitude, pattern.Frequency, pattern.Duration)).Select(e => e.Frame).ToList();
        output.WriteLine($"{buzzes.Count} collect vibrations for {pickups} pickups.");
        Assert.InRange(buzzes.Count, 1, pickups);
        Assert.All(buzzes.Zip(buzzes.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 4, $"Collect vibrations at frames {pair.First} and {pair.Second}."));
    }

    [Fact]
    public void TheSurvivorRunsFasterWithTheRemoteSpeedFactor()
    {
        var (normal, normalFrames) = RunToTheStation(null);
        var file = Path.Combine(Directory.CreateTempSubdirectory("marrowgate-remote").FullName, Marrowgate.Platform.LocalRemoteConfiguration.FileName);
        try
        {
            File.WriteAllText(file, "{ \"F_MOVEMENT_SPEED\": 1.2 }");
            var (faster, fasterFrames) = RunToTheStation(file);
            output.WriteLine($"Top speed {normal} and {faster}; the station reached in {normalFrames} and {fasterFrames} frames.");
            Assert.Equal(7.65f, normal, 3);
            Assert.Equal((8f * 1.2f + 1f) * 0.85f, faster, 3);
            Assert.True(fasterFrames < normalFrames, $"The station took {fasterFrames} frames at 1.2 and {normalFrames} at 1.");
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, recursive: true); }
    }

    /// <summary>From the hub's start to within a unit of the level-start station: the survivor's top speed and the frames it took.</summary>
    static (float TopSpeed, int Frames) RunToTheStation(string? remoteValues)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        using var game = new GameTestHost(prefs, placeSurvivor: true, remoteValues: remoteValues);
        var pilot = new Autopilot(game);
        Assert.True(game.StepUntilLevelShown());
        var station = game.Get(() => GameObject.FindObjectOfType<LevelStartArea>()!.Transform.Position);
        var speed = game.Get(() => PlayerController.Instance!.PlayerMovementController!.MaxMovementSpeed);
        var start = pilot.Frames;
        Assert.True(pilot.Drive(() => station, () => SurvivorAt(game) is { } at && Vector3.Distance(at, station) < 1f, 60 * 20));
        return (speed, pilot.Frames - start);
    }

    /// <summary>What a player owns, as the hub's inventories and counters show it.</summary>
    sealed record Holdings(int Weapons, int Armor, int Charms, double Cash, string Currencies)
    {
        public static Holdings Read()
        {
            var currencies = CurrencyManager.Instance!;
            var values = new[] { currencies.Cash, currencies.Gems, currencies.Skulls, currencies.BossSkulls, currencies.HardModeSkulls, currencies.SkullCoins, currencies.Keys }
                .Select(c => $"{c.ID}={c.Value:0.###}");
            return new Holdings(WeaponInventoryManager.Instance!.AllWeapons.Count, ArmorInventoryManager.Instance!.AllArmorSaves.Count,
                WeaponInventoryManager.Instance.AllCharmsInInventory.Count, Math.Round(currencies.Cash.Value, 6), string.Join(" ", values));
        }
    }

    /// <summary>The level's track plays at full volume and the hub's has faded out and stopped.</summary>
    static bool LevelTrackHasTakenOver() => AudioManager.Instance is { IsHubMusic: false } audio
        && audio.InGameTrackInstance is { State: Engine.Audio.PlaybackState.Playing, Volume: 1f }
        && audio.SewerTrackInstance is { State: Engine.Audio.PlaybackState.Stopped };

    static bool Lost() => GameManager.Instance?.CurrentGameState == GameState.FailGame;

    static List<TargetableEnemyController> LiveZombies() =>
        ZombieManager.Instance?.AllZombies.Where(z => z.IsLive() && z.GameObject.ActiveInHierarchy && (z.HealthController?.Health ?? 1) > 0).ToList() ?? [];

    static string Describe(TargetableEnemyController z) => $"{z.GameObject.Name} at {z.Transform.Position} ({z.HealthController?.Health:0.#} hp)";

    /// <summary>Within this distance of a zombie the survivor backs away from it.</summary>
    const float TooClose = 2.5f;

    /// <summary>Towards the nearest zombie until it is within a gun's comfortable reach, then stand; back off from one that comes too close.</summary>
    static Vector3? Fight(GameTestHost game)
    {
        if (SurvivorAt(game) is not { } at) return null;
        var nearest = LiveZombies().OrderBy(z => Vector3.Distance(z.Transform.Position, at)).FirstOrDefault();
        if (nearest is null) return null;
        var distance = Vector3.Distance(nearest.Transform.Position, at);
        if (distance < TooClose && distance > 1e-3f) return at + (at - nearest.Transform.Position) / distance * FightDistance;
        return distance > FightDistance ? nearest.Transform.Position : null;
    }

    static IEnumerable<GroundCollectable> Lying() =>
        GameObject.FindObjectsOfType<GroundCollectable>().Where(p => p.IsCollectable && !p.IsCollected && !p.IsBeingCollected && p.GameObject.ActiveInHierarchy && p.Transform.Position.Y > -5f);

    static Vector3? NearestPickup(GameTestHost game)
    {
        if (SurvivorAt(game) is not { } at) return null;
        return Lying().OrderBy(p => Vector3.Distance(p.Transform.Position, at)).Select(p => (Vector3?)p.Transform.Position).FirstOrDefault();
    }

    static Vector3? SurvivorAt(GameTestHost game) =>
        PlayerController.Instance is { } p && p.GameObject.ActiveInHierarchy ? p.Transform.Position : null;
}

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

    /// <summary>Frames the player stands in the hub before walking to the level start.</summary>
    const int LookRoundFrames = 18;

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
            // A moment's look round the hub first: with the host's fixed seed the level's zombies then carry
            // tickets, a weapon and an armour piece besides cash, so the win pays every kind the first level drops.
            game.Step(LookRoundFrames);

            var station = game.Get(() => GameObject.FindObjectOfType<LevelStartArea>()!.Transform.Position);
            Assert.True(pilot.Drive(() => station, () => GameManager.Instance is not null, 60 * 20),
                $"The survivor did not reach the level-start station; it stands at {SurvivorAt(game)}, the station at {station}.");
            pilot.Lift();
            Assert.True(game.StepUntilLevelShown());
            var level = game.ActiveScene!.Name;
            pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);
            pilot.Layout = LevelScene.LayoutFor(level, Path.Combine(game.Setup.ContentFolder, "levels"));
            output.WriteLine($"Level {level} after {pilot.Frames} frames.");

            var lowest = double.MaxValue;
            Assert.True(pilot.Drive(() =>
                {
                    lowest = Math.Min(lowest, PlayerController.Instance?.PlayerHealthController?.Health ?? lowest);
                    return Fight(game);
                }, () => LiveZombies().Count == 0 || Lost(), 60 * 180),
                $"Zombies still standing after {pilot.Frames} frames: {string.Join(", ", LiveZombies().Select(Describe))}; survivor at {SurvivorAt(game)}.");
            Assert.False(game.Get(Lost), "The survivor died in the fight.");
            Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
            output.WriteLine($"Zombies dead after {pilot.Frames} frames; the survivor's health fell to {lowest:0.#} of {game.Get(() => PlayerController.Instance!.PlayerHealthController!.MaxHealth):0.#}.");

            Assert.True(pilot.Drive(() => NearestPickup(game), () => NearestPickup(game) is null, 60 * 60),
                $"Drops still on the ground: {string.Join(", ", Lying().Select(p => $"{p.GameObject.Name} at {p.Transform.Position}"))}; survivor at {SurvivorAt(game)}.");
            var collected = game.Get(() => EndGameCanvas.HeldRewards.Count);
            Assert.True(collected > 0, "The zombies dropped nothing that reached the held rewards.");

            var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
            pilot.Avoid = null;
            Assert.True(pilot.Drive(() => exit, () => GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 30),
                $"The exit did not end the level (open: {game.Get(() => ExitHole.Instance!.IsOpen)}, blockers: {game.Get(() => ExitHole.Instance!.Blockers.Count)}); survivor at {SurvivorAt(game)}, exit at {exit}.");
            pilot.Lift();

            var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
            Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy, 300), "The win panel did not open.");
            game.Step(60);
            Assert.Empty(game.Get(() => EndGameCanvas.HeldRewards.Where(r => r.IsMissing).Select(r => r.DisplayText).ToList()));
            var shown = game.Get(() => win.rewardsText!.Text);
            foreach (var reward in game.Get(() => EndGameCanvas.HeldRewards.Select(r => r.DisplayText).ToList()))
                Assert.Contains(reward, shown);
            Assert.True(game.Get(() => EndGameCanvas.HeldCurrencies.Any(c => CurrencyManager.Instance!.AllArmorTickets.Contains(c.Currency))
                    && EndGameCanvas.HeldWeapons.Count > 0 && EndGameCanvas.HeldArmor.Count > 0),
                $"The run won less than tickets, a weapon and armour: {shown}");
            won = game.Get(Holdings.Read);
            output.WriteLine($"Won {collected} rewards: {shown}");
            // Every kind the panel lists is in the inventories now: items, every currency (tickets too) and the loot sold for cash.
            var expected = game.Get(() => before with
            {
                Weapons = before.Weapons + EndGameCanvas.HeldWeapons.Count(w => !w.IsMissing),
                Armor = before.Armor + EndGameCanvas.HeldArmor.Count(a => !a.IsMissing),
                Charms = before.Charms + EndGameCanvas.HeldCharms.Count(c => !c.IsMissing),
                Currencies = Holdings.Amounts(c => before.Amount(c)
                    + EndGameCanvas.HeldCurrencies.Where(h => !h.IsMissing && h.Currency == c).Sum(h => h.Amount)
                    + (c == CurrencyManager.Instance!.Cash ? EndGameCanvas.HeldLoot.Sum(l => l.PaidCash) : 0)),
            });
            Assert.Equal(expected, won);

            var button = game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.ActiveInHierarchy));
            pilot.ClickButton(button);
            Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName && LoadScreenControl.Instance is null, 900),
                "The win panel's button did not lead back to the hub.");
            game.Step(60);
            Assert.Equal(won, game.Get(Holdings.Read));
            Assert.Empty(game.Errors);
        }

        using var restarted = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(restarted.StepUntilLevelShown());
        Assert.Equal(SceneLoadManager.HubSceneName, restarted.ActiveScene!.Name);
        Assert.Equal(won, restarted.Get(Holdings.Read));
        Assert.Empty(restarted.Errors);
    }

    [Fact]
    public void TheFirstLevelClearedTwiceTheSameWayRepeatsExactly()
    {
        var first = ClearTheFirstLevel();
        var second = ClearTheFirstLevel();

        Assert.NotEmpty(first.Kills);
        Assert.Equal(first.Kills, second.Kills);
        Assert.Equal(first.Path.Count, second.Path.Count);
        Assert.Equal(first.Path, second.Path);
    }

    /// <summary>
    /// On a fresh save with the host's clock and seed fixed, the pilot clears the first level and walks into the
    /// exit: the survivor's position every frame and the frame of every kill.
    /// </summary>
    static (List<Vector3> Path, List<(string, int)> Kills) ClearTheFirstLevel()
    {
        var clock = Marrowgate.Utility.WallClock.Current;
        Marrowgate.Utility.WallClock.Current = new Platform.FakeWallClock();
        try
        {
            using var game = new GameTestHost(boot: false, placeSurvivor: true);
            game.Prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
            SceneLoadManager.LaunchSewer = false;
            game.Boot();
            Assert.True(game.StepUntilLevelShown());
            var pilot = new Autopilot(game);
            pilot.Layout = LevelScene.LayoutFor(game.ActiveScene!.Name, Path.Combine(game.Setup.ContentFolder, "levels"));
            pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);
            var path = new List<Vector3>();
            var kills = new List<(string, int)>();
            var watched = new HashSet<TargetableEnemyController>();
            bool Record()
            {
                foreach (var zombie in ZombieManager.Instance?.AllZombies ?? [])
                    if (watched.Add(zombie)) zombie.HealthController!.OnKilled += killed => kills.Add((killed.GameObject.Name, path.Count));
                path.Add(SurvivorAt(game) ?? Vector3.Zero);
                return false;
            }
            Assert.True(pilot.Drive(() => Fight(game), () => Record() || LiveZombies().Count == 0 || Lost(), 60 * 180));
            Assert.True(pilot.Drive(() => NearestPickup(game), () => Record() || NearestPickup(game) is null, 60 * 60));
            var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
            pilot.Avoid = null;
            Assert.True(pilot.Drive(() => exit, () => Record() || GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 30));
            return (path, kills);
        }
        finally { Marrowgate.Utility.WallClock.Current = clock; }
    }

    /// <summary>What a player owns, as the hub's inventories and counters show it: item counts and every currency's amount.</summary>
    sealed record Holdings(int Weapons, int Armor, int Charms, string Currencies)
    {
        public static Holdings Read() => new(WeaponInventoryManager.Instance!.AllWeapons.Count, ArmorInventoryManager.Instance!.AllArmorSaves.Count,
            WeaponInventoryManager.Instance.AllCharmsInInventory.Count, Amounts(c => c.Value));

        /// <summary>Each currency's identifier and amount, in the manager's order.</summary>
        public static string Amounts(Func<ScriptableCurrency, double> amount) =>
            string.Join(" ", CurrencyManager.Instance!.AllCurrencies.Select(c => $"{c.ID}={Math.Round(amount(c), 6):0.######}"));

        public double Amount(ScriptableCurrency currency) =>
            double.Parse(Currencies.Split(' ').First(p => p.StartsWith(currency.ID + "=", StringComparison.Ordinal))[(currency.ID.Length + 1)..],
                System.Globalization.CultureInfo.InvariantCulture);
    }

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

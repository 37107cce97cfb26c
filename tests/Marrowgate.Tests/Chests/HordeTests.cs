/*
 * Plays hordes from HordeFixture in a level and follows them from start to last kill. A test makes
 * a horde with a spawn curve, calls Start to get past its waiting time, and then steps the game
 * while reading the number spawned, the bar and the finished list. A horde blocks the exit until
 * it has finished. The last tests cover a chest that holds its prize until its horde is dead, and
 * an endless spawner that has nowhere to spawn.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Tests.Pickups;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Chests;

/// <summary>A horde in a played level: its spawns along the curve, its positions in turn, its bar and its end.</summary>
[Collection("Game")]
public sealed class HordeTests : IDisposable
{
    const int Size = 20;
    readonly PickupLevel level = new();
    /// <summary>
    /// Receives a value for each health change the horde reports, so an empty list means that the
    /// bar has not moved.
    /// </summary>
    readonly List<float> bar = new();
    readonly List<HordeManager> finished = new();

    /// <summary>
    /// Spawn positions lie four units apart from x -4, so three of them are at -4, 0 and 4, and a
    /// zombie's x tells which one it took.
    /// </summary>
    HordeManager Horde(float[][] curve, int size = Size, int positions = 3) => level.Game.Get(() =>
        HordeFixture.Horde(curve, size, Enumerable.Range(0, positions).Select(i => new Vector3(-4f + i * 4f, 0f, 4f)).ToArray(), horde =>
        {
            horde.OnHordeHealthChanged += bar.Add;
            horde.OnFinished += finished.Add;
        }));

    /// <summary>Starts a horde and steps past its one-second wait, to the first frame it spawns in.</summary>
    void Start(HordeManager horde)
    {
        level.Game.Do(horde.ActivateThis);
        Assert.True(level.Game.StepUntil(() => horde.IsActive, 120));
    }

    [Fact]
    public void TheCurveDecidesHowManyAreOutAndWhatIsLeftComesAtOnceAfterItsEnd()
    {
        // The curve stops at 0.6, so it accounts for only 12 of the 20 enemies. The other 8 have
        // to come from the rule for what is left after its end.
        var curve = new[] { new[] { 0f, 0f }, new[] { 10f, 0.6f } };
        var horde = Horde(curve);
        Start(horde);
        var shape = LevelObjectKit.LinearCurve(curve);
        // The test keeps its own clock beside the game's and stops before ten seconds, where the
        // curve no longer decides.
        var elapsed = 0f;
        while (elapsed + 1f / 60f <= 10f)
        {
            level.Game.Step();
            elapsed += 1f / 60f;
            // Shares are rounded up: at 5 seconds 0.3 * 20 gives 6, and at 1 second 1.2 gives 2.
            // One fewer is accepted, since the two clocks may differ slightly around a whole
            // number.
            var expected = (int)MathF.Ceiling(shape.Evaluate(elapsed) * Size);
            Assert.InRange(level.Game.Get(() => horde.NumberSpawned), expected - 1, expected);
        }
        level.Game.Step(2);
        Assert.Equal(Size, level.Game.Get(() => horde.NumberSpawned));
    }

    [Fact]
    public void AJumpOfFiveInOneFrameSpawnsAllFiveThatFrame()
    {
        var horde = Horde([[0f, 0f], [1f, 1f]]);
        Start(horde);
        var before = level.Game.Get(() => horde.NumberSpawned);
        // A frame of 0.25 seconds raises the share by 0.25, which is 5 of 20. Rounding up keeps
        // the difference at exactly 5, whatever had been spawned before.
        level.Game.Step(1, 0.25f);
        Assert.Equal(5, level.Game.Get(() => horde.NumberSpawned) - before);
    }

    [Fact]
    public void EnemiesTakeThePositionsInTurnAndEachHordeKillLowersTheBarUntilTheLastKillEndsIt()
    {
        var horde = Horde([[0f, 0f], [0.5f, 1f]], size: 4);
        var exit = level.Game.Get(() => ExitHole.Instance!);
        Start(horde);
        Assert.Contains(horde, level.Game.Get(() => exit.Blockers.ToList()));
        var spawned = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            // Skips the zombies already noted and reads new ones in the frame they appear, before
            // they walk off. Rounding hides small shifts.
            spawned.AddRange(level.Game.Get(() => horde.AllZombies.Skip(spawned.Count).Select(z => MathF.Round(z.Transform.Position.X)).ToList()));
            level.Game.Step();
        }
        // The fourth zombie wraps round to the first position.
        Assert.Equal([-4f, 0f, 4f, -4f], spawned);

        // A zombie from outside the horde must leave the bar alone when it is destroyed.
        var stranger = level.Game.Get(() => GameObject.Instantiate(EnemyCatalog.Current.Template("Zombie")!, new Vector3(0f, 0f, 20f), Quaternion.Identity).GetComponent<TargetableEnemyController>()!);
        level.Game.Step();
        level.Game.Do(() => stranger.GameObject.Destroy());
        level.Game.Step();
        Assert.Empty(bar);

        var members = level.Game.Get(() => horde.AllZombies.ToList());
        foreach (var (zombie, i) in members.Select((z, i) => (z, i)))
        {
            // Checked before every kill, including the fourth, so the horde cannot have ended
            // early.
            Assert.Empty(finished);
            level.Game.Do(() => zombie.GameObject.Destroy());
            level.Game.Step();
            // The bar shows the share still alive: 0.75, 0.5, 0.25 and finally 0.
            Assert.Equal(1f - (i + 1) / 4f, bar[^1], 5);
        }
        Assert.Equal([horde], finished);
        Assert.DoesNotContain(horde, level.Game.Get(() => exit.Blockers.ToList()));
    }

    [Fact]
    public void AHordeStartedTwiceSpawnsOnceAndOneWithNothingToSpawnEndsAtOnceAndSaysSo()
    {
        var horde = Horde([[0f, 0f], [1f, 1f]], size: 3);
        Start(horde);
        level.Game.Do(horde.ActivateThis);
        // Two seconds cover the wait and the whole curve, so a second run would have shown up as
        // more than three.
        level.Game.Step(120);
        Assert.Equal(3, level.Game.Get(() => horde.NumberSpawned));

        var empty = Horde([[0f, 0f], [1f, 1f]], size: 0);
        var exit = level.Game.Get(() => ExitHole.Instance!);
        // Start still sees the empty horde become active, and by the time it returns the horde has
        // already finished.
        Start(empty);
        Assert.Contains(empty, finished);
        Assert.DoesNotContain(empty, level.Game.Get(() => exit.Blockers.ToList()));
        Assert.Contains(level.Game.Errors, e => e.Contains("has no enemies or no spawn positions"));
    }

    [Fact]
    public void AHordeChestStartsItsHordeAndDropsItsPrizeOnlyWhenTheHordeIsDead()
    {
        var horde = Horde([[0f, 0f], [0.5f, 1f]], size: 2);
        var chest = level.Game.Get(() => HordeFixture.Chest(horde));
        level.Game.Step();
        Assert.NotNull(level.Game.Get(() => chest.SpawnedPrize));
        // Counts inactive loot too, so a prize that exists but is hidden is already in the first
        // count and only a real drop changes it.
        int Loot() => level.Game.Get(() => GameObject.FindObjectsOfType<CollectableLoot>(includeInactive: true).Count);
        var loot = Loot();
        level.Game.Do(chest.OpenNow);
        // The one-second wait and the half-second curve take about 90 frames, well within 200.
        Assert.True(level.Game.StepUntil(() => horde.NumberSpawned == 2, 200));
        Assert.Equal(loot, Loot());
        Assert.NotNull(level.Game.Get(() => chest.Drop));

        level.Game.Do(() =>
        {
            foreach (var zombie in horde.AllZombies.ToList()) zombie.GameObject.Destroy();
        });
        level.Game.Step();
        // The drop is held while the horde lives and is cleared once it has been handed out.
        Assert.Null(level.Game.Get(() => chest.Drop));
        Assert.Equal(loot + 1, Loot());
    }

    [Fact]
    public void AnEndlessSpawnerWithoutSpawnPositionsSaysSoOnceAndSpawnsNothing()
    {
        var before = level.Game.Get(() => Managers.ZombieManager.Instance!.AllZombies.Count);
        level.Game.Do(() =>
        {
            var go = new GameObject("Spawner");
            go.SetActive(false);
            go.AddComponent<ConstantHordeSpawnGameplay>().AllSpawns = [new ConstantHordeSpawnGameplay.ZombieSpawn { Prefab = EnemyCatalog.Current.Template("Zombie") }];
            go.SetActive(true);
        });
        // Twelve seconds give the spawner time to try repeatedly, so a single message shows that
        // it does not log on each attempt.
        level.Game.Step(60 * 12);
        Assert.Single(level.Game.Errors, e => e.Contains("has no spawn positions"));
        // Only a rise would mean that something spawned; a fall in the count is allowed.
        Assert.True(level.Game.Get(() => Managers.ZombieManager.Instance!.AllZombies.Count) <= before);
    }

    public void Dispose() => level.Dispose();
}

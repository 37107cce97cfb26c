/*
 * Checks the boss fight on two levels. The choice of spot and the delay of the death wave are
 * static functions, tested with scripted draws and plain vectors. The fight itself runs in a
 * hosted game that Hall opens and the test disposes: Get and Do act on the running game, while
 * Step and StepUntil move its time on. Lists and positions that the fight will replace or move are
 * therefore captured before the step that changes them.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.LavaKing;

/// <summary>The lava king's hall of the quarry, played on the real game; and its choice of the next spot.</summary>
[Collection("Game")]
public sealed class LavaKingTests
{
    /// <summary>Draws the given indices in turn.</summary>
    sealed class ScriptedRandom(params int[] draws) : Random
    {
        /// <summary>
        /// Serves as both the position in the script and the count of draws. A call past the end of
        /// the script throws, so a script also limits how often the code under test may draw.
        /// </summary>
        int next;
        public int Draws => next;
        /// <summary>
        /// The bound is ignored, so a script must hold valid spot indices itself.
        /// </summary>
        public override int Next(int maxValue) => draws[next++];
    }

    /// <summary>
    /// Columns: current spot, which spots have platforms, scripted draws, expected spot, expected
    /// number of draws. In the third row the 20th draw is 1 and is accepted without a platform. In
    /// the last row the 20th draw is the current spot 0, which stays forbidden, so a 21st draw is
    /// needed and gives 2.
    /// </summary>
    public static TheoryData<int, bool[], int[], int, int> Draws => new()
    {
        // The current spot is drawn again; a spot with a platform is taken at once.
        { 0, [true, true, true], [0, 0, 2], 2, 3 },
        // Spots without platforms are passed over while another draw may find one.
        { 1, [false, false, true], [0, 0, 2], 2, 3 },
        // Every other spot has lost its platforms: after 20 draws one of them is taken anyway, never the current.
        { 0, [true, false, false], [0, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2], 1, 20 },
        { 0, [true, false, false], [1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 1, 2, 0, 0, 2], 2, 21 },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void TheNextSpotIsNeverTheCurrentAndPrefersOneWithAPlatformForTwentyDraws(int current, bool[] platforms, int[] draws, int chosen, int drawn)
    {
        var random = new ScriptedRandom(draws);
        Assert.Equal(chosen, LavaKingController.NextSpot(current, platforms.Length, i => platforms[i], random));
        Assert.Equal(drawn, random.Draws);
    }

    /// <summary>
    /// The script is empty, so a single draw would throw: with one spot the answer must come
    /// without drawing, as no draw could ever differ from the current spot.
    /// </summary>
    [Fact]
    public void AKingWithOneSpotStaysOnIt() =>
        Assert.Equal(0, LavaKingController.NextSpot(0, 1, _ => true, new ScriptedRandom()));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0.5f)]
    [InlineData(20f, 1f)]
    public void TheDeathWaveSpreadsAtTwentyUnitsASecond(float distance, float delay) =>
        Assert.Equal(delay, LavaKingController.WaveDelay(new Vector3(1f, 0f, 1f), new Vector3(1f + distance * 0.6f, 7f, 1f + distance * 0.8f)), 4);

    /// <summary>
    /// The level index counts from 0, so 4 opens the scene named with 5. The caller owns the
    /// returned host and has to dispose it.
    /// </summary>
    static GameTestHost Hall()
    {
        var game = LevelGame.Play("Quarry", 4, 0);
        Assert.Equal("Quarry_5", game.ActiveScene!.Name);
        LevelGame.AwaitSurvivorFree(game);
        return game;
    }


    [Fact]
    public void WalkingInBringsTheWeaponsOutAndStartsTheFightOnceAndTheSmashHurtsWhoStandsOnTheSpotAndBreaksItsPlatforms()
    {
        using var game = Hall();
        var king = game.Get(() => GameObject.FindObjectOfType<LavaKingController>()!);
        var belt = game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!);
        Assert.True(game.Get(() => belt.IsBlocked), "The weapons are out before the arena.");
        Assert.True(game.Get(() => GameManager.Instance!.IsBoss && InGameUICanvasController.Current!.AttachedToBoss));
        var hitBox = game.Get(() => king.healthController!.GetComponent<TargetableEnemyController>()!);
        Assert.Contains(hitBox, game.Get(() => ZombieManager.Instance!.AllZombies.ToList()));
        Assert.Equal(Marrowgate.Content.LevelLayers.Enemies, game.Get(() => hitBox.GameObject.Layer));
        Assert.False(game.Get(() => king.IsFighting));

        // The survivor steps forward over the entrance.
        var trigger = game.Get(() => GameObject.FindObjectOfType<LavaKingActivationTrigger>()!.Transform.Position);
        LevelGame.Teleport(game, trigger);
        Assert.True(game.StepUntil(() => king.IsFighting, 30), "The fight did not start.");
        Assert.False(game.Get(() => belt.IsBlocked));
        // The trigger is gone once it has fired, so walking over the entrance again cannot start a
        // second fight.
        Assert.Null(game.Get(() => GameObject.FindObjectOfType<LavaKingActivationTrigger>()));

        // The first smash comes down on the first spot: stand on its platforms.
        var spot = game.Get(() => king.positions[0]);
        // Copied before the smash, because the spot's own list is refilled with the regrowing
        // copies. The original slabs could not be found through it afterwards.
        var slabs = game.Get(() => spot.Platforms.ToList());
        var health = game.Get(() => PlayerController.Instance!.PlayerHealthController!);
        var before = game.Get(() => health.Health);
        LevelGame.Teleport(game, game.Get(() => slabs[4]!.Transform.Position));
        Assert.True(game.StepUntil(() => slabs.All(s => !s.IsLive()), 120), "The smash did not break the spot's platforms.");
        game.Step(5);
        Assert.True(game.Get(() => health.Health) < before, "The smash did not hurt the survivor on its spot.");
        // Each broken platform left a copy growing back, and the spot's list holds the copies now.
        var copies = game.Get(() => spot.Platforms.ToList());
        // A live platform that is not yet spawned is one still growing back. Later tests use the
        // same pair of conditions as the sign of a smash.
        Assert.All(copies, c => Assert.True(c.IsLive() && !c!.IsSpawned));
        Assert.Empty(copies.Intersect(slabs));
    }

    [Fact]
    public void AtExactlyHalfHealthTheFinalMoveBreaksTheFinalSpotForGoodAndRaisesItsHealthOnce()
    {
        using var game = Hall();
        var king = game.Get(() => GameObject.FindObjectOfType<LavaKingController>()!);
        var health = game.Get(() => king.healthController!);
        var full = game.Get(() => health.MaxHealth);
        var finalSlabs = game.Get(() => king.finalPosition!.Platforms.ToList());
        // Exactly half is the boundary, so the comparison in the fight must include equality. The
        // sequence is then started directly, without walking over the trigger.
        game.Do(() => health.Health = full * 0.5);
        game.Do(() => _ = king.DoCombatSequence());
        game.Step();
        Assert.True(game.Get(() => king.didFinalMove));
        Assert.Equal(full * 1.5, game.Get(() => health.MaxHealth), 6);
        // The final move raises the maximum by half and fills the health up to it: with a maximum
        // of 100, health goes from 50 to 150.
        Assert.Equal(full * 1.5, game.Get(() => health.Health), 6);
        Assert.True(game.StepUntil(() => finalSlabs.All(s => !s.IsLive()), 60));
        game.Step(2);
        // No platform anywhere is growing back, which is what sets the final spot apart from the
        // ordinary ones, whose platforms return.
        Assert.Empty(game.Get(() => GameObject.FindObjectsOfType<BreakablePlatformController>().Where(p => !p.IsSpawned).ToList()));

        // Hurt to half of the raised health: it keeps attacking now; there is no second final move.
        game.Do(() => health.Health = health.MaxHealth * 0.5);
        Assert.True(game.StepUntil(() => king.positions.Any(s => s.Platforms.Any(p => p.IsLive() && !p!.IsSpawned)), 60 * 10), "The king did not attack after the final move.");
        // Health was again at half of the maximum, so without the memory of the first final move
        // the maximum would have been raised a second time.
        Assert.Equal(full * 1.5, game.Get(() => health.MaxHealth), 6);
    }

    [Fact]
    public void ItsDeathOpensTheExitAndRaisesTheStonesFromTheSurvivorOutwards()
    {
        using var game = Hall();
        var king = game.Get(() => GameObject.FindObjectOfType<LavaKingController>()!);
        Assert.False(game.Get(() => ExitHole.Instance!.CanOpenManually));
        var stones = game.Get(() => king.onKillParent!.Children.ToList());
        // The resting places are read while the king lives, since its death sinks the stones
        // before they rise. The wave delays below are worked out from these places.
        var rest = game.Get(() => stones.Select(s => s.Position).ToList());
        Assert.False(game.Get(() => king.onKillParent!.GameObject.ActiveSelf));
        var centre = game.Get(() => PlayerController.Instance!.Transform.Position);
        // Negative infinity kills whatever the health is.
        game.Do(() => king.healthController!.HurtThis(double.NegativeInfinity, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false));
        Assert.True(game.Get(() => king.onKillParent!.GameObject.ActiveSelf));
        Assert.All(game.Get(() => stones.Select(s => s.Position.Y).ToList()), y => Assert.True(y < -4f));
        var nearest = stones.Select((s, i) => (i, LavaKingController.WaveDelay(centre, rest[i]))).MinBy(p => p.Item2);
        var farthest = stones.Select((s, i) => (i, LavaKingController.WaveDelay(centre, rest[i]))).MaxBy(p => p.Item2);
        // A stone needs its wave delay plus half a second to rise, at 60 frames a second, with 2
        // frames to spare. A delay of 0.25 gives 45 + 2 = 47 frames.
        game.Step((int)MathF.Ceiling((nearest.Item2 + 0.5f) * 60f) + 2);
        Assert.Equal(rest[nearest.i].Y, game.Get(() => stones[nearest.i].Position.Y), 3);
        // Checked only if the farthest stone starts more than 0.6 seconds after the nearest. By
        // now at most about 0.55 seconds have passed since the nearest one started, so the
        // farthest must still be down.
        if (farthest.Item2 > nearest.Item2 + 0.6f) Assert.True(game.Get(() => stones[farthest.i].Position.Y) < rest[farthest.i].Y - 1f);
        Assert.True(game.StepUntil(() => ExitHole.Instance!.IsOpen, 120), "The king's death did not open the exit.");
        game.Step(60 * 2);
        Assert.All(stones.Select((s, i) => (s, i)), p => Assert.Equal(rest[p.i].Y, game.Get(() => p.s.Position.Y), 3));
        Assert.Empty(game.Errors);
    }
}

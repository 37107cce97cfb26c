/*
 * Plays moving and breakable platforms frame by frame and checks their positions, timers and
 * flags. The first test runs a bare engine host; the others open a quiet level, find or place a
 * platform there, and teleport the survivor onto it so that standing on it starts the behaviour.
 * Level state is mostly read through Get and changed through Do, and time passes just when a test
 * steps the host, so frame counts stand for seconds at 60 a second. Most steps therefore wait for
 * a state first and then count a fixed number of frames from it.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Platforms;

/// <summary>Moving and breakable platforms with the real survivor on them, in a level of the game.</summary>
[Collection("Game")]
public sealed class PlatformTests
{
    static readonly LevelLayout Arena = LevelScene.PlainArena("Platforms");

    /// <summary>
    /// The offset is added to the survivor's current position, so the survivor must already exist.
    /// The new platform is picked as the last one found, which relies on the search listing newer
    /// objects after those the level already had.
    /// </summary>
    static T Place<T>(GameTestHost game, LevelObjects.Entry entry, Vector3 offset) where T : Component
    {
        game.Do(() => PlatformKit.Place(Arena, entry, PlayerController.Instance!.Transform.Position + offset));
        return game.Get(() => GameObject.FindObjectsOfType<T>().Last());
    }


    [Fact]
    public void AMovingPlatformGoesAToBToCAndBackToAPausingAtEach()
    {
        using var host = new Engine.Loop.GameHost();
        MovingPlatformController platform = null!;
        host.Invoke(() =>
        {
            PlatformKit.Place(Arena, new LevelObjects.Entry { Kind = "MovingPlatform", Points = [[0f, 0f], [4f, 0f], [4f, 4f]], Speed = 4f, Delay = 0.5f }, Vector3.Zero);
            platform = GameObject.FindObjectOfType<MovingPlatformController>()!;
        });
        var points = platform.AllNavigationPoints.ToList();
        var reached = new List<int>();
        var pauses = new List<int>();
        // Starting from the current target means that just a change of target counts as an
        // arrival, not the first frame itself.
        var last = platform.movementOn;
        // Eight seconds are enough for six arrivals. Taking speed as units a second, a straight
        // leg lasts 1 s and the diagonal from C to A (5.66 units) about 1.41 s, so with the
        // half-second pauses the sixth arrival falls near 7.9 s.
        for (var f = 0; f < 60 * 8; f++)
        {
            host.Run(1, GameTestHost.Frame);
            if (platform.movementOn != last)
            {
                // The target changes on arrival, so the platform must then stand on the point it
                // has just reached. If no point lies within 0.06 units the index is -1, which
                // makes the order check below fail.
                reached.Add(points.FindIndex(p => Vector3.Distance(p, platform.Transform.Position) < 0.06f));
                pauses.Add(0);
            }
            // Pause frames go to the newest arrival, so this has to follow the block that opens
            // its counter. The first change of target must come no later than the first pause, as
            // the list is empty until then.
            if (platform.currentStop > 0f) pauses[^1]++;
            last = platform.movementOn;
        }
        // The last pause is left out of the length check that follows, because the loop may end in
        // the middle of it.
        Assert.Equal([0, 1, 2, 0, 1, 2], reached.Take(6));
        // Half a second at each point, at whole physics steps.
        Assert.All(pauses.Take(pauses.Count - 1), frames => Assert.InRange(frames / 60f, 0.45f, 0.55f));
    }

    [Fact]
    public void TheSplitPitsSlabCarriesTheSurvivorByExactlyItsOwnDisplacement()
    {
        using var game = LevelGame.Quiet("Quarry", 3, 0);
        Assert.Equal("Quarry_4A", game.ActiveScene!.Name);
        // Sorting by X picks the same slab however the search happens to order them.
        var platform = game.Get(() => GameObject.FindObjectsOfType<MovingPlatformController>().OrderBy(p => p.Transform.Position.X).First());
        // The survivor is put down while the slab is resting, so the slab is not moving under the
        // teleport.
        Assert.True(game.StepUntil(() => platform.currentStop > 0f, 60 * 10));
        LevelGame.Teleport(game, game.Get(() => platform.Transform.Position));
        Assert.True(game.StepUntil(() => platform.PlayerInZone, 20), "The survivor standing on the slab is not on it.");
        // Measuring starts once the pause has run out, so the 40 frames that follow cover movement
        // and not rest.
        Assert.True(game.StepUntil(() => platform.currentStop <= 0f, 60 * 2));
        var platformFrom = game.Get(() => platform.Transform.Position);
        var survivorFrom = game.Get(() => PlayerController.Instance!.Transform.Position);
        game.Step(40);
        var carried = game.Get(() => PlayerController.Instance!.Transform.Position) - survivorFrom;
        var moved = game.Get(() => platform.Transform.Position) - platformFrom;
        // Without this check a slab that stood still would pass, since two zero displacements are
        // equal. X and Z are then compared to two decimals; height is not compared.
        Assert.True(moved.Length() > 0.5f, "The slab did not move while carrying.");
        Assert.Equal(moved.X, carried.X, 2);
        Assert.Equal(moved.Z, carried.Z, 2);
    }

    [Fact]
    public void ABreakablePlatformTremblesUpToFullOverItsBreakTimeThenBreaks()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        // Four units ahead of the survivor keeps the platform untouched until the teleport, so the
        // break time starts at a known moment.
        var platform = Place<BreakablePlatformController>(game, new LevelObjects.Entry { Kind = "BreakablePlatform", BreakTime = 2f, BuildUpBreakingEffect = true }, new Vector3(0f, 0f, 4f));
        LevelGame.Teleport(game, game.Get(() => platform.Transform.Position));
        Assert.True(game.StepUntil(() => platform.isTriggered, 30));
        var samples = new List<(float Left, float Strength)>();
        while (game.Get(() => platform.IsAlive && !platform.isBroken))
        {
            game.Step();
            // The step may have broken or destroyed the platform, so its state is checked again
            // before sampling. This keeps values from a broken platform out of the list.
            if (game.Get(() => platform.IsAlive && !platform.isBroken)) samples.Add(game.Get(() => (platform.breakTime, platform.breakEffectBuildUp)));
        }
        // Two seconds at 60 frames a second give about 120 samples; the range allows for the
        // frames lost at either end.
        Assert.InRange(samples.Count, 118, 121);
        // Strength is the share of the break time already used: with 0.5 s of the 2 s left it is 1
        // - 0.25 = 0.75. The middle sample should thus be near one half.
        Assert.All(samples, s => Assert.Equal(1f - s.Left / 2f, s.Strength, 3));
        Assert.InRange(samples[samples.Count / 2].Strength, 0.45f, 0.55f);
        // Two more frames let the destruction finish. The entry sets no respawn time, so no
        // platform may be left in the scene afterwards.
        game.Step(2);
        Assert.False(game.Get(() => platform.IsAlive));
        Assert.Null(game.Get(() => GameObject.FindObjectOfType<BreakablePlatformController>()));
    }

    [Fact]
    public void SteppingOffAtOneAndAHalfSecondsRestoresThePiecesAndTheFullTime()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var platform = Place<BreakablePlatformController>(game, new LevelObjects.Entry { Kind = "BreakablePlatform", BreakTime = 2f, StopBreakWhenStepOff = true }, new Vector3(0f, 0f, 4f));
        // Resting positions are noted before the survivor arrives, because the pieces move once
        // the platform is triggered.
        var rest = game.Get(() => platform.allBodies.Select(b => b.Transform.LocalPosition).ToList());
        LevelGame.Teleport(game, game.Get(() => platform.Transform.Position));
        Assert.True(game.StepUntil(() => platform.isTriggered, 30));
        game.Step(90);
        Assert.NotEqual(rest, game.Get(() => platform.allBodies.Select(b => b.Transform.LocalPosition).ToList()));
        // Moving back by the four units of the placing offset takes the survivor off the platform.
        game.Do(() => PlayerController.Instance!.Transform.Position += new Vector3(0f, 0f, -4f));
        Assert.True(game.StepUntil(() => !platform.isTriggered, 30));
        Assert.Equal(2f, game.Get(() => platform.breakTime));
        Assert.Equal(rest, game.Get(() => platform.allBodies.Select(b => b.Transform.LocalPosition).ToList()));
        LevelGame.Teleport(game, game.Get(() => platform.Transform.Position));
        Assert.True(game.StepUntil(() => platform.isTriggered, 30));
        // After the first 90 frames just 30 were left of the 120. Lasting another 100 frames is
        // possible only if stepping off gave back the full time.
        game.Step(100);
        Assert.False(game.Get(() => platform.isBroken), "Stepping back on did not start the full time again.");
    }

    [Fact]
    public void ABrokenPlatformGrowsBackBetweenFiveAndFiveAndAHalfSecondsAtRestAndCanBreakAgain()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var platform = Place<BreakablePlatformController>(game, new LevelObjects.Entry { Kind = "BreakablePlatform", BreakTime = 2f, RespawnTime = 5f }, new Vector3(0f, 0f, 4f));
        LevelGame.Teleport(game, game.Get(() => platform.Transform.Position));
        Assert.True(game.StepUntil(() => platform.isTriggered, 30));
        game.Step(60);
        BreakablePlatformController copy = null!;
        // Breaking by hand after one of the two seconds gives the test the replacement platform
        // that is to grow back. Its break time must later read the full 2 s, not the remainder of
        // the broken one.
        game.Do(() => copy = platform.BreakThis(false)!);
        Assert.NotNull(copy);
        var size = game.Get(() => platform.Transform.LocalScale);
        // The survivor is moved clear so that the replacement is not stepped on while it grows.
        game.Do(() => PlayerController.Instance!.Transform.Position += new Vector3(0f, 0f, -6f));
        game.Step();
        Assert.False(game.Get(() => copy.IsSpawned || copy.isTriggered || copy.isBroken));
        Assert.Equal(Vector3.Zero, game.Get(() => copy.Transform.LocalScale));
        // With the single step before, this makes 298 frames at zero size. Six more make 304, by
        // which time growth must be visible, so the start is pinned close to frame 300, or 5 s.
        game.Step(5 * 60 - 3);
        Assert.Equal(Vector3.Zero, game.Get(() => copy.Transform.LocalScale));
        game.Step(6);
        Assert.True(game.Get(() => copy.Transform.LocalScale.X > 0f));
        Assert.False(game.Get(() => copy.IsSpawned));
        // Having some size is not enough to count as spawned; that flag must follow within 40
        // frames, together with the exact old scale.
        Assert.True(game.StepUntil(() => copy.IsSpawned, 40));
        Assert.Equal(size, game.Get(() => copy.Transform.LocalScale));
        Assert.Equal(2f, game.Get(() => copy.breakTime));

        LevelGame.Teleport(game, game.Get(() => copy.Transform.Position));
        Assert.True(game.StepUntil(() => copy.isTriggered, 30), "The grown-back platform cannot be triggered.");
        // Passing true breaks the platform without a replacement, which the empty respawn
        // reference confirms.
        game.Do(() => copy.BreakThis(true));
        Assert.Null(game.Get(() => copy.respawnPlatform));
    }
}

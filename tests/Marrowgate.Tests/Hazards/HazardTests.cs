/*
 * Puts damagers, a spring, water and a cannon beside the survivor in a quiet level and checks what
 * they do to it frame by frame. Each test boots its own host, places its hazard through Place or
 * by hand, and touches game objects inside Do and Get. Time passes only through Step, at 60 frames
 * a second unless a frame time is given, so frame counts below stand for seconds. Where the
 * survivor has to stay in a hazard, it is teleported back before each step.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Tests.Bosses;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Hazards;

/// <summary>Damagers, springs, water with its shark and the cannon, each with the real survivor in a level of the game.</summary>
[Collection("Game")]
public sealed class HazardTests
{
    static readonly LevelLayout Arena = LevelScene.PlainArena("Hazards");

    static PlayerController Survivor(GameTestHost game) => game.Get(() => PlayerController.Instance!);

    static Collider Body(PlayerController player) => player.GameObject.GetComponents<Collider>().First(c => !c.IsTrigger);

    /// <summary>Places hazards of an objects entry on cells around a point beside the survivor.</summary>
    static T Place<T>(GameTestHost game, LevelObjects.Entry entry, Vector3 offset, int cells = 1) where T : Component
    {
        // Further cells run along x from the offset, one cell size apart, so three cells lie at 0,
        // 1 and 2 cell sizes.
        game.Do(() =>
        {
            var at = PlayerController.Instance!.Transform.Position + offset;
            HazardKit.Place(Arena, entry, Enumerable.Range(0, cells).Select(i => at + new Vector3(i * Arena.CellSize, 0f, 0f)).ToList());
        });
        // Takes the last match, so a test relies on the new hazard coming after others of its type
        // in the level.
        return game.Get(() => GameObject.FindObjectsOfType<T>().Last());
    }


    [Fact]
    public void ADamagerTouchedTwiceWithinAQuarterSecondHitsOnceAndOneWithALifetimeGoesLeavingItsEffects()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var player = Survivor(game);
        var health = game.Get(() => player.PlayerHealthController!);
        PlayerDamagerTrigger damager = null!;
        GameObject effect = null!;
        game.Do(() =>
        {
            var go = new GameObject("Damager");
            // Five units away the damager does not meet the survivor by itself; the test calls
            // OnTriggerEnter directly to control when touches happen.
            go.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, 5f);
            damager = go.AddComponent<PlayerDamagerTrigger>();
            damager.SetDamage(7);
            effect = EffectTemplates.Blast("Sparks", EffectTemplates.FireBlast, false, go.Transform);
            damager.systems.Add(effect);
        });
        var full = game.Get(() => health.Health);
        game.Do(() => damager.OnTriggerEnter(Body(player)));
        // 10 frames are 0.17 seconds, inside the quarter second, so the second touch takes
        // nothing. Six more make 0.27 seconds, and the third touch takes another 7.
        game.Step(10);
        game.Do(() => damager.OnTriggerEnter(Body(player)));
        Assert.Equal(full - 7, game.Get(() => health.Health), 6);
        game.Step(6);
        game.Do(() => damager.OnTriggerEnter(Body(player)));
        Assert.Equal(full - 14, game.Get(() => health.Health), 6);
        game.Do(() => damager.OnTriggerEnter(new GameObject("Not the survivor").AddComponent<BoxCollider>()));
        Assert.Equal(full - 14, game.Get(() => health.Health), 6);

        game.Do(() => damager.aliveTimer = 0.5f);
        // Half a second is 30 frames: after 29 the damager must still live, and after 31 it must
        // be gone.
        game.Step(29);
        Assert.True(game.Get(() => damager.IsAlive));
        game.Step(2);
        Assert.False(game.Get(() => damager.IsAlive));
        // The effect was a child of the damager, so it outlives it only if it is detached before
        // the damager is destroyed.
        Assert.True(game.Get(() => effect.IsAlive && effect.Transform.Parent is null));
    }

    [Fact]
    public void ASpringThrowsTheSurvivorOnceThenRestsFourSeconds()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var spring = Place<SpringTrap>(game, new LevelObjects.Entry { Kind = "Spring" }, new Vector3(0f, 0f, 4f));
        var at = game.Get(() => spring.Transform.Position);
        LevelGame.Teleport(game, at);
        Assert.True(game.StepUntil(() => !spring.IsReady, 30), "The spring did not throw the survivor.");
        Assert.True(game.Get(() => Survivor(game).PlayerMovementController!.Jumping));
        var rested = 0;
        // Holding the survivor on the spring shows that contact alone does not throw it during the
        // rest. The cap of 600 frames ends the loop if the spring never gets ready.
        while (game.Get(() => !spring.IsReady) && rested < 600)
        {
            LevelGame.Teleport(game, at);
            game.Step();
            rested++;
        }
        // Four seconds are 240 frames, with a little room for the frames at which the throw and
        // the reset are seen.
        Assert.InRange(rested, 4 * 60 - 2, 4 * 60 + 1);
        LevelGame.Teleport(game, at);
        Assert.True(game.StepUntil(() => !spring.IsReady, 30), "The rested spring did not throw again.");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void HarmfulWaterTakesTenASecondWhateverTheFrameRate(int fps)
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var water = Place<WaterZone>(game, new LevelObjects.Entry { Kind = "Water", Damage = 10 }, new Vector3(0f, 0f, 4f));
        var health = game.Get(() => Survivor(game).PlayerHealthController!);
        LevelGame.Teleport(game, game.Get(() => water.Transform.Position));
        Assert.True(game.StepUntil(() => water.PlayerInZone, 10));
        // Damage is measured only once the survivor swims, so the way into the water does not
        // count.
        Assert.True(game.StepUntil(() => Survivor(game).PlayerMovementController!.Swimming, 30), "The survivor does not swim in the water.");
        var before = game.Get(() => health.Health);
        // Two seconds at any rate: 60 frames at 30 a second or 288 at 144. At ten a second that is
        // 20 health, give or take half a point.
        var frames = fps * 2;
        for (var i = 0; i < frames; i++)
        {
            LevelGame.Teleport(game, game.Get(() => water.Transform.Position));
            game.Step(1, 1f / fps);
        }
        Assert.Equal(20, before - game.Get(() => health.Health), 0.5);
    }

    [Fact]
    public void TheSharkComesAfterItsTimeLeavesWhenTheSwimmerGetsOutAndBitesOneWhoStays()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var water = Place<WaterZone>(game, new LevelObjects.Entry { Kind = "Water", SharkAfter = 3 }, new Vector3(0f, 0f, 4f), cells: 3);
        var pool = game.Get(() => water.Transform.Position);
        void Swim(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                LevelGame.Teleport(game, pool);
                game.Step();
            }
        }
        // Two seconds stay below the shark's three, so its clock has started but no shark has
        // come.
        Swim(60 * 2);
        LevelGame.Teleport(game, pool + new Vector3(0f, 0f, -4f));
        game.Step(10);
        Assert.False(game.Get(() => Survivor(game).PlayerMovementController!.Swimming));
        // Leaving sets the clock back to zero. If it kept its two seconds, the next swim would
        // meet the shark after about one, below the range checked further down.
        Assert.Equal(0f, game.Get(() => water.spawnTimerCurrent));
        var swum = 0;
        while (game.Get(() => GameObject.FindObjectOfType<SharkCircleController>()) is null && swum < 600)
        {
            Swim(1);
            swum++;
        }
        // The entry takes its quarter second before the clock of the shark runs.
        Assert.InRange(swum / 60f, 3f, 3.4f);
        var shark = game.Get(() => GameObject.FindObjectOfType<SharkCircleController>());

        LevelGame.Teleport(game, pool + new Vector3(0f, 0f, -4f));
        Assert.True(game.StepUntil(() => !shark!.IsAlive, 120), "The shark did not leave.");
        Assert.True(game.Get(() => Survivor(game).PlayerHealthController!.Health > 0));

        // 3.5 seconds are longer than the 3.4 allowed above, so a second shark must be there by
        // now.
        Swim(60 * 3 + 30);
        var biter = game.Get(() => GameObject.FindObjectOfType<SharkCircleController>());
        Assert.NotNull(biter);
        var health = game.Get(() => Survivor(game).PlayerHealthController!);
        // Death may show as a health controller that is no longer live or as health at zero, so
        // both are tested, and liveness first. The loop gives the shark six seconds.
        for (var i = 0; i < 60 * 6 && game.Get(() => health.IsLive() && health.Health > 0); i++) Swim(1);
        Assert.False(game.Get(() => health.IsLive() && health.Health > 0), "The shark's bite did not kill the swimmer.");
    }

    [Fact]
    public void ACannonFiresWhenItsCircleFillsAndTheNextShotNeedsAFullCircleAfterTheCooldown()
    {
        using var game = LevelGame.Quiet("Sewers", 0, 0);
        var cannon = Place<FireableCannon>(game, new LevelObjects.Entry { Kind = "Cannon", Offset = [0f, 6f] }, new Vector3(-4f, 0f, 0f));
        var at = game.Get(() => cannon.Transform.Position);
        LevelGame.Teleport(game, at);
        // The survivor is teleported once and then stays put, so both shots come from standing in
        // the same circle.
        Assert.True(game.StepUntil(() => cannon.BallsFired == 1, 90), "The cannon did not fire.");
        var fired = game.Host.Clock.FrameCount;
        Assert.True(game.StepUntil(() => cannon.BallsFired == 2, 200));
        var between = (game.Host.Clock.FrameCount - fired) / 60f;
        // The gap covers the cooldown and a whole new filling of the circle, 117 to 132 frames. A
        // circle that stayed full or filled during the cooldown would shorten it.
        Assert.InRange(between, 1.95f, 2.2f);
        // The name keeps other explosions in the level from passing for the ball's.
        Assert.True(game.StepUntil(() => GameObject.FindObjectsOfType<ExplosionController>().Any(e => e.Name.StartsWith("Cannon Blast")), 200), "No ball exploded at the target.");
    }
}

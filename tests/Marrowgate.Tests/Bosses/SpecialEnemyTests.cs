/*
 * Runs five special enemies through the booted game and checks the outcome of hits, landings and
 * elapsed frames, plus one pure check of the saw count. Each game test starts a level with
 * LevelGame.Play, finds or places its enemy, then alternates game.Do to act, game.Step to let
 * frames pass and game.Get to read state. Hits go through Hurt, so damage takes the game's own
 * path. Timings assume 60 frames a second. The tests reach the game through static instances, and
 * the shared collection keeps xUnit from running them in parallel with others in it.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Bosses;

/// <summary>The bosses' own rules, the goblin and the saucer, each in a level of the real game.</summary>
[Collection("Game")]
public sealed class SpecialEnemyTests
{
    /// <summary>Single precision, as the boss computes it: 4.5 rounds to even at half health (doubles would make it 5).</summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.81f, 0)]
    [InlineData(0.5f, 4)]
    [InlineData(0.45f, 5)]
    [InlineData(0.13f, 10)]
    public void JacksSawsFollowHisHealth(float share, int saws) =>
        Assert.Equal(saws, Math.Min(JackController.SawsFor(share, 10), 10));

    /// <summary>
    /// HurtThis takes a signed change, so the positive damage callers pass is negated here; a
    /// negative argument would turn the hit round. The hit lands at the target's own position, with
    /// zero for the vector after it.
    /// </summary>
    static void Hurt(HealthController health, double damage) =>
        health.HurtThis(-damage, health.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false);

    /// <summary>
    /// Walks health down, up and down again, because the count from SawsFor depends on the present
    /// share alone while the saws already out must stay out.
    /// </summary>
    [Fact]
    public void JacksSawsComeOutAsHeLosesHealthAndNeverGoBack()
    {
        using var game = LevelGame.Play("Sewers", 0, 0);
        // Jack stands in this scene, so it is loaded over the level that Play started, and the
        // lookup below has to come after it.
        game.Do(() => game.Host.Scenes.LoadNow("Tutorial_2B"));
        var jack = game.Get(() => GameObject.FindObjectOfType<JackController>()!);
        game.Step(3);
        Assert.All(game.Get(() => jack.allSaws.Select(s => s.ActiveSelf).ToList()), Assert.False);
        var health = game.Get(() => jack.jackHealthController!);
        game.Do(() => Hurt(health, health.MaxHealth * 0.5));
        Assert.Equal(4, game.Get(() => jack.allSaws.Count(s => s.ActiveSelf)));
        // Healing from 50% to 90% of full health brings the share to a range where SawsFor gives
        // 0, so the 4 saws still out show that the count is held at its highest.
        game.Do(() => health.HealThis((float)(health.MaxHealth * 0.4)));
        Assert.Equal(4, game.Get(() => jack.allSaws.Count(s => s.ActiveSelf)));
        // The damage is worked out from current health so that exactly 10% of the maximum is left,
        // whatever the healing came to; at that share all 10 saws are due.
        game.Do(() => Hurt(health, health.Health - health.MaxHealth * 0.1));
        Assert.Equal(10, game.Get(() => jack.allSaws.Count(s => s.ActiveSelf)));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// One hit crosses both thresholds at once, the case where a check that handles a single
    /// threshold per hit would leave the second horde waiting.
    /// </summary>
    [Fact]
    public void APharaohHitPastBothThresholdsStartsBothHordesAndIsShieldedUntilBothEnd()
    {
        using var game = LevelGame.Play("Sewers", 4, 2);
        var pharaoh = LevelGame.EnemyBesideSurvivor<PharoahController>(game, "Pharaoh", new Vector3(0f, 0f, 6f));
        game.Step(4);
        var health = game.Get(() => pharaoh.healthController!);
        var full = game.Get(() => health.MaxHealth);
        // Taking 60% leaves 40% of full health, which lies below both thresholds.
        game.Do(() => Hurt(health, full * 0.6));
        Assert.All(game.Get(() => pharaoh.managers.Select(m => m.HasTriggered).ToList()), Assert.True);
        Assert.True(game.Get(() => health.IsImmune && pharaoh.combatController!.IsBlocked && pharaoh.fullBodyBlockerObject!.ActiveSelf));
        // The horde managers have no parent once triggered, so they do not move along with the
        // pharaoh.
        Assert.All(game.Get(() => pharaoh.managers.Select(m => m.Manager!.Transform.Parent).ToList()), Assert.Null);
        // Each pharaoh calls hordes of its own, which come round where it stands.
        Assert.All(game.Get(() => pharaoh.managers.Select(m => m.Manager!.GameObject.IsTemplate).ToList()), Assert.False);
        var stands = game.Get(() => pharaoh.Transform.Position);
        Assert.All(game.Get(() => pharaoh.managers.SelectMany(m => m.Manager!.AllSpawnPositions).ToList()), p => Assert.InRange(Vector3.Distance(p, stands), 3f, 10f));
        Assert.True(game.StepUntil(() => pharaoh.managers.All(m => m.Manager!.NumberSpawned > 0), 60 * 4), "The hordes sent nobody.");

        // The end of each horde is reported by hand instead of killing its zombies. With one of
        // two finished the shield must hold, which the hit of 10 that changes nothing confirms;
        // the second report lifts both the immunity and the block.
        game.Do(() => pharaoh.managers[0].Manager!.OnHordeFinished());
        Assert.True(game.Get(() => health.IsImmune));
        var before = game.Get(() => health.Health);
        game.Do(() => Hurt(health, 10));
        Assert.Equal(before, game.Get(() => health.Health));
        game.Do(() => pharaoh.managers[1].Manager!.OnHordeFinished());
        Assert.False(game.Get(() => health.IsImmune || pharaoh.combatController!.IsBlocked));
    }

    /// <summary>
    /// Pickups are counted against what already lies in the level, and only active ones count.
    /// </summary>
    [Fact]
    public void AGoblinShedsLootAtMostEveryFifthOfASecondAndEscapesDownTheManhole()
    {
        using var game = LevelGame.Play("Sewers", 2, 1);
        var goblin = game.Get(() => GameObject.FindObjectOfType<LootGoblinController>()!);
        int Pickups() => game.Get(() => GameObject.FindObjectsOfType<GroundCollectable>().Count(p => p.GameObject.ActiveInHierarchy));
        var lying = Pickups();
        game.Do(() => Hurt(goblin.HealthController!, 1));
        var afterFirst = Pickups();
        Assert.True(afterFirst > lying, "The first hit dropped nothing.");
        // These four hits fall 2, 4, 6 and 8 frames after the first, the last at about 0.13 s,
        // inside the 0.2 s wait. Eight more frames bring the next hit to 16 frames, about 0.27 s.
        // That hit comes only 8 frames after the last fruitless one, so it also shows that hits
        // without loot do not restart the wait.
        for (var i = 0; i < 4; i++)
        {
            game.Step(2);
            game.Do(() => Hurt(goblin.HealthController!, 1));
        }
        Assert.Equal(afterFirst, Pickups());
        game.Step(8);
        game.Do(() => Hurt(goblin.HealthController!, 1));
        Assert.True(Pickups() > afterFirst, "A hit after 0.2 s dropped nothing.");

        // Membership is checked before the escape so that its absence afterwards proves a removal.
        var registered = game.Get(() => ZombieManager.Instance!.AllZombies.Contains(goblin));
        Assert.True(registered);
        Assert.True(game.StepUntil(() => !goblin.IsAlive, 60 * 20), "The goblin did not escape.");
        // HasEscaped tells this end apart from a death by the hits above.
        Assert.True(game.Get(() => goblin.HasEscaped));
        Assert.DoesNotContain(goblin, game.Get(() => ZombieManager.Instance!.AllZombies.ToList()));
    }

    [Fact]
    public void ASaucerIsHarmlessUntilHitThenFiresEveryTwoSecondsLeavesAtFifteenAndIsGoneAtSeventeen()
    {
        using var game = LevelGame.Play("Sewers", 0, 0);
        UFOController saucer = null!;
        game.Do(() =>
        {
            var at = PlayerController.Instance!.Transform.Position + new Vector3(0f, 5f, 8f);
            saucer = GameObject.Instantiate(EnemyCatalog.Current.Template("Saucer")!, at, Quaternion.Identity).GetComponent<UFOController>()!;
            // The survivor must outlast some 16 seconds of fire, so the saucer itself is
            // registered as the key of an invincibility blocker, and of a weapon blocker below.
            PlayerController.Instance.PlayerHealthController!.AddInvincibilityBlocker(saucer, false);
            // The survivor's guns stay away: only the test's own hit engages the saucer.
            PlayerController.Instance.PlayerWeaponManagementController!.AddWeaponBlocker(saucer);
        });
        var shots = new List<float>();
        var seen = new HashSet<BulletController>();
        // Steps one frame at a time and notes the saucer's timer when a shot is first seen. A
        // bullet stays in the scene for many frames, and the set keeps it from being noted again.
        void Watch(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                game.Step();
                foreach (var bullet in game.Get(() => GameObject.FindObjectsOfType<BulletController>().Where(b => b.Name.StartsWith("Saucer Shot")).ToList()))
                    if (seen.Add(bullet)) shots.Add(game.Get(() => saucer.goneTimer));
            }
        }
        // Three seconds without a hit would be time enough for a first shot, yet the timer must
        // still stand at 0.
        Watch(60 * 3);
        Assert.Empty(shots);
        Assert.Equal(0f, game.Get(() => saucer.goneTimer));
        Assert.True(game.Get(() => saucer.IsAlive), "The saucer went on its own.");
        game.Do(() => Hurt(saucer.HealthController!, 1));
        Watch(60 * 16);
        Assert.True(game.Get(() => saucer.isGone));
        // Times are rounded because a shot is noted on a whole frame, slightly off the exact
        // second. Seven shots, two seconds apart, end at 13; the next would fall at 15, when the
        // saucer is already leaving.
        Assert.Equal([1f, 3f, 5f, 7f, 9f, 11f, 13f], shots.Select(t => MathF.Round(t)).ToArray());
        Assert.True(game.Get(() => saucer.IsAlive));
        Assert.True(game.StepUntil(() => !saucer.IsAlive, 60 * 2), "The saucer did not go at 17 s.");
        game.Step(2);
        Assert.DoesNotContain(saucer, game.Get(() => ZombieManager.Instance!.AllZombies.ToList()));
    }

    /// <summary>
    /// Land is called directly, with no frame stepped in between, so the change in the count comes
    /// from the slam alone. Bosses are left out of the count, which excludes the axe-head.
    /// </summary>
    [Fact]
    public void AnAxeHeadSlamRaisesZombiesOnTheGroundAroundItAndOffTheGroundRaisesNoneButStillCounts()
    {
        using var game = LevelGame.Play("Sewers", 4, 2);
        var axe = game.Get(() => GameObject.FindObjectOfType<AxeHeadController>()!);
        int Zombies() => game.Get(() => GameObject.FindObjectsOfType<ZombieController>().Count(z => !z.IsBoss));
        var before = Zombies();
        game.Do(axe.Land);
        Assert.Equal(before + axe.numToSpawn[0], Zombies());
        Assert.Equal(1, game.Get(() => axe.numOn));

        // This point is far outside the level, with no ground beneath it; numOn must still go up
        // to 2 while the number of zombies stays the same.
        game.Do(() => axe.Transform.Position = new Vector3(500f, 0f, 500f));
        game.Do(axe.Land);
        Assert.Equal(before + axe.numToSpawn[0], Zombies());
        Assert.Equal(2, game.Get(() => axe.numOn));
    }
}

/*
 * Covers damage that comes from standing in a zone or under an arc. Zone builds a trigger box that
 * hits what overlaps it, and the tests step at 0.02 s so that intervals can be counted in physics
 * steps. The rule for the size of a hit is also checked directly through HitDamage, without a
 * scene. The laser and shock trap tests check geometry and arc counts instead of health. Zones
 * hurt just while the level is in play, a state the base class sets up.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>Damage zones (rate, floor and ceiling, the survivor), the laser's beam and the shock trap's arcs.</summary>
[Collection("Game")]
public class ChanneledDamageTests : AreaHostTest
{
    /// <summary>
    /// Forcing the actual number keeps the cap and floors out, so tests can count plain hits. The
    /// box is two units wide and, placed at a height of 1, spans from 0 to 2, which covers the body
    /// of a target standing on the ground.
    /// </summary>
    ChanneledDamager Zone(Vector3 at, double damage, ChanneledDamager.TargetType type = ChanneledDamager.TargetType.Enemy) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate("Zone");
        template.Layer = CombatPhysics.RangeSensorLayer;
        var zone = template.AddComponent<ChanneledDamager>();
        zone.targetType = type;
        zone.forceUseActualDamageNumber = true;
        zone.SetDamage(damage, 0, null);
        var box = template.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        return GameObject.Instantiate(zone, at, Quaternion.Identity);
    });

    [Fact]
    public void AnEnemyInAZoneIsHitAtOnceThenAtTheFirstStepATenthOfASecondLater()
    {
        var enemy = Enemy(Vector3.Zero);
        Zone(new Vector3(0, 1, 0), 10);
        var hits = new List<float>();
        enemy.OnDamaged += (_, _, _) => hits.Add(Marrowgate.Engine.Loop.Time.GameTime);
        for (var i = 0; i < 30; i++) Step(1, 0.02f);

        Assert.True(hits.Count >= 2);
        // The upper bound allows two steps of 0.02 s, so the first hit does not wait for the
        // interval.
        Assert.InRange(hits[0], 0f, 0.041f);
        var gaps = hits.Zip(hits.Skip(1), (a, b) => b - a).ToList();
        // Hits fall on whole steps: five steps make 0.1 s, and when rounding leaves the sum just
        // short a sixth makes 0.12 s.
        Assert.All(gaps, gap => Assert.InRange(gap, 0.0999f, 0.121f));
    }

    [Fact]
    public void OutsideAPlayedLevelAZoneHurtsNothing()
    {
        // The state is changed before the zone exists, so not even a first hit can land.
        Level.CurrentGameState = Managers.GameState.PreGame;
        var enemy = Enemy(Vector3.Zero);
        Zone(new Vector3(0, 1, 0), 10);
        Step(10, 0.02f);
        Assert.Equal(0, Lost(enemy));
    }

    /// <summary>
    /// For an enemy of 1000 health a hit of 500 is capped at 200, while 5 is raised to 10 by the
    /// share floor (0.01 of 1000) or to 40 by the world floor. Forced hits pass unchanged. The
    /// survivor keeps the cap, 50 becoming 20 of 100, but not the floors, so 2 stays 2.
    /// </summary>
    public static TheoryData<double, double, bool, bool, double, double, double> Hits => new()
    {
        // value, maximum health, on the survivor, forced, share floor, world floor, damage (the fifth is a single-precision 0.2)
        { 500, 1000, false, false, 0, 0, 200 },
        { 5, 1000, false, false, 0.01, 0, 10 },
        { 5, 1000, false, false, 0, 40, 40 },
        { 500, 1000, false, true, 0.01, 40, 500 },
        { 2, 100, true, false, 0.5, 40, 2 },
        { 50, 100, true, false, 0, 40, 20 },
        { 50, 100, true, true, 0, 0, 50 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void AHitIsCappedAtAFifthOfTheTargetAndFloorsApplyOnlyToEnemies(double value, double max, bool onPlayer, bool forced, double share, double world, double expected) =>
        Assert.Equal(expected, ChanneledDamager.HitDamage(value, max, onPlayer, forced, share, world), 4);

    [Fact]
    public void AZoneForBothHurtsTheSurvivorByItsPlayerDamage()
    {
        var survivor = Survivor(Vector3.Zero);
        var zone = Zone(new Vector3(0, 1, 0), 500, ChanneledDamager.TargetType.Both);
        // With forcing off, the survivor takes the zone's separate player damage: it loses 2, not
        // the 500 set for enemies.
        zone.forceUseActualDamageNumber = false;
        Step(2, 0.02f);
        Assert.Equal(2, Lost(survivor.PlayerHealthController!));
    }

    [Fact]
    public void ALaserAtAWallEndsItsBeamAtTheWallAndStretchesItsZoneToHalfTheDistancePlusATenth()
    {
        // The wall is one unit thick around z = 8.5, so its near face is at 8. The end offset of
        // 0.3 then puts the end of the beam at 7.7.
        Wall(new Vector3(0, 1, 8.5f), new Vector3(6, 4, 1));
        var laser = OnHost(() =>
        {
            var template = GameObject.CreateTemplate("Laser");
            var beam = template.AddComponent<LaserBeamController>();
            beam.beamEndOffset = 0.3f;
            beam.beamLineRendererPrefab = EffectTemplates.Line("Line", EffectTemplates.FireBlast, EffectTemplates.FireBlast, 0.05f);
            var zone = new GameObject("Zone", template.Transform);
            beam.colliderTransform = zone.Transform;
            return GameObject.Instantiate(beam, new Vector3(0, 1, 0), Quaternion.Identity);
        });
        Step();
        laser.SetActive(true);
        // The fixed update is called by hand so that the beam is worked out right after it is
        // switched on.
        OnHost(() => laser.OnFixedUpdate());

        Assert.Equal(new Vector3(0, 1, 7.7f), laser.BeamEnd, new Vec3Tolerance(1e-3f));
        Assert.Equal(new Vector3(0, 1, -1.5f), laser.colliderTransform!.Position, new Vec3Tolerance(1e-4f));
        // The zone begins 1.5 units behind the origin, so it has to cover 7.7 + 1.5 = 9.2 units,
        // which gives a z scale of 4.6 + 0.1 = 4.7.
        var distance = 7.7f + 1.5f;
        Assert.Equal(new Vector3(0.05f, 0.05f, distance * 0.5f + 0.1f), laser.colliderTransform.LocalScale, new Vec3Tolerance(1e-3f));
        Assert.Equal(laser.BeamEnd, laser.line!.Points[^1]);
    }

    [Fact]
    public void AShockTrapArcsToEachOfThreeEnemiesWithinThreeFramesAndDropsAnArcATenthAfterItsTargetLeft()
    {
        var enemies = new[] { Enemy(new Vector3(1, 0, 0)), Enemy(new Vector3(-1, 0, 0)), Enemy(new Vector3(0, 0, 1)) };
        var trap = OnHost(() => GameObject.Instantiate(EffectTemplates.ShockTrap(2.5f), Vector3.Zero, Quaternion.Identity).GetComponent<ShockTrapController>()!);
        trap.SetDamage(1, 0, null);
        // The first physics step touches all three.
        Step(1, 0.02f);
        Step(3, 0.02f);
        Assert.Equal(3, trap.ActiveArcs);

        OnHost(() =>
        {
            var leaving = enemies[0];
            // Body and transform are both moved, so physics and scene agree on the new place at
            // once.
            leaving.GetComponent<Rigidbody>()!.Position = new Vector3(9, 0, 0);
            leaving.Transform.Position = new Vector3(9, 0, 0);
            return 0;
        });
        // Three steps are 0.06 s, less than a tenth, so the arc to the enemy that left is still
        // held. Five more make 0.16 s and it must be dropped.
        Step(3, 0.02f);
        Assert.Equal(3, trap.ActiveArcs);
        Step(5, 0.02f);
        Assert.Equal(2, trap.ActiveArcs);
    }
}

/// <summary>Vectors equal within a distance.</summary>
sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal items need equal hashes, so one
    /// constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/*
 * Checks how bullets spread, pierce, split, explode and stick. Most tests fire a bullet made by
 * Bullet, then call OnHit themselves with targets made by Target, so no physics contact is needed
 * and the order of hits is fixed. Results are read from the health a target lost and from whether
 * the bullet is being destroyed. Explosions are caught by a recording component whose static list
 * the constructor empties before each test.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.Player;

[Collection("Game")]
public class BulletTests : PlayerHostTest
{
    /// <summary>
    /// The bullet spawns its explosion itself and the test holds no reference to it, so the damage
    /// it is given goes into a static list.
    /// </summary>
    sealed class RecordedExplosion : Component, IAreaDamage
    {
        public static readonly List<double> Damages = new();
        public void Initialize(double damage, bool isCrit, WeaponController? weapon) => Damages.Add(damage);
    }

    public BulletTests() => RecordedExplosion.Damages.Clear();

    [Fact]
    public void AFanSpreadsEvenlyWithALittleJitterAndASingleShotAnywhereInItsCone()
    {
        var bounds = new List<(float, float)>();
        // Stands in for the random source: it records the asked range and returns the middle,
        // which takes the jitter out of the angles.
        float Middle(float min, float max)
        {
            bounds.Add((min, max));
            return (min + max) / 2;
        }

        // A spread of 0.2 gives a cone from -9 to 9 degrees. Five shots divide its 18 degrees into
        // steps of 3.6 starting at -9, so the last lies at 5.4 and not at 9. Each shot may also
        // stray by up to one degree.
        var fan = Enumerable.Range(0, 5).Select(i => BulletController.SpreadAngle(0.2f, i, 5, Middle)).ToArray();
        Assert.Equal(new[] { -9f, -5.4f, -1.8f, 1.8f, 5.4f }, fan.Select(a => MathF.Round(a, 4)));
        Assert.All(bounds, b => Assert.Equal((-1f, 1f), (MathF.Round(b.Item1, 4), MathF.Round(b.Item2, 4))));

        bounds.Clear();
        // With -1 for index and count the shot belongs to no fan, so a single draw covers the
        // whole cone.
        BulletController.SpreadAngle(0.2f, -1, -1, Middle);
        Assert.Equal((-9f, 9f), (MathF.Round(bounds[0].Item1, 4), MathF.Round(bounds[0].Item2, 4)));
    }

    BulletController Bullet(double damage, bool pierce = false, ScriptableCharm.BulletCharm charm = ScriptableCharm.BulletCharm.None, bool explode = false)
    {
        return OnHost(() =>
        {
            var template = GameObject.CreateTemplate("Bullet");
            var bullet = template.AddComponent<BulletController>();
            bullet.explodeOnImpact = explode;
            if (explode)
            {
                var boom = GameObject.CreateTemplate("Boom");
                boom.AddComponent<RecordedExplosion>();
                bullet.explodePrefab = boom;
            }
            // Explosion settings are put on the template before this copy is made, while piercing
            // and charm are set on the copy before it is fired. Firing along +z gives the splitter
            // test its zero angle.
            var copy = GameObject.Instantiate(bullet, Vector3.Zero, Quaternion.Identity);
            copy.PenetrateByDefault = pierce;
            copy.SetCharm(charm);
            copy.FireThis(new Vector3(0, 0, 10), 0f, damage, false, null, -1, -1);
            return copy;
        });
    }

    TargetDummyHealth Target(double health = 1000) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate("Dummy");
        template.AddComponent<TargetDummyHealth>().startingHealth = health;
        template.AddComponent<TargetDummy>();
        return GameObject.Instantiate(template).GetComponent<TargetDummyHealth>()!;
    });

    static double Lost(TargetDummyHealth target) => target.MaxHealth - target.Health;

    [Fact]
    public void APiercingBulletLosesAQuarterPerTargetAndDiesAtFiveOrLess()
    {
        var bullet = Bullet(100, pierce: true);
        var targets = Enumerable.Range(0, 4).Select(_ => Target()).ToArray();
        foreach (var target in targets) bullet.OnHit(target.GameObject, target);

        // Each hit leaves three quarters: 100, 75, 56.25, 42.1875. After the fourth hit 31.64
        // remains, still above five, so the bullet flies on.
        Assert.Equal(new[] { 100, 75, 56.25, 42.1875 }, targets.Select(Lost));
        Assert.False(bullet.IsDestroying);

        // A hit by a bullet of 5 would leave 3.75, so this one ends even though it pierces.
        var weak = Bullet(5, pierce: true);
        weak.OnHit(null, Target());
        Assert.True(weak.IsDestroying);
    }

    [Fact]
    public void AnOrdinaryBulletStopsAtItsFirstTargetAndAtWalls()
    {
        var bullet = Bullet(40);
        var target = Target();
        bullet.OnHit(target.GameObject, target);
        Assert.Equal(40, Lost(target));
        Assert.True(bullet.IsDestroying);

        // No health target stands for a wall or other solid thing.
        var wallShot = Bullet(40);
        wallShot.OnHit(null, null);
        Assert.True(wallShot.IsDestroying);
    }

    [Fact]
    public void APenetrationCharmOnAPiercingBulletGainsBackMostOfTheLoss()
    {
        var bullet = Bullet(100, pierce: true, charm: ScriptableCharm.BulletCharm.Penetration);
        var first = Target();
        var second = Target();
        bullet.OnHit(first.GameObject, first);
        bullet.OnHit(second.GameObject, second);
        Assert.Equal(100, Lost(first));
        // Piercing alone would leave 75 for the second target. The charm gives back 11.25, so the
        // net loss is 13.75 instead of 25.
        Assert.Equal(86.25, Lost(second), 4);
    }

    [Fact]
    public void ATargetIsNeverHitTwiceByTheSameBullet()
    {
        var bullet = Bullet(100, pierce: true);
        var target = Target();
        bullet.OnHit(target.GameObject, target);
        // The repeated hit must neither hurt again nor use up the bullet; a bullet can touch one
        // body through several colliders.
        bullet.OnHit(target.GameObject, target);
        Assert.Equal(100, Lost(target));
        Assert.False(bullet.IsDestroying);
    }

    [Fact]
    public void ASplitterBulletBecomesTwoAtThirtyDegreesEitherSideWithAThirdOfTheDamage()
    {
        var bullet = Bullet(100, charm: ScriptableCharm.BulletCharm.Splitter);
        var target = Target();
        bullet.OnHit(target.GameObject, target);

        // The bullet that split is itself being destroyed but may still be found, so it is
        // filtered out before counting.
        var parts = GameObject.FindObjectsOfType<BulletController>().Where(b => !b.IsDestroying).ToArray();
        Assert.Equal(2, parts.Length);
        // Angles are sorted because the search order of the two parts is not part of the rule.
        var angles = parts.Select(p => MathF.Round(PlayerMovementController.SignedAngle(Vector3.UnitZ, p.ForwardVector), 3)).OrderBy(a => a);
        Assert.Equal(new[] { -30f, 30f }, angles);
        // A third means 0.33 here: four decimals tell 33 from 33.3333.
        Assert.All(parts, p => Assert.Equal(33, p.Damage, 4));
        Assert.All(parts, p => Assert.Equal(ScriptableCharm.BulletCharm.None, p.CurrentCharm));
        // Both parts start at the target that was just hit, so they must avoid it or they would
        // hit it at once. Having no charm keeps them from splitting again.
        Assert.All(parts, p => Assert.Contains(target, p.AvoidZombies));
    }

    [Fact]
    public void AnExplodingBulletDealsHalfDirectlyAndLeavesAnExplosionOfHalfItsFirstHit()
    {
        var bullet = Bullet(100, explode: true);
        var target = Target();
        bullet.OnHit(target.GameObject, target);
        Assert.Equal(50, Lost(target));
        Assert.True(bullet.IsDestroying);
        // Comparing the whole list also proves that exactly one explosion was set off.
        Assert.Equal(new[] { 50d }, RecordedExplosion.Damages);
    }

    [Fact]
    public void ADeadEnemyNeitherTakesTheHitNorStopsTheBullet()
    {
        var bullet = Bullet(40);
        var target = Target(10);
        // Harm is passed as a negative amount, so -10 takes all of the target's 10 health.
        target.HurtThis(-10, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        // This test enters through HandleContact, one stage before the OnHit that the other tests
        // call.
        bullet.HandleContact(target.GameObject, false);
        Assert.False(bullet.IsDestroying);
    }

    [Fact]
    public void AFoamDartLeavesItsModelStuckInTheWallForAFewSeconds()
    {
        var (dart, wall) = OnHost(() =>
        {
            var template = GameObject.CreateTemplate("Dart");
            var bullet = template.AddComponent<FoamDartController>();
            bullet.dartObjectTransform = new GameObject("Model", template.Transform).Transform;
            var copy = GameObject.Instantiate(bullet, Vector3.Zero, Quaternion.Identity);
            copy.FireThis(new Vector3(0, 0, 10), 0f, 20, false, null, -1, -1);
            return (copy, new GameObject("Wall"));
        });
        // The model is fetched before the hit, since the dart that refers to it is destroyed by
        // the next step.
        var model = dart.dartObjectTransform!;
        dart.OnHit(wall, null);
        Step();

        Assert.False(dart.IsAlive);
        Assert.True(model.GameObject.IsAlive);
        Assert.Equal(wall.Transform, model.Parent);
        // These 245 frames last a little over four seconds, by which time the model left in the
        // wall must be gone too.
        Step(4 * 60 + 5);
        Assert.False(model.GameObject.IsAlive);
    }
}

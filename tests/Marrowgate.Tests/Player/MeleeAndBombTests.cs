/*
 * Swings blades and throws bombs in a stepped host, then checks who loses how much health, which
 * way a hit pushes, and when each effect starts and ends. The helpers build a weapon or bomb from
 * a template on the host thread; the tests then pass time with Step or Seconds and read the
 * results. A survivor has to exist before a blade is made, because the blade hangs on
 * PlayerController.Instance. Damage is compared exactly, which works only while critical hits stay
 * impossible.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>The melee swing (wind-up, reach, front half, one hit per enemy) and the thrown bomb's flight, roll and countdown.</summary>
[Collection("Game")]
public class MeleeAndBombTests : AreaHostTest
{
    // No roll is a critical hit.
    public MeleeAndBombTests() => CombatRandom.Source = new FixedRandom(0.99);

    /// <summary>
    /// Range, critical chance and ammunition are set on the template before it is copied, so the
    /// copy has them when Initialize runs. Call it after Survivor, or there is no Transform to hang
    /// the blade on.
    /// </summary>
    MeleeWeaponController Blade(float range = 4f) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate("Blade");
        var melee = template.AddComponent<MeleeWeaponController>();
        melee.DamageRange = range;
        melee.CritChance01 = 0f;
        melee.Ammo = 100;
        var copy = GameObject.Instantiate(melee, PlayerController.Instance!.Transform);
        copy.Initialize(1, 0, Weapons.Record());
        return copy;
    });

    void Swing(MeleeWeaponController blade, Vector3 at) => OnHost(() =>
    {
        blade.ShootThis(at);
        return 0;
    });

    [Fact]
    public void ASwingHurtsEveryEnemyInFrontWithinHalfItsRangeOnceAfterTheWindUp()
    {
        Survivor(Vector3.Zero);
        // Half of the range of 4 is 2. The front enemy is about 1.58 away and has two colliders,
        // so a hit per collider would show as double damage. The side enemy is about 1.80 away and
        // barely in front (z 0.1). The one behind is near enough at 1.2 but has a negative z, and
        // the far one at 3 is within the full range only.
        var front = Enemy(new Vector3(0.5f, 0, 1.5f), twoColliders: true);
        var side = Enemy(new Vector3(1.8f, 0, 0.1f));
        var behind = Enemy(new Vector3(0, 0, -1.2f));
        var far = Enemy(new Vector3(0, 0, 3f));
        var blade = Blade(range: 4f);
        Step();
        Swing(blade, new Vector3(0, 0, 5));
        // After 0.2 s the swing is still winding up; 0.1 s later the blow has landed.
        Seconds(0.2f);
        Assert.Equal(0, Lost(front));

        Seconds(0.1f);
        Assert.Equal(blade.DamagePerShot, Lost(front));
        Assert.Equal(blade.DamagePerShot, Lost(side));
        Assert.Equal(0, Lost(behind));
        Assert.Equal(0, Lost(far));
        // Every enemy of one swing is pushed the same way: along the blow and up.
        Assert.Equal(new Vector3(0, 5, 10), front.LastHitVelocity);
        Assert.Equal(new Vector3(0, 5, 10), side.LastHitVelocity);
    }

    [Fact]
    public void ASwingAtTheSurvivorsOwnPositionPushesStraightUp()
    {
        var survivor = Survivor(Vector3.Zero);
        var enemy = Enemy(new Vector3(0, 0, 1f));
        var blade = Blade();
        Step();
        // Aiming at the survivor's own position leaves a zero direction, which cannot be
        // normalized. The push must then keep its upward 5 and have no part along the ground,
        // rather than turn into NaN.
        Swing(blade, survivor.Transform.Position);
        Seconds(0.3f);
        Assert.Equal(new Vector3(0, 5, 0), enemy.LastHitVelocity);
    }

    [Fact]
    public void ASpinningBladeWhirlsAroundTheSurvivorOnceItsMagazineRunsDryAndStopsWhenItReloads()
    {
        var survivor = OnHost(() =>
        {
            var template = Rig.PlayerTemplate();
            // There is no ground in this test; a kinematic body is not pulled down by gravity.
            template.AddComponent<Marrowgate.Engine.Physics.Rigidbody>().IsKinematic = true;
            return GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<PlayerController>()!;
        });
        // The large health keeps the enemy in place for the whole whirl.
        var enemy = Enemy(new Vector3(0, 0, -1.2f), health: 1e6);
        var blade = OnHost(() =>
        {
            var template = CombatTemplates.Build(new ScriptableGun
            {
                ID = "spin", Position = ScriptableWeapon.WeaponPosition.Melee,
                Template = new WeaponTemplateData { Kind = "SpinningBlade", Ammo = 2, IsChargeWeapon = true, DamageRange = 4, ReloadTimer = 1f },
            }, Marrowgate.Engine.Rendering.Color.Gray)!;
            var copy = GameObject.Instantiate(template.GetComponent<SpinningBladeWeaponController>()!, survivor.Transform);
            copy.Initialize(1, 0, Weapons.Record());
            return copy;
        });
        Step();
        // Two swings empty the magazine of 2, and the whirl has begun by the next step.
        Swing(blade, new Vector3(0, 0, 5));
        Swing(blade, new Vector3(0, 0, 5));
        Step();
        Assert.True(blade.IsDischarging);
        Assert.False(blade.CanWeaponFire);
        Assert.True(survivor.PlayerAnimationController!.IsSpinning);
        Assert.True(blade.spinningDamager!.GameObject.ActiveSelf);

        Seconds(0.5f);
        // The whirl hurts all round, the enemy behind the survivor included.
        Assert.True(Lost(enemy) > 0);
        // The reload is driven by hand, once a frame. The limit of 90 frames is 1.5 s, longer than
        // the reload time of 1 s, and it keeps a whirl that does not stop from hanging the test.
        for (var i = 0; i < 90 && blade.IsDischarging; i++)
        {
            OnHost(() =>
            {
                blade.UpdateBackgroundReload();
                return 0;
            });
            Step();
        }
        Assert.False(blade.IsDischarging);
        Assert.True(blade.CanWeaponFire);
        Assert.False(survivor.PlayerAnimationController.IsSpinning);
        Assert.False(blade.spinningDamager.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A roll of 0 turns rolling off, so the bomb goes off as it lands; a positive roll is the time
    /// in seconds between landing and blast. The fields are set before FireThis so that the throw
    /// starts with them.
    /// </summary>
    ThrowableBombController Bomb(float speed, float roll, Vector3 from, Vector3 to) => OnHost(() =>
    {
        var template = GameObject.Instantiate(CombatTemplates.Bomb("ThrownBomb"), from, Quaternion.Identity).GetComponent<ThrowableBombController>()!;
        template.speed = speed;
        template.doRollOnLanding = roll > 0;
        template.timerAfterLanding = roll;
        template.FireThis(to, 0, 100, false, null, -1, -1);
        return template;
    });

    [Theory]
    [InlineData(2f)]
    [InlineData(12f)]
    public void ABombOfSpeedThreeLandsThreeSecondsAfterTheThrowAtAnyDistance(float distance)
    {
        var target = new Vector3(0, 0, distance);
        var bomb = Bomb(3f, 0f, new Vector3(0, 1, 0), target);
        // A speed of 3 means three seconds of flight, whether the target is 2 or 12 away: at 2.9 s
        // the bomb is still short of it, at 3.05 s it has gone off.
        Seconds(2.9f);
        Assert.True(bomb.IsAlive);
        Assert.True(Vector3.Distance(bomb.Transform.Position, target) > 0.05f);
        Seconds(0.15f);
        Assert.False(bomb.IsAlive);
        var blast = OnHost(() => GameObject.FindObjectOfType<ExplosionController>()!);
        Assert.Equal(target, blast.Transform.Position);
        Assert.Equal(100, blast.Damage);
    }

    [Fact]
    public void ABombRollingForASecondRunsItsCountdownFromNothingToFullOverFourSeconds()
    {
        // This wall serves as the floor: its centre is at -0.5 and it is 1 high, so its top lies
        // at height 0.
        Wall(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var bomb = Bomb(3f, 1f, new Vector3(0, 1, 0), new Vector3(0, 0, 6));
        var indicator = bomb.explosionIndicatorAnimator!;
        Step();
        Assert.InRange(indicator.Evaluation, 0f, 0.02f);
        // The countdown spans flight and roll together, 3 + 1 = 4 s. About 2 s in it stands near 2
        // / 4 = 0.5, at 3.9 s near 0.975, and by 4.1 s the bomb is gone.
        Seconds(2f);
        Assert.InRange(indicator.Evaluation, 0.48f, 0.53f);
        Seconds(1.9f);
        Assert.True(bomb.IsAlive);
        Assert.InRange(indicator.Evaluation, 0.95f, 1f);
        Seconds(0.2f);
        Assert.False(bomb.IsAlive);
    }

    [Fact]
    public void AShockBombLeavesATrapThatHurtsAboutTheBombsDamageOverItsLifeAndThenEnds()
    {
        var enemy = Enemy(new Vector3(0.5f, 0, 0), health: 100000);
        var bomb = OnHost(() => GameObject.Instantiate(CombatTemplates.Bomb("ShockBomb"), Vector3.Zero, Quaternion.Identity).GetComponent<ThrowableBombController>()!);
        bomb.ForceSetDamage(300, false);
        OnHost(() =>
        {
            bomb.ExplodeThis();
            return 0;
        });
        var trap = OnHost(() => GameObject.FindObjectOfType<ShockTrapController>()!);
        // Each hit carries a tenth of a second's share of the bomb's damage: with a lifetime of 3
        // s, for example, 300 / 3 * 0.1 = 10. The hits over the whole life then add up to about
        // 300, and the range below allows a tenth either way.
        Assert.Equal(300 / trap.Lifetime * 0.1, trap.damage, 6);
        Seconds(trap.Lifetime + 0.1f);
        Assert.False(trap.IsAlive);
        Assert.InRange(Lost(enemy), 270, 330);
    }

    [Fact]
    public void AShockTrapWithoutAClosingBlastOrLifetimeStillEnds()
    {
        var trap = OnHost(() =>
        {
            var template = GameObject.CreateTemplate("Trap");
            var t = template.AddComponent<ShockTrapController>();
            // With a lifetime of zero the trap has no end of its own, yet it must be gone once
            // DefaultLifetime has passed.
            t.lifetime = 0;
            return GameObject.Instantiate(t);
        });
        Seconds(ShockTrapController.DefaultLifetime + 0.1f);
        Assert.False(trap.IsAlive);
    }
}

/*
 * Plays out zombie attacks in a ZombieArena, one attack kind or rule at a time. Facing puts a
 * survivor and a zombie on the Z axis, and a test then either calls OnSwingAnimationCompleted,
 * which lands the hit at once without waiting for an animation, or sets the Chasing state and
 * steps the host until the zombie attacks by itself. Results are read from the survivor's health,
 * the zombie's state and the objects left in the scene. Links such as the world factor are set
 * before the zombie is made.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Zombies;
using State = Marrowgate.Player.EnemyState;

namespace Marrowgate.Tests.Zombies;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the arena sets
/// its links through static Current members.
/// </summary>
[Collection("Game")]
public sealed class ZombieCombatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so health, links and scene objects do not carry
    /// over between rows.
    /// </summary>
    readonly ZombieArena arena = new();

    public void Dispose() => arena.Dispose();

    (ZombieController Zombie, PlayerController Survivor) Facing(EnemyDefinition kind, float distance)
    {
        var survivor = arena.Survivor(new Vector3(0f, 0f, distance));
        var zombie = arena.Zombie(kind, Vector3.Zero);
        // Three frames are 0.05 s, enough for two fixed steps of 0.02 s. The walker senses only
        // 0.5 around it, so it does not wake by itself at the distances used here.
        arena.Step(3);
        return (zombie, survivor);
    }

    /// <summary>
    /// Within the reach of 1.5 the loss is 10 × (1 + factor), so 0.5 gives 15. Past it the blow
    /// weakens: factor 2 costs 18 at 2.0 instead of 30, and 2.4 leaves the minimum of 5. At 2.6 the
    /// survivor is more than 1 past the reach and loses nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0f, 10.0)]
    [InlineData(0.5, 1.0f, 15.0)]
    [InlineData(0.5, 2.4f, 5.0)]
    [InlineData(2.0, 2.0f, 18.0)]
    [InlineData(0.0, 2.6f, 0.0)]
    public void A_swing_hurts_by_the_world_factor_and_the_falloff_at_its_hit_moment(double worldFactor, float distance, double expectedLoss)
    {
        Marrowgate.Zombies.ZombieLinks.Current.WorldDamageFactor = () => worldFactor;
        var (zombie, survivor) = Facing(ZombieArena.Walker(damage: 10, zombie: new ScriptableZombie { AttackDistance = 1.5f }), distance);
        var health = survivor.PlayerHealthController!;

        zombie.ZombieAnimationController!.OnSwingAnimationCompleted();

        Assert.Equal(100 - expectedLoss, health.Health, 6);
    }

    /// <summary>
    /// The zombie's own damage of 10 is below a quarter of the survivor's 100 health, so the hit is
    /// raised to 25.
    /// </summary>
    [Fact]
    public void A_boss_hits_for_at_least_a_quarter_of_the_survivors_health()
    {
        var (zombie, survivor) = Facing(ZombieArena.Walker(damage: 10, zombie: new ScriptableZombie { IsBoss = true }), 1f);
        zombie.ZombieAnimationController!.OnSwingAnimationCompleted();
        Assert.Equal(75, survivor.PlayerHealthController!.Health, 6);
    }

    [Fact]
    public void Two_hit_moments_within_a_tenth_of_a_second_are_one_hit()
    {
        var (zombie, survivor) = Facing(ZombieArena.Walker(damage: 10), 1f);
        var swing = zombie.ZombieAnimationController!;
        swing.OnSwingAnimationCompleted();
        // Three frames are only 0.05 s, so the second call is swallowed. The wait further down
        // brings the third call to about 0.15 s after the first, and it counts again.
        arena.Step(3);
        swing.OnSwingAnimationCompleted();
        Assert.Equal(90, survivor.PlayerHealthController!.Health, 6);
        arena.Seconds(0.1f);
        swing.OnSwingAnimationCompleted();
        Assert.Equal(80, survivor.PlayerHealthController.Health, 6);
    }

    [Fact]
    public void A_chasing_zombie_swings_on_its_own_and_waits_its_delay_between_swings()
    {
        var (zombie, survivor) = Facing(ZombieArena.Walker(damage: 10, delay: 1.5f), 4f);
        zombie.ZombieStateManager!.SetState(State.Chasing);
        Assert.True(arena.Until(() => survivor.PlayerHealthController!.Health < 100, 5f));
        var first = arena.Time;
        Assert.True(arena.Until(() => survivor.PlayerHealthController!.Health < 90, 5f));
        // The window surrounds the delay of 1.5 s: swinging without waiting falls below it, and
        // skipping one swing, about 3 s, falls above it.
        Assert.InRange(arena.Time - first, 1.4f, 2.2f);
        // Plain melee attacks without leaving Chasing; only its agent is stopped. StandingMelee,
        // tested below, changes to PausedForAttack instead.
        Assert.Equal(State.Chasing, zombie.ZombieStateManager.State);
        Assert.True(zombie.ZombieStateManager.Agent!.IsStopped);
    }

    /// <summary>
    /// The level sets the share of health the attacker loses: level 6 takes all of it, level 1
    /// takes none and leaves only the push.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(1, true)]
    public void The_knockback_perk_pushes_every_attacker_and_kills_a_plain_one_at_level_six(int level, bool survives)
    {
        Marrowgate.Zombies.ZombieLinks.Current.HitKnockbackLevel = () => level;
        var (zombie, _) = Facing(ZombieArena.Walker(), 1f);
        var health = zombie.HealthController!;
        zombie.ZombieAnimationController!.OnSwingAnimationCompleted();

        Assert.Equal(survives, health.Health > 0);
        // The survivor stands on the positive Z side, so a push away from it has a negative Z.
        if (survives) Assert.True(health.CurrentPush.Z < -4.9f);
    }

    [Fact]
    public void A_ranged_zombie_fires_a_fan_at_the_survivor_and_its_last_shot_goes_with_it()
    {
        var kind = ZombieArena.Walker(damage: 7, zombie: new ScriptableZombie { Attack = ScriptableZombie.AttackKind.Ranged, AttackDistance = 8f, Projectiles = 3, Accuracy = 0.5f });
        var (zombie, survivor) = Facing(kind, 6f);
        zombie.ZombieAnimationController!.OnSwingAnimationCompleted();

        var shots = GameObject.FindObjectsOfType<BulletController>();
        Assert.Equal(3, shots.Count);
        Assert.All(shots, s => Assert.Equal(7, s.Damage));
        Assert.All(shots, s => Assert.True(s.hitsPlayer));
        var last = zombie.ZombieCombatController!.LastProjectile!;
        Assert.Contains(shots, s => s.GameObject == last);

        // Only the last projectile is tied to its shooter, and only with this flag set. The step
        // after Destroy lets the removal take effect, after which the other two of the three shots
        // must still be there.
        zombie.ZombieCombatController.destroyProjectileOnDeath = true;
        zombie.GameObject.Destroy();
        arena.Step();
        Assert.False(last.IsLive());
        Assert.Equal(2, GameObject.FindObjectsOfType<BulletController>().Count);
        Assert.True(survivor.IsLive());
    }

    [Fact]
    public void A_standing_swinger_pauses_for_its_swing_and_chases_again_once_the_survivor_is_out_of_reach()
    {
        var kind = ZombieArena.Walker(delay: 0.2f, zombie: new ScriptableZombie { Attack = ScriptableZombie.AttackKind.StandingMelee, AttackDistance = 1.5f });
        var (zombie, survivor) = Facing(kind, 1.2f);
        var states = zombie.ZombieStateManager!;
        states.SetState(State.Chasing);
        Assert.True(arena.Until(() => states.State == State.PausedForAttack, 1f));
        Assert.Equal(0f, states.Agent!.Speed);

        // Moving the survivor from 1.2 to 6 puts it far outside the reach of 1.5, so the pause has
        // to end in a new chase with no swing left open.
        survivor.Transform.Position = new Vector3(0f, 0f, 6f);
        Assert.True(arena.Until(() => states.State == State.Chasing, 1f));
        Assert.False(zombie.ZombieCombatController!.IsSwinging);
    }

    [Fact]
    public void A_ranged_zombie_stands_at_its_reach_and_turns_to_shoot()
    {
        var kind = ZombieArena.Walker(delay: 0.5f, zombie: new ScriptableZombie { Attack = ScriptableZombie.AttackKind.Ranged, AttackDistance = 5f });
        var (zombie, _) = Facing(kind, 15f);
        zombie.ZombieStateManager!.SetState(State.Chasing);
        Assert.True(arena.Until(() => zombie.ZombieStateManager.State == State.PausedForAttack, 6f));
        // The survivor stays at 15, so this is the gap at which the zombie stopped, close to its
        // reach of 5. Walking those 10 units at speed 4 takes about 2.5 s of the 6 allowed.
        Assert.InRange(15f - zombie.Transform.Position.Z, 4.5f, 5.2f);
    }

    [Theory]
    [InlineData(ScriptableZombie.AttackKind.Charger)]
    [InlineData(ScriptableZombie.AttackKind.Samurai)]
    public void A_rush_runs_on_its_own_layer_with_its_damager_and_ends_in_a_daze(ScriptableZombie.AttackKind kindOfRush)
    {
        var kind = ZombieArena.Walker(damage: 20, zombie: new ScriptableZombie { Attack = kindOfRush, AttackDistance = 6f, RushTime = 1.2f, StunTime = 1f, RushSpeed = 8f });
        var (zombie, survivor) = Facing(kind, 4f);
        var rush = (RushingZombieCombatController)zombie.ZombieCombatController!;
        // Read before the chase starts, since the rush changes the layer and has to put this one
        // back.
        var ownLayer = zombie.GameObject.Layer;
        zombie.ZombieStateManager!.SetState(State.Chasing);
        arena.Step();

        Assert.True(rush.IsRushing);
        Assert.Equal(RushingZombieCombatController.RushLayer, zombie.GameObject.Layer);
        Assert.True(rush.playerDamagerParent!.ActiveSelf);
        // The agent is off for as long as the rush moves the zombie, and is back on only once the
        // daze is over.
        Assert.False(zombie.ZombieStateManager.Agent!.Enabled);

        Assert.True(arena.Until(() => !rush.IsRushing, 1.5f));
        Assert.Equal(ownLayer, zombie.GameObject.Layer);
        Assert.False(rush.playerDamagerParent.ActiveSelf);
        Assert.True(rush.stunParent!.ActiveSelf);
        Assert.True(zombie.Transform.Position.Z > 3f);
        var left = survivor.PlayerHealthController!.Health;
        // The number of hits in one rush is left open: at least one must land, and each must cost
        // exactly 20.
        Assert.True(left <= 80 && left % 20 == 0, $"{left} left");

        // IsSwinging outlasts IsRushing: it stays true through the daze of 1 s, so the attack is
        // over only when both are false.
        Assert.True(arena.Until(() => !rush.IsSwinging, 1.5f));
        Assert.False(rush.stunParent.ActiveSelf);
        Assert.True(zombie.ZombieStateManager.Agent.Enabled);
    }

    [Fact]
    public void A_bloater_arms_its_blast_with_a_share_of_its_health_and_it_goes_off_where_it_dies_hurting_only_the_survivor()
    {
        arena.OnHost(() => new GameObject("ZombieManager").AddComponent<Marrowgate.Managers.ZombieManager>());
        var kind = ZombieArena.Walker(zombie: new ScriptableZombie { ExplosionShareOfHealth = 0.25f, ExplosionRadius = 3f });
        var (zombie, survivor) = Facing(kind, 2f);
        // This one stands 2 from the blast, inside its radius of 3, and the other stands 6 away,
        // outside it. Neither may lose health, so being near is not what spares them.
        var near = arena.Zombie(ZombieArena.Walker(), new Vector3(-2f, 0f, 0f));
        var far = arena.Zombie(ZombieArena.Walker(), new Vector3(-6f, 0f, 0f));
        arena.Step(3);
        var helper = zombie.GetComponent<ExplosiveZombieHelper>()!;
        Assert.Equal(0.25 * zombie.HealthController!.MaxHealth, helper.ArmedDamage, 6);

        var nearBefore = near.HealthController!.Health;
        // Damage is passed as a negative amount, here large enough to kill at once. The steps
        // after it give the blast time to go off.
        zombie.HealthController.HurtThis(-1e6, Vector3.Zero, Vector3.Zero, HealthController.DamageType.Base, false);
        arena.Step(10);
        Assert.Equal(100 - helper.ArmedDamage, survivor.PlayerHealthController!.Health, 6);
        Assert.Equal(nearBefore, near.HealthController.Health, 6);
        Assert.Equal(far.HealthController!.MaxHealth, far.HealthController.Health, 6);
    }

    [Fact]
    public void A_bomber_lobs_a_bomb_at_where_the_survivor_stands_marks_the_spot_and_the_blast_hurts_only_the_survivor()
    {
        // With a delay of 30 s no second bomb can follow during the test, so the loss of 12 comes
        // from one blast.
        var kind = ZombieArena.Walker(damage: 12, delay: 30f, zombie: new ScriptableZombie { Attack = ScriptableZombie.AttackKind.Bomber, AttackDistance = 8f });
        var (zombie, survivor) = Facing(kind, 6f);
        // The bystander is 0.8 from the target, close enough to show that zombies are spared, and
        // its damage of 0 keeps it from adding to the survivor's loss.
        var bystander = arena.Zombie(ZombieArena.Walker(damage: 0), new Vector3(0.8f, 0f, 6f));
        arena.Step(3);
        zombie.ZombieAnimationController!.OnSwingAnimationCompleted();
        var bomb = arena.OnHost(() => GameObject.FindObjectOfType<ThrowableBombController>()!);
        Assert.NotNull(bomb);
        // Taken while the bomb is alive, because the marker must be checked after the bomb is
        // gone.
        var marker = bomb.indicatorObject!;
        Assert.Equal(survivor.Transform.Position.X, marker.Transform.Position.X, 3);
        Assert.Equal(survivor.Transform.Position.Z, marker.Transform.Position.Z, 3);

        Assert.True(arena.Until(() => !bomb.IsAlive, 3f));
        arena.Step(10);
        Assert.False(marker.IsAlive);
        Assert.Equal(88, survivor.PlayerHealthController!.Health, 6);
        Assert.Equal(bystander.HealthController!.MaxHealth, bystander.HealthController.Health, 6);
    }

    [Fact]
    public void A_snipers_laser_ends_on_the_first_wall_goes_out_with_each_shot_and_comes_back_with_its_arm()
    {
        arena.Wall(new Vector3(0f, 1.5f, 6f), new Vector3(6f, 3f, 1f));
        var kind = ZombieArena.Walker(zombie: new ScriptableZombie { Attack = ScriptableZombie.AttackKind.Sniper, AttackDistance = 10f });
        var (zombie, _) = Facing(kind, 12f);
        var sniper = (SniperZombieCombatController)zombie.ZombieCombatController!;
        arena.Step();
        Assert.True(sniper.IsLaserShown);
        // The wall is 1 thick and centred on Z 6, so its near face is at 5.5, well short of the
        // survivor at 12.
        Assert.InRange(sniper.LaserEnd.Z, 5.4f, 5.6f);

        sniper.AttackSwingCompleted();
        Assert.False(sniper.IsLaserShown);
        // Starting the attack animation at 0.8 leaves little of it to play, so the laser can
        // return within the 0.2 s that follow.
        zombie.ZombieAnimationController!.Animator!.Play(ZombieGraph.Attack, 1, 0.8f);
        arena.Seconds(0.2f);
        Assert.True(sniper.IsLaserShown);
    }

    [Fact]
    public void A_zombie_rising_from_the_ground_stands_still_until_the_rise_ends_then_chases()
    {
        var (zombie, _) = Facing(ZombieArena.Walker(), 10f);
        var states = zombie.ZombieStateManager!;
        zombie.ZombieAnimationController!.RiseFromGround(true);
        arena.Seconds(1f);
        Assert.True(states.IsStopped);
        Assert.Equal(State.Idle, states.State);

        // The survivor is 10 away, far beyond the sensing radius, and the test sets no state, so
        // the chase can only come from the end of the rise.
        Assert.True(arena.Until(() => states.State == State.Chasing, 1f));
        Assert.False(states.IsStopped);
    }
}

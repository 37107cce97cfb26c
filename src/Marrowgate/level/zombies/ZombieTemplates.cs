/*
 * Builds a zombie out of an enemy template and its definition. Equip adds the sensor, agent,
 * movement, patrol, animation and combat components to the root and copies the definition's
 * numbers into their fields, which those components read when they start. AddCombat picks the
 * combat class, and the type it returns together with the attack kind decides which private
 * helpers add a projectile, laser, rush parts or death blast. The rig must already carry an
 * Animator and its body parts, since the graph and the patches are attached to them.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// Makes an enemy template a zombie: a navigation agent, a sensing trigger, its movement, patrol, body and combat
/// components, the zombie's own animator graph and looks, and what its kind needs beyond that (a spit projectile, a
/// laser sight, a rush damager, a death blast, a bomb to throw).
/// </summary>
public static class ZombieTemplates
{
    /// <summary>
    /// Agent radius at scale 1; Equip multiplies it by the definition's scale, so a zombie of scale
    /// 2 gets 0.7.
    /// </summary>
    public const float BodyRadius = 0.35f;

    /// <summary>
    /// Equips a template that already has its body, rig, aim point and health; returns the zombie (the enemy base)
    /// for the caller to finish.
    /// </summary>
    public static ZombieController Equip(GameObject root, HumanoidRig rig, EnemyDefinition e, EnemyHealthController health)
    {
        var d = e.Zombie;
        // Feeds ZombieStateManager.OnTriggerStay, which also wants a clear line of sight, so being
        // in range alone does not start a chase.
        var sense = root.AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        sense.Radius = e.AggroRange;
        sense.Center = new Vector3(0f, 1f, 0f);
        // It looks for the survivor's body alone, so a crowd's sensors never meet each other, bodies or walls.
        sense.TriggerLayers = (1 << CombatPhysics.PlayerLayer) | (1 << CombatPhysics.DashLayer);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = BodyRadius * e.Scale;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 20f;

        var states = root.AddComponent<ZombieStateManager>();
        states.runSpeed = e.Speed;
        // A missing entry reads as 0, so an empty list gives the range 0 to 0.
        states.runSpeedRandomAdded = new Vector2(d.RunSpeedRandomAdded.ElementAtOrDefault(0), d.RunSpeedRandomAdded.ElementAtOrDefault(1));
        states.doSlowDownWithDamage = d.SlowDownWithDamage;
        states.minSpeed = d.MinSpeed;
        states.doTriggerOnPlayerDistance = d.TriggerOnPlayerDistance;
        states.doSlowRotation = d.Attack is ScriptableZombie.AttackKind.Sniper;
        // Used when doSlowRotation is set, here for snipers: a half turn takes 1.5 seconds. Other
        // zombies face the survivor at once.
        states.rotationSpeed = 120f;

        var patrol = root.AddComponent<ZombieNavigationController>();
        patrol.RelativeMotion = true;
        // Each pair is an x and z offset, so [4, -2] becomes (4, 0, -2) from the starting place;
        // entries of another length are dropped. With none left the zombie does not patrol.
        patrol.AllNavigationPoints = d.Patrol.Where(p => p.Length == 2).Select(p => new Vector3(p[0], 0f, p[1])).ToArray();

        var animation = root.AddComponent<ZombieAnimationController>();
        animation.isStationaryForAttacking = d.Attack is ScriptableZombie.AttackKind.StandingMelee;
        animation.idleAnimation = d.Sleeps ? ZombieAnimationController.IdleAnimationType.Sleeping : ZombieAnimationController.IdleAnimationType.None;

        // Snipers count as ranged. Bombers are kept apart because they throw a bomb instead of a
        // spit, but they share the animator graph and the muzzle.
        var ranged = d.Attack is ScriptableZombie.AttackKind.Ranged or ScriptableZombie.AttackKind.Sniper;
        var bomber = d.Attack is ScriptableZombie.AttackKind.Bomber;
        rig.GetComponent<Animator>()!.Controller = ZombieGraph.Create(ranged || bomber);
        // The patches are tinted from the head's actual colour, with the standard zombie skin when
        // the head has no shape.
        Scars(rig, rig.Part(HumanPart.Head).GameObject.GetComponent<ShapeRenderer>()?.Color ?? HumanoidLook.Zombie.Skin);

        var combat = AddCombat(root, e);
        combat.attackDistance = d.AttackDistance;
        combat.attackDamage = e.TouchDamage;
        combat.attackDelay = e.AttackInterval;
        // A definition with 0 projectiles still fires one.
        combat.numProjectiles = Math.Max(1, d.Projectiles);
        combat.rangedAccuracy01 = d.Accuracy;
        if (ranged || bomber)
        {
            combat.IsRanged = true;
            var muzzle = new GameObject("Muzzle", root.Transform);
            // The muzzle offset grows with the body: at scale 2 it is (0.5, 2.9, 0.9).
            muzzle.Transform.LocalPosition = new Vector3(0.25f, 1.45f, 0.45f) * e.Scale;
            combat.rangedProjectileSpawnPosition = muzzle.Transform;
            combat.rangedObject = bomber ? CombatTemplates.EnemyBomb() : Spit(e.ID, d.ProjectileSpeed);
        }
        // Makes ZombieStateManager pause at each swing and approach to the attack distance instead
        // of running onto the survivor.
        if (d.Attack is ScriptableZombie.AttackKind.StandingMelee) combat.StopForAttack = true;
        // These two tests look at the component that was added, not the attack kind, because
        // AddCombat lets an AxeHead special override the kind.
        if (combat is SniperZombieCombatController sniper) sniper.line = Laser(root, e.Scale);
        if (combat is RushingZombieCombatController rush) Rush(root, rush, d, e.Scale);
        // A share of 0 means the zombie does not burst, and it gets neither the blast nor the
        // belly.
        if (d.ExplosionShareOfHealth > 0f) Blast(root, rig, health, d);

        var zombie = root.AddComponent<ZombieController>();
        zombie.ID = e.ID;
        zombie.IsBoss = d.IsBoss;
        zombie.IsElite = d.IsElite;
        return zombie;
    }

    /// <summary>
    /// The AxeHead special wins over the attack kind. Kinds not listed, such as Ranged, Bomber and
    /// StandingMelee, use the base controller and differ by the fields Equip sets.
    /// </summary>
    static ZombieCombatController AddCombat(GameObject root, EnemyDefinition e) => e.Special?.Kind is SpecialEnemyDefinition.SpecialKind.AxeHead
        ? root.AddComponent<AxeHeadController>()
        : e.Zombie.Attack switch
    {
        ScriptableZombie.AttackKind.Sniper => root.AddComponent<SniperZombieCombatController>(),
        ScriptableZombie.AttackKind.Charger => root.AddComponent<ChargerZombieCombatController>(),
        ScriptableZombie.AttackKind.Samurai => root.AddComponent<SamuraiZombieCombatController>(),
        _ => root.AddComponent<ZombieCombatController>(),
    };

    /// <summary>Darker patches of rot on the face and arms, so a zombie reads as one at a glance.</summary>
    static void Scars(HumanoidRig rig, Color skin)
    {
        // A little over halfway from the skin to dark brown, so the rot follows the zombie's own
        // skin tone.
        var rot = Color.Lerp(skin, new Color(0.25f, 0.15f, 0.12f), 0.55f);
        Patch(rig.Part(HumanPart.Head), new Vector3(0.07f, 0.2f, 0.13f), new Vector3(0.1f, 0.06f, 0.05f), rot);
        Patch(rig.Part(HumanPart.Head), new Vector3(-0.06f, 0.15f, 0.14f), new Vector3(0.05f, 0.04f, 0.03f), new Color(0.85f, 0.8f, 0.3f));
        Patch(rig.Part(HumanPart.LeftForearm), new Vector3(0.02f, -0.12f, 0.05f), new Vector3(0.08f, 0.1f, 0.06f), rot);
        Patch(rig.Part(HumanPart.Body), new Vector3(0.12f, 0.4f, 0.13f), new Vector3(0.14f, 0.12f, 0.02f), rot);
    }

    static void Patch(Transform on, Vector3 at, Vector3 size, Color color)
    {
        // A child of the body part, placed in that part's local space, so the patch moves with the
        // limb as it is animated.
        var patch = new GameObject("Patch", on);
        patch.Transform.LocalPosition = at;
        var shape = patch.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Box;
        shape.Size = size;
        shape.Color = color;
    }

    /// <summary>
    /// Makes a new bullet template for each equipped zombie that spits or snipes; it is stored as
    /// the combat controller's rangedObject.
    /// </summary>
    static GameObject Spit(string id, float speed)
    {
        var spit = GameObject.CreateTemplate("Spit " + id);
        var bullet = spit.AddComponent<BulletController>();
        bullet.hitsPlayer = true;
        bullet.travelSpeed = speed;
        var shape = spit.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Sphere;
        shape.Size = new Vector3(0.28f);
        shape.Color = new Color(0.55f, 0.85f, 0.2f);
        shape.Emission = new Color(0.2f, 0.35f, 0.05f);
        return spit;
    }

    static Transform Laser(GameObject root, float scale)
    {
        var line = new GameObject("Laser", root.Transform);
        // The same offset as the muzzle in Equip; change both together, or the sight no longer
        // lines up with the shot.
        line.Transform.LocalPosition = new Vector3(0.25f, 1.45f, 0.45f) * scale;
        var beam = new GameObject("Beam", line.Transform);
        var shape = beam.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Box;
        shape.Size = new Vector3(0.035f, 0.035f, 1f);
        shape.Color = new Color(1f, 0.1f, 0.1f);
        shape.Emission = new Color(0.9f, 0.05f, 0.05f);
        // Hands over the outer transform, so moving or turning it carries the beam along.
        return line.Transform;
    }

    static void Rush(GameObject root, RushingZombieCombatController rush, ScriptableZombie d, float scale)
    {
        rush.totalAttackTimer = d.RushTime;
        rush.totalStunTimer = d.StunTime;
        rush.attackMoveSpeed = d.RushSpeed;

        // The damage zone sits on a child because the root already carries the sensing trigger.
        // The controller receives both the trigger component and the object that holds it.
        var damager = new GameObject("Damager", root.Transform);
        damager.Transform.LocalPosition = new Vector3(0f, 1f, 0.3f);
        var zone = damager.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.8f * scale;
        rush.damagerTrigger = damager.AddComponent<PlayerDamagerTrigger>();
        rush.damagerTrigger.pushMultiplier = 1.5f;
        rush.playerDamagerParent = damager;

        var trail = new GameObject("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.9f);
        var streak = trail.AddComponent<ShapeRenderer>();
        streak.Shape = PrimitiveShape.Box;
        streak.Size = new Vector3(0.5f, 0.8f, 1.6f);
        streak.Color = new Color(0.9f, 0.85f, 0.75f, 0.35f);
        rush.trailRend = trail;

        // The height follows the scale so the stars stay above the head of a larger zombie.
        rush.stunParent = StunStars(root, 2.05f * scale, 3, 0.3f, 0.1f);
    }

    /// <summary>Stars circling over a dazed zombie's head.</summary>
    public static GameObject StunStars(GameObject root, float height, int count, float radius, float size)
    {
        var stun = new GameObject("Stun", root.Transform);
        stun.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // The spinner sits on the shared parent, so one rotation carries all the stars round.
        stun.AddComponent<Spinner>();
        for (var i = 0; i < count; i++)
        {
            var star = new GameObject("Star", stun.Transform);
            // Spreads the stars evenly over a full turn: three stand at 0, 120 and 240 degrees. A
            // count of 0 skips the loop, so nothing is divided by it.
            var angle = i * MathF.Tau / count;
            star.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var shape = star.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Sphere;
            shape.Size = new Vector3(size);
            shape.Color = new Color(1f, 0.9f, 0.2f);
            shape.Emission = new Color(0.5f, 0.45f, 0.1f);
        }
        return stun;
    }

    static void Blast(GameObject root, HumanoidRig rig, EnemyHealthController health, ScriptableZombie d)
    {
        var blast = EffectTemplates.Blast("Blast", new Color(1f, 0.55f, 0.1f, 0.6f), targetPlayer: true, root.Transform);
        blast.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The radius is applied as a scale on the blast object, so a radius of 3 makes it three
        // times its authored size.
        blast.Transform.LocalScale = new Vector3(d.ExplosionRadius);
        // Kept inactive while the zombie lives; the health component holds it in its
        // activateOnDeath list.
        blast.SetActive(false);

        health.activateOnDeath.Add(blast);
        var helper = root.AddComponent<ExplosiveZombieHelper>();
        helper.explosion = blast;
        helper.healthController = health;
        helper.percentOfHealth = d.ExplosionShareOfHealth;

        // A swollen, glowing belly marks the ones that burst.
        var belly = new GameObject("Belly", rig.Part(HumanPart.Body));
        // Placed in the body part's space, so the belly leans and turns with the torso.
        belly.Transform.LocalPosition = new Vector3(0f, 0.22f, 0.1f);
        var bulge = belly.AddComponent<ShapeRenderer>();
        bulge.Shape = PrimitiveShape.Sphere;
        bulge.Size = new Vector3(0.5f, 0.45f, 0.42f);
        bulge.Color = new Color(0.75f, 0.6f, 0.25f);
        bulge.Emission = new Color(0.35f, 0.18f, 0.02f);
    }
}

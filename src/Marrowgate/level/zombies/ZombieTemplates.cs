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
/// Turns a zombie definition into an object template: a primitive humanoid in the kind's colours on a navigation
/// agent, with a body for shots, a sensing trigger, its movement, patrol, body and combat components, and what its
/// kind needs beyond that (a spit projectile, a laser sight, a rush damager, a death blast).
/// </summary>
public static class ZombieTemplates
{
    public const float BodyRadius = 0.35f;
    public const float BodyHeight = 1.8f;

    /// <summary>The health each zombie gets; the enemy health once the level's enemies provide it.</summary>
    public static Func<GameObject, HealthController?> AddHealth = _ => null;

    static readonly Dictionary<string, GameObject> Made = new();

    /// <summary>The kind's template, made once per process.</summary>
    public static GameObject For(ScriptableZombie definition)
    {
        if (!Made.TryGetValue(definition.ID, out var template)) Made[definition.ID] = template = Build(definition);
        return template;
    }

    public static void Reset()
    {
        Made.Clear();
        AddHealth = _ => null;
    }

    public static GameObject Build(ScriptableZombie d)
    {
        var root = GameObject.CreateTemplate("Zombie " + d.ID);
        root.Layer = LevelLayers.Enemies;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius * d.Scale;
        capsule.Height = BodyHeight * d.Scale;
        capsule.Center = new Vector3(0f, 0.5f * BodyHeight * d.Scale, 0f);
        var sense = root.AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        sense.Radius = d.SenseRadius;
        sense.Center = new Vector3(0f, 1f, 0f);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = BodyRadius * d.Scale;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 20f;

        AddHealth(root);

        var states = root.AddComponent<ZombieStateManager>();
        states.runSpeed = d.RunSpeed;
        states.runSpeedRandomAdded = new Vector2(d.RunSpeedRandomAdded[0], d.RunSpeedRandomAdded[1]);
        states.doSlowDownWithDamage = d.SlowDownWithDamage;
        states.minSpeed = d.MinSpeed;
        states.doTriggerOnPlayerDistance = d.TriggerOnPlayerDistance;
        states.doSlowRotation = d.Attack is ScriptableZombie.AttackKind.Sniper;
        states.rotationSpeed = 120f;

        var patrol = root.AddComponent<ZombieNavigationController>();
        patrol.RelativeMotion = true;
        patrol.AllNavigationPoints = d.Patrol.Select(p => new Vector3(p[0], 0f, p[1])).ToArray();

        var animation = root.AddComponent<ZombieAnimationController>();
        animation.isStationaryForAttacking = d.Attack is ScriptableZombie.AttackKind.StandingMelee;
        animation.idleAnimation = d.Sleeps ? ZombieAnimationController.IdleAnimationType.Sleeping : ZombieAnimationController.IdleAnimationType.None;

        var model = new GameObject("Model", root.Transform);
        model.Transform.LocalScale = new Vector3(d.Scale);
        var colors = d.Colors.Select(Color.Hex).ToArray();
        var rig = HumanoidRig.Build(model, new HumanoidLook(colors[0], colors[1], colors[2]));
        var ranged = d.Attack is ScriptableZombie.AttackKind.Ranged or ScriptableZombie.AttackKind.Sniper;
        rig.GetComponent<Animator>()!.Controller = ZombieGraph.Create(ranged);
        Scars(rig, colors[0]);

        var aim = new GameObject("Aim", root.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, 1.2f * d.Scale, 0f);

        var combat = AddCombat(root, d);
        combat.attackDistance = d.AttackDistance;
        combat.attackDamage = d.AttackDamage;
        combat.attackDelay = d.AttackDelay;
        combat.numProjectiles = Math.Max(1, d.Projectiles);
        combat.rangedAccuracy01 = d.Accuracy;
        if (ranged)
        {
            combat.IsRanged = true;
            var muzzle = new GameObject("Muzzle", root.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0.25f, 1.45f, 0.45f) * d.Scale;
            combat.rangedProjectileSpawnPosition = muzzle.Transform;
            combat.rangedObject = Spit(d);
        }
        if (d.Attack is ScriptableZombie.AttackKind.StandingMelee) combat.StopForAttack = true;
        if (combat is SniperZombieCombatController sniper) sniper.line = Laser(root, d.Scale);
        if (combat is RushingZombieCombatController rush) Rush(root, rush, d);
        if (d.ExplosionShareOfHealth > 0f) Blast(root, d);

        var zombie = root.AddComponent<ZombieController>();
        zombie.ID = d.ID;
        zombie.IsBoss = d.IsBoss;
        zombie.IsElite = d.IsElite;
        zombie.bulletTargetTransform = aim.Transform;
        return root;
    }

    static ZombieCombatController AddCombat(GameObject root, ScriptableZombie d) => d.Attack switch
    {
        ScriptableZombie.AttackKind.Sniper => root.AddComponent<SniperZombieCombatController>(),
        ScriptableZombie.AttackKind.Charger => root.AddComponent<ChargerZombieCombatController>(),
        ScriptableZombie.AttackKind.Samurai => root.AddComponent<SamuraiZombieCombatController>(),
        _ => root.AddComponent<ZombieCombatController>(),
    };

    /// <summary>Darker patches of rot on the face and arms, so a zombie reads as one at a glance.</summary>
    static void Scars(HumanoidRig rig, Color skin)
    {
        var rot = Color.Lerp(skin, new Color(0.25f, 0.15f, 0.12f), 0.55f);
        Patch(rig.Part(HumanPart.Head), new Vector3(0.07f, 0.2f, 0.13f), new Vector3(0.1f, 0.06f, 0.05f), rot);
        Patch(rig.Part(HumanPart.Head), new Vector3(-0.06f, 0.15f, 0.14f), new Vector3(0.05f, 0.04f, 0.03f), new Color(0.85f, 0.8f, 0.3f));
        Patch(rig.Part(HumanPart.LeftForearm), new Vector3(0.02f, -0.12f, 0.05f), new Vector3(0.08f, 0.1f, 0.06f), rot);
        Patch(rig.Part(HumanPart.Body), new Vector3(0.12f, 0.4f, 0.13f), new Vector3(0.14f, 0.12f, 0.02f), rot);
    }

    static void Patch(Transform on, Vector3 at, Vector3 size, Color color)
    {
        var patch = new GameObject("Patch", on);
        patch.Transform.LocalPosition = at;
        var shape = patch.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Box;
        shape.Size = size;
        shape.Color = color;
    }

    static GameObject Spit(ScriptableZombie d)
    {
        var spit = GameObject.CreateTemplate("Spit " + d.ID);
        var bullet = spit.AddComponent<BulletController>();
        bullet.hitsPlayer = true;
        bullet.travelSpeed = d.ProjectileSpeed;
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
        line.Transform.LocalPosition = new Vector3(0.25f, 1.45f, 0.45f) * scale;
        var beam = new GameObject("Beam", line.Transform);
        var shape = beam.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Box;
        shape.Size = new Vector3(0.035f, 0.035f, 1f);
        shape.Color = new Color(1f, 0.1f, 0.1f);
        shape.Emission = new Color(0.9f, 0.05f, 0.05f);
        return line.Transform;
    }

    static void Rush(GameObject root, RushingZombieCombatController rush, ScriptableZombie d)
    {
        rush.totalAttackTimer = d.RushTime;
        rush.totalStunTimer = d.StunTime;
        rush.attackMoveSpeed = d.RushSpeed;

        var damager = new GameObject("Damager", root.Transform);
        damager.Transform.LocalPosition = new Vector3(0f, 1f, 0.3f);
        var zone = damager.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 0.8f * d.Scale;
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

        var stun = new GameObject("Stun", root.Transform);
        stun.Transform.LocalPosition = new Vector3(0f, 2.05f * d.Scale, 0f);
        stun.AddComponent<Spinner>();
        for (var i = 0; i < 3; i++)
        {
            var star = new GameObject("Star", stun.Transform);
            var angle = i * MathF.Tau / 3f;
            star.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.3f, 0f, MathF.Sin(angle) * 0.3f);
            var shape = star.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Sphere;
            shape.Size = new Vector3(0.1f);
            shape.Color = new Color(1f, 0.9f, 0.2f);
            shape.Emission = new Color(0.5f, 0.45f, 0.1f);
        }
        rush.stunParent = stun;
    }

    static void Blast(GameObject root, ScriptableZombie d)
    {
        var blast = new GameObject("Blast", root.Transform);
        blast.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var area = blast.AddComponent<ZombieBlast>();
        area.radius = d.ExplosionRadius;
        var shape = blast.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Sphere;
        shape.Color = new Color(1f, 0.55f, 0.1f, 0.6f);
        shape.Emission = new Color(0.9f, 0.4f, 0.05f);
        blast.SetActive(false);

        var helper = root.AddComponent<ExplosiveZombieHelper>();
        helper.explosion = blast;
        helper.percentOfHealth = d.ExplosionShareOfHealth;

        // A swollen, glowing belly marks the ones that burst.
        var belly = new GameObject("Belly", root.Transform.Find("Model/Body")!);
        belly.Transform.LocalPosition = new Vector3(0f, 0.22f, 0.1f);
        var bulge = belly.AddComponent<ShapeRenderer>();
        bulge.Shape = PrimitiveShape.Sphere;
        bulge.Size = new Vector3(0.5f, 0.45f, 0.42f);
        bulge.Color = new Color(0.75f, 0.6f, 0.25f);
        bulge.Emission = new Color(0.35f, 0.18f, 0.02f);
    }
}

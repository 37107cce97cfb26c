/*
 * Builds the extra objects and components that special enemies need and hands the authored values
 * of their definition to the controllers that run them. Two paths lead in: Equip gives the saucer
 * or the goblin a controller of its own and returns it, while EquipBoss keeps the existing
 * ZombieController and adds a camera and one kind's attack. IsOwnBody tells which path a
 * definition belongs to, and answers false when Special is missing. Both paths use Special without
 * a null check, so such a definition must not reach them. Enemies to be raised are fetched by key
 * through the template delegate.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using static Marrowgate.Zombies.SpecialEnemyDefinition;

namespace Marrowgate.Zombies;

/// <summary>
/// Turns an enemy template into a boss (its camera shot and its own attack: the axe-head's slam, Jack's saws, the
/// pharaoh's hordes) or builds the loot goblin and the flying saucer, which are not zombies.
/// </summary>
public static class SpecialEnemyTemplates
{
    public const int BossCameraPriority = 50;
    static readonly Color Steel = new(0.7f, 0.72f, 0.76f);
    static readonly Color Gold = new(0.95f, 0.8f, 0.25f);

    /// <summary>Kinds that are no zombie and get their own body and behaviour.</summary>
    public static bool IsOwnBody(EnemyDefinition d) => d.Special?.Kind is SpecialKind.LootGoblin or SpecialKind.UFO;

    /// <summary>
    /// UFO is the only kind tested, so every other kind falls through to the goblin. Ask IsOwnBody
    /// first, or a boss kind would come out as a loot goblin.
    /// </summary>
    public static TargetableEnemyController Equip(GameObject root, HumanoidRig rig, EnemyDefinition d, EnemyHealthController health) =>
        d.Special!.Kind == SpecialKind.UFO ? Saucer(root, rig, d, health) : Goblin(root, rig, d, health);

    /// <summary>The boss's camera shot, its name and its kind's attack on a zombie template.</summary>
    public static void EquipBoss(GameObject root, HumanoidRig rig, EnemyDefinition d, ZombieController zombie, Func<string, GameObject?> template)
    {
        var special = d.Special!;
        zombie.IsBoss = true;
        zombie.bossName = special.BossName;
        zombie.showBossCamera = BossCamera(root, d.Scale);
        // The combat controller may be missing and is then passed on as null; the health
        // controller has to be on the root already.
        var combat = root.GetComponent<ZombieCombatController>();
        var health = root.GetComponent<EnemyHealthController>()!;
        switch (special.Kind)
        {
            // The guard ties the slam to the combat controller's type: an axe-head with a
            // different one still gets its name and camera, but no slam parts. A kind without a
            // case here ends up the same way.
            case SpecialKind.AxeHead when combat is AxeHeadController axe: AxeHead(root, rig, d, axe, template); break;
            case SpecialKind.Jack: Jack(root, rig, d, combat, health); break;
            case SpecialKind.Pharaoh: Pharaoh(root, d, combat, health, template); break;
        }
    }

    static GameObject BossCamera(GameObject root, float scale)
    {
        var go = new GameObject("Boss Camera", root.Transform);
        // The shot moves back only for large bosses: up to scale 1.25 the factor stays 1 (4.5 up,
        // 7 in front), while scale 2 gives 1.6, so 7.2 up and 11.2 in front.
        go.Transform.LocalPosition = new Vector3(0f, 4.5f, 7f) * MathF.Max(1f, scale * 0.8f);
        var camera = go.AddComponent<VirtualCamera>();
        camera.Priority = BossCameraPriority;
        camera.LookAt = root.Transform;
        // Aims above the root's origin in step with the body: 1.2 at scale 1, 2.4 at scale 2.
        camera.LookAtOffset = new Vector3(0f, 1.2f * scale, 0f);
        camera.LookAtDamping = 0f;
        camera.FieldOfView = 45f;
        // Left inactive so that the shot does not start with the boss; the zombie gets the object
        // through showBossCamera.
        go.SetActive(false);
        return go;
    }

    static void AxeHead(GameObject root, HumanoidRig rig, EnemyDefinition d, AxeHeadController axe, Func<string, GameObject?> template)
    {
        var special = d.Special!;
        // An empty list becomes a single 0, so numToSpawn holds at least one entry; a filled list
        // is passed on as it stands.
        axe.numToSpawn = special.NumToSpawn.Length > 0 ? special.NumToSpawn : [0];
        axe.totalStunTimer = special.StunTime;
        axe.zombieToSpawn = template(special.RaisedEnemy);
        // The axe buried in its skull.
        var head = rig.Part(HumanPart.Head);
        // Both pieces hang on the head part, so their positions are relative to it and they follow
        // it when the body is animated.
        Piece("Axe Handle", head, new Vector3(0.05f, 0.45f, 0f), new Vector3(0.06f, 0.45f, 0.06f), new Color(0.4f, 0.26f, 0.14f));
        Piece("Axe Blade", head, new Vector3(0.05f, 0.62f, 0.12f), new Vector3(0.04f, 0.22f, 0.28f), Steel);

        var marker = new GameObject("Landing Marker", root.Transform);
        var ring = marker.AddComponent<ShapeRenderer>();
        ring.Shape = PrimitiveShape.Cylinder;
        // This size leaves out d.Scale, unlike the height passed for the stun stars below, so a
        // change to the scale does not alter it here.
        ring.Size = new Vector3(4f, 0.03f, 4f);
        ring.Color = new Color(1f, 0.15f, 0.1f, 0.45f);
        ring.Emission = new Color(0.6f, 0.05f, 0.02f);
        axe.groundNotification = marker;

        var blast = EffectTemplates.Blast("Slam Blast", new Color(1f, 0.5f, 0.15f, 0.6f), targetPlayer: true);
        blast.Transform.LocalScale = new Vector3(2.5f);
        axe.explodeObject = blast;
        axe.stunParent = ZombieTemplates.StunStars(root, 2.1f * d.Scale, 4, 0.45f, 0.14f);
    }

    static void Jack(GameObject root, HumanoidRig rig, EnemyDefinition d, ZombieCombatController? combat, EnemyHealthController health)
    {
        var special = d.Special!;
        var jack = root.AddComponent<JackController>();
        jack.combatController = combat;
        jack.jackHealthController = health;
        // Keeps the shown count between none and all: SawsShown 5 with Saws 3 gives 3. Saws must
        // not be negative, as Math.Clamp throws when its upper bound lies below its lower one.
        jack.indexOn = Math.Clamp(special.SawsShown, 0, special.Saws);
        jack.bladeObject = Piece("Blade", rig.Part(HumanPart.RightForearm), new Vector3(0f, -0.45f, 0.1f), new Vector3(0.05f, 0.6f, 0.22f), Steel).GameObject;

        // The saws hang under one turning parent, so a single spinner carries them round the boss
        // while each keeps its local place. At 90 degrees a second a round takes 4 seconds.
        var ring = new GameObject("Saw Ring", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        ring.AddComponent<Content.Spinner>().DegreesPerSecond = 90f;
        // All the saws are built here, not just the number in indexOn, and they enter allSaws in
        // their order round the ring.
        for (var i = 0; i < special.Saws; i++)
        {
            // Spreads the saws evenly: with 4 saws, number 1 gets a quarter turn and sits at (0,
            // 0, 1.4) for scale 1. The cast to float matters, since whole-number division would
            // give 0 for each saw and stack them on one spot.
            var angle = i / (float)Math.Max(1, special.Saws) * MathF.Tau;
            var saw = new GameObject("Saw " + (i + 1), ring.Transform);
            saw.Transform.LocalPosition = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (1.4f * d.Scale);
            saw.AddComponent<Content.Spinner>().DegreesPerSecond = 720f;
            var disc = saw.AddComponent<ShapeRenderer>();
            disc.Shape = PrimitiveShape.Cylinder;
            disc.Size = new Vector3(0.7f, 0.05f, 0.7f);
            disc.Color = Steel;
            disc.Emission = new Color(0.2f, 0.2f, 0.22f);
            var zone = saw.AddComponent<SphereCollider>();
            // As a trigger the zone reports contact without pushing bodies away; the damage comes
            // from the PlayerDamagerTrigger on the same object.
            zone.IsTrigger = true;
            zone.Radius = 0.4f;
            saw.AddComponent<PlayerDamagerTrigger>().SetDamage(d.TouchDamage);
            jack.allSaws.Add(saw);
        }
    }

    static void Pharaoh(GameObject root, EnemyDefinition d, ZombieCombatController? combat, EnemyHealthController health, Func<string, GameObject?> template)
    {
        var pharaoh = root.AddComponent<PharoahController>();
        pharaoh.healthController = health;
        pharaoh.combatController = combat;
        var shield = new GameObject("Shield", root.Transform);
        shield.Transform.LocalPosition = new Vector3(0f, 1f * d.Scale, 0f);
        var glow = shield.AddComponent<ShapeRenderer>();
        glow.Shape = PrimitiveShape.Sphere;
        glow.Size = new Vector3(2.4f * d.Scale);
        // The with expression makes a changed copy, so the shared Gold stays opaque.
        glow.Color = Gold with { A = 0.3f };
        glow.Emission = new Color(0.5f, 0.4f, 0.1f);
        pharaoh.fullBodyBlockerObject = shield;
        // One HordeManager object is made per authored trigger. ToArray runs the lazy Select here
        // and once; without it each pass over the sequence would create the horde objects again.
        pharaoh.managers = d.Special!.HordeTriggers.Select((t, i) =>
        {
            var go = new GameObject("Pharaoh Horde " + (i + 1), root.Transform);
            var horde = go.AddComponent<HordeManager>();
            // A key that the delegate does not know can give a null Prefab; the entry still stays
            // in the list with its number.
            horde.allSpawns = t.Enemies.Select(e => new HordeManager.ZombieSpawn { Prefab = template(e.Enemy), Number = e.Number }).ToArray();
            horde.spawnDensityCurve01 = LevelObjectKit.LinearCurve(t.Curve);
            // Points are authored as [x, z] and placed at height 0: [3, -4] becomes (3, 0, -4).
            // Entries of any other length are dropped without a message.
            horde.AllSpawnPositions = t.SpawnPoints.Where(p => p.Length == 2).Select(p => new Vector3(p[0], 0f, p[1])).ToArray();
            return new PharoahController.HordeTriggers { Manager = horde, HealthPercentage = t.HealthPercentage };
        }).ToArray();
    }

    static LootGoblinController Goblin(GameObject root, HumanoidRig rig, EnemyDefinition d, EnemyHealthController health)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        // The radius grows with the body, so a goblin of scale 2 needs twice the clearance of one
        // at scale 1.
        agent.Radius = ZombieTemplates.BodyRadius * d.Scale;
        agent.Speed = d.Speed;
        agent.Acceleration = 30f;
        agent.AngularSpeed = 720f;
        var graph = ZombieGraph.Create(false)
            .AddParameter("Running", AnimatorParameterType.Bool)
            .AddParameter("Jump", AnimatorParameterType.Trigger);
        // The animator belongs to the rig and not to the root, and must be there already.
        rig.GetComponent<Animator>()!.Controller = graph;
        var animation = root.AddComponent<ZombieAnimationController>();
        // Sleeping is the default, and with it AttachToHealthForIdleAnimation would put a sleep
        // marker over the goblin.
        animation.idleAnimation = ZombieAnimationController.IdleAnimationType.None;
        Piece("Loot Sack", rig.Part(HumanPart.Body), new Vector3(0f, 0.35f, -0.3f), new Vector3(0.55f, 0.6f, 0.45f), new Color(0.6f, 0.48f, 0.25f));

        var goblin = root.AddComponent<LootGoblinController>();
        goblin.agent = agent;
        // An empty table name means no loot when shot, passed on as null instead of being looked
        // up.
        goblin.onShotTable = d.Special!.OnShotTable.Length > 0 ? LootTableCatalog.Current.Find(d.Special.OnShotTable) : null;
        goblin.activateOnStart = d.Special.ActivateOnStart;
        // One hidden gem is made per rarity, in rising order, so the index in allRarityObjects
        // equals the ItemRarity value. Keep that order when changing the loop.
        for (var r = 0; r < PickupTemplates.RarityColors.Count; r++)
        {
            var color = PickupTemplates.RarityColor(r);
            var gem = Piece("Rarity " + (ItemRarity)r, root.Transform, new Vector3(0f, 1.9f * d.Scale, 0f), new Vector3(0.3f), color);
            gem.Shape = PrimitiveShape.Sphere;
            gem.Emission = color * 0.8f;
            gem.GameObject.SetActive(false);
            goblin.allRarityObjects.Add(gem.GameObject);
        }
        return goblin;
    }

    static UFOController Saucer(GameObject root, HumanoidRig rig, EnemyDefinition d, EnemyHealthController health)
    {
        // A saucer has no limbs: the humanoid the catalog made stays off, and no ragdoll takes over at its end.
        rig.GameObject.SetActive(false);
        var special = d.Special!;
        var hull = new GameObject("Hull", root.Transform);
        hull.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Piece("Disc", hull.Transform, Vector3.Zero, new Vector3(2.6f, 0.35f, 2.6f), new Color(0.55f, 0.6f, 0.66f)).Shape = PrimitiveShape.Cylinder;
        var dome = Piece("Dome", hull.Transform, new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.7f, 1.1f), new Color(0.5f, 0.9f, 0.8f, 0.75f));
        dome.Shape = PrimitiveShape.Sphere;
        dome.Emission = new Color(0.15f, 0.45f, 0.4f);
        for (var i = 0; i < 6; i++)
        {
            // Six lamps stand 60 degrees apart, 1.15 from the centre and so just inside the disc's
            // edge at 1.3. Lamp 1, for example, sits at about (0.58, -0.05, 1.0).
            var angle = i / 6f * MathF.Tau;
            var lamp = Piece("Lamp", hull.Transform, new Vector3(MathF.Cos(angle) * 1.15f, -0.05f, MathF.Sin(angle) * 1.15f), new Vector3(0.18f), new Color(1f, 0.85f, 0.3f));
            lamp.Shape = PrimitiveShape.Sphere;
            lamp.Emission = new Color(0.9f, 0.7f, 0.2f);
        }

        // The animator goes on the root because the rig, switched off above, would take one of its
        // own out of action.
        var anim = root.AddComponent<Animator>();
        // The two parameter names must match the strings that UFOController hashes, or its
        // SetFloat calls would not reach them. With only one state, they lead to no change of
        // state.
        var graph = new AnimatorController("Saucer")
            .AddParameter("Fly Right", AnimatorParameterType.Float)
            .AddParameter("Fly Forward", AnimatorParameterType.Float);
        graph.AddLayer(new AnimatorLayer("Base")).AddState(new AnimatorState("Hover", new AnimationClip("Hover", 1f, loop: true)));
        anim.Controller = graph;

        var muzzle = new GameObject("Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        // The wreck effect waits inactive under the saucer; UFOController.Died detaches it and
        // switches it on.
        var boom = EffectTemplates.Blast("Saucer Wreck", new Color(0.6f, 0.9f, 1f, 0.6f), targetPlayer: false, root.Transform);
        boom.Transform.LocalScale = new Vector3(2f);
        boom.SetActive(false);

        var saucer = root.AddComponent<UFOController>();
        // These authored values replace the defaults written in UFOController's fields.
        saucer.groundDistance = special.GroundDistance;
        saucer.targetDistancePlayer = special.TargetDistancePlayer;
        saucer.rangedAccuracy01 = special.Accuracy;
        saucer.anim = anim;
        saucer.shootingTransform = muzzle.Transform;
        saucer.projectilePrefab = SaucerShot();
        saucer.explodeObject = boom;
        saucer.healthController = health;
        saucer.AllowShootingWhenOffScreen = true;
        return saucer;
    }

    static GameObject SaucerShot()
    {
        // Builds a template that UFOController.Fire copies for each shot. Fire looks for a
        // ProjectileController on the copy, so the bullet component must stay on this object.
        var shot = GameObject.CreateTemplate("Saucer Shot");
        var bullet = shot.AddComponent<BulletController>();
        bullet.hitsPlayer = true;
        bullet.travelSpeed = 16f;
        var shape = shot.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Sphere;
        shape.Size = new Vector3(0.3f);
        shape.Color = new Color(0.4f, 1f, 0.85f);
        shape.Emission = new Color(0.2f, 0.7f, 0.6f);
        return shot;
    }

    /// <summary>
    /// Makes a coloured box at a place relative to its parent. The renderer is returned so that
    /// callers can change the shape or add a glow afterwards.
    /// </summary>
    static ShapeRenderer Piece(string name, Transform parent, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Box;
        shape.Size = size;
        shape.Color = color;
        return shape;
    }
}

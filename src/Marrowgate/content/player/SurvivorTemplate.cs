using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// The survivor's template: the player's components, an upright capsule body that slides along walls, the range
/// volume with its ring, the target marker, the camera's follow point, and a primitive humanoid with a weapon mount.
/// </summary>
public static class SurvivorTemplate
{
    public const float BodyRadius = 0.4f;
    public const float BodyHeight = 1.8f;

    /// <summary>The loot sphere's radius before the armour's loot range.</summary>
    public const float LootRadius = 2.5f;

    public static GameObject Create()
    {
        // A survivor needs its weapons built from their definitions and its sensors kept apart.
        PlayerWiring.Connect();
        var root = GameObject.CreateTemplate("Player");
        root.Layer = CombatPhysics.PlayerLayer;
        root.AddComponent<PlayerController>();
        root.AddComponent<PlayerInputController>();
        var movement = root.AddComponent<PlayerMovementController>();
        root.AddComponent<PlayerAnimationController>();
        var interaction = root.AddComponent<PlayerInteractionController>();
        var targeting = root.AddComponent<PlayerTargetingController>();
        root.AddComponent<PlayerCombatController>();
        var health = root.AddComponent<PlayerHealthController>();
        var belt = root.AddComponent<PlayerWeaponManagementController>();

        var body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.MaxAngularVelocity = 20f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, BodyHeight / 2, 0);
        capsule.Radius = BodyRadius;
        capsule.Height = BodyHeight;
        capsule.Friction = 0f;
        movement.rb = body;
        interaction.targetingController = targeting;

        var range = new GameObject("Targeting Radius", root.Transform);
        range.Layer = CombatPhysics.RangeSensorLayer;
        var volume = range.AddComponent<SphereCollider>();
        volume.Radius = 1f;
        volume.IsTrigger = true;
        RangeRing(range.Transform);
        targeting.targetingRadiusController = range.Transform;

        var marker = new GameObject("Target Marker", root.Transform);
        var on = Disc("Locked", marker.Transform, new Color(0.9f, 0.22f, 0.18f), 1.4f);
        var off = Disc("Searching", marker.Transform, new Color(0.7f, 0.7f, 0.7f), 1.2f);
        targeting.targeter = marker.Transform;
        targeting.targeterOn = on;
        targeting.targeterOff = off;

        var follow = new GameObject("Camera Target", root.Transform);
        movement.cameraTargetTransform = follow.Transform;

        var loot = new GameObject("Loot Sphere", root.Transform);
        loot.Layer = CombatPhysics.LootSensorLayer;
        var lootSphere = loot.AddComponent<SphereCollider>();
        lootSphere.Radius = LootRadius;
        lootSphere.IsTrigger = true;
        lootSphere.Center = new Vector3(0, 0.5f, 0);
        interaction.lootCollectionSphere = lootSphere;

        var collect = new GameObject("Collection Target", root.Transform);
        collect.Transform.LocalPosition = new Vector3(0, 1f, 0);
        interaction.CollectionTargetTransform = collect.Transform;

        health.SetHealthBar(HealthBarLook.Build(root.Transform, 2.3f, new Color(0.3f, 0.85f, 0.35f)));

        TutorialPointerKit.Build(root);
        var hands = BuildSkin(root);
        Array.Fill(belt.MountPoints, hands);
        return root;
    }

    /// <summary>
    /// The range shown on the ground as a dashed circle of unit radius; the volume is scaled to the weapon's range on
    /// every axis, so the dashes are kept thin and low in its own units.
    /// </summary>
    static void RangeRing(Transform range)
    {
        const int Dashes = 40;
        var ring = new GameObject("Range Ring", range);
        for (var i = 0; i < Dashes; i++)
        {
            var angle = i * MathF.Tau / Dashes;
            var dash = new GameObject("Dash", ring.Transform);
            dash.Transform.LocalPosition = new Vector3(MathF.Sin(angle), 0.0015f, MathF.Cos(angle));
            dash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            var look = dash.AddComponent<ShapeRenderer>();
            look.Shape = PrimitiveShape.Box;
            look.Size = new Vector3(0.09f, 0.0008f, 0.012f);
            look.Color = new Color(0.85f, 0.85f, 0.8f);
            look.Emission = new Color(0.25f, 0.25f, 0.22f, 1f);
        }
    }

    static GameObject Disc(string name, Transform parent, Color color, float size)
    {
        var disc = new GameObject(name, parent).AddComponent<ShapeRenderer>();
        disc.Shape = PrimitiveShape.Cylinder;
        disc.Size = new Vector3(size, 0.01f, size);
        disc.Offset = new Vector3(0, 0.03f, 0);
        disc.Color = color;
        disc.Emission = new Color(color.R * 0.4f, color.G * 0.4f, color.B * 0.4f, 1f);
        return disc.GameObject;
    }

    /// <summary>The primitive humanoid with its animator graph; returns the weapon mount in its right hand.</summary>
    static Transform BuildSkin(GameObject root)
    {
        var skin = new GameObject("Skin", root.Transform);
        var rig = HumanoidRig.Build(skin, HumanoidLook.Survivor);
        skin.GetComponent<Animator>()!.Controller = HumanoidGraph.Create("Humanoid", new AnimationEvent(0.2f, PlayerAnimationController.ThrowReleaseEvent));
        skin.AddComponent<SkinHitFlash>();
        skin.AddComponent<HumanoidRagdoll>().Layer = CombatPhysics.IgnorePlayerSensorsLayer;
        return rig.WeaponMount;
    }
}

using System.Numerics;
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

    static readonly Color Skin = new(0.86f, 0.68f, 0.55f);
    static readonly Color Jacket = new(0.2f, 0.42f, 0.52f);
    static readonly Color Trousers = new(0.22f, 0.22f, 0.28f);

    public static GameObject Create()
    {
        var root = GameObject.CreateTemplate("Player");
        root.Layer = CombatPhysics.PlayerLayer;
        root.AddComponent<PlayerController>();
        root.AddComponent<PlayerInputController>();
        var movement = root.AddComponent<PlayerMovementController>();
        root.AddComponent<PlayerAnimationController>();
        var interaction = root.AddComponent<PlayerInteractionController>();
        var targeting = root.AddComponent<PlayerTargetingController>();
        root.AddComponent<PlayerCombatController>();
        root.AddComponent<PlayerHealthController>();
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
        var volume = range.AddComponent<SphereCollider>();
        volume.Radius = 1f;
        volume.IsTrigger = true;
        var ring = new GameObject("Range Ring", range.Transform).AddComponent<ShapeRenderer>();
        ring.Shape = PrimitiveShape.Cylinder;
        // The volume is scaled to the weapon's range on every axis, so the disc is kept thin and low in its own units.
        ring.Size = new Vector3(2f, 0.0004f, 2f);
        ring.Offset = new Vector3(0, 0.0015f, 0);
        ring.Color = new Color(0.28f, 0.3f, 0.27f);
        targeting.targetingRadiusController = range.Transform;

        var marker = new GameObject("Target Marker", root.Transform);
        var on = Disc("Locked", marker.Transform, new Color(0.9f, 0.22f, 0.18f), 1.4f);
        var off = Disc("Searching", marker.Transform, new Color(0.7f, 0.7f, 0.7f), 1.2f);
        targeting.targeter = marker.Transform;
        targeting.targeterOn = on;
        targeting.targeterOff = off;

        var follow = new GameObject("Camera Target", root.Transform);
        movement.cameraTargetTransform = follow.Transform;

        var collect = new GameObject("Collection Target", root.Transform);
        collect.Transform.LocalPosition = new Vector3(0, 1f, 0);
        interaction.CollectionTargetTransform = collect.Transform;

        var hands = BuildSkin(root);
        foreach (var position in Enum.GetValues<ScriptableWeapon.WeaponPosition>()) belt.MountPoints[position] = hands;
        return root;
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

    /// <summary>The primitive humanoid; returns the weapon mount in its hands.</summary>
    static Transform BuildSkin(GameObject root)
    {
        var skinObject = new GameObject("Skin", root.Transform);
        var skin = skinObject.AddComponent<SurvivorSkin>();

        var hips = Pivot("Hips", skinObject.Transform, new Vector3(0, 0.95f, 0));
        skin.hips = hips;
        skin.legLeft = Pivot("Leg L", hips, new Vector3(-0.14f, 0, 0));
        skin.legRight = Pivot("Leg R", hips, new Vector3(0.14f, 0, 0));
        skin.bodyParts.Add(Part(skin.legLeft, PrimitiveShape.Capsule, new Vector3(0.2f, 0.46f, 0.2f), new Vector3(0, -0.46f, 0), Trousers));
        skin.bodyParts.Add(Part(skin.legRight, PrimitiveShape.Capsule, new Vector3(0.2f, 0.46f, 0.2f), new Vector3(0, -0.46f, 0), Trousers));

        var chest = Pivot("Chest", hips, new Vector3(0, 0.05f, 0));
        skin.chest = chest;
        skin.bodyParts.Add(Part(chest, PrimitiveShape.Box, new Vector3(0.5f, 0.58f, 0.3f), new Vector3(0, 0.32f, 0), Jacket));
        skin.bodyParts.Add(Part(chest, PrimitiveShape.Sphere, new Vector3(0.34f), new Vector3(0, 0.82f, 0.02f), Skin));
        skin.bodyParts.Add(Part(chest, PrimitiveShape.Box, new Vector3(0.36f, 0.1f, 0.36f), new Vector3(0, 0.98f, 0), new Color(0.3f, 0.2f, 0.12f)));

        skin.armLeft = Pivot("Arm L", chest, new Vector3(-0.32f, 0.55f, 0));
        skin.armRight = Pivot("Arm R", chest, new Vector3(0.32f, 0.55f, 0));
        skin.bodyParts.Add(Part(skin.armLeft, PrimitiveShape.Capsule, new Vector3(0.15f, 0.3f, 0.15f), new Vector3(0, -0.3f, 0), Jacket));
        skin.bodyParts.Add(Part(skin.armRight, PrimitiveShape.Capsule, new Vector3(0.15f, 0.3f, 0.15f), new Vector3(0, -0.3f, 0), Jacket));

        var hands = Pivot("Weapon Mount", chest, new Vector3(0.12f, 0.42f, 0.5f));
        skin.hands = hands;
        return hands;
    }

    static Transform Pivot(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    static ShapeRenderer Part(Transform pivot, PrimitiveShape shape, Vector3 size, Vector3 offset, Color color)
    {
        var part = pivot.GameObject.AddComponent<ShapeRenderer>();
        part.Shape = shape;
        part.Size = size;
        part.Offset = offset;
        part.Color = color;
        return part;
    }
}

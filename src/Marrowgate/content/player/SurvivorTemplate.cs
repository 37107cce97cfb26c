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
/// volume with its ring, the target marker, the camera's follow point, and the default skin.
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
        // Kept to the layers it meets, it stays out of the broad phase: there its ball of many metres had every
        // change of the survivor's velocity walk the whole crowd round it.
        volume.TriggerLayers = CombatPhysics.RangeSensorMeets;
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
        ReloadRingLook.Build(root.Transform, belt);

        var looks = root.GetComponent<PlayerAnimationController>()!;
        Slashes(root.Transform, looks);
        Auras(root.Transform, looks);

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

    /// <summary>The two melee slashes, a forehand and a backhand arc in front of the chest, shown a moment per swing.</summary>
    static void Slashes(Transform root, PlayerAnimationController looks)
    {
        var holder = new GameObject("Slash Rotation", root);
        looks.slashRotation = holder.Transform;
        looks.firstSlash = Arc("First Slash", holder.Transform, 1f);
        looks.secondSlash = Arc("Second Slash", holder.Transform, -1f);
    }

    static GameObject Arc(string name, Transform parent, float side)
    {
        const int Pieces = 7;
        var arc = new GameObject(name, parent);
        arc.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        arc.Transform.LocalRotation = MathX.FromEuler(0f, 0f, 18f * side);
        for (var i = 0; i < Pieces; i++)
        {
            var angle = (i / (Pieces - 1f) - 0.5f) * 2.2f;
            var piece = new GameObject("Arc", arc.Transform).AddComponent<ShapeRenderer>();
            piece.Shape = PrimitiveShape.Box;
            piece.Size = new Vector3(0.34f, 0.03f, 0.07f);
            piece.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 1.1f, 0f, MathF.Cos(angle) * 1.1f);
            piece.Transform.LocalRotation = MathX.FromEuler(0f, angle * 180f / MathF.PI, 0f);
            piece.Color = new Color(1f, 1f, 1f, 0.7f);
            piece.Emission = new Color(0.8f, 0.85f, 1f, 1f);
        }
        arc.SetActive(false);
        return arc;
    }

    /// <summary>The rings of light a pickup leaves round the feet, one colour per rarity (common to legend).</summary>
    static void Auras(Transform root, PlayerAnimationController looks)
    {
        Color[] colours = [new(0.8f, 0.8f, 0.8f), new(0.3f, 0.9f, 0.35f), new(0.3f, 0.6f, 1f), new(0.7f, 0.35f, 1f), new(1f, 0.65f, 0.15f)];
        for (var i = 0; i < colours.Length; i++)
        {
            var aura = Disc("Aura " + i, root, colours[i] with { A = 0.45f }, 1.8f + 0.2f * i);
            aura.SetActive(false);
            looks.lootAuras[i] = aura;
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

    /// <summary>The default skin, worn until the skins are known; returns the weapon mount in its right hand.</summary>
    static Transform BuildSkin(GameObject root) =>
        SkinTemplates.Build(SkinTemplates.Prefix + "skin_survivor", root.Transform).GetComponent<HumanoidRig>()!.WeaponMount;
}

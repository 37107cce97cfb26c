using System.Numerics;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Content;

/// <summary>
/// A prize wheel standing upright behind its station: a disc of eight slots that turns under a fixed pin, each slot
/// with a marker ring per rarity behind its prize, and the wheel's close-up view (idle until the wheel's screen shows).
/// </summary>
public static class WheelKit
{
    public const int CloseUpPriority = 30;
    const float Radius = 1.55f;
    static readonly Color Rim = new(0.55f, 0.38f, 0.16f);
    static readonly Color[] Faces = [new(0.22f, 0.16f, 0.12f), new(0.3f, 0.22f, 0.14f)];

    public static T Build<T>(Transform parent, Vector3 at, string name) where T : SpinWheelBase, new()
    {
        var root = new GameObject(name, parent);
        root.Transform.Position = at;
        root.SetActive(false);
        SceneKit.Shape("Stand", PrimitiveShape.Box, at + new Vector3(0f, 1.1f, 0.25f), new Vector3(0.5f, 2.2f, 0.3f), Rim, root.Transform);
        var rim = SceneKit.Shape("Rim", PrimitiveShape.Cylinder, at + new Vector3(0f, 2.4f, 0.2f), new Vector3(3.9f, 0.15f, 3.9f), Rim, root.Transform);
        rim.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        var disc = new GameObject("Disc", root.Transform);
        disc.Transform.Position = at + new Vector3(0f, 2.4f, 0f);
        var face = SceneKit.Shape("Face", PrimitiveShape.Cylinder, disc.Transform.Position, new Vector3(3.6f, 0.1f, 3.6f), Faces[0], disc.Transform);
        face.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        var pin = SceneKit.Shape("Pin", PrimitiveShape.Box, disc.Transform.Position + new Vector3(0f, 1.95f, -0.2f), new Vector3(0.18f, 0.45f, 0.18f), new Color(0.9f, 0.2f, 0.15f), root.Transform);
        pin.Emission = new Color(0.3f, 0.05f, 0.05f, 1f);

        var wheel = root.AddComponent<T>();
        wheel.wheelDisc = disc.Transform;
        var slots = new SewerSpinWheelItemSpawn[8];
        for (var i = 0; i < slots.Length; i++) slots[i] = Slot(disc.Transform, i, slots.Length);
        wheel.allSpawns = slots;
        wheel.rangeIndexNormalized = SpinWheelBase.EvenArcs(slots.Length);
        wheel.cam = CloseUp(root.Transform, disc.Transform.Position, 8.5f, 0.4f);
        root.SetActive(true);
        return wheel;
    }

    /// <summary>
    /// The elite station's main wheel with two additional wheels beside it, switched off between visits, and the
    /// view that takes in all three.
    /// </summary>
    public static void BuildElite(EliteSpinWheelInteractionZone zone, Vector3 at)
    {
        const float Scale = 0.6f, Spacing = 2.5f;
        // The station stands in the room's north-east corner: the wheels line up west of it, the right-hand one
        // clear of the east wall.
        var centre = at + new Vector3(-2.7f, 0f, 0.3f);
        var wheels = new EliteSpinWheelController[3];
        for (var i = 0; i < wheels.Length; i++)
        {
            var offset = i == 0 ? 0f : i == 1 ? -Spacing : Spacing;
            var wheel = Build<EliteSpinWheelController>(zone.Transform, centre + new Vector3(offset, 0f, 0f), "Elite Wheel " + i);
            wheel.Transform.LocalScale = new Vector3(Scale);
            if (wheel.cam is { } own) own.Destroy();
            wheel.cam = null;
            wheel.groundTrigger = zone;
            wheels[i] = wheel;
        }
        wheels[0].additionalWheels = [wheels[1], wheels[2]];
        zone.allSpinWheels = wheels;
        // From high up, so the people and pipes between the station and the wheels stay below the view of them.
        zone.cam = CloseUp(zone.Transform, centre + new Vector3(0f, 2.4f * Scale, 0f), 12f, 9f);
        foreach (var wheel in wheels) wheel.GameObject.SetActive(false);
    }

    /// <summary>Slot i sits at the middle of its arc, counted round from the pin, so the slot under the pin is the one won.</summary>
    static SewerSpinWheelItemSpawn Slot(Transform disc, int index, int count)
    {
        var angle = (index + 0.5f) / count * MathF.Tau;
        var go = new GameObject("Slot " + index, disc);
        go.Transform.LocalPosition = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f) * Radius * 0.7f;
        var spoke = SceneKit.Shape("Spoke", PrimitiveShape.Box, disc.Position, new Vector3(0.05f, Radius, 0.12f), Faces[1], disc);
        var edge = index / (float)count * MathF.Tau;
        spoke.Transform.LocalPosition = new Vector3(-MathF.Sin(edge), MathF.Cos(edge), -0.05f) * Radius * 0.5f;
        spoke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, edge);
        var anchor = new GameObject("Prize", go.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        var slot = go.AddComponent<SewerSpinWheelItemSpawn>();
        slot.weaponSpawnTransform = slot.charmSpawnTransform = slot.currencySpawnTransform = anchor.Transform;
        slot.scaleXY = new Vector2(0.55f, 0.55f);
        slot.modelTemplate = Model;
        var markers = new GameObject[RarityScale.Count];
        for (var r = 0; r < markers.Length; r++)
        {
            var marker = SceneKit.Shape("Rarity " + r, PrimitiveShape.Cylinder, go.Transform.Position + new Vector3(0f, 0f, -0.08f), new Vector3(0.72f, 0.04f, 0.72f), PickupTemplates.RarityColor(r), go.Transform);
            marker.Transform.LocalRotation = MathX.FromEuler(90f, 0f, 0f);
            marker.Emission = (PickupTemplates.RarityColor(r) * 0.35f) with { A = 1f };
            markers[r] = marker.GameObject;
            markers[r].SetActive(false);
        }
        slot.rarities = markers;
        return slot;
    }

    /// <summary>An item's model by its model name, or a coin for a currency's wheel model.</summary>
    static GameObject? Model(string name)
    {
        if (!name.StartsWith("wheel_", StringComparison.Ordinal)) return ItemModelTemplates.ByName(name);
        return CurrencyModelTemplates.Coin(name);
    }

    static GameObject CloseUp(Transform parent, Vector3 centre, float distance, float height)
    {
        var cam = new GameObject("Wheel Camera", parent);
        var view = cam.AddComponent<VirtualCamera>();
        view.Priority = CloseUpPriority;
        view.FieldOfView = 50f;
        cam.Transform.Position = centre + new Vector3(0f, height, -distance);
        cam.Transform.LookAt(centre + new Vector3(0f, -0.4f, 0f));
        cam.SetActive(false);
        return cam;
    }
}

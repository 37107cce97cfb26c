/*
 * Builds the item reveal screen, hidden, and returns its controller ready for use. Build first
 * applies the settings from Load, then makes the tap catcher and the three banners, and finally
 * has Stage place the world objects under the same root. Labels, markers and mounts are handed
 * over through the controller's fields. A missing or partly filled settings file is no obstacle,
 * since Apply overwrites only the values that pass its checks.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The look of the item reveal: three banners along the bottom of the window (weapon, charm, armour) over a stage
/// in the world, a dark backdrop with the item and its glowing copy turning in front of the view. The level curve
/// and the stage's size come from content/hub/reveal.json.
/// </summary>
public static class RevealScreenKit
{
    public const int SortOrder = 45;
    public const string FileName = "reveal.json";
    static readonly Color Ink = new(0.95f, 0.92f, 0.86f);

    /// <summary>
    /// Fields the file omits arrive as null or 0, which Apply takes as a sign to leave the
    /// controller's value alone.
    /// </summary>
    sealed record Settings(
        [property: JsonConverter(typeof(Vector2ListConverter))] List<Vector2>? WeaponLevelCurve,
        float[]? FitSize,
        float StageDistance);

    public static SpinWheelUnlockCanvasController Build(Transform registry)
    {
        var root = UIKit.Screen("SpinWheelUnlockCanvas", SortOrder, registry);
        // Off before the controller is added, and still off on return; the reveal shows only once
        // the root is activated.
        root.SetActive(false);
        var screen = root.AddComponent<SpinWheelUnlockCanvasController>();
        Apply(screen, Load(HubScreenCatalog.Folder));
        // Taps anywhere belong to the reveal while it shows.
        var catcher = new GameObject("Catcher", root.Transform).AddComponent<RectTransform>().Stretch().AddComponent<Image>();
        // An alpha of 0.001 cannot be seen, yet the stretched image still covers the whole screen
        // to receive taps.
        catcher.Color = new Color(0f, 0f, 0f, 0.001f);

        // The banner object goes to the controller for showing and hiding, while the box is the
        // parent for the lines inside it.
        screen.weaponBannerParent = Banner(root.Transform, "WeaponBanner", out var weaponBox);
        screen.weaponName = Line(weaponBox, "Name", -80f, 60f, true);
        screen.weaponPowerLabel = Line(weaponBox, "Power", -5f, 44f, false);
        screen.weaponLevelLabel = Line(weaponBox, "Level", 55f, 44f, false);
        // These texts go to the controller and not to the labels, because power and level lines
        // also need the item's numbers. The armour banner's Kind line is fixed and gets its text
        // directly.
        screen.weaponPowerDisplay = ArmorScreenTexts.Of("RevealPower");
        screen.weaponLevelDisplay = ArmorScreenTexts.Of("RevealLevel");
        screen.weaponRarities = Markers(weaponBox);

        screen.charmBannerParent = Banner(root.Transform, "CharmBanner", out var charmBox);
        screen.charmName = Line(charmBox, "Name", -80f, 60f, true);
        screen.charmDescription = Line(charmBox, "Description", 20f, 36f, false);
        screen.charmRarities = Markers(charmBox);

        screen.armorBannerParent = Banner(root.Transform, "ArmorBanner", out var armorBox);
        screen.armorName = Line(armorBox, "Name", -50f, 64f, true);
        var kind = Line(armorBox, "Kind", 40f, 40f, false);
        kind.LocalizedText = ArmorScreenTexts.Of("RevealArmour");

        screen.modelTemplate = ItemModelTemplates.ByName;
        Stage(screen);
        return screen;
    }

    /// <summary>
    /// Reads the stage settings; on failure it logs and returns a record that changes nothing.
    /// </summary>
    static Settings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // A file holding just null deserializes to null; throwing here sends it down the same
            // path as broken JSON.
            return JsonSerializer.Deserialize<Settings>(File.ReadAllText(path)) ?? throw new JsonException("empty");
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Error($"Reveal stage {path} could not be read: {e.Message}; the stage keeps its built-in settings.");
            // Null, null and 0 fail every check in Apply, so the controller keeps what it has.
            return new Settings(null, null, 0f);
        }
    }

    /// <summary>
    /// Checks the three settings independently, so one bad value does not discard the others.
    /// </summary>
    static void Apply(SpinWheelUnlockCanvasController screen, Settings settings)
    {
        // X is the key's time and Y its value: points (0, 0) and (1, 10) make a two-key curve from
        // 0 to 10. An empty list is ignored.
        if (settings.WeaponLevelCurve is { Count: > 0 } keys)
            screen.weaponLevelCurve01 = new AnimationCurve(keys.Select(k => new Keyframe(k.X, k.Y)).ToArray());
        // Needs exactly two positive numbers. [2, 3] becomes a size of 2 by 3, while [2] or [2, 0]
        // is ignored.
        if (settings.FitSize is [var w, var h] && w > 0 && h > 0) screen.sizeFitter = new Vector2(w, h);
        if (settings.StageDistance > 0) screen.stageDistance = settings.StageDistance;
    }

    /// <summary>
    /// Makes one hidden banner with its continue hint. The three banners share the same place, so
    /// only one should be active at a time.
    /// </summary>
    static GameObject Banner(Transform parent, string name, out Transform box)
    {
        var panel = UIKit.Panel(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(980f, 330f), UIKit.PanelColor, 40f);
        // Lets taps on the banner through to the catcher behind it.
        panel.RaycastTarget = false;
        var hint = UIKit.Label(panel.Transform, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(900f, 50f), "", 30f, new Color(1f, 1f, 1f, 0.6f));
        hint.LocalizedText = ArmorScreenTexts.Of("TapToContinue");
        panel.GameObject.SetActive(false);
        box = panel.Transform;
        return panel.GameObject;
    }

    /// <summary>
    /// Adds a centred line at height y, measured downwards from the banner's middle, so -80 lies
    /// above 55. The box is 1.6 times the font size, for example 96 for size 60.
    /// </summary>
    static Label Line(Transform parent, string name, float y, float size, bool bold)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(900f, size * 1.6f), "", size, Ink, bold);
        return label;
    }

    /// <summary>One frame per rarity in the banner's corner; the item's shows.</summary>
    static GameObject[] Markers(Transform parent)
    {
        // The index is the rarity. The frames lie on top of each other and start hidden, so the
        // controller has to pick one.
        var markers = new GameObject[RarityScale.Count];
        for (var i = 0; i < markers.Length; i++)
        {
            var frame = UIKit.Rect(parent, "Rarity " + i, new Vector2(0f, 0f), new Vector2(90f, 90f), new Vector2(110f, 110f)).AddComponent<Image>();
            frame.Sprite = SpriteNames.RarityFrame(i);
            frame.RaycastTarget = false;
            markers[i] = frame.GameObject;
            markers[i].SetActive(false);
        }
        return markers;
    }

    /// <summary>The stage: a dark disc behind, a turning mount with the model's point and its glow's point.</summary>
    static void Stage(SpinWheelUnlockCanvasController screen)
    {
        var stage = new GameObject("Reveal Stage", screen.Transform);
        SceneKit.Shape("Backdrop", PrimitiveShape.Box, new Vector3(0f, 0f, 2.5f), new Vector3(9f, 9f, 0.1f), new Color(0.06f, 0.06f, 0.09f), stage.Transform)
            .Emission = new Color(0.03f, 0.03f, 0.06f, 1f);
        var halo = SceneKit.Shape("Halo", PrimitiveShape.Cylinder, new Vector3(0f, 0.4f, 2.3f), new Vector3(3.2f, 0.05f, 3.2f), new Color(1f, 0.85f, 0.4f), stage.Transform);
        // The quarter turn about x points the cylinder's axis along z, so the halo is seen as a
        // disc behind the item.
        halo.Transform.Rotation = MathX.FromEuler(90f, 0f, 0f);
        halo.Emission = new Color(0.5f, 0.4f, 0.15f, 1f);
        var turn = new GameObject("Turn", stage.Transform);
        turn.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        // At 60 degrees per second a full turn takes 6 seconds; item and glow turn together
        // because both points hang from this mount.
        turn.AddComponent<Spinner>().DegreesPerSecond = 60f;
        screen.stageTurn = turn.Transform;
        screen.weaponSpawnTransformBase = Point(turn.Transform, "Item");
        screen.weaponSpawnTransformGlowing = Point(turn.Transform, "Item Glow");
        screen.charmSpawnTransformBase = Point(turn.Transform, "Charm");
        screen.charmSpawnTransformGlowing = Point(turn.Transform, "Charm Glow");
        // The field receives the whole stage object, so backdrop, halo and mounts are switched or
        // moved as one.
        screen.cameraParent = stage;
    }

    /// <summary>
    /// The point gets no offset of its own, so an item and its glowing copy share one centre.
    /// </summary>
    static Transform Point(Transform parent, string name) => new GameObject(name, parent).Transform;
}

/*
 * Builds the settings overlay onto the object of a ConstantCanvas and stores the controls in that
 * component's fields, so it can drive them. The cog hangs directly under the root and stays
 * visible, while everything else sits under one "Settings" object that starts hidden. Rows are
 * placed by fixed y offsets from the panel's top, and the row helpers pair a label with its
 * control and return what the overlay must keep. Labels with fixed words pass through Localize;
 * the version line gets its text from its own component.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The look of the settings overlay: the cog at the top right and, behind it, the panel with a slider for each
/// volume, a switch for haptics and one for the movement stick, the language picker, the community button, the
/// close button and the game's version. Its texts come from the "interface" table.
/// </summary>
public static class SettingsOverlayKit
{
    /// <summary>Over every screen of a scene, under the loading screen (900) and the fades between scenes.</summary>
    public const int SortOrder = 800;
    public const string CogSprite = "ui_settings";
    public static readonly Vector2 CogSize = new(104f, 104f);
    /// <summary>The cog's top-right corner from the window's, in reference pixels, level with the currency bar.</summary>
    public static readonly Vector2 CogCorner = new(-28f, 150f);
    /// <summary>
    /// Used for the row labels and also for the slider's knob.
    /// </summary>
    static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    static readonly Color Track = new(0.2f, 0.22f, 0.26f);
    static readonly Color Off = new(0.42f, 0.43f, 0.47f);

    /// <summary>
    /// Adds a canvas, a cog and a panel to the overlay's own object without checking for earlier
    /// ones, so it is meant to run once per overlay.
    /// </summary>
    public static void Build(ConstantCanvas overlay)
    {
        var root = overlay.GameObject;
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        var cog = UIKit.Button(root.Transform, "Settings Cog", new Vector2(1f, 0f), CogCorner, CogSize, new Color(0.88f, 0.88f, 0.9f), overlay.OnSettingsCogPressed);
        // The button's own image is turned into the cog, so no separate icon lies over it to catch
        // presses.
        var cogImage = cog.GetComponent<Image>()!;
        cogImage.Sprite = CogSprite;
        cogImage.Shape = ImageShape.Circle;

        var parent = new GameObject("Settings", root.Transform);
        parent.AddComponent<RectTransform>().Stretch();
        // Hidden from the start; settingsParent gives the overlay the one object that shows or
        // hides the backdrop and the panel together.
        parent.SetActive(false);
        overlay.settingsParent = parent;
        UIKit.Backdrop(parent.Transform, 0.6f);
        var panel = UIKit.Panel(parent.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 1400f), UIKit.PanelColor, 48f).Transform;
        Localize(UIKit.Label(panel, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(780f, 110f), "SETTINGS", 64f, UIKit.ButtonColor, bold: true), "Settings");

        overlay.volumeSlider = SliderRow(panel, "SOUND", "Sound", 210f);
        overlay.musicSlider = SliderRow(panel, "MUSIC", "Music", 370f);
        (overlay.hapticToggle, overlay.hapticToggleOn, overlay.hapticToggleOff) = ToggleRow(panel, "HAPTICS", "Haptics", 530f);
        (overlay.movementToggle, overlay.movementToggleOn, overlay.movementToggleOff) = ToggleRow(panel, "MOVEMENT STICK", "MovementStick", 660f);
        RowLabel(panel, "LANGUAGE", "Language", 790f);
        LocalePickerKit.Build(panel, new Vector2(0f, 880f));

        TextButton(panel, "COMMUNITY", "Community", 1030f, new Color(0.36f, 0.55f, 0.95f), overlay.OnCommunityButtonPressed);
        TextButton(panel, "CLOSE", "Close", 1180f, UIKit.ButtonColor, overlay.OnExitButtonPressed);
        // Starts blank and is not localized; GameVersionDisplay sits on the label to supply the
        // text.
        var version = UIKit.Label(panel, "Version", new Vector2(0.5f, 0f), new Vector2(0f, 1320f), new Vector2(780f, 50f), "", 30f, new Color(0.6f, 0.6f, 0.64f));
        version.AddComponent<GameVersionDisplay>();
    }

    /// <summary>Binds a label to its text in the "interface" table, in the font the language's script needs.</summary>
    static Label Localize(Label label, string key)
    {
        label.LocalizedText = new LocalizedString(InterfaceTable, key);
        label.AddComponent<Localization.FontAssetLocalizer>();
        return label;
    }

    public const string InterfaceTable = "interface";

    /// <summary>
    /// The text is both the object's name and the label's first content; key picks the translation
    /// bound to it.
    /// </summary>
    static Label RowLabel(Transform panel, string text, string key, float y)
    {
        var label = UIKit.Label(panel, text, new Vector2(0f, 0f), new Vector2(60f, y), new Vector2(420f, 80f), text, 42f, Ink, bold: true);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        return Localize(label, key);
    }

    /// <summary>
    /// Here y is the middle of the row, not its top: for y 210 the label spans 160 to 240 and the
    /// track 260 to 308, which clears the next row's label at 320.
    /// </summary>
    static Slider SliderRow(Transform panel, string text, string key, float y)
    {
        RowLabel(panel, text, key, y - 50f);
        var track = UIKit.Panel(panel, text + " Slider", new Vector2(0.5f, 0f), new Vector2(0f, y + 50f), new Vector2(740f, 48f), Track, 24f);
        var slider = track.GameObject.AddComponent<Slider>();
        // Fill and handle share this stretched area, so the slider moves both along the same
        // length.
        var area = new GameObject("Area", track.Transform).AddComponent<RectTransform>().Stretch();
        var fill = new GameObject("Fill", area.Transform).AddComponent<RectTransform>().Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = UIKit.ButtonColor;
        fillImage.CornerRadius = 24f;
        fillImage.RaycastTarget = false;
        var handle = new GameObject("Handle", area.Transform).AddComponent<RectTransform>();
        // On a stretched axis a size delta is added to the parent's size: the track's 48 plus 28
        // makes 76, equal to the width, so the knob comes out round.
        handle.SizeDelta = new Vector2(76f, 28f);
        var knob = handle.AddComponent<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = Ink;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>A switch: a pill that shows "ON" in green or "OFF" in grey.</summary>
    static (Toggle Toggle, GameObject On, GameObject Off) ToggleRow(Transform panel, string text, string key, float y)
    {
        RowLabel(panel, text, key, y);
        var pill = UIKit.Panel(panel, text + " Toggle", new Vector2(1f, 0f), new Vector2(-60f, y), new Vector2(200f, 80f), Track, 40f);
        var toggle = pill.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = pill;
        // Both faces lie on the same spot and neither is hidden here, so the overlay has to show
        // one and hide the other to match the setting.
        var on = Face(pill.Transform, "On", "ON", "On", UIKit.GoodColor);
        // The last argument is the grey colour field, not the tuple element of the same name.
        var off = Face(pill.Transform, "Off", "OFF", "Off", Off);
        return (toggle, on, off);
    }

    static GameObject Face(Transform pill, string name, string text, string key, Color color)
    {
        // Four units smaller than the pill on each side, so the track shows as a rim. It takes no
        // raycasts, which leaves the press to the pill, the toggle's target.
        var face = UIKit.Panel(pill, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(192f, 72f), color, 36f);
        face.RaycastTarget = false;
        Localize(UIKit.Label(face.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 70f), text, 38f, new Color(0.08f, 0.08f, 0.08f), bold: true), key);
        return face.GameObject;
    }

    static void TextButton(Transform panel, string text, string key, float y, Color color, Action onClick)
    {
        var button = UIKit.Button(panel, text, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(600f, 120f), color, onClick);
        Localize(UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 110f), text, 46f, new Color(0.1f, 0.08f, 0.05f), bold: true), key);
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Localization;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The language picker's look: arrows on both sides of the language's own name, which applies it when tapped, and
/// a check mark while the name on display is the language in use. Each name is drawn in its own language's font.
/// </summary>
public static class LocalePickerKit
{
    static readonly Color Ink = new(0.1f, 0.08f, 0.05f);

    public static LocaleSelection Build(Transform panel, Vector2 position)
    {
        var root = UIKit.Rect(panel, "Locale Selection", new Vector2(0.5f, 0f), position, new Vector2(740f, 110f));
        root.GameObject.SetActive(false);
        var picker = root.AddComponent<LocaleSelection>();
        Arrow(root.Transform, "Left", -315f, "←", picker.OnLeftButtonPressed);
        Arrow(root.Transform, "Right", 315f, "→", picker.OnRightButtonPressed);
        var name = UIKit.Button(root.Transform, "Confirm", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 110f), UIKit.ButtonColor, picker.OnConfirmButtonPressed);
        picker.allLocalizedObjects = Localizer.AvailableLocales.Select(locale =>
        {
            var label = UIKit.Label(name.Transform, locale.Code, new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), new Vector2(380f, 100f), locale.Name, 46f, Ink, bold: true);
            label.Font = locale.Font;
            return label.GameObject;
        }).ToArray();
        picker.confirmButtonObject = UIKit.Label(name.Transform, "Applied", new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(70f, 100f), "✓", 56f, Ink, bold: true).GameObject;
        root.GameObject.SetActive(true);
        return picker;
    }

    static void Arrow(Transform parent, string name, float x, string glyph, Action onClick)
    {
        var button = UIKit.Button(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(110f, 110f), new Color(0.88f, 0.88f, 0.9f), onClick);
        UIKit.Label(button.Transform, "Glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), glyph, 56f, Ink, bold: true);
    }
}

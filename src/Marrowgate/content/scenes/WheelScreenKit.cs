/*
 * Builds the two wheel screens as UI trees under a given registry transform and returns each one's
 * component with its fields filled. Both builders start at Frame, which makes the root, the
 * component, the title, the button row and the free spin; each then adds its second way to spin
 * and the close button. The component has to exist before the buttons, since their handlers are
 * its own methods. The screens come back still switched off, so showing them is left to other
 * code.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The wheel screens: a title over the wheel's close-up, the spin buttons along the bottom and a close button; the
/// wheel itself stays in the world behind the transparent middle.
/// </summary>
public static class WheelScreenKit
{
    public const int SortOrder = 30;
    public const string DailyAdPlacement = "SpinWheel";
    static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    static readonly Color Dark = new(0.08f, 0.08f, 0.1f);

    public static SpinWheelCanvas BuildDaily(Transform registry)
    {
        var (screen, buttons) = Frame<SpinWheelCanvas>(registry, "SpinWheelCanvas", "DailyWheelTitle");
        // The label argument is evaluated before Build runs, so it is first created under the
        // button row and then handed over. The ad button has the same anchor and 640 by 150 size
        // as the free spin, so the two cover each other if both are shown.
        var ad = AdButtonKit.Build(buttons, "Spin Ad", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(640f, 150f),
            Text(buttons, "WheelSpinAd", Dark), DailyAdPlacement, screen.OnSpinRVCompleted);
        screen.rvParent = ad.GameObject;
        Close(screen.Transform, screen.OnExitButtonPressed);
        return screen;
    }

    public static EliteSpinWheelCanvas BuildElite(Transform registry)
    {
        var (screen, buttons) = Frame<EliteSpinWheelCanvas>(registry, "EliteSpinWheelCanvas", "EliteWheelTitle");
        var gems = UIKit.Button(buttons, "Spin Gems", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(640f, 150f), new Color(0.3f, 0.55f, 0.95f), screen.OnGemButtonPressed);
        screen.gemCostText = UIKit.Label(gems.Transform, "Cost", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 120f), "", 54f, Ink, bold: true);
        screen.gemCostText.SpriteSheet = "glyphs_Gems";
        // The field that holds the ad button on the daily screen holds the gem button here, so
        // switching it off hides the gem spin.
        screen.rvParent = gems.GameObject;
        var notice = UIKit.Label(buttons, "Need Gems", new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(900f, 70f), "", 40f, UIKit.DangerColor, bold: true);
        notice.LocalizedText = WheelTexts.Of("WheelNeedGems");
        // Hidden until something switches it on through buyMoreGemsObject. As a child of the
        // button row it also disappears whenever the row does.
        notice.GameObject.SetActive(false);
        screen.buyMoreGemsObject = notice.GameObject;
        screen.exitButton = Close(screen.Transform, screen.OnExitButtonPressed).GameObject;
        return screen;
    }

    /// <summary>What both wheel screens share: the title, the button row that hides while the wheel turns, and the free spin.</summary>
    static (T Screen, Transform Buttons) Frame<T>(Transform registry, string name, string titleKey) where T : SpinWheelCanvas, new()
    {
        var root = UIKit.Screen(name, SortOrder, registry);
        // Switched off before the component is added, so its fields are filled while the screen is
        // inactive.
        root.SetActive(false);
        var screen = root.AddComponent<T>();
        Title(root.Transform, titleKey);
        var buttons = UIKit.Rect(root.Transform, "Buttons", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1080f, 360f));
        // rootObject is the button row, not the screen's root: hiding it leaves the title and the
        // close button, which hang from the root, in place.
        screen.rootObject = buttons.GameObject;
        var free = UIKit.Button(buttons.Transform, "Spin Free", new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(640f, 150f), UIKit.ButtonColor, screen.OnSpinFreeButtonPressed);
        Icon(free.Transform, SpriteNames.TabWheel);
        Text(free.Transform, "WheelSpinFree", Dark);
        screen.freeParent = free.GameObject;
        return (screen, buttons.Transform);
    }

    static void Title(Transform parent, string key)
    {
        var band = UIKit.Panel(parent, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 130f), UIKit.PanelColor, 40f);
        band.RaycastTarget = false;
        var label = UIKit.Label(band.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 110f), "", 60f, Ink, bold: true);
        label.LocalizedText = WheelTexts.Of(key);
    }

    /// <summary>
    /// Anchored right of centre to leave room for Icon: on a 640 wide button the label's anchor
    /// falls at about 371 and the icon's at 96.
    /// </summary>
    public static Label Text(Transform parent, string key, Color color)
    {
        var label = UIKit.Label(parent, "Label", new Vector2(0.58f, 0.5f), Vector2.Zero, new Vector2(440f, 120f), "", 48f, color, bold: true);
        label.LocalizedText = WheelTexts.Of(key);
        return label;
    }

    public static Image Icon(Transform parent, string sprite)
    {
        var icon = UIKit.Rect(parent, "Icon", new Vector2(0.15f, 0.5f), Vector2.Zero, new Vector2(96f, 96f)).AddComponent<Image>();
        icon.Sprite = sprite;
        // Takes no pointer hits, so a press on the icon goes to the button beneath it.
        icon.RaycastTarget = false;
        return icon;
    }

    public static Button Close(Transform parent, Action onClick)
    {
        var close = UIKit.Button(parent, "Close", new Vector2(0f, 0f), new Vector2(90f, 300f), new Vector2(120f, 120f), UIKit.DangerColor, onClick);
        var icon = UIKit.Rect(close.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f)).AddComponent<Image>();
        icon.Sprite = "ui_close";
        icon.RaycastTarget = false;
        return close;
    }
}

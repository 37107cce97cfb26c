/*
 * Builds the debug panel in a single pass and returns its controller. The DebugCanvasController is
 * added before the widgets because the buttons call its methods, and it receives the scrolling
 * label through displayText. The panel has no parent and is returned inactive, so other code must
 * switch it on.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Content;

/// <summary>The debug panel's look: its buttons in two columns and below them the scrolling list of remote variables.</summary>
public static class DebugPanelKit
{
    /// <summary>Over the settings overlay and the loading screen.</summary>
    public const int SortOrder = 950;
    static readonly Color Ink = new(0.1f, 0.08f, 0.05f);

    public static DebugCanvasController Build()
    {
        var root = UIKit.Screen("DebugCanvas", SortOrder);
        // Off before the controller is added, so it does not wake before displayText is set.
        root.SetActive(false);
        var panel = root.AddComponent<DebugCanvasController>();
        UIKit.Backdrop(root.Transform, 0.7f);
        var box = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 1800f), UIKit.PanelColor, 40f).Transform;
        UIKit.Label(box, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 80f), "DEBUG", 56f, UIKit.ButtonColor, bold: true);
        (string Text, Action OnClick)[] buttons =
        [
            ("Force interstitial", panel.ForceInterstitial), ("Try interstitial", panel.TryShowInterstitial),
            ("Force rewarded", panel.ForceRV), ("Deactivate no-ads", panel.DeactivateNoADs),
            ("All weapons", panel.AllWeapons), ("All armour", panel.AllArmor),
            ("Unlock levels", panel.UnlockLevels), ("Infinite money", panel.InfMoney),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Even indices go left, odd ones right, and the integer division i / 2 gives the row:
            // i = 5 lands right at 130 + 2 × 110 = 350. The eight buttons end with the row at 460;
            // a fifth row would start at 570 and run into the list at 600.
            var position = new Vector2(i % 2 == 0 ? -235f : 235f, 130f + i / 2 * 110f);
            var button = UIKit.Button(box, buttons[i].Text, new Vector2(0.5f, 0f), position, new Vector2(440f, 90f), UIKit.ButtonColor, buttons[i].OnClick);
            UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 80f), buttons[i].Text, 34f, Ink, bold: true);
        }

        var viewport = UIKit.Panel(box, "Variables", new Vector2(0.5f, 0f), new Vector2(0f, 600f), new Vector2(920f, 980f), new Color(0.04f, 0.05f, 0.06f, 0.9f), 16f);
        // Clips the 6400 high content to the 980 high frame; without it the text would draw over
        // the buttons.
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        // The height is fixed, so the list scrolls over 6400 - 980 = 5420 however short the text
        // is.
        var content = UIKit.Rect(viewport.Transform, "Content", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(900f, 6400f));
        var text = UIKit.Label(content.Transform, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(880f, 6380f), "", 24f, new Color(0.85f, 0.9f, 0.85f));
        text.HorizontalAlignment = HorizontalAlignment.Left;
        // Starts the text at the top of the tall label, the part in view before any scrolling.
        text.VerticalAlignment = VerticalAlignment.Top;
        scroll.Content = content;
        panel.displayText = text;

        // Attached to the box's bottom edge rather than to the content, so it stays put while the
        // list scrolls.
        var close = UIKit.Button(box, "Close", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(400f, 100f), new Color(0.8f, 0.8f, 0.84f), panel.Close);
        UIKit.Label(close.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 90f), "Close", 40f, Ink, bold: true);
        return panel;
    }
}

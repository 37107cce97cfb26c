using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The screens of a level scene under its screen registry: the heads-up display and the end screens.</summary>
public static class LevelScreens
{
    public static UICanvasManager Build()
    {
        var root = new GameObject("UICanvasManager");
        // Inactive while it is put together, so the registry wakes with its screens listed.
        root.SetActive(false);
        var hud = Screen<InGameUICanvasController>(root.Transform, "InGameUI", 10);

        var win = Screen<WinGameCanvas>(root.Transform, "WinGameCanvas", 20);
        EndPanel(win, "LEVEL CLEARED", UIKit.GoodColor, ("CONTINUE", UIKit.ButtonColor, win.OnContinueButtonPressed));

        var fail = Screen<FailGameCanvas>(root.Transform, "FailGameCanvas", 20);
        EndPanel(fail, "YOU DIED", UIKit.DangerColor,
            ("RETRY", UIKit.ButtonColor, fail.OnRetryButtonPressed),
            ("BACK TO THE HUB", new Color(0.55f, 0.57f, 0.62f), fail.OnContinueButtonPressed));

        var registry = root.AddComponent<UICanvasManager>();
        registry.allCanvases.AddRange(new UICanvasElement[] { hud, win, fail });
        root.SetActive(true);
        return registry;
    }

    static T Screen<T>(Transform parent, string name, int sortOrder) where T : UICanvasElement, new()
    {
        var go = UIKit.Screen(name, sortOrder, parent);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    static void EndPanel(UICanvasElement screen, string title, Color titleColor, params (string Label, Color Color, Action OnClick)[] buttons)
    {
        var t = screen.Transform;
        UIKit.Backdrop(t);
        var panel = UIKit.Panel(t, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 520f + 150f * buttons.Length), UIKit.PanelColor, 48f);
        var heading = new GameObject("Title", panel.Transform).AddComponent<ScreenText>();
        heading.Text = title;
        heading.Anchor = new Vector2(0.5f, 0.38f);
        heading.Size = 0.05f;
        heading.Color = titleColor;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, color, onClick) = buttons[i];
            var button = UIKit.Button(panel.Transform, label, new Vector2(0.5f, 0.62f), new Vector2(0f, 150f * i), new Vector2(560f, 120f), color, onClick);
            var text = new GameObject("Label", button.Transform).AddComponent<ScreenText>();
            text.Text = label;
            text.Anchor = new Vector2(0.5f, 0.55f + 0.078f * i);
            text.Size = 0.03f;
            text.Color = new Color(0.1f, 0.08f, 0.05f);
        }
    }
}

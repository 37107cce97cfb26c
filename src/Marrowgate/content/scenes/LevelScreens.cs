using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The screens of a level scene under its screen registry: the heads-up display, the end screens, the currency bar and the prompt box.</summary>
public static class LevelScreens
{
    public static UICanvasManager Build()
    {
        var root = new GameObject("UICanvasManager");
        // Inactive while it is put together, so the registry wakes with its screens listed.
        root.SetActive(false);
        var hud = Screen<InGameUICanvasController>(root.Transform, "InGameUI", 10);
        HeadsUpKit.Build(hud);

        var win = Screen<WinGameCanvas>(root.Transform, "WinGameCanvas", 20);
        WinScreenKit.Build(win);

        var fail = Screen<FailGameCanvas>(root.Transform, "FailGameCanvas", 20);
        EndPanel(fail, "YOU DIED", UIKit.DangerColor,
            ("RETRY", UIKit.ButtonColor, fail.OnRetryButtonPressed),
            ("BACK TO THE HUB", new Color(0.55f, 0.57f, 0.62f), fail.OnContinueButtonPressed));

        var bar = CurrencyBarKit.Build(root.Transform);
        var prompt = PromptBoxKit.Build(root.Transform);
        var registry = root.AddComponent<UICanvasManager>();
        registry.allCanvases.AddRange(new UICanvasElement[] { hud, win, fail, prompt });
        registry.currencyCanvas = bar;
        root.SetActive(true);
        return registry;
    }

    static T Screen<T>(Transform parent, string name, int sortOrder) where T : UICanvasElement, new()
    {
        var go = UIKit.Screen(name, sortOrder, parent);
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    /// <summary>The panel of an end screen: the title, the list of the level's rewards, then the buttons.</summary>
    static void EndPanel(EndGameCanvas screen, string title, Color titleColor, params (string Label, Color Color, Action OnClick)[] buttons)
    {
        var t = screen.Transform;
        UIKit.Backdrop(t);
        var height = 700f + 150f * buttons.Length;
        var panel = UIKit.Panel(t, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, height), UIKit.PanelColor, 48f);
        UIKit.Label(panel.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(760f, 120f), title, 64f, titleColor, bold: true);
        var rewards = UIKit.Label(panel.Transform, "Rewards", new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(740f, 400f), "", 38f,
            new Color(0.93f, 0.9f, 0.84f));
        rewards.VerticalAlignment = Engine.UI.VerticalAlignment.Top;
        rewards.Wrap = true;
        rewards.AutoSize = true;
        rewards.MaxFontSize = 38f;
        rewards.MinFontSize = 20f;
        // The rewards' pictures stand out above the text they lead.
        rewards.SpriteScale = 1.5f;
        screen.rewardsText = rewards;
        screen.questProgressPopup = HeadsUpKit.Quest(panel.Transform, new Vector2(0f, -130f));
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, color, onClick) = buttons[i];
            var y = 600f + 150f * i;
            var button = UIKit.Button(panel.Transform, label, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(560f, 120f), color, onClick);
            UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 110f), label, 44f,
                new Color(0.1f, 0.08f, 0.05f), bold: true);
        }
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.UI;

/// <summary>The back key's question whether to quit, drawn over every screen of the hub and the levels.</summary>
public static class ExitMenuQuitPanel
{
    /// <summary>Above the screens and the scene fades, below an advertisement.</summary>
    public const int SortOrder = 2000;

    /// <summary>Builds the hidden panel under the back-key controller, its buttons bound to the controller.</summary>
    public static GameObject Build(ExitMenuCanvasController controller)
    {
        var root = UIKit.Screen("QuitPanel", SortOrder, controller.Transform);
        UIKit.Backdrop(root.Transform);
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 520f), UIKit.PanelColor, 48f);
        UIKit.Label(panel.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 140f), "QUIT THE GAME?", 64f,
            new Color(0.93f, 0.9f, 0.84f), bold: true);
        var ink = new Color(0.1f, 0.08f, 0.05f);
        var cancel = UIKit.Button(panel.Transform, "Cancel", new Vector2(0.5f, 1f), new Vector2(-190f, -110f), new Vector2(340f, 120f),
            UIKit.ButtonColor, controller.OnExitButtonPressed);
        UIKit.Label(cancel.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), "CANCEL", 44f, ink, bold: true);
        var quit = UIKit.Button(panel.Transform, "Quit", new Vector2(0.5f, 1f), new Vector2(190f, -110f), new Vector2(340f, 120f),
            UIKit.DangerColor, controller.OnConfirmCloseGameButtonPressed);
        UIKit.Label(quit.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 110f), "QUIT", 44f, ink, bold: true);
        root.SetActive(false);
        return root;
    }
}

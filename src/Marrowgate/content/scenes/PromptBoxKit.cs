/*
 * Builds the prompt box once under the given registry and returns its StaggeredTextDisplayer,
 * still hidden. Build creates the screen, adds the component, then makes the text label and the
 * accept button and ties both to it. The component comes before the button because the button
 * takes its OnAcceptButtonPressed as handler.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The look of the prompt box: a panel along the bottom with the typed text and an accept button.</summary>
public static class PromptBoxKit
{
    public const int SortOrder = 60;

    public static StaggeredTextDisplayer Build(Transform registry)
    {
        var root = UIKit.Screen("StaggeredTextDisplayer", SortOrder, registry);
        // Switched off before the component is added and left off on return, so the box shows only
        // once its root is activated.
        root.SetActive(false);
        var box = root.AddComponent<StaggeredTextDisplayer>();
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(980f, 480f), UIKit.PanelColor, 40f).Transform;
        var text = UIKit.Label(panel, "Text", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 280f), "", 44f, new Color(0.95f, 0.92f, 0.86f));
        // Left and top alignment keep the typed text growing from a fixed corner; centred text
        // would shift with every added letter.
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.VerticalAlignment = VerticalAlignment.Top;
        box.bottomText = text;
        var accept = UIKit.Button(panel, "Accept", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(360f, 110f), UIKit.ButtonColor, box.OnAcceptButtonPressed);
        var label = UIKit.Label(accept.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 100f), "OK", 46f, new Color(0.1f, 0.08f, 0.05f), bold: true);
        label.LocalizedText = new LocalizedString("interface", "PromptAccept");
        return box;
    }
}

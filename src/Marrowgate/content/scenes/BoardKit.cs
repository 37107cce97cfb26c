using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The common pieces of the hub's progression boards: the board with its title and close button, texts, bars, pictures and buttons.</summary>
public static class BoardKit
{
    public static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    public static readonly Color Dark = new(0.1f, 0.08f, 0.05f);
    public static readonly Color Muted = new(0.35f, 0.36f, 0.4f);
    public static readonly Color Track = new(0.2f, 0.21f, 0.25f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A full-window board: a dark tint, a panel filling most of the view, its title and a close button at the top.</summary>
    public static Transform Board(GameObject root, string titleKey, Action onClose, Vector2 size)
    {
        UIKit.Backdrop(root.Transform, 0.75f);
        var panel = UIKit.Panel(root.Transform, "Panel", Centre, Vector2.Zero, size, UIKit.PanelColor, 40f).Transform;
        Text(panel, "Title", new Vector2(0f, -size.Y / 2f + 80f), new Vector2(size.X - 260f, 90f), titleKey, 64f, bold: true);
        var close = UIKit.Button(panel, "Close", Centre, new Vector2(size.X / 2f - 90f, -size.Y / 2f + 80f), new Vector2(110f, 110f), UIKit.DangerColor, onClose);
        Picture(close.Transform, "Icon", Vector2.Zero, 64f, SpriteNames.Close);
        return panel;
    }

    public static Label Text(Transform parent, string name, Vector2 at, Vector2 size, string? key, float fontSize, bool bold = false, Color? color = null)
    {
        var label = UIKit.Label(parent, name, Centre, at, size, "", fontSize, color ?? Ink, bold);
        if (key is not null) label.LocalizedText = HubBoardTexts.Of(key);
        return label;
    }

    public static Image Picture(Transform parent, string name, Vector2 at, float size, string sprite)
    {
        var image = UIKit.Rect(parent, name, Centre, at, new Vector2(size, size)).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A group object laid over its parent, to show or hide several pieces at once.</summary>
    public static GameObject Group(Transform parent, string name) => new GameObject(name, parent).AddComponent<RectTransform>().Stretch().GameObject;

    /// <summary>A button with a label; the label's key is in the boards' table unless a text is given.</summary>
    public static Button Action(Transform parent, string name, Vector2 at, Vector2 size, Color color, string? key, Action onClick, float fontSize = 42f)
    {
        var button = UIKit.Button(parent, name, Centre, at, size, color, onClick);
        var label = UIKit.Label(button.Transform, "Label", Centre, Vector2.Zero, size - new Vector2(20f, 10f), "", fontSize, Dark, bold: true);
        if (key is not null) label.LocalizedText = HubBoardTexts.Of(key);
        return button;
    }

    /// <summary>A bar from 0 to 1; interactive only when asked (the refinery's amount).</summary>
    public static Slider Bar(Transform parent, string name, Vector2 at, Vector2 size, Color fillColor, bool draggable = false)
    {
        var track = UIKit.Panel(parent, name, Centre, at, size, Track, size.Y / 2f);
        track.RaycastTarget = draggable;
        var slider = track.GameObject.AddComponent<Slider>();
        var area = new GameObject("Area", track.Transform).AddComponent<RectTransform>().Stretch();
        var fill = new GameObject("Fill", area.Transform).AddComponent<RectTransform>().Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = fillColor;
        fillImage.CornerRadius = size.Y / 2f;
        fillImage.RaycastTarget = false;
        slider.FillRect = fill;
        slider.Interactable = draggable;
        if (draggable)
        {
            var handle = new GameObject("Handle", area.Transform).AddComponent<RectTransform>();
            handle.SizeDelta = new Vector2(size.Y * 1.6f, size.Y * 1.6f);
            var knob = handle.AddComponent<Image>();
            knob.Shape = ImageShape.Circle;
            knob.Color = Ink;
            slider.HandleRect = handle;
            slider.TargetGraphic = knob;
        }
        return slider;
    }

    /// <summary>A rewarded-ad button: the ad's mark, or the ticket's while tickets are held, before its label.</summary>
    public static RewardedADButton AdButton(Transform parent, string name, Vector2 at, Vector2 size, string key, Action onCompleted)
    {
        var face = UIKit.Panel(parent, name, Centre, at, size, UIKit.GoodColor, size.Y / 2f);
        var ad = face.AddComponent<RewardedADButton>();
        ad.face = face;
        ad.OnADViewCompleted += onCompleted;
        var click = face.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick += ad.OnButtonClicked;
        var mark = new Vector2(-size.X / 2f + size.Y * 0.55f, 0f);
        ad.playLoadParent = Picture(face.Transform, "Ad", mark, size.Y * 0.6f, SpriteNames.Ad).GameObject;
        ad.ticketParent = Picture(face.Transform, "Ticket", mark, size.Y * 0.6f, "icon_ADTickets").GameObject;
        ad.ticketParent.SetActive(false);
        var label = UIKit.Label(face.Transform, "Label", Centre, new Vector2(size.Y * 0.3f, 0f), new Vector2(size.X - size.Y, size.Y - 10f), "", 40f, Dark, bold: true);
        label.LocalizedText = HubBoardTexts.Of(key);
        return ad;
    }
}

using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The hub's rewarded-ad buttons: the ad's mark (the ticket's while tickets are held) before a text.</summary>
public static class AdButtonKit
{
    static readonly Color Ink = new(0.08f, 0.08f, 0.1f);

    public static RewardedADButton Build(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Label text, string location, Action onCompleted)
    {
        var ad = Face(parent, name, anchor, position, size, location, onCompleted, beforePress: null);
        text.Transform.SetParent(ad.Transform, keepWorldPose: false);
        text.GetComponent<RectTransform>()!.Place(new Vector2(0.6f, 0.5f), new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(size.X * 0.68f, size.Y * 0.85f));
        text.Color = Ink;
        return ad;
    }

    /// <summary>
    /// The rounded face with its ad button, the watch-ad picture and the ticket picture shown while tickets pay;
    /// <paramref name="beforePress"/> runs only for a press that goes on to its ad.
    /// </summary>
    internal static RewardedADButton Face(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string location, Action onCompleted,
        Action? beforePress)
    {
        var face = UIKit.Panel(parent, name, anchor, position, size, UIKit.GoodColor, size.Y / 2f);
        var ad = face.AddComponent<RewardedADButton>();
        ad.ADLocation = location;
        ad.face = face;
        ad.OnADViewCompleted += onCompleted;
        var click = face.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick += () =>
        {
            if (ad.PressWouldStart) beforePress?.Invoke();
            ad.OnButtonClicked();
        };
        var icon = new Vector2(size.Y * 0.6f, size.Y * 0.6f);
        var playIcon = UIKit.Rect(face.Transform, "Ad", new Vector2(0.15f, 0.5f), Vector2.Zero, icon).AddComponent<Image>();
        playIcon.Sprite = SpriteNames.WatchAd;
        ad.playLoadParent = playIcon.GameObject;
        var ticketIcon = UIKit.Rect(face.Transform, "Ticket", new Vector2(0.15f, 0.5f), Vector2.Zero, icon).AddComponent<Image>();
        ticketIcon.Sprite = "icon_ADTickets";
        ticketIcon.GameObject.SetActive(false);
        ad.ticketParent = ticketIcon.GameObject;
        return ad;
    }
}

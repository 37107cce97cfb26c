/*
 * Builds a popup screen in code and returns its CantHoldExtraGiftCanvas with the references filled
 * in. Build stacks title, text, rarity frames, picture and two buttons down one panel, with
 * vertical offsets counted from the panel's top edge. The watch button leads to the popup through
 * a RewardedADButton, the other one calls the popup directly. Every text is a key in the string
 * table named by Table.
 */
using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The popup of a gift that finds every slot taken: its picture in its rarity's frame, an ad for a slot, or let it go.</summary>
public static class ExtraGiftKit
{
    public const string Table = "shop";
    public const int SortOrder = 40;

    public static CantHoldExtraGiftCanvas Build(Transform registry)
    {
        var root = UIKit.Screen("CantHoldExtraGiftCanvas", SortOrder, registry);
        root.AddComponent<RectTransform>();
        // Build never switches the root on again, so the caller receives a hidden popup and
        // decides when it shows.
        root.SetActive(false);
        var popup = root.AddComponent<CantHoldExtraGiftCanvas>();
        UIKit.Backdrop(root.Transform, 0.8f);
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 1000f), UIKit.PanelColor, 48f).Transform;
        Label(panel, "Title", 60f, 100f, 56f, UIKit.ButtonColor, "GiftFullTitle");
        Label(panel, "Body", 170f, 120f, 38f, OfferKitColors.Ink, "GiftFullBody");
        // Frames go in from rarity 0 upwards, so an index in allRarityObjects is the rarity
        // number. They share one place and all start hidden.
        for (var r = 0; r <= OnScreenReward.HighestFrame; r++)
        {
            var frame = UIKit.Rect(panel, "Rarity" + r, new Vector2(0.5f, 0f), new Vector2(0f, 320f), new Vector2(300f, 300f)).AddComponent<Image>();
            frame.Sprite = "frame_rarity_" + r;
            frame.CornerRadius = 30f;
            frame.RaycastTarget = false;
            frame.GameObject.SetActive(false);
            popup.allRarityObjects.Add(frame.GameObject);
        }
        popup.displayPackage = UIKit.Rect(panel, "Gift", new Vector2(0.5f, 0f), new Vector2(0f, 350f), new Vector2(240f, 240f)).AddComponent<Image>();
        popup.displayPackage.RaycastTarget = false;
        // The click handler is empty because the ad component can only be added once the button
        // exists; the real handler is attached below.
        var watch = UIKit.Button(panel, "Watch", new Vector2(0.5f, 0f), new Vector2(0f, 680f), new Vector2(560f, 130f), UIKit.GoodColor, () => { });
        var ad = watch.GameObject.AddComponent<RewardedADButton>();
        ad.ADLocation = CantHoldExtraGiftCanvas.AdPlacement;
        ad.face = watch.TargetGraphic;
        // A tap only reaches the ad component; the popup hears of it through this event, once the
        // view is completed.
        ad.OnADViewCompleted += popup.OnRewardedADCompleted;
        watch.OnClick += ad.OnButtonClicked;
        Caption(watch.Transform, new Vector2(540f, 120f), 44f, "GiftFullWatch");
        var no = UIKit.Button(panel, "No Thanks", new Vector2(0.5f, 0f), new Vector2(0f, 840f), new Vector2(420f, 100f), new Color(0.55f, 0.57f, 0.62f), popup.OnNoThanksPressed);
        Caption(no.Transform, new Vector2(400f, 90f), 38f, "GiftFullNoThanks");
        return popup;
    }

    /// <summary>
    /// The label is created with empty text, since its words come from the LocalizedString set on
    /// it.
    /// </summary>
    static void Caption(Transform button, Vector2 size, float fontSize, string key) =>
        UIKit.Label(button, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, "", fontSize, OfferKitColors.Dark, bold: true).LocalizedText = new LocalizedString(Table, key);

    static Label Label(Transform parent, string name, float y, float height, float size, Color color, string key)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(800f, height), "", size, color, bold: true);
        label.LocalizedText = new LocalizedString(Table, key);
        return label;
    }
}

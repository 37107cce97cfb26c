/*
 * Turns a ShopLayout into the shop's screen, working down the canvas with a running y that each
 * block moves on by its own height. The featured rotation comes first, then a titled row per
 * section, then the free gifts; featured and gifts are left out when the layout has none.
 * TileWidth and Left share a row's width evenly among its tiles. Buying, countdowns, rotation and
 * free rewards are left to the components put on the tiles, which are given their data and the
 * objects they control here.
 */
using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The hub's shop, laid out from <see cref="ShopLayout"/> on the 1080 by 1920 reference canvas: the featured
/// rotation with its countdown, a row of tiles per section and the free gifts, each tile an offer's picture
/// ("icon_" and its ID), its name and its price on the buy button.
/// </summary>
public static class ShopScreenKit
{
    /// <summary>
    /// The localization table for the keys passed to Text; names and prices of offers come from the
    /// offer itself and do not pass through it.
    /// </summary>
    public const string Table = "shop";
    public const int SortOrder = 20;
    public const string FreeGiftAdLocation = "ShopFreeGift";
    const float Width = 1000f;
    const float Gap = 20f;
    const float TileHeight = 230f;
    const float TitleHeight = 56f;
    /// <summary>Below the currency bar and the settings cog.</summary>
    const float Top = 270f;
    static readonly Color FeaturedColor = new(0.24f, 0.18f, 0.32f, 1f);

    static LocalizedString Text(string key) => new(Table, key);

    public static IAPCanvas Build(Transform registry, ShopLayout layout)
    {
        var root = UIKit.Screen("IAPCanvas", SortOrder, registry);
        // The screen is built switched off and returned that way.
        root.SetActive(false);
        UIKit.Backdrop(root.Transform, 0.97f);
        var shop = root.AddComponent<IAPCanvas>();
        var body = new GameObject("Body", root.Transform).AddComponent<RectTransform>().Stretch().Transform;
        Title(body, "Title", new Vector2(0f, 30f), new Vector2(600f, 90f), "ShopTitle", 64f);
        var close = UIKit.Button(body, "Close", new Vector2(1f, 0f), new Vector2(-80f, 30f), new Vector2(110f, 110f), UIKit.DangerColor, shop.OnExitButtonPressed);
        var cross = UIKit.Rect(close.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)).AddComponent<Image>();
        cross.Sprite = SpriteNames.Close;
        cross.RaycastTarget = false;

        // Each block takes 56 for its title, 230 for tiles and 20 for the gap, 306 in all. From
        // 270, five blocks end at 1780 on the 1920 canvas; a sixth would end at 2086, and nothing
        // here scrolls.
        var y = Top;
        if (layout.Rotations.Count > 0) y = Featured(body, layout, y);
        foreach (var section in layout.Sections)
        {
            // The section's title is used as a key in the "shop" table as well as the object's
            // name, so it must be a key and not display text.
            Title(body, section.Title, new Vector2(0f, y), new Vector2(Width, TitleHeight), section.Title, 42f);
            y += TitleHeight;
            var width = TileWidth(section.Offers.Count);
            for (var i = 0; i < section.Offers.Count; i++)
                OfferTile(body, section.Offers[i], new Vector2(Left(i, width), y), width, OfferKitColors.Tile);
            y += TileHeight + Gap;
        }
        if (layout.FreeGifts.Count > 0)
        {
            // The gifts are the last block, so y is not moved past their tiles; a block added
            // after them must first add TileHeight and Gap.
            Title(body, "Free Gifts", new Vector2(0f, y), new Vector2(Width, TitleHeight), "ShopFreeGifts", 42f);
            y += TitleHeight;
            var width = TileWidth(layout.FreeGifts.Count);
            for (var i = 0; i < layout.FreeGifts.Count; i++) GiftTile(body, layout.FreeGifts[i], new Vector2(Left(i, width), y), width);
        }
        return shop;
    }

    /// <summary>
    /// Shares the row after taking out the gaps: three tiles get (1000 - 40) / 3 = 320 each, and
    /// Left centres them at -340, 0 and 340. One tile fills the row, and an empty row returns the
    /// full width instead of dividing by zero.
    /// </summary>
    static float TileWidth(int count) => count == 0 ? Width : (Width - (count - 1) * Gap) / count;

    /// <summary>The x of a tile's centre, from the middle of the canvas.</summary>
    static float Left(int index, float width) => -Width / 2f + width / 2f + index * (width + Gap);

    static Label Title(Transform parent, string name, Vector2 at, Vector2 size, string key, float fontSize)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0f), at, size, "", fontSize, OfferKitColors.Ink, bold: true);
        label.LocalizedText = Text(key);
        return label;
    }

    /// <summary>
    /// Builds the tiles of all rotations at once in the same area and returns the y below it. Build
    /// calls it only when there is at least one rotation.
    /// </summary>
    static float Featured(Transform body, ShopLayout layout, float y)
    {
        var area = UIKit.Rect(body, "Featured", new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(Width, TitleHeight + TileHeight));
        var rotation = area.AddComponent<IAPRotationController>();
        // The controller gets the timer's ID, the countdown label and the groups of tiles; it
        // needs all three to know when to change and what to show.
        rotation.timerString = layout.FeaturedTimerID;
        var title = UIKit.Label(area.Transform, "Title", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(Width / 2f, TitleHeight), "", 42f, OfferKitColors.Ink, bold: true);
        title.LocalizedText = Text("ShopFeatured");
        var time = UIKit.Label(area.Transform, "Countdown", new Vector2(1f, 0f), Vector2.Zero, new Vector2(Width / 2f, TitleHeight), "", 36f, UIKit.ButtonColor, bold: true);
        rotation.displayText = time;
        var rotations = new List<IAPRotationController.Rotation>();
        foreach (var group in layout.Rotations)
        {
            var items = new IAPRotationController.Rotation();
            // Each group is spread by its own count, so groups of different sizes still fill the
            // row. Their tiles overlap and none is hidden here; picking the visible group is left
            // to the controller.
            var width = TileWidth(group.AllIAPs.Count);
            for (var i = 0; i < group.AllIAPs.Count; i++)
                items.AllItems.Add(OfferTile(area.Transform, group.AllIAPs[i], new Vector2(Left(i, width), TitleHeight), width, FeaturedColor));
            rotations.Add(items);
        }
        rotation.allRotations = rotations.ToArray();
        return y + TitleHeight + TileHeight + Gap;
    }

    /// <summary>
    /// Inside the 230 height the picture spans 50 to 134 and the name starts at 136, while the buy
    /// button is measured from the bottom edge. Only Featured keeps the returned object; the
    /// section rows ignore it.
    /// </summary>
    static GameObject OfferTile(Transform parent, ScriptableIAP offer, Vector2 at, float width, Color color)
    {
        var tile = UIKit.Panel(parent, "Offer " + offer.ID, new Vector2(0.5f, 0f), at, new Vector2(width, TileHeight), color, 30f);
        var t = tile.Transform;
        var picture = UIKit.Rect(t, "Picture", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(84f, 84f)).AddComponent<Image>();
        picture.Sprite = "icon_" + offer.ID;
        picture.RaycastTarget = false;
        var name = UIKit.Label(t, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 136f), new Vector2(width - 24f, 36f), offer.DisplayName, 30f, OfferKitColors.Ink, bold: true);
        // A long name shrinks from 30 towards 18 on one line instead of wrapping down onto the buy
        // button.
        name.AutoSize = true;
        name.MaxFontSize = 30f;
        name.MinFontSize = 18f;
        name.Wrap = false;
        // Only offers that hold weapons get the power line, which fills the space above the
        // picture; its figure comes from the component that is given the weapons.
        if (offer.GetAllWeapons().Count > 0)
        {
            var power = UIKit.Label(t, "Power", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(width - 24f, 36f), "", 28f, UIKit.ButtonColor, bold: true);
            var total = tile.GameObject.AddComponent<TotalWPDisplayForIAP>();
            total.allWeapons.AddRange(offer.GetAllWeapons());
            total.localizedString = Text("ShopPower");
            total.label = power;
        }
        // Leaves 20 either side on narrow tiles and stops at 280: a tile of 184, five in a row,
        // gets 144. The action starts empty because IAPButton can only be added once the button
        // exists, and its handler is attached afterwards.
        var buy = UIKit.Button(t, "Buy", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(Math.Min(width - 40f, 280f), 50f), UIKit.GoodColor, () => { });
        var button = buy.GameObject.AddComponent<IAPButton>();
        button.iap = offer;
        // Names the buy button itself, not the tile, so switching it off leaves the picture and
        // name in place.
        button.deactivateObject = buy.GameObject;
        buy.OnClick += button.OnPressed;
        UIKit.Label(buy.Transform, "Price", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 50f), offer.DisplayPrice, 32f, OfferKitColors.Dark, bold: true);
        if (offer.ProductType != ScriptableIAP.Consumable)
        {
            // A one-time offer leaves the shop once taken (No Ads also when its sale variant was taken).
            var display = tile.GameObject.AddComponent<DeactivatableIAPDisplay>();
            // Looked up while building, so OfferCatalog.Current must be ready before Build meets a
            // one-time offer.
            var noAds = OfferCatalog.Current.Group(OfferCatalog.NoAdsGroup);
            if (noAds.AllIAPs.Contains(offer))
            {
                // Any member of the No Ads group is tied to the whole group instead of to itself,
                // which is how taking one variant affects the others' tiles.
                display.useGroup = true;
                display.group = noAds;
            }
            else display.iap = offer;
        }
        return tile.GameObject;
    }

    /// <summary>
    /// The reward component is added before the button, so its OnPressed can be passed straight in,
    /// unlike in OfferTile.
    /// </summary>
    static void GiftTile(Transform parent, ShopLayout.FreeGift gift, Vector2 at, float width)
    {
        var tile = UIKit.Panel(parent, "Free " + gift.TimerID, new Vector2(0.5f, 0f), at, new Vector2(width, TileHeight), OfferKitColors.Tile, 30f);
        var t = tile.Transform;
        var free = tile.GameObject.AddComponent<FreeRewardController>();
        free.timerID = gift.TimerID;
        free.currency = gift.Currency;
        free.totalPayout = gift.Amount;
        free.isRV = gift.IsRV;
        free.Background_ = tile;
        free.ActiveColor = new Color(0.2f, 0.36f, 0.24f, 1f);
        free.DeactiveColor = OfferKitColors.Tile;
        var picture = UIKit.Rect(t, "Picture", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(90f, 90f)).AddComponent<Image>();
        // Currencies use the same "icon_" naming as offers, so an offer and a currency with equal
        // IDs would show the same picture.
        picture.Sprite = "icon_" + gift.Currency.ID;
        picture.RaycastTarget = false;
        free.payoutText = UIKit.Label(t, "Payout", new Vector2(0.5f, 0f), new Vector2(0f, 114f), new Vector2(width - 24f, 46f), "", 40f, OfferKitColors.Ink, bold: true);
        var press = UIKit.Button(t, "Take", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(Math.Min(width - 40f, 320f), 56f), UIKit.ButtonColor, free.OnPressed);
        free.PriceBackground = press.TargetGraphic;
        // "Free" and "Timer" both stretch over the button and both start switched on; the
        // controller holds the two parents so that it can show one at a time.
        var freeParent = new GameObject("Free", press.Transform);
        freeParent.AddComponent<RectTransform>().Stretch();
        var freeLabel = UIKit.Label(freeParent.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 56f), "", 32f, OfferKitColors.Dark, bold: true);
        // Chosen once from the gift's kind.
        freeLabel.LocalizedText = Text(gift.IsRV ? "ShopFreeWithAd" : "ShopFree");
        free.freeParent = freeParent;
        var timerParent = new GameObject("Timer", press.Transform);
        timerParent.AddComponent<RectTransform>().Stretch();
        free.timerText = UIKit.Label(timerParent.Transform, "Countdown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 56f), "", 24f, OfferKitColors.Dark, bold: true);
        free.timerParent = timerParent;
        free.freeLocalized = Text("ShopFree");
        free.freeInLocalized = Text("ShopFreeIn");
        // adButton is set only for gifts with isRV, so code that uses it must check that flag
        // first. All such gifts report the same ad location.
        if (gift.IsRV)
        {
            var ad = press.GameObject.AddComponent<RewardedADButton>();
            ad.ADLocation = FreeGiftAdLocation;
            free.adButton = ad;
        }
    }
}

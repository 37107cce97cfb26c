/*
 * Builds the offer popup manager's side column and popup screens in code and hands them over by
 * filling the manager's fields and lists. Build is the way in: it makes the side column, then the
 * popups for the rules, the power weapons and the bundles, all under the manager's transform.
 * OfferPopup and BundlePopup both start from PopupFrame, add their lines and a buy button, and
 * leave the finished screen inactive. The order inside Build matters, as the rows made from the
 * rules refer to the no-ads side button, and offers that recur share one popup through a
 * dictionary.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The offer popup manager's screens, made under it so they live as long as it does: the side offers along the
/// left edge, one popup per offer of its rules, the power-weapon popups and the three bundle popups, from
/// <see cref="OfferPopupRules"/> and <see cref="BundleCatalog"/>. Laid out on the 1080 by 1920 reference canvas.
/// </summary>
public static class OfferPopupKit
{
    /// <summary>
    /// The string table that Text looks its keys up in, such as the banners and the bundle level.
    /// </summary>
    public const string Table = "shop";
    /// <summary>
    /// Lower than PopupSortOrder, so an open popup covers the side offers.
    /// </summary>
    public const int SideSortOrder = 8;
    public const int PopupSortOrder = 60;
    static readonly Color PanelColor = new(0.13f, 0.12f, 0.18f, 1f);
    /// <summary>
    /// Line takes its width from this, so a wider panel widens the text lines too, while the
    /// pictures and buttons keep their own fixed sizes and offsets.
    /// </summary>
    static readonly Vector2 PanelSize = new(900f, 1160f);

    static LocalizedString Text(string key) => new(Table, key);

    /// <summary>
    /// Appends to the manager's lists without clearing them, so a second call on the same manager
    /// would add every popup and bundle again.
    /// </summary>
    public static void Build(IAPFullScreenPopupManager manager)
    {
        var rules = OfferPopupRules.Current;
        var root = manager.Transform;
        var side = UIKit.Screen("Side Offers", SideSortOrder, root);
        var column = UIKit.Rect(side.Transform, "Column", new Vector2(0f, 0f), new Vector2(16f, 380f), new Vector2(170f, 900f));
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16f;
        manager.sideOfferSpawnRoot = side;
        manager.sideOfferSpawnTransform = column.Transform;
        // Bundle side buttons are not made here. The manager gets a factory and calls it with the
        // parent it wants the button under.
        manager.sideButtonFactory = parent => BundleSideButton(parent);
        // Hides the whole column. The no-ads button added to it further down stays unseen with it
        // until this screen is activated.
        side.SetActive(false);

        // Holds the popups made so far, by offer, for this one call of Build.
        var popups = new Dictionary<ScriptableIAP, SimpleIAPFullScreenPopup>();
        // Makes an offer's popup at its first request and returns the same one afterwards. If one
        // rule shows offer A with B as its second popup, and another rule shows B, two screens are
        // made and not three.
        SimpleIAPFullScreenPopup PopupOf(ScriptableIAP offer)
        {
            if (!popups.TryGetValue(offer, out var popup)) popups[offer] = popup = OfferPopup<SimpleIAPFullScreenPopup>(root, offer);
            return popup;
        }
        // Has to run before the loop over the rules, since rows with a side display copy this
        // field into sideOffer. Without a no-ads offer the field is left as it was.
        if (rules.NoAdsSideOffer is { } noAds) manager.iapNoAdsSideButton = NoAdsSideButton(column.Transform, noAds, rules.NoAdsSideTimerID);
        foreach (var rule in rules.Rules)
        {
            // One row per rule, in the order of the rules. Rows that activate the side display all
            // point at the same no-ads button, and the others get null.
            manager.allPopups.Add(new PopupDetail
            {
                ID = rule.ID,
                popup = PopupOf(rule.Popup),
                associatedPurchase = rule.AssociatedPurchase,
                hasTimer = rule.HasTimer,
                timerString = rule.TimerString,
                hasSecondPopup = rule.HasSecondPopup,
                secondPopup = rule.SecondPopup is { } second ? PopupOf(second) : null,
                associatedPurchaseGroup = rule.AssociatedPurchaseGroup,
                activateSideDisplay = rule.ActivateSideDisplay,
                sideOffer = rule.ActivateSideDisplay ? manager.iapNoAdsSideButton : null,
            });
        }
        // Goes through PopupOf, so if a rule already shows this offer the manager gets that same
        // screen and no second copy.
        if (rules.NoAdsSideOffer is { } discount) manager.noADsDiscountPopup = PopupOf(discount);
        // Power weapons skip the dictionary because they need the PowerWeaponIAPPopup type and a
        // weapon of their own, so each entry gets its own screen.
        foreach (var power in rules.PowerWeapons)
        {
            var popup = OfferPopup<PowerWeaponIAPPopup>(root, power.Offer);
            popup.weapon = power.Weapon;
            manager.allWeaponPopups.Add(new PowerWeaponPopupDetail { Weapon = power.Weapon, WeaponPopup = popup });
        }
        manager.allBundles.AddRange(BundleCatalog.Current.Bundles);
        // One screen for each kind of bundle, however many bundles the catalog holds. They are
        // built without an offer or amounts, and the flags must fit the controller type, as
        // BundlePopup explains.
        manager.weaponDisplayController = BundlePopup<BundleWeaponController>(root, "Weapon Bundle Popup", weapon: true, armor: false);
        manager.armorDisplayController = BundlePopup<BundleArmorController>(root, "Armour Bundle Popup", weapon: false, armor: true);
        manager.weaponArmorDisplayController = BundlePopup<BundleWeaponArmorController>(root, "Weapon Armour Bundle Popup", weapon: true, armor: true);
    }

    /// <summary>
    /// The part both popup kinds share. The close action comes in as a delegate because the popup
    /// component it acts on is added only after this returns.
    /// </summary>
    static (GameObject Root, Transform Panel) PopupFrame(Transform parent, string name, Action close)
    {
        var go = UIKit.Screen(name, PopupSortOrder, parent);
        go.AddComponent<RectTransform>();
        UIKit.Backdrop(go.Transform, 0.82f);
        var panel = UIKit.Panel(go.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize, PanelColor, 48f).Transform;
        var x = UIKit.Button(panel, "Close", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(100f, 100f), UIKit.DangerColor, close);
        var cross = UIKit.Rect(x.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f)).AddComponent<Image>();
        cross.Sprite = SpriteNames.Close;
        // The cross is only a picture; with raycasts off, the tap goes to the button beneath it.
        cross.RaycastTarget = false;
        return (go, panel);
    }

    /// <summary>
    /// A centred line of text, with y measured down from the panel's top edge. Its width is the
    /// panel's less 80, so 900 gives 820.
    /// </summary>
    static Label Line(Transform panel, string name, float y, float height, float size, Color color, string key = "")
    {
        var label = UIKit.Label(panel, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(PanelSize.X - 80f, height), "", size, color, bold: true);
        // Without a key the label stays empty and unlocalized, for text that is written directly,
        // such as an offer's name or a countdown.
        if (key.Length > 0) label.LocalizedText = Text(key);
        return label;
    }

    /// <summary>
    /// The offer may be null, as it is for the bundle popups; the button then starts with no
    /// purchase and an empty price.
    /// </summary>
    static IAPButton BuyButton(Transform panel, ScriptableIAP? offer, float y)
    {
        // Starts with an empty click action because the IAPButton that handles the press can only
        // be added once the button's object exists. OnPressed is subscribed just below.
        var buy = UIKit.Button(panel, "Buy", new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(480f, 130f), UIKit.GoodColor, () => { });
        var button = buy.GameObject.AddComponent<IAPButton>();
        button.iap = offer;
        buy.OnClick += button.OnPressed;
        UIKit.Label(buy.Transform, "Price", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 120f), offer?.DisplayPrice ?? "", 56f, OfferKitColors.Dark, bold: true);
        return button;
    }

    /// <summary>
    /// Works for SimpleIAPFullScreenPopup and types derived from it, so the plain and the
    /// power-weapon popups share one layout.
    /// </summary>
    static T OfferPopup<T>(Transform parent, ScriptableIAP offer) where T : SimpleIAPFullScreenPopup, new()
    {
        // Declared before the frame so that the close lambda can capture the variable. The lambda
        // reads it when tapped, by which time the component has been assigned.
        T? popup = null;
        var (go, panel) = PopupFrame(parent, "Offer Popup " + offer.ID, () => popup?.Deactivate());
        popup = go.AddComponent<T>();
        popup.AssociatedIAP = offer;
        Line(panel, "Banner", 50f, 90f, 56f, UIKit.ButtonColor, "PopupBanner");
        Line(panel, "Name", 150f, 90f, 60f, OfferKitColors.Ink).Text = offer.DisplayName;
        var picture = UIKit.Rect(panel, "Picture", new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(420f, 420f)).AddComponent<Image>();
        // The sprite name is built from the offer's ID, so an offer with ID "abc" needs a sprite
        // called "icon_abc".
        picture.Sprite = "icon_" + offer.ID;
        picture.RaycastTarget = false;
        // Only the power-weapon popup takes the picture's place as a spawn point; other popups
        // just show the icon.
        if (popup is PowerWeaponIAPPopup power) power.spawnTransform = picture;
        popup.timerText = Line(panel, "Countdown", 740f, 70f, 44f, UIKit.ButtonColor);
        var buy = BuyButton(panel, offer, 880f);
        // Taken, the popup has done its work and closes.
        buy.deactivateObject = go;
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The flags choose which slots are drawn, and the type of T chooses which fields receive them.
    /// Both must agree: a slot drawn for a controller type that the switches don't name would be
    /// handed to nobody.
    /// </summary>
    static T BundlePopup<T>(Transform parent, string name, bool weapon, bool armor) where T : BundlePopupBaseController, new()
    {
        T? popup = null;
        var (go, panel) = PopupFrame(parent, name, () => popup?.OnExitPressed());
        popup = go.AddComponent<T>();
        Line(panel, "Banner", 50f, 90f, 56f, UIKit.ButtonColor, "BundleBanner");
        popup.fullScreenDisplayItemName = Line(panel, "Name", 150f, 80f, 54f, OfferKitColors.Ink);
        var slots = (weapon ? 1 : 0) + (armor ? 1 : 0);
        // Two slots start at -150 and the step of 300 puts the second at 150, which leaves 40
        // between slots 260 wide. A single slot sits at 0, in the middle.
        var x = slots == 2 ? -150f : 0f;
        // Each call moves x on for the next slot, so the order of the calls is the order from left
        // to right: weapon, then armour.
        RectTransform Slot(string slotName)
        {
            var slot = UIKit.Rect(panel, slotName, new Vector2(0.5f, 0f), new Vector2(x, 260f), new Vector2(260f, 260f));
            x += 300f;
            return slot;
        }
        Label? power = null, level = null;
        if (weapon)
        {
            var slot = Slot("Weapon Reward");
            power = Line(panel, "Power", 540f, 60f, 44f, UIKit.ButtonColor);
            level = Line(panel, "Level", 600f, 50f, 36f, OfferKitColors.Ink, "BundleLevel");
            // The weapon fields belong to the separate controller types and are not reached
            // through the base class, so the type is matched here.
            switch (popup)
            {
                case BundleWeaponController w: (w.weaponReward, w.weaponPowerDisplayText, w.levelDisplayText) = (slot, power, level); break;
                case BundleWeaponArmorController wa: (wa.weaponReward, wa.weaponPowerDisplayText, wa.levelDisplayText) = (slot, power, level); break;
            }
        }
        if (armor)
        {
            var slot = Slot("Armour Reward");
            switch (popup)
            {
                case BundleArmorController a: a.armorReward = slot; break;
                case BundleWeaponArmorController wa: wa.armorReward = slot; break;
            }
        }
        popup.cashRewardText = Amount(panel, "Cash", -160f, "icon_Cash");
        popup.gemRewardText = Amount(panel, "Gems", 160f, "icon_Gems");
        var badge = UIKit.Panel(panel, "Discount", new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(190f, 100f), UIKit.DangerColor, 50f);
        popup.discountPercentDisplay = UIKit.Label(badge.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 90f), "", 52f, OfferKitColors.Ink, bold: true);
        popup.timerDisplay = Line(panel, "Countdown", 780f, 70f, 44f, UIKit.ButtonColor);
        // Built with no offer, as the bundle shown can change.
        popup.iapButton = BuyButton(panel, null, 880f);
        // Finds the price label that BuyButton put under the button. Another label added there
        // ahead of it could be picked up instead.
        popup.priceText = popup.iapButton.GameObject.GetComponentInChildren<Label>();
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// An icon with its number beside it, placed around x. For cash, x is -160, so the icon goes to
    /// -250 and the label to -120; for gems, 160 gives 70 and 200.
    /// </summary>
    static Label Amount(Transform panel, string name, float x, string sprite)
    {
        var icon = UIKit.Rect(panel, name + " Icon", new Vector2(0.5f, 0f), new Vector2(x - 90f, 680f), new Vector2(80f, 80f)).AddComponent<Image>();
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        var label = UIKit.Label(panel, name, new Vector2(0.5f, 0f), new Vector2(x + 40f, 680f), new Vector2(200f, 80f), "", 50f, OfferKitColors.Ink, bold: true);
        return label;
    }

    /// <summary>
    /// The picture starts as the weapon and armour bundle icon, and the component gets the image as
    /// well as the timer label so that it can change them.
    /// </summary>
    static IAPWeaponOfferingSideButton BundleSideButton(Transform parent)
    {
        var (go, click, picture, timer) = SideButton(parent, "Bundle Side Button", "icon_offer_bundle_weapon_armor");
        var button = go.AddComponent<IAPWeaponOfferingSideButton>();
        click.OnClick += button.OnPressed;
        button.weaponDisplayImage = picture;
        button.timerText = timer;
        return button;
    }

    static NonConsumeableIAPSideButton NoAdsSideButton(Transform parent, ScriptableIAP offer, string timerID)
    {
        var (go, click, _, timer) = SideButton(parent, "No Ads Side Button", "icon_" + offer.ID);
        var button = go.AddComponent<NonConsumeableIAPSideButton>();
        button.scriptableIAP = offer;
        button.timerID = timerID;
        click.OnClick += button.OnPressed;
        button.timerText = timer;
        return button;
    }

    /// <summary>A side button's face with its picture and the countdown under it.</summary>
    static (GameObject Root, Button Click, Image Picture, Label Timer) SideButton(Transform parent, string name, string sprite)
    {
        // The root is 200 high: 160 for the face and 40 for the countdown under it.
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(170f, 200f);
        // Gives the column's layout group the height to reserve. With its spacing of 16, four
        // buttons take 848 of the column's 900.
        go.AddComponent<LayoutElement>().PreferredHeight = 200f;
        var face = UIKit.Panel(go.Transform, "Face", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(160f, 160f), PanelColor, 30f);
        // The button sits on the face and not on the root, so the countdown is outside its target
        // graphic.
        var click = face.GameObject.AddComponent<Button>();
        click.TargetGraphic = face;
        var picture = UIKit.Rect(face.Transform, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f)).AddComponent<Image>();
        picture.Sprite = sprite;
        picture.RaycastTarget = false;
        var timer = UIKit.Label(go.Transform, "Countdown", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(170f, 40f), "", 28f, UIKit.ButtonColor, bold: true);
        return (go, click, picture, timer);
    }
}

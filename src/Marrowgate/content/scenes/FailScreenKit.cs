/*
 * Fills an existing FailGameCanvas with its child objects and gives it references to the ones it
 * has to switch or fill. Build lays out the header and the two reward rows, then calls Revive,
 * Exit and OfferCards for the lower part. Revive and Exit take the same rectangle, and so do the
 * plain and the bonus offer inside Revive, so one of each pair is hidden here and the canvas holds
 * both parents to swap them. Buttons report to the canvas, except the buy buttons, which go to the
 * store. The item and offer catalogs are read during Build, so they have to be ready before it.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.Platform;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The fail screen's panel: the kept and the lost rows, the revive offer with its countdown ring (plain, or with
/// the bonus weapon), the exit panel with retry and continue, and the rotating offer card.
/// </summary>
public static class FailScreenKit
{
    /// <summary>
    /// Has to equal the ID of a weapon in ItemCatalog; with no match the bonus offer is still
    /// built, but its weapon stays null and its picture has no sprite.
    /// </summary>
    public const string BonusWeaponId = "power_gatling";
    public const string OfferCardsGroup = "FailScreen";
    static readonly Color Ink = new(0.1f, 0.08f, 0.05f);
    static readonly Color Plate = new(0.93f, 0.9f, 0.84f);
    /// <summary>The offer card is dark, so the power's white "WP" reads on it.</summary>
    static readonly Color Card = new(0.2f, 0.22f, 0.27f);

    /// <summary>
    /// Call it once per canvas, as a second call would add a second set of children. The vertical
    /// anchors are fractions of the panel's height from its top: 0.13 of 1560 puts the "KEPT" title
    /// about 203 down.
    /// </summary>
    public static void Build(FailGameCanvas fail)
    {
        var t = fail.Transform;
        UIKit.Backdrop(t);
        var panel = UIKit.Panel(t, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 1560f), UIKit.PanelColor, 48f).Transform;
        UIKit.Label(panel, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 110f), "YOU DIED", 64f, UIKit.DangerColor, bold: true);
        var hard = UIKit.Panel(panel, "Hard Mode", new Vector2(0.5f, 0.085f), Vector2.Zero, new Vector2(280f, 56f), new Color(0.35f, 0.12f, 0.45f), 28f);
        UIKit.Label(hard.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 50f), "HARD MODE", 32f, Plate, bold: true);
        // The badge is left active here; the canvas gets the reference so that it can hide it
        // outside hard mode.
        fail.hardModeActiveObject = hard.GameObject;

        UIKit.Label(panel, "Kept Title", new Vector2(0.5f, 0.13f), Vector2.Zero, new Vector2(900f, 50f), "KEPT", 36f, UIKit.GoodColor, bold: true);
        // The rows are created empty and handed over as parents, so the canvas can put the rewards
        // of each run into them.
        fail.layoutGroupForDisplayElements = RewardRow.Create(panel, "Kept", 0.19f);
        UIKit.Label(panel, "Lost Title", new Vector2(0.5f, 0.315f), Vector2.Zero, new Vector2(900f, 50f), "LOST", 36f, UIKit.DangerColor, bold: true);
        fail.failSpawnLayoutTransform = RewardRow.Create(panel, "Lost", 0.375f);
        fail.questProgressPopup = HeadsUpKit.Quest(panel, new Vector2(0f, -130f));

        Revive(fail, panel);
        Exit(fail, panel);
        OfferCards(panel);
    }

    static void Revive(FailGameCanvas fail, Transform panel)
    {
        var revive = UIKit.Rect(panel, "Revive", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(900f, 420f));
        fail.reviveParent = revive.GameObject;
        // Two circles of the same size lie on one another: the faint one stays whole, so the track
        // is still visible where the radial fill of the other has run out.
        var ringBack = UIKit.Panel(revive.Transform, "Ring Back", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(150f, 150f), new Color(1f, 1f, 1f, 0.15f));
        ringBack.Shape = ImageShape.Circle;
        var ring = UIKit.Panel(revive.Transform, "Ring", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(150f, 150f), UIKit.ButtonColor);
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial;
        var seconds = UIKit.Label(revive.Transform, "Seconds", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(120f, 120f), "5", 64f, Color.White, bold: true);
        // The countdown sits on the very object that reviveParent refers to, together with its
        // ring and number, so hiding that parent takes all of them away at once.
        var countdown = revive.AddComponent<ReviveCountdown>();
        countdown.failGameCanvas = fail;
        countdown.ring = ring;
        countdown.seconds = seconds;

        // Shares its place with "Bonus Revive" below. This one starts visible, so whoever shows
        // the bonus offer has to hide this one, or the two buttons overlap.
        var plain = UIKit.Rect(revive.Transform, "Plain Revive", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(900f, 240f));
        fail.baseReviveParent = plain.GameObject;
        fail.adButton = WinScreenKit.AdButton(plain.Transform, "Revive Button", 0.5f, "REVIVE", FailGameCanvas.RevivePlacement, fail.OnRevive, null);

        var bonus = UIKit.Rect(revive.Transform, "Bonus Revive", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(900f, 240f));
        fail.bonusReviveParent = bonus.GameObject;
        // The lookup gives null when the catalog lacks the weapon, which is why the sprite below
        // falls back to an empty name instead of failing.
        fail.bonusWeapon = ItemCatalog.Current.Weapons.FirstOrDefault(w => w.ID == BonusWeaponId);
        var gatling = UIKit.Rect(bonus.Transform, "Bonus Weapon", new Vector2(0.93f, 0.5f), Vector2.Zero, new Vector2(130f, 130f)).AddComponent<Image>();
        gatling.Sprite = fail.bonusWeapon?.DisplaySprite ?? "";
        // Each offer has its own ad placement and its own callback, so the canvas can tell a plain
        // revive from one that brings the weapon.
        fail.adButtonBonus = WinScreenKit.AdButton(bonus.Transform, "Revive Plus Button", 0.5f, "REVIVE + GATLING", FailGameCanvas.RevivePlusPlacement, fail.OnReviveBonus, null);
        bonus.GameObject.SetActive(false);
    }

    static void Exit(FailGameCanvas fail, Transform panel)
    {
        // Same anchor and size as "Revive", hence hidden at the end of this method until the
        // canvas swaps the two.
        var exit = UIKit.Rect(panel, "Exit", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(900f, 420f));
        fail.exitParent = exit.GameObject;
        var retry = Button(exit.Transform, "RETRY", 0.3f, UIKit.ButtonColor, fail.OnRetryButtonPressed);
        // Only the retry button is stored, so the canvas can hide it on its own, while the button
        // back to the hub follows the whole exit panel.
        fail.retryButton = retry.GameObject;
        Button(exit.Transform, "BACK TO THE HUB", 0.72f, new Color(0.55f, 0.57f, 0.62f), fail.OnContinueButtonPressed);
        exit.GameObject.SetActive(false);
    }

    /// <summary>
    /// The label serves as both the object's name and its caption. The caption's box is 20 narrower
    /// and 10 lower than the button, which keeps the text off the edges.
    /// </summary>
    static Button Button(Transform parent, string label, float y, Color color, Action onClick)
    {
        var button = UIKit.Button(parent, label, new Vector2(0.5f, y), Vector2.Zero, new Vector2(560f, 120f), color, onClick);
        UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 110f), label, 44f, Ink, bold: true);
        return button;
    }

    /// <summary>One card per offer of the fail screen's group; the controller shows one of them each time.</summary>
    static void OfferCards(Transform panel)
    {
        var area = UIKit.Rect(panel, "Offers", new Vector2(0.5f, 0.885f), Vector2.Zero, new Vector2(900f, 200f));
        var rotation = area.AddComponent<FailGameIAPOfferingController>();
        foreach (var offer in OfferCatalog.Current.Group(OfferCardsGroup).AllIAPs)
        {
            // Takes the first weapon of the offer and skips offers that hold none. An offer with
            // weapons A and B gets a card showing A, while its buy button still purchases the
            // whole offer.
            if (offer.GetAllWeapons() is not [var weapon, ..]) continue;
            var card = UIKit.Panel(area.Transform, "Offer " + offer.ID, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 200f), Card, 30f);
            var display = card.AddComponent<IAPRewardWeaponDisplay>();
            // The card passes on the weapon rather than texts: picture, name and power are created
            // blank below, and the display component holds the references to fill them.
            display.weapon = weapon;
            display.initializeByDefault = true;
            // Added from rarity 0 upwards, so the position in rarityDisplays is the rarity number.
            // The frames lie on the picture's centre, 160 against 120 wide, leaving a border of
            // 20.
            for (var r = 0; r <= OnScreenReward.HighestFrame; r++)
            {
                var frame = UIKit.Rect(card.Transform, "Rarity" + r, new Vector2(0.12f, 0.5f), Vector2.Zero, new Vector2(160f, 160f)).AddComponent<Image>();
                frame.Sprite = "frame_rarity_" + r;
                frame.CornerRadius = 20f;
                display.rarityDisplays.Add(frame.GameObject);
            }
            display.displayImage = UIKit.Rect(card.Transform, "Picture", new Vector2(0.12f, 0.5f), Vector2.Zero, new Vector2(120f, 120f)).AddComponent<Image>();
            display.nameDisplay = UIKit.Label(card.Transform, "Name", new Vector2(0.43f, 0.32f), Vector2.Zero, new Vector2(340f, 70f), "", 34f, Plate, bold: true);
            // Long weapon names shrink to fit the box of 340, from size 34 down to 20 at the
            // smallest.
            display.nameDisplay.AutoSize = true;
            display.nameDisplay.MaxFontSize = 34f;
            display.nameDisplay.MinFontSize = 20f;
            display.wpDisplay = UIKit.Label(card.Transform, "Power", new Vector2(0.43f, 0.7f), Vector2.Zero, new Vector2(340f, 60f), "", 36f, Plate, bold: true);
            // The loop variable is new for each turn, so every button keeps its own offer. The
            // store is looked up at the click, whereas the price label below takes its text while
            // the card is built.
            var buy = UIKit.Button(card.Transform, "Buy", new Vector2(0.85f, 0.5f), Vector2.Zero, new Vector2(210f, 110f), UIKit.GoodColor,
                () => _ = PlatformServices.Current.Store.Purchase(offer));
            UIKit.Label(buy.Transform, "Price", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f), offer.DisplayPrice, 40f, Ink, bold: true);
            // Only offers that passed the weapon check get here, so the rotation has no entry
            // without a card.
            rotation.allIAPWeaponOfferings.Add(display);
        }
    }
}

/*
 * Fills an existing win canvas with its widgets and stores in its fields the ones it has to
 * update, show or hide later. Build lays out the panel, the collected row and the totals plate,
 * then calls Wheel and Missed, which each add their own block to the same panel, and ends with the
 * continue button. Total and AdButton are the shared pieces: the first makes an icon with its
 * figure, the second a rewarded-ad button. Presses and finished ads go back to the canvas through
 * its own handler methods.
 */
using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The win screen's panel: the collected row with its totals, then either the multiplier wheel or the missed row
/// with the get-missed offer, and the continue button.
/// </summary>
public static class WinScreenKit
{
    static readonly Color Ink = new(0.1f, 0.08f, 0.05f);
    static readonly Color Plate = new(0.93f, 0.9f, 0.84f);
    /// <summary>
    /// Indexed by segment number in Wheel, so there must be at least as many colours as entries in
    /// SegmentMultipliers; a sixth multiplier would run past the end of these five.
    /// </summary>
    static readonly Color[] SegmentColors =
        [new(0.36f, 0.62f, 0.9f), new(0.3f, 0.78f, 0.42f), new(0.98f, 0.72f, 0.16f), new(0.3f, 0.78f, 0.42f), new(0.36f, 0.62f, 0.9f)];

    /// <summary>
    /// Meant to run once per canvas: displayedMultipliers and youMissedObjects are appended to, not
    /// replaced, so a second call would add a second panel and leave entries from both builds in
    /// those lists.
    /// </summary>
    public static void Build(WinGameCanvas win)
    {
        var t = win.Transform;
        UIKit.Backdrop(t);
        var panel = UIKit.Panel(t, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 1560f), UIKit.PanelColor, 48f).Transform;
        UIKit.Label(panel, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 110f), "LEVEL CLEARED", 64f, UIKit.GoodColor, bold: true);
        win.layoutGroupForDisplayElements = RewardRow.Create(panel, "Collected", 0.16f);
        win.questProgressPopup = HeadsUpKit.Quest(panel, new Vector2(0f, -130f));

        var got = UIKit.Panel(panel, "You Got", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900f, 100f), Plate, 30f).Transform;
        (win.youGotCash, var cashX) = Total(got, "icon_Cash", 0.17f);
        (win.youGotSkulls, var skullsX) = Total(got, "icon_Skulls_black", 0.5f);
        (win.youGotGems, var gemsX) = Total(got, "icon_Gems", 0.83f);
        // Each label reuses the x its total was placed at, so it sits over that figure on the
        // plate's top edge. The list order is cash, skulls, gems, and code that reads
        // displayedMultipliers by index depends on it.
        foreach (var x in new[] { cashX, skullsX, gemsX })
        {
            var label = UIKit.Label(got, "Multiplier", new Vector2(x, 0f), new Vector2(0f, -26f), new Vector2(120f, 52f), "", 40f, UIKit.GoodColor, bold: true);
            win.displayedMultipliers.Add(label);
        }

        // Both blocks are built every time and neither is hidden here, though they share space:
        // the multiplier offer and the missed totals are both anchored at 0.62, about 967 down the
        // 1560 high panel. The canvas has to switch one set off through the roots stored in its
        // fields.
        Wheel(win, panel);
        Missed(win, panel);

        var cont = UIKit.Button(panel, "CONTINUE", new Vector2(0.5f, 0.92f), Vector2.Zero, new Vector2(560f, 120f), UIKit.ButtonColor, win.OnContinueButtonPressed);
        UIKit.Label(cont.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540f, 110f), "CONTINUE", 44f, Ink, bold: true);
    }

    /// <summary>A total on the plate: the currency's icon and its figure.</summary>
    static (Label Label, float X) Total(Transform plate, string icon, float x)
    {
        var image = UIKit.Rect(plate, "Icon", new Vector2(x, 0.5f), Vector2.Zero, new Vector2(64f, 64f)).AddComponent<Image>();
        // Placed again with its own pivot so that icon and figure meet around x: the icon's right
        // edge ends 8 before it and the figure's left edge starts 4 after it. On the 900 wide
        // plate, x = 0.17 is 153, so the icon spans 81 to 145 and the figure 157 to 357, short of
        // the next icon at 378.
        image.GetComponent<RectTransform>()!.Place(new Vector2(x, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(64f, 64f));
        image.Sprite = icon;
        var label = UIKit.Label(plate, "Figure", new Vector2(x, 0.5f), Vector2.Zero, new Vector2(200f, 80f), "0", 44f, Ink, bold: true);
        label.GetComponent<RectTransform>()!.Place(new Vector2(x, 0.5f), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(200f, 80f));
        label.HorizontalAlignment = HorizontalAlignment.Left;
        return (label, x);
    }

    static void Wheel(WinGameCanvas win, Transform panel)
    {
        var wheel = UIKit.Rect(panel, "Multiplier Wheel", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(850f, 150f));
        win.multiplierRoot = wheel.GameObject;
        // The 850 must match the width of the wheel's rect above. With five multipliers each
        // segment gets 170 and is drawn 164 wide, leaving a gap of 6; segment 2 starts at 340.
        var segmentWidth = 850f / MultiplierAnimationsEvent.SegmentMultipliers.Length;
        for (var i = 0; i < MultiplierAnimationsEvent.SegmentMultipliers.Length; i++)
        {
            var segment = UIKit.Panel(wheel.Transform, "Segment" + i, new Vector2(0f, 0.5f), new Vector2(i * segmentWidth, 0f),
                new Vector2(segmentWidth - 6f, 110f), SegmentColors[i], 20f);
            // The pivot goes to the left edge so that i * segmentWidth is where the segment
            // begins, not its middle.
            segment.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
            UIKit.Label(segment.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(segmentWidth, 100f),
                WinGameCanvas.MultiplierText(MultiplierAnimationsEvent.SegmentMultipliers[i]), 46f, Ink, bold: true);
        }
        var needle = UIKit.Panel(wheel.Transform, "Needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 150f), Color.White, 7f);
        var motion = wheel.AddComponent<MultiplierAnimationsEvent>();
        // Canvas and needle motion hold each other. The motion has to be created before the offer
        // below, because the button there takes its Stop method.
        motion.winGameCanvas = win;
        motion.needle = needle.GameObject.GetComponent<RectTransform>();
        win.multiplierAnimationsEvent = motion;

        // The hint goes with the button: once the ad has paid, neither asks for a stop any more.
        var offer = UIKit.Rect(panel, "Multiplier Offer", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 260f));
        UIKit.Label(offer.Transform, "Multiplier Hint", new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(900f, 60f), "Stop the needle to multiply your take",
            36f, Plate);
        // Stop is passed as the step before the press and the canvas's handler as the one for a
        // completed ad, so halting the needle and paying out stay separate steps.
        var button = AdButton(offer.Transform, "Multiplier Button", 0.72f, "STOP & CLAIM", WinGameCanvas.MultiplierPlacement, win.OnMultiplierRVCompleted,
            motion.Stop);
        win.multiplierButtonRoot = offer.GameObject;
        win.multiplierButton = button;
    }

    static void Missed(WinGameCanvas win, Transform panel)
    {
        var title = UIKit.Label(panel, "You Missed", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(900f, 60f), "YOU MISSED", 44f, UIKit.DangerColor, bold: true);
        win.youMissedObjects.Add(title.GameObject);
        win.youMissedSpawnTransform = RewardRow.Create(panel, "Missed", 0.5f);

        // Same width and x fractions as the collected plate, so the missed figures line up in
        // columns with it. The returned x is dropped, since no multiplier labels go here.
        var missed = UIKit.Panel(panel, "Missed Totals", new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900f, 90f), Plate, 30f).Transform;
        win.missingCashSkullsGemsRoot = missed.GameObject;
        (win.youMissedCash, _) = Total(missed, "icon_Cash", 0.17f);
        (win.youMissedSkulls, _) = Total(missed, "icon_Skulls_black", 0.5f);
        (win.youMissedGems, _) = Total(missed, "icon_Gems", 0.83f);

        var offer = UIKit.Rect(panel, "Get Missed", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(900f, 240f));
        win.getMissedRoot = offer.GameObject;
        var bonus = UIKit.Rect(offer.Transform, "Bonus", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(600f, 70f)).Transform;
        (win.bonusCoinsForGetMissed, _) = Total(bonus, "icon_Cash", 0.3f);
        (win.bonusGemsForGetMissed, _) = Total(bonus, "icon_Gems", 0.7f);
        // Total starts a figure as a dark "0" meant for the light plate. This row has no plate
        // behind it, so the figures are blanked and recoloured to the plate's light shade; the
        // icons beside them stay as they are.
        win.bonusCoinsForGetMissed.Text = win.bonusGemsForGetMissed.Text = "";
        win.bonusCoinsForGetMissed.Color = win.bonusGemsForGetMissed.Color = Plate;
        // Nothing has to happen before this press, so beforePress is null.
        var button = AdButton(offer.Transform, "Get Missed Button", 0.72f, "GET EVERYTHING", WinGameCanvas.GetMissedPlacement, win.OnRVCompletedForMissing, null);
        win.getMissedButton = button;
    }

    /// <summary>A rewarded-ad button of the end screens: the ad's mark, or the ticket's while tickets are held, before its text.</summary>
    internal static RewardedADButton AdButton(Transform parent, string name, float y, string text, string location, Action onCompleted, Action? beforePress)
    {
        // Only the height varies between callers, as a fraction of the parent: 0.72 is about 187
        // down the 260 high multiplier offer and 173 down the 240 high get-missed one. The text
        // below is anchored at 0.6, right of centre, which leaves the left side to the mark.
        var ad = AdButtonKit.Face(parent, name, new Vector2(0.5f, y), Vector2.Zero, new Vector2(620f, 130f), location, onCompleted, beforePress);
        UIKit.Label(ad.Transform, "Label", new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(440f, 110f), text, 40f, Ink, bold: true);
        return ad;
    }
}

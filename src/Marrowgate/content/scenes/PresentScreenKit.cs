/*
 * Builds two inactive screens in code, the list of present slots and the detail of one present,
 * and returns their controllers with the fields wired. BuildPresents makes no slots itself but
 * hands Slot to its controller as a factory, while BuildDetail lays out a single panel. The states
 * of a slot or a present are all built up front, some in the same place, so what the player sees
 * depends on which objects the controllers activate. Labels made with an empty string and no key
 * wait for a controller to fill them. Anchors are fractions of the parent, with y counted from the
 * top.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The presents screen (a column of slots, best present first) and the present detail (what it may hold, its
/// duration or countdown, and the start, gem and ad buttons).
/// </summary>
public static class PresentScreenKit
{
    /// <summary>
    /// The detail screen uses this plus one, so it opens above the list. Keep the next number free
    /// when adding screens.
    /// </summary>
    public const int SortOrder = 32;
    /// <summary>
    /// Passed to AdButtonKit with the open-now button; the other ad button has a placement name of
    /// its own.
    /// </summary>
    public const string OpenNowPlacement = "PresentOpenNow";
    public const string ReduceTimerPlacement = "PresentReduceTimer";
    static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    /// <summary>
    /// For text on the bright buttons, where Ink would be hard to read.
    /// </summary>
    static readonly Color Dark = new(0.08f, 0.08f, 0.1f);
    static readonly Color SlotColor = new(0.16f, 0.17f, 0.2f, 0.96f);

    public static OpenPresentCanvasController BuildPresents(Transform registry)
    {
        var root = UIKit.Screen("OpenPresentCanvas", SortOrder, registry);
        // Switched off before the controller is added and wired, so the screen is not shown half
        // built.
        root.SetActive(false);
        UIKit.Backdrop(root.Transform, 0.7f);
        var screen = root.AddComponent<OpenPresentCanvasController>();
        Title(root.Transform, "PresentsTitle", 150f);
        var list = UIKit.Rect(root.Transform, "Slots", new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(960f, 1400f));
        // Pins the list by its top edge, so it hangs down from the point 400 below the top of the
        // screen.
        list.Pivot = new Vector2(0.5f, 0f);
        var column = list.AddComponent<VerticalLayoutGroup>();
        // Slots are 250 high, so five of them with four gaps take 1362 of the list's 1400. A sixth
        // would run past its end.
        column.Spacing = 28f;
        column.ChildAlignment = Alignment.UpperCenter;
        screen.giftSpawnPosition = list.Transform;
        // The method itself is passed, not a slot. The controller calls it with a parent for each
        // slot it needs.
        screen.giftSlot = Slot;
        WheelScreenKit.Close(root.Transform, screen.OnExitButtonPressed);
        return screen;
    }

    static void Title(Transform parent, string key, float y)
    {
        var band = UIKit.Panel(parent, "Title", new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(900f, 130f), UIKit.PanelColor, 40f);
        // The band is decoration and lets taps through.
        band.RaycastTarget = false;
        UIKit.Label(band.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 110f), "", 60f, Ink, bold: true).LocalizedText = WheelTexts.Of(key);
    }

    /// <summary>One slot: the present's picture on the left, its state on the right, the whole row a button.</summary>
    static GiftSlotController Slot(Transform parent)
    {
        // The face carries the slot controller, the button and the button's target graphic, so a
        // tap on the row ends in OnClicked.
        var face = UIKit.Panel(parent, "Gift Slot", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(920f, 250f), SlotColor, 40f);
        var slot = face.AddComponent<GiftSlotController>();
        var button = face.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick += slot.OnClicked;
        // Both outlines are made here, and the controller gets each as its own object to switch.
        // As each puts itself first among the children, the opening one ends up before the plain
        // one.
        slot.inactiveGiftOutline = Outline(face.Transform, "Outline", new Color(1f, 1f, 1f, 0.15f));
        slot.activeGiftOutline = Outline(face.Transform, "Opening Outline", new Color(1f, 0.8f, 0.2f, 0.55f));
        slot.noGiftInSlotParent = Line(face.Transform, "Empty", new Vector2(0.5f, 0.5f), "PresentEmptySlot", 44f, new Color(1f, 1f, 1f, 0.45f)).GameObject;
        // As large as the face, so the anchors of the picture and the state box are fractions of
        // the whole row: 0.16 of 920 is about 147 from the left, and 0.62 about 570.
        var has = UIKit.Rect(face.Transform, "Has Gift", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920f, 250f));
        slot.hasGiftInSlotParent = has.GameObject;
        var picture = UIKit.Rect(has.Transform, "Picture", new Vector2(0.16f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)).AddComponent<Image>();
        picture.RaycastTarget = false;
        slot.displayImage = picture;
        // The start, opening, gems and open parts all lie in this one box and overlap, so the row
        // reads properly only with one of them active.
        var state = UIKit.Rect(has.Transform, "State", new Vector2(0.62f, 0.5f), Vector2.Zero, new Vector2(620f, 220f)).Transform;
        // The returned object goes to the controller for switching, and the out transform is used
        // here to fill the group.
        slot.startOpenParent = Group(state, "Start", out var startBox);
        Line(startBox, "Hint", new Vector2(0.5f, 0.3f), "PresentTapToStart", 40f, Ink);
        slot.baseTimerLabel = UIKit.Label(startBox, "Duration", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(600f, 70f), "", 44f, UIKit.ButtonColor, bold: true);
        // The duration text is handed over apart from its label, which has no key of its own, so
        // the controller can combine it with the present's time.
        slot.baseTimerTextForStart = WheelTexts.Of("PresentDuration");
        slot.isOpeningParent = Group(state, "Opening", out var openingBox);
        Line(openingBox, "Hint", new Vector2(0.5f, 0.3f), "PresentOpening", 40f, Ink);
        slot.timerText = UIKit.Label(openingBox, "Timer", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(600f, 80f), "", 56f, UIKit.ButtonColor, bold: true);
        slot.openWithGemsParent = Group(state, "Gems", out var gemsBox);
        // The field is passed straight as the out argument, which C# allows for a field but not
        // for a property.
        GemChip(gemsBox, new Vector2(0.5f, 0.5f), out slot.gemCostLabel);
        slot.gemCostText = WheelTexts.Of("PresentGemCost");
        // It looks like a button but is only a panel. With raycasts off here and on its text, the
        // tap falls through to the row's own button.
        var finished = UIKit.Panel(state, "Open", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 130f), UIKit.GoodColor, 65f);
        finished.RaycastTarget = false;
        Line(finished.Transform, "Text", new Vector2(0.5f, 0.5f), "PresentOpenNow", 54f, Dark);
        slot.giftFinishedOpenButton = finished.GameObject;
        // Hangs on the face and not on the has-gift group, so hiding that group does not hide the
        // arrow; it is switched through its own field.
        var details = UIKit.Rect(face.Transform, "Details", new Vector2(0.95f, 0.2f), Vector2.Zero, new Vector2(60f, 60f)).AddComponent<Image>();
        details.Sprite = "ui_arrow_right";
        details.RaycastTarget = false;
        slot.hasGiftInSlotButtonParent = details.GameObject;
        return slot;
    }

    /// <summary>
    /// A panel of 936 by 266 around a face of 920 by 250, which leaves a rim of 8 on each side.
    /// </summary>
    static GameObject Outline(Transform parent, string name, Color color)
    {
        var outline = UIKit.Panel(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(936f, 266f), color, 46f);
        outline.RaycastTarget = false;
        // Moves the outline ahead of its siblings so that the picture and the texts are drawn over
        // it.
        outline.Transform.SetSiblingIndex(0);
        return outline.GameObject;
    }

    /// <summary>
    /// An empty box the size of the state area. It returns the same node twice, as an object to
    /// switch and as a transform to build under.
    /// </summary>
    static GameObject Group(Transform parent, string name, out Transform box)
    {
        var rect = UIKit.Rect(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 220f));
        box = rect.Transform;
        return rect.GameObject;
    }

    /// <summary>
    /// A fixed text from the wheel's string table. The height follows the font size, so size 40
    /// gives 60, and raycasts are off so that a line on a button does not take its taps.
    /// </summary>
    static Label Line(Transform parent, string name, Vector2 anchor, string key, float size, Color color)
    {
        var label = UIKit.Label(parent, name, anchor, Vector2.Zero, new Vector2(600f, size * 1.5f), "", size, color, bold: true);
        label.LocalizedText = WheelTexts.Of(key);
        label.RaycastTarget = false;
        return label;
    }

    static GameObject GemChip(Transform parent, Vector2 anchor, out Label? cost)
    {
        // The corner radius of 55 is half the height of 110, which makes the ends round. Change
        // the two together.
        var chip = UIKit.Panel(parent, "Gem Chip", anchor, Vector2.Zero, new Vector2(300f, 110f), new Color(0.3f, 0.55f, 0.95f), 55f);
        chip.RaycastTarget = false;
        // The icon is resized after it is made, since the helper takes no size.
        WheelScreenKit.Icon(chip.Transform, "icon_Gems").GetComponent<RectTransform>()!.SizeDelta = new Vector2(70f, 70f);
        // Anchored at 0.6 and not in the middle, to leave room for the gem on the left.
        cost = UIKit.Label(chip.Transform, "Cost", new Vector2(0.6f, 0.5f), Vector2.Zero, new Vector2(180f, 90f), "", 50f, Ink, bold: true);
        cost.RaycastTarget = false;
        return chip.GameObject;
    }

    public static SewerPresentCanvasOpen BuildDetail(Transform registry)
    {
        var root = UIKit.Screen("SewerPresentCanvasOpen", SortOrder + 1, registry);
        // Inactive from the start, as in BuildPresents, until the controller's fields are set.
        root.SetActive(false);
        UIKit.Backdrop(root.Transform, 0.6f);
        var screen = root.AddComponent<SewerPresentCanvasOpen>();
        // What follows is placed by fractions of this 1300 high panel. The buttons at 0.63, 0.76
        // and 0.89 stand 169 apart, so changing the height moves them closer together or further
        // apart.
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1300f), UIKit.PanelColor, 48f).Transform;
        screen.giftName = UIKit.Label(panel, "Name", new Vector2(0.5f, 0.06f), Vector2.Zero, new Vector2(900f, 90f), "", 60f, Ink, bold: true);
        screen.giftImage = UIKit.Rect(panel, "Picture", new Vector2(0.27f, 0.25f), Vector2.Zero, new Vector2(320f, 320f)).AddComponent<Image>();
        // The three rows stand at 0.16, 0.25 and 0.34, so the middle one is level with the
        // present's picture.
        Row(panel, "Cash", 0.16f, "icon_Cash", out screen.cashRangeText);
        Row(panel, "Tickets", 0.25f, "icon_HelmTickets", out screen.ticketRangeText);
        // No sprite is given, because this row's picture is an image of its own that the
        // controller can change.
        Row(panel, "Equipment", 0.34f, null, out screen.equipmentDisplayText);
        // The equipment's picture stands in the icon column of the rows above; the rarity range fits its line.
        screen.equipmentRangeDisplay = UIKit.Rect(panel, "Equipment Picture", new Vector2(0.55f, 0.34f), Vector2.Zero, new Vector2(110f, 110f)).AddComponent<Image>();
        screen.equipmentRangeDisplay.RaycastTarget = false;
        // Moves the label that Row has just made. It now starts at 0.62 of 960, about 595, to
        // clear the picture, and at 330 wide it ends near 925, inside the panel. Row must run
        // first, as it creates the label.
        screen.equipmentDisplayText!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.62f, 0.34f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(330f, 80f));
        // A long rarity range shrinks from 46, the size of the other rows, down to 22 at the
        // least. Wrapping is off below so that it stays on one line.
        screen.equipmentDisplayText.AutoSize = true;
        screen.equipmentDisplayText.MaxFontSize = 46f;
        screen.equipmentDisplayText.MinFontSize = 22f;
        screen.equipmentDisplayText.Wrap = false;
        // Takes the same place and size as the opening group further down, so only one of the two
        // should be active at a time.
        var waiting = UIKit.Rect(panel, "Not Opening", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 100f));
        screen.noGiftOpeningParent = waiting.GameObject;
        screen.durationText = UIKit.Label(waiting.Transform, "Duration", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 90f), "", 50f, UIKit.ButtonColor, bold: true);
        var opening = UIKit.Rect(panel, "Opening", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 100f));
        screen.isGiftOpeningParent = opening.GameObject;
        // The countdown has a parent of its own inside the opening group, so it can be hidden
        // while the group stays active.
        var timer = UIKit.Rect(opening.Transform, "Timer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 90f));
        screen.timerParent = timer.GameObject;
        screen.timerText = UIKit.Label(timer.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 90f), "", 56f, UIKit.ButtonColor, bold: true);

        var start = UIKit.Button(panel, "Start", new Vector2(0.5f, 0.63f), Vector2.Zero, new Vector2(640f, 140f), UIKit.ButtonColor, screen.OnStartPressed);
        Line(start.Transform, "Text", new Vector2(0.5f, 0.5f), "PresentStart", 50f, Dark);
        screen.startPresentParentForGiftThatIsNotCurrentlyOpening = start.GameObject;
        var gems = UIKit.Button(panel, "Open With Gems", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(640f, 140f), new Color(0.3f, 0.55f, 0.95f), screen.OnGemButtonPressed);
        screen.gemCostText = UIKit.Label(gems.Transform, "Cost", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 120f), "", 54f, Ink, bold: true);
        // Unlike GemChip, this button has no separate icon; the sheet lets the cost text carry the
        // gem glyph itself.
        screen.gemCostText.SpriteSheet = "glyphs_Gems";
        screen.openNowForGemsForGiftThatIsNotCurrentlyOpening = gems.GameObject;
        var openAd = AdButtonKit.Build(panel, "Open Now Ad", new Vector2(0.5f, 0.89f), Vector2.Zero, new Vector2(640f, 130f),
            WheelScreenKit.Text(panel, "PresentOpenNowAd", Dark), OpenNowPlacement, screen.OnRVCompletedForOpen);
        screen.openNowRVForGiftThatIsCurrentlyOpening = openAd.GameObject;
        // Lies exactly where the open-now ad button does, so the two would cover each other if
        // both were active. Each object goes to its own field for switching.
        var cutAd = AdButtonKit.Build(panel, "Two Hours Ad", new Vector2(0.5f, 0.89f), Vector2.Zero, new Vector2(640f, 130f),
            WheelScreenKit.Text(panel, "PresentTwoHoursAd", Dark), ReduceTimerPlacement, screen.OnRVCompletedForOpen);
        screen.reduceTimerRVForGiftThatIsCurrentlyOpening = cutAd.GameObject;
        var noGems = Line(panel, "No Gems", new Vector2(0.5f, 0.97f), "WheelNeedGems", 38f, UIKit.DangerColor);
        // Hidden until the controller activates it through noGemsParent.
        noGems.GameObject.SetActive(false);
        screen.noGemsParent = noGems.GameObject;
        WheelScreenKit.Close(root.Transform, screen.OnExitButtonPressed);
        return screen;
    }

    /// <summary>
    /// One line of the present's contents, with the icon at 0.55 and the text at 0.78 of the
    /// panel's width.
    /// </summary>
    static void Row(Transform panel, string name, float y, string? sprite, out Label? text)
    {
        // The icon helper takes only a parent and a sprite, so an empty box is made first to give
        // it its place. A null sprite skips both.
        if (sprite is not null) WheelScreenKit.Icon(UIKit.Rect(panel, name + " Icon", new Vector2(0.55f, y), Vector2.Zero, new Vector2(200f, 100f)).Transform, sprite);
        text = UIKit.Label(panel, name, new Vector2(0.78f, y), Vector2.Zero, new Vector2(380f, 80f), "", 46f, Ink, bold: true);
    }
}

/*
 * Builds the in-level display out of UI objects and hands the finished parts to the controller
 * that runs it. Build creates everything below the controller's transform and stores each part in
 * a field of the controller, while the combo counter and power-up buttons carry components of
 * their own. The private helpers each make one kind of piece, and what should not show at the
 * start is switched off before it is handed over. Positions are offsets from an anchor with y
 * growing downwards, so a part anchored to the bottom edge has a negative y. Later siblings are
 * drawn over earlier ones, so the order of creation matters.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// Lays out the level's heads-up display: the level label with its sub-level dots and the boss and horde bars
/// in its place along the top, banners in the middle, the quest counter and the kill combo along the right, the
/// weapon row along the bottom with the bonus slot at its right end. The strip just above the weapon row is kept
/// free for the dash bar.
/// </summary>
public static class HeadsUpKit
{
    /// <summary>
    /// Each LocalizedString made here looks its key up in this table, so a key used below has to
    /// exist there.
    /// </summary>
    public const string Table = "hud";
    static readonly Color Text = new(0.95f, 0.9f, 0.8f);
    static readonly Color Plate = new(0.1f, 0.11f, 0.13f, 0.85f);
    static readonly Color BossRed = new(0.86f, 0.22f, 0.2f);
    static readonly Color HordeOrange = new(0.95f, 0.55f, 0.15f);
    /// <summary>
    /// A pitch of 170 with slots of 150 leaves a gap of 20 between neighbours. RowY is negative
    /// because the row hangs from the bottom edge.
    /// </summary>
    const float SlotSize = 150f, SlotPitch = 170f, RowY = -60f;

    /// <summary>
    /// Needs a controller already attached to its object, as its transform becomes the parent of
    /// the whole display. It also reads the item catalogue through PowerupButtons, so that must be
    /// loaded first.
    /// </summary>
    public static void Build(InGameUICanvasController hud)
    {
        var t = hud.Transform;
        var top = UIKit.Rect(t, "Level On", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 140f)).Transform;
        hud.levelOnParent = top.GameObject;
        hud.levelOnDisplayText = UIKit.Label(top, "Level Label", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(900f, 80f), "",
            44f, Text, bold: true);
        hud.indicatorRow = UIKit.Rect(top, "Indicators", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(600f, 40f)).Transform;
        // The method itself is handed over, so no dot exists when Build ends. The caller supplies
        // the row, the index and the count whenever dots are needed.
        hud.makeIndicator = Indicator;

        // Both bars take the same place as the level label at y 90, so they are meant to replace
        // it and each other rather than show together. Their names differ: the boss's label is
        // stored for the controller to fill, the horde's gets a fixed text.
        var (boss, bossName) = Bar<HealthBarController>(t, "Boss Bar", BossRed);
        hud.bossHealthBar = boss;
        hud.bossName = bossName;
        var (horde, hordeName) = Bar<HordeHealthTracker>(t, "Horde Bar", HordeOrange);
        hud.hordeHealthBar = horde;
        // Shares its key with the raid warning banner below, so rewording that entry changes both.
        hordeName.LocalizedText = new LocalizedString(Table, "RaidWarning");

        // The raid, boss and horde banners all stand at y 300 and would cover each other if two
        // were switched on at once. Where the wording may change at run time the Label is stored
        // as well as its object.
        hud.raidWarningParent = Banner(t, "Raid Warning", 300f, UIKit.DangerColor, "RaidWarning").GameObject;
        var bossKilled = Banner(t, "Boss Killed", 300f, UIKit.GoodColor, "BossKilled");
        hud.bossKilledParent = bossKilled.GameObject;
        hud.bossKilledText = bossKilled;
        hud.hordeKilledParent = Banner(t, "Horde Killed", 300f, UIKit.GoodColor, "HordeKilled").GameObject;
        var found = Banner(t, "Special Item", 620f, UIKit.ButtonColor, "ItemFound");
        hud.itemFoundParent = found.GameObject;
        hud.itemFoundText = found;
        // A child of the banner's label, so it appears and vanishes with the banner without being
        // switched itself.
        hud.itemFoundImage = Picture(found.Transform, "Picture", new Vector2(0.5f, 0f), new Vector2(0f, -70f), 110f);

        hud.itemFoundPopup = ItemFound(t);
        hud.questProgressPopup = Quest(t);
        Combo(t);
        PowerupButtons(t);

        // The row is five pitches wide, 850, for four ordinary slots and the bonus one.
        var row = UIKit.Rect(t, "Weapon Slots", new Vector2(0.5f, 1f), new Vector2(0f, RowY), new Vector2(5 * SlotPitch, SlotSize)).Transform;
        hud.weaponLayoutParent = row.GameObject;
        // BonusSlot serves as both a count and an index: ordinary slots run from 0 to BonusSlot -
        // 1, and the bonus slot takes the next number.
        hud.weaponSlots = new WeaponSlot[PlayerWeaponManagementController.BonusSlot];
        // The 1.5 centres four slots on the row: indices 0 to 3 land at -255, -85, 85 and 255. It
        // does not follow BonusSlot, so a different slot count also needs new offsets here, in the
        // bonus slot's 2.5 and in the row's width.
        for (var i = 0; i < hud.weaponSlots.Length; i++) hud.weaponSlots[i] = Slot(row, i, (i - 1.5f) * SlotPitch);
        // Lands at 435, which is 180 from the last ordinary slot instead of 170, so the extra 10
        // sets it slightly apart.
        hud.bonusWeaponSlot = Slot(row, PlayerWeaponManagementController.BonusSlot, 2.5f * SlotPitch + 10f);
        // Only the bonus slot is hidden as a whole; the ordinary ones stay visible in their off
        // state.
        hud.bonusWeaponSlot.GameObject.SetActive(false);
        // Worked out from the row so that it follows when the row is moved or resized: -60 - 150 -
        // 170 gives -380, well above the strip reserved for the dash bar.
        var reminder = UIKit.Label(t, "Weak Weapons", new Vector2(0.5f, 1f), new Vector2(0f, RowY - SlotSize - 170f), new Vector2(900f, 60f), "", 34f,
            UIKit.DangerColor, bold: true);
        reminder.LocalizedText = new LocalizedString(Table, "WeakWeapons");
        reminder.GameObject.SetActive(false);
        hud.weakWeaponsReminderParent = reminder.GameObject;
        hud.hordeSound = Managers.SynthBank.Warning;
        GeneralGameplay.DashBarController.Create(t);
    }

    /// <summary>The display alone under a screen registry of its own, for a scene without the level's screens.</summary>
    public static InGameUICanvasController BuildWithRegistry()
    {
        var root = new GameObject("UICanvasManager");
        // Inactive until the end, so the components added below do not wake before their fields
        // are filled.
        root.SetActive(false);
        var screen = UIKit.Screen("InGameUI", 10, root.Transform);
        // In a wide window the display keeps to a portrait-shaped share of the height, clear of the survivor.
        screen.GetComponent<Canvas>()!.MatchShorterSide = true;
        var display = screen.AddComponent<InGameUICanvasController>();
        Build(display);
        var registry = root.AddComponent<UICanvasManager>();
        // Listed before the root is switched on, so the registry already knows the display when
        // both wake.
        registry.allCanvases.Add(display);
        root.SetActive(true);
        return display;
    }

    /// <summary>A sub-level dot: the current one larger than the past and future ones.</summary>
    static GameObject Indicator(Transform row, int index, int current, int count)
    {
        // Compares the index with the current one: with current 2, dot 1 is past at 28, dot 2 is
        // current at 38 and dot 3 is future at 28.
        var (sprite, size) = index == current ? (SpriteNames.DotCurrent, 38f) : index < current ? (SpriteNames.DotPast, 28f) : (SpriteNames.DotFuture, 28f);
        // Centres the dots on the row at a pitch of 44: four dots stand at -66, -22, 22 and 66,
        // and a single dot at 0. The pitch exceeds the largest dot, so neighbours never touch.
        var dot = UIKit.Rect(row, "Dot " + index, new Vector2(0.5f, 0.5f), new Vector2((index - (count - 1) * 0.5f) * 44f, 0f), new Vector2(size, size)).AddComponent<Image>();
        dot.Sprite = sprite;
        dot.RaycastTarget = false;
        return dot.GameObject;
    }

    /// <summary>A named bar in the level label's place; hidden until a boss or horde shows.</summary>
    static (T Bar, Label Name) Bar<T>(Transform parent, string name, Color color) where T : HealthBarController, new()
    {
        var plate = UIKit.Panel(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(820f, 110f), Plate, 24f);
        plate.RaycastTarget = false;
        var label = UIKit.Label(plate.Transform, "Name", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(780f, 44f), "", 32f, Text, bold: true);
        // Made before the health fill and with the same rectangle, so it lies underneath and shows
        // only where the health fill has become shorter. Swapping the two lines would hide the
        // health behind it.
        var damage = Fill(plate.Transform, "Damage", new Color(1f, 0.95f, 0.8f));
        var health = Fill(plate.Transform, "Health", color);
        var bar = plate.GameObject.AddComponent<T>();
        bar.offByDefault = false;
        // The strip links the controller's state to the two fills, so it needs all three
        // references.
        var strip = plate.GameObject.AddComponent<HealthBarStrip>();
        strip.bar = bar;
        strip.healthFill = health;
        strip.damageFill = damage;
        plate.GameObject.SetActive(false);
        return (bar, label);
    }

    /// <summary>
    /// Damage and health must overlap exactly, which is why place and size are fixed here and only
    /// name and colour vary.
    /// </summary>
    static Image Fill(Transform parent, string name, Color color)
    {
        var fill = UIKit.Panel(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(780f, 34f), color, 12f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Comes back inactive with its text already bound to the key, so showing it only takes
    /// switching its object on; TimedBanner sits on that same object. The y is measured from the
    /// top edge.
    /// </summary>
    static Label Banner(Transform parent, string name, float y, Color color, string key)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(1000f, 110f), "", 64f, color, bold: true);
        label.LocalizedText = new LocalizedString(Table, key);
        label.GameObject.AddComponent<TimedBanner>();
        label.GameObject.SetActive(false);
        return label;
    }

    /// <summary>
    /// A square image tinted white, so a sprite keeps its own colours. The sprite is left to the
    /// caller, and raycasts are off so that presses reach whatever lies beneath.
    /// </summary>
    static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var image = UIKit.Panel(parent, name, anchor, position, new Vector2(size, size), Color.White, 0f);
        image.RaycastTarget = false;
        return image;
    }

    static ItemFoundPopup ItemFound(Transform parent)
    {
        var plate = UIKit.Panel(parent, "Item Found", new Vector2(0.5f, 0f), new Vector2(0f, 800f), new Vector2(620f, 150f), Plate, 28f);
        plate.RaycastTarget = false;
        var popup = plate.GameObject.AddComponent<ItemFoundPopup>();
        // One frame per rarity, all in the same place, with the array index equal to the rarity
        // number. The popup relies on that order to pick a frame.
        var frames = new GameObject[SpriteNames.AllRarityFrames.Count];
        for (var i = 0; i < frames.Length; i++)
        {
            var frame = Picture(plate.Transform, "Rarity " + i, new Vector2(0f, 0.5f), new Vector2(80f, 0f), 120f);
            frame.Sprite = SpriteNames.RarityFrame(i);
            frames[i] = frame.GameObject;
        }
        popup.rarityItems = frames;
        // Created after the frames so it is drawn over them; at 100 inside 120 it leaves a border
        // of 10 all round.
        popup.image = Picture(plate.Transform, "Picture", new Vector2(0f, 0.5f), new Vector2(80f, 0f), 100f);
        popup.text = UIKit.Label(plate.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(390f, 120f), "", 36f, Text, bold: true);
        popup.text.LocalizedText = new LocalizedString(Table, "ItemFound");
        popup.text.Wrap = true;
        plate.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>The quest counter, built the same on the display and on both end screens.</summary>
    public static QuestProgressPopup Quest(Transform parent, Vector2? position = null)
    {
        // A Vector2 cannot be built as a default argument, so null stands for the display's own
        // place, 30 in from the right edge. The end screens can pass another.
        var plate = UIKit.Panel(parent, "Quest Progress", new Vector2(1f, 0f), position ?? new Vector2(-30f, 230f), new Vector2(300f, 110f), Plate, 24f);
        plate.RaycastTarget = false;
        var popup = plate.GameObject.AddComponent<QuestProgressPopup>();
        popup.displayImage = Picture(plate.Transform, "Picture", new Vector2(0f, 0.5f), new Vector2(55f, 0f), 80f);
        popup.displayText = UIKit.Label(plate.Transform, "Count", new Vector2(0f, 0.5f), new Vector2(190f, -12f), new Vector2(190f, 60f), "", 40f, Text, bold: true);
        var back = UIKit.Panel(plate.Transform, "Slider Back", new Vector2(0f, 0.5f), new Vector2(190f, 32f), new Vector2(180f, 16f), new Color(0.25f, 0.25f, 0.28f), 8f);
        back.RaycastTarget = false;
        // A child of its background with the same size, so a full fill covers it and a partial one
        // uncovers the rest.
        popup.slider = UIKit.Panel(back.Transform, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 16f), UIKit.GoodColor, 8f);
        popup.slider.FillMethod = FillMethod.Horizontal;
        popup.slider.RaycastTarget = false;
        // The confetti is a text label and not a particle effect; the popup gets only its object,
        // which starts switched off.
        var confetti = UIKit.Label(plate.Transform, "Confetti", new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(300f, 40f), "* * * * *", 36f, UIKit.ButtonColor, bold: true);
        confetti.GameObject.SetActive(false);
        popup.confettiSystem = confetti.GameObject;
        plate.GameObject.SetActive(false);
        return popup;
    }

    static void Combo(Transform parent)
    {
        var root = UIKit.Rect(parent, "Kill Combo", new Vector2(1f, 0f), new Vector2(-30f, 380f), new Vector2(340f, 170f)).Transform;
        // The controller sits on the root, which stays active, and not on the counter, which is
        // switched off below. On the counter it would stop updating as soon as that was hidden.
        var combo = root.GameObject.AddComponent<KillComboController>();
        var counter = UIKit.Panel(root, "Counter", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 150f), Plate, 28f);
        counter.RaycastTarget = false;
        combo.killText = UIKit.Label(counter.Transform, "Kills", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(300f, 70f), "", 52f, UIKit.ButtonColor, bold: true);
        combo.killText.LocalizedText = new LocalizedString(Table, "KillCombo");
        var back = UIKit.Panel(counter.Transform, "Timer Back", new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(260f, 18f), new Color(0.25f, 0.25f, 0.28f), 9f);
        back.RaycastTarget = false;
        combo.timerBurnDown = UIKit.Panel(back.Transform, "Timer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 18f), UIKit.ButtonColor, 9f);
        combo.timerBurnDown.FillMethod = FillMethod.Horizontal;
        combo.timerBurnDown.RaycastTarget = false;
        counter.GameObject.SetActive(false);
        combo.counterParent = counter.GameObject;
        // Hangs from the root beside the counter, so the bonus can still be seen after the counter
        // is hidden.
        var bonus = UIKit.Label(root, "Bonus", new Vector2(0.5f, 1f), new Vector2(0f, 30f), new Vector2(300f, 60f), "", 46f, UIKit.GoodColor, bold: true);
        bonus.LocalizedText = new LocalizedString(Table, "KillComboBonus");
        bonus.GameObject.AddComponent<TimedBanner>();
        bonus.GameObject.SetActive(false);
        combo.bonusXPText = bonus;
    }

    /// <summary>One side button per timed power-up of the catalogue down the left edge, each hiding itself when it starts unless it is due.</summary>
    static void PowerupButtons(Transform parent)
    {
        // Read once: the buttons match the catalogue as it is at this moment, and an empty list
        // makes none.
        var powerups = Managers.ItemCatalog.Current.Powerups;
        for (var i = 0; i < powerups.Count; i++)
        {
            var powerup = powerups[i];
            // Buttons run down from y 560 at a pitch of 130, so the first three stand at 560, 690
            // and 820 with gaps of 10.
            var plate = UIKit.Panel(parent, "Powerup " + powerup.ID, new Vector2(0f, 0f), new Vector2(28f, 560f + i * 130f), new Vector2(120f, 120f), Plate, 24f);
            // The picture sits on the plate untinted; the plate stays the button and the ad button's face.
            Picture(plate.Transform, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, 100f).Sprite = "icon_" + powerup.ID;
            // The reshow numbers are taken from the power-up when the button is built, and the
            // element then works with its own fields.
            var element = plate.GameObject.AddComponent<PowerupSideDisplayElement>();
            element.powerup = powerup;
            element.reshowOffset = powerup.ReshowOffset;
            element.reshowValue = powerup.ReshowValue;
            element.timerDisplay = UIKit.Label(plate.Transform, "Time", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(120f, 30f), "", 24f, Text, bold: true);
            element.refreshTimerDisplay = UIKit.Label(plate.Transform, "Refresh", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(120f, 30f), "", 24f, UIKit.GoodColor, bold: true);
            element.adButton = plate.GameObject.AddComponent<Advertising.RewardedADButton>();
            element.adButton.ADLocation = powerup.ID;
            element.adButton.face = plate;
            // The plate keeps its raycast target, unlike the display-only plates, because the
            // press has to land on it. The click goes to the ad button, which knows the power-up
            // by the ID set as its location.
            var press = plate.GameObject.AddComponent<Button>();
            press.TargetGraphic = plate;
            press.OnClick += element.adButton.OnButtonClicked;
        }
    }

    /// <summary>
    /// The frame is at once the background, the highlight and the press area. Below it hang two
    /// groups, Off and On, of which the slot shows one; whatever belongs to a held weapon must go
    /// under On to disappear with it.
    /// </summary>
    static WeaponSlot Slot(Transform row, int index, float x)
    {
        var frame = UIKit.Panel(row, "Slot " + index, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(SlotSize, SlotSize), Plate, 28f);
        var slot = frame.GameObject.AddComponent<WeaponSlot>();
        slot.slotIndex = index;
        slot.highlight = frame;
        var off = UIKit.Panel(frame.Transform, "Off", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 112f), new Color(0.2f, 0.2f, 0.22f, 0.6f), 16f);
        off.RaycastTarget = false;
        slot.offParent = off.GameObject;
        var on = UIKit.Rect(frame.Transform, "On", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SlotSize, SlotSize)).Transform;
        slot.onParent = on.GameObject;
        slot.rarityFrame = Picture(on, "Rarity", new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), 112f);
        // Parented to the rarity frame, so hiding or moving the frame takes the weapon's picture
        // along.
        slot.weaponDisplayImage = Picture(slot.rarityFrame.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, 100f);
        slot.dischargeImage = Marker(on, "Discharging", "", new Color(0.4f, 0.8f, 1f), new Vector2(52f, 40f));
        slot.ammoCountSlider = UIKit.Panel(on, "Ammo", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(120f, 14f), Color.White, 7f);
        slot.ammoCountSlider.FillMethod = FillMethod.Horizontal;
        slot.ammoCountSlider.RaycastTarget = false;
        slot.ammoCount = UIKit.Label(on, "Ammo Count", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(140f, 34f), "", 28f, Color.White, bold: true);
        // Over the ammunition bar's ends, so the bar never hides the stars or the weak marker.
        slot.silverStar = Marker(on, "Silver Star", SpriteNames.StarSilver, Color.White, new Vector2(-54f, -42f));
        // Shares the silver star's exact place, so the two are alternatives; the weak marker
        // mirrors them on the right.
        slot.goldStar = Marker(on, "Gold Star", SpriteNames.StarGold, Color.White, new Vector2(-54f, -42f));
        slot.weakParent = Marker(on, "Weak", SpriteNames.Weak, Color.White, new Vector2(54f, -42f));
        // Has the same place and size as the rarity frame and is created after it, so the shade
        // and dial cover just the weapon's picture. The whole group is switched through
        // reloadParent.
        var reload = UIKit.Rect(on, "Reload", new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(112f, 112f)).Transform;
        slot.reloadParent = reload.GameObject;
        var shade = UIKit.Panel(reload, "Shade", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112f, 112f), new Color(0f, 0f, 0f, 0.45f), 16f);
        shade.RaycastTarget = false;
        slot.reloadSpinDial = UIKit.Panel(reload, "Dial", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f), new Color(1f, 1f, 1f, 0.5f), 0f);
        slot.reloadSpinDial.Shape = ImageShape.Circle;
        slot.reloadSpinDial.FillMethod = FillMethod.Radial;
        slot.reloadSpinDial.RaycastTarget = false;
        slot.reloadTimer = UIKit.Label(reload, "Seconds", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 50f), "", 36f, Color.White, bold: true);
        var button = frame.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick += slot.OnPressed;
        // Comes last because the slot's parts have to be assigned before it sets its first state.
        slot.ShowOff();
        return slot;
    }

    /// <summary>
    /// Markers start hidden and are returned as bare objects, since the slot only switches them on
    /// and off. An empty sprite name becomes null, which leaves a plain panel in the given colour.
    /// </summary>
    static GameObject Marker(Transform parent, string name, string sprite, Color color, Vector2 position)
    {
        var marker = UIKit.Panel(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(42f, 42f), color, 21f);
        marker.Sprite = sprite.Length > 0 ? sprite : null;
        marker.RaycastTarget = false;
        marker.GameObject.SetActive(false);
        return marker.GameObject;
    }
}

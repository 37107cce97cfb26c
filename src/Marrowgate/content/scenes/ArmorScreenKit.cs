/*
 * Builds the whole armour screen in code, hidden, and hands its parts to the components that run
 * it. Build makes the canvas, then the armour and skin tabs, then the popups, and calls Listen
 * last, when the fields it fills are set. Tile is the shared piece: slots, grid, merge stacks and
 * two popups all use it. Things whose number is known only at run time, such as grid tiles,
 * stacks, stat lines and perks, are passed on as functions the components call with a parent.
 * Positions grow to the right and downwards, so an anchor with y 0 is the top edge.
 */
using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The look of the armour screen on the portrait reference canvas: the six slots of what is worn, the stat totals,
/// the merge controls, the scrolled grid of pieces, and the popups of one piece, of a merge's result and of a refund.
/// </summary>
public static class ArmorScreenKit
{
    /// <summary>
    /// Must stay below the 90 of the tutorial canvas, whose hand has to show over this screen's
    /// buttons.
    /// </summary>
    public const int SortOrder = 20;
    /// <summary>
    /// Sets the grid cell, the places of a merge stack and the stack's result tile together, so a
    /// stack covers its cell exactly.
    /// </summary>
    public const float TileSize = 176f;
    /// <summary>
    /// The tile's side in a worn slot; the slot's back is 12 larger, which leaves a rim of 6 on
    /// each side.
    /// </summary>
    public const float SlotSize = 150f;
    public const int Columns = 5;
    const float Shade = 0.96f;
    /// <summary>
    /// The ad location given to the free upgrade button's RewardedADButton.
    /// </summary>
    public const string UpgradePlacement = "UpgradeArmor";
    static readonly Color Ink = HubScreenLook.Ink, Dark = HubScreenLook.Dark, SlotColor = HubScreenLook.SlotColor, TileColor = HubScreenLook.TileColor;
    static readonly Color AdColor = new(0.35f, 0.55f, 0.98f);

    public const string UpgradeArrow = "icon_upgrade_arrow";

    /// <summary>
    /// The sprite name is made from the enum member's name, so renaming an ArmorType member also
    /// changes the picture that is asked for.
    /// </summary>
    public static string TypeBadge(ScriptableArmor.ArmorType type) => "icon_armor_" + type;

    /// <summary>
    /// Needs to run only once per screen: each call makes a new canvas under the registry, with its
    /// own tiles, popups and handlers.
    /// </summary>
    public static ArmorInventoryCanvas Build(Transform registry)
    {
        var root = UIKit.Screen("ArmorInventoryCanvas", SortOrder, registry);
        // Hidden before anything is added, so no half-built screen can show. Everything below is
        // therefore built under an inactive root, which matters to component searches further
        // down.
        root.SetActive(false);
        var backdrop = UIKit.Backdrop(root.Transform, Shade);
        // Both backdrops take the same shade, so the screen is equally dark with the closed one
        // and with the one that leaves a band open for the skin preview.
        var (openBackdrop, band) = SkinStageKit.OpenBackdrop(root.Transform, Shade);
        var screen = root.AddComponent<ArmorInventoryCanvas>();
        // Holds the tabs and their contents. The popups go on the root after it, so they lie over
        // all of it and are not tied to either tab.
        var body = new GameObject("Body", root.Transform).AddComponent<RectTransform>().Stretch().Transform;

        Text(body, "Title", 30f, 900f, 80f, "Title", 64f, bold: true);
        var close = UIKit.Button(body, "Close", new Vector2(1f, 0f), new Vector2(-80f, 30f), new Vector2(110f, 110f), UIKit.DangerColor, screen.OnExitButtonPressed);
        Icon(close.Transform, "Icon", Vector2.Zero, 64f, SpriteNames.Close);
        // The tabs are 320 wide and centred at -170 and 170, so they cover -330 to -10 and 10 to
        // 330 with a gap of 20. What the screen gets is the highlight inside the tab, not the
        // button.
        screen.armorTab = Tab(body, "ArmourTab", -170f, "TabArmour", () => screen.SetSkinActiveTab(false));
        screen.skinTab = Tab(body, "SkinsTab", 170f, "TabSkins", () => screen.SetSkinActiveTab(true));

        var armour = new GameObject("Armour", body).AddComponent<RectTransform>().Stretch();
        screen.armorParent = armour.GameObject;
        // Made first because both the detail popup and the merge popup are given this same
        // controller later.
        var stats = StatPanel(armour.Transform);
        Slots(armour.Transform, screen);
        MergeControls(armour.Transform, screen);
        Grid(armour.Transform, screen);
        // A function takes the place of a prefab: the screen calls it with a parent whenever it
        // needs another tile, and the size stays fixed here.
        screen.armorDisplayPrefab = parent => Tile(parent, TileSize);
        screen.mergeStackPrefab = Stack;

        // The skin tiles sit in a tray at the bottom; the preview stage shows through the open band above them.
        var skins = UIKit.Panel(body, "Skins", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1000f, SkinStageKit.BandBottom - 50f), UIKit.PanelColor, 30f);
        // The preview needs the closed backdrop, the open one and the band, so all three have to
        // exist by now.
        var preview = SkinStageKit.Build(skins.GameObject, root.Transform, backdrop.GameObject, openBackdrop, band);
        var tray = UIKit.Rect(skins.Transform, "Tray", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1000f, 420f));
        // Has to follow the preview: the tray's callback is bound here to the weapon manager the
        // preview holds at this moment, so that manager must already be set.
        screen.skinSelection = SkinTabKit.Build(tray.Transform, preview.WeaponManager!.SpawnSkin);
        screen.skinsParent = skins.GameObject;
        // The armour part is left active and the skins are hidden, so the screen first opens on
        // armour.
        skins.GameObject.SetActive(false);

        // The popups are added to the root after the body, which puts their tint and panel in
        // front of the tabs.
        screen.armorInventoryItemDisplay = DetailPopup(root.Transform, screen, stats);
        screen.mergeCompletedCanvas = MergePopup(root.Transform, stats);
        RefundPopup(root.Transform);
        // Kept last: by now the tabs, slots, merge buttons, grid, tray and popups have been
        // assigned, so a handler that runs from here on finds them.
        screen.Listen();
        return screen;
    }

    /// <summary>
    /// A label placed from the top edge of its parent. It is created empty and gets its words from
    /// the localised text of the key; callers that want another colour or place change it on the
    /// returned label.
    /// </summary>
    static Label Text(Transform parent, string name, float y, float width, float height, string key, float size, bool bold = false, float x = 0f)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(width, height), "", size, Ink, bold);
        label.LocalizedText = ArmorScreenTexts.Of(key);
        return label;
    }

    /// <summary>
    /// A null colour or anchor is passed on as it is, which leaves the default to
    /// HubScreenLook.Picture.
    /// </summary>
    static Image Icon(Transform parent, string name, Vector2 at, float size, string sprite, Color? color = null, Vector2? anchor = null) =>
        HubScreenLook.Picture(parent, name, at, size, sprite, color, anchor);

    /// <summary>A tab button; its highlight is what the screen shows for the tab in use.</summary>
    static GameObject Tab(Transform body, string name, float x, string key, Action onClick)
    {
        var button = UIKit.Button(body, name, new Vector2(0.5f, 0f), new Vector2(x, 145f), new Vector2(320f, 76f), SlotColor, onClick);
        // As large as the button, so it covers the plain colour when shown; the radius of 38 is
        // half the height of 76 and gives round ends.
        var active = UIKit.Panel(button.Transform, "Active", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 76f), UIKit.ButtonColor, 38f);
        // Lies over the button, so it must not catch the presses meant for it.
        active.RaycastTarget = false;
        // Added after the highlight, so the words stay readable on top of it.
        var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 70f), "", 38f, Dark, bold: true);
        label.LocalizedText = ArmorScreenTexts.Of(key);
        return active.GameObject;
    }

    /// <summary>
    /// Fills allItems with one display per armour type, in the order of the enum, each with its own
    /// hidden tile.
    /// </summary>
    static void Slots(Transform body, ArmorInventoryCanvas screen)
    {
        var row = UIKit.Rect(body, "Slots", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(1040f, 190f));
        var types = Enum.GetValues<ScriptableArmor.ArmorType>();
        // Sized by the enum, so a new armour type gets a slot by itself; the row's width of 1040
        // does not grow with it.
        screen.allItems = new ArmorInventoryCanvas.InventoryArmorDisplay[types.Length];
        for (var i = 0; i < types.Length; i++)
        {
            // Centres the row around 0. With six types the first is at (0 - 2.5) * 170 = -425 and
            // the last at 425; with backs 162 wide, neighbours are 8 apart and the row takes 1012
            // of its 1040.
            var at = new Vector2((i - (types.Length - 1) / 2f) * 170f, 0f);
            var back = UIKit.Panel(row.Transform, "Slot " + types[i], new Vector2(0.5f, 0.5f), at, new Vector2(SlotSize + 12f, SlotSize + 12f), SlotColor, 24f);
            back.RaycastTarget = false;
            // A faint type picture under the tile. It is never switched here: a shown tile simply
            // covers it, and hiding the tile brings it back.
            Icon(back.Transform, "Empty", Vector2.Zero, 90f, TypeBadge(types[i]), new Color(1f, 1f, 1f, 0.35f));
            var tile = Tile(back.Transform, SlotSize);
            // A slot starts out empty, with just the faint picture to be seen.
            tile.GameObject.SetActive(false);
            screen.allItems[i] = new ArmorInventoryCanvas.InventoryArmorDisplay(types[i], tile);
        }
    }

    /// <summary>
    /// The totals' panel. Its controller gets the grid as the parent for new lines and StatLine as
    /// the way to make them.
    /// </summary>
    static ArmorStatAttributeController StatPanel(Transform body)
    {
        var panel = UIKit.Panel(body, "Stats", new Vector2(0.5f, 0f), new Vector2(0f, 500f), new Vector2(1000f, 130f), UIKit.PanelColor, 24f);
        var lines = UIKit.Rect(panel.Transform, "Lines", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 120f));
        var grid = lines.AddComponent<GridLayoutGroup>();
        // Three cells of 310 with two gaps of 10 take 950 of the 980 width, and two rows take 116
        // of the 120 height. A seventh line would need a third row, for which there is no room.
        grid.CellSize = new Vector2(310f, 56f);
        grid.Spacing = new Vector2(10f, 4f);
        grid.ChildAlignment = Alignment.MiddleCenter;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var controller = panel.GameObject.AddComponent<ArmorStatAttributeController>();
        controller.spawnTransform = lines.Transform;
        controller.simpleAttributeDisplay = StatLine;
        // Health is made here in advance and tied to its stat, so the panel has this line without
        // asking for it through the function.
        var health = StatLine(lines.Transform);
        health.hasDefaultArmor = true;
        health.defaultArmorStat = ArmorStat.Stat.Health;
        controller.defaultDisplays = [health];
        return controller;
    }

    /// <summary>
    /// One stat line, used both for the fixed health line and as the function that makes further
    /// ones. The texts start empty and are filled through the display's fields.
    /// </summary>
    static ArmorStatDisplay StatLine(Transform parent)
    {
        // The size equals the grid's cell of 310 by 56; change both together.
        var line = new GameObject("Stat", parent).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(310f, 56f));
        var display = line.AddComponent<ArmorStatDisplay>();
        display.displayName = UIKit.Label(line.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(165f, 50f), "", 26f, Ink);
        display.displayName.HorizontalAlignment = HorizontalAlignment.Left;
        display.powerDisplay = UIKit.Label(line.Transform, "Value", new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(110f, 50f), "", 28f, Ink, bold: true);
        display.powerDisplay.HorizontalAlignment = HorizontalAlignment.Right;
        // The up and down arrows sit on the very same spot, so no more than one of them should be
        // visible at a time.
        display.upArrowImage = Icon(line.Transform, "Up", new Vector2(284f, 0f), 24f, SpriteNames.ArrowUp, UIKit.GoodColor, new Vector2(0f, 0.5f));
        display.downArrowImage = Icon(line.Transform, "Down", new Vector2(284f, 0f), 24f, SpriteNames.ArrowDown, UIKit.DangerColor, new Vector2(0f, 0.5f));
        return display;
    }

    /// <summary>
    /// The merge button, its gray twin and the cancel button share one place, so the screen must
    /// switch between them; merge-all stands to their left, from -390 to 30, clear of their left
    /// edge at 200.
    /// </summary>
    static void MergeControls(Transform body, ArmorInventoryCanvas screen)
    {
        screen.mergeButton = MergeButton(body, "Merge", 330f, UIKit.ButtonColor, () => screen.SetMergeStatus(true));
        // Looks like the merge button but does nothing when pressed.
        screen.mergeButtonGray = MergeButton(body, "Merge", 330f, SlotColor, () => { });
        screen.cancelMergeButton = MergeButton(body, "Cancel", 330f, UIKit.DangerColor, () => screen.SetMergeStatus(false));
        screen.mergeObject = MergeButton(body, "MergeAll", -180f, UIKit.GoodColor, screen.MergeAll, 420f);
        // Merging is off at the start, so the two buttons that belong to it are hidden.
        screen.cancelMergeButton.SetActive(false);
        screen.mergeObject.SetActive(false);
    }

    /// <summary>
    /// The key serves as object name and as text key. The caller gets the game object and not the
    /// button, because the screen only has to show or hide it.
    /// </summary>
    static GameObject MergeButton(Transform body, string key, float x, Color color, Action onClick, float width = 260f)
    {
        var button = UIKit.Button(body, key, new Vector2(0.5f, 0f), new Vector2(x, 650f), new Vector2(width, 76f), color, onClick);
        var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 20f, 70f), "", 38f, Dark, bold: true);
        label.LocalizedText = ArmorScreenTexts.Of(key);
        return button.GameObject;
    }

    /// <summary>
    /// Five columns of 176 take 880 of the 1020 width, which leaves 140 for gaps and margins; a
    /// larger TileSize or more Columns has to fit in that.
    /// </summary>
    static void Grid(Transform body, ArmorInventoryCanvas screen)
    {
        var grid = HubScreenLook.ScrolledGrid(body, "Inventory", 750f, new Vector2(1020f, 1140f), TileSize, Columns, new Vector2(14f, 0f), out var view);
        screen.layoutGroup = grid;
        // The tiles get an object of their own inside the scrolled view, so they scroll with it
        // without being direct children of the layout group.
        screen.spawnTransform = new GameObject("Tiles", view.Transform).AddComponent<RectTransform>().Stretch().Transform;
    }

    /// <summary>A merge stack: three places fanned over one grid cell and a button that takes the stack's tap.</summary>
    static MergeStackController Stack(Transform grid)
    {
        var back = new GameObject("Merge Stack", grid).AddComponent<RectTransform>();
        // The faint image gives the button a surface as large as the stack, which takes the tap in
        // place of the single tiles.
        var hit = back.AddComponent<Image>();
        hit.Color = new Color(1f, 0.85f, 0.3f, 0.18f);
        hit.CornerRadius = 24f;
        var stack = back.AddComponent<MergeStackController>();
        stack.button = back.AddComponent<Button>();
        stack.button.TargetGraphic = hit;
        stack.button.OnClick += stack.OnClick;
        stack.spawnTransforms = new RectTransform[3];
        // Each place is 12 further right and 12 higher than the one before: (-12, 12), (0, 0),
        // (12, -12). The middle one is centred on the cell.
        for (var i = 0; i < 3; i++)
            stack.spawnTransforms[i] = UIKit.Rect(back.Transform, "Place " + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 12f, (1 - i) * 12f), new Vector2(TileSize, TileSize));
        // The tile for the merged piece is made along with the stack and stays hidden until the
        // controller wants it. Coming after the places, it lies over them.
        var result = Tile(back.Transform, TileSize);
        result.GameObject.SetActive(false);
        stack.finalButton = result;
        return stack;
    }

    /// <summary>One armour tile: frame per rarity, picture, type badge, level, new dot, upgrade arrow; the face wiggles.</summary>
    public static ArmorDisplayItem Tile(Transform parent, float size)
    {
        // The back keeps still and carries the button, while everything that is drawn on it hangs
        // under the face. The tile is centred on its parent, and callers that want it elsewhere
        // move it afterwards.
        var back = UIKit.Panel(parent, "Armour Tile", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), TileColor, 22f);
        var tile = back.GameObject.AddComponent<ArmorDisplayItem>();
        // The wiggle works on this inner object, so the pressed area and the place in the grid are
        // not shaken along.
        var face = new GameObject("Face", back.Transform).AddComponent<RectTransform>().Stretch();
        tile.wiggleAnimator = face.AddComponent<TileWiggle>();
        // Off until someone enables it, or every new tile would wiggle.
        tile.wiggleAnimator.Enabled = false;
        // The index is the rarity's number, the same one that picks the frame's sprite. All frames
        // start hidden, so a tile has no frame until its rarity is known.
        tile.rarityObjects = new GameObject[RarityScale.Count];
        for (var i = 0; i < RarityScale.Count; i++)
        {
            tile.rarityObjects[i] = Icon(face.Transform, "Frame " + i, Vector2.Zero, size, SpriteNames.RarityFrame(i)).GameObject;
            tile.rarityObjects[i].SetActive(false);
        }
        tile.displayImage = Icon(face.Transform, "Picture", new Vector2(0f, -6f), size * 0.68f, "");
        var types = Enum.GetValues<ScriptableArmor.ArmorType>();
        // Makes a badge for each armour type, all in the upper right corner, and pairs each with
        // its type so that the item can find the one that fits its piece.
        tile.allItemImages = types.Select(t => new ArmorDisplayItem.ItemImage(t, Icon(face.Transform, "Badge " + t, new Vector2(size * 0.34f, -size * 0.34f), size * 0.26f, TypeBadge(t)))).ToArray();
        // The width follows the tile but the height is fixed at 38. On a tile of 176 the centre is
        // 66.9 below the middle, so the pill ends at 85.9, just inside the edge at 88.
        var pill = UIKit.Panel(face.Transform, "Level Back", new Vector2(0.5f, 0.5f), new Vector2(0f, size * 0.38f), new Vector2(size * 0.56f, 38f), new Color(0f, 0f, 0f, 0.75f), 19f);
        pill.RaycastTarget = false;
        tile.levelText = UIKit.Label(pill.Transform, "Level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, 38f), "", 28f, Ink, bold: true);
        var arrow = Icon(face.Transform, "Upgrade", new Vector2(-size * 0.34f, -size * 0.34f), size * 0.28f, UpgradeArrow);
        tile.upgradeArrowParent = arrow.GameObject;
        arrow.GameObject.SetActive(false);
        // The extra 10 lifts the dot a little off the lower right corner: on a tile of 176 it is
        // 66.9 to the right and 56.9 down.
        var dot = Icon(face.Transform, "New", new Vector2(size * 0.38f, size * 0.38f - 10f), 30f, SpriteNames.BadgeDot, UIKit.DangerColor);
        tile.newDot = dot;
        var button = back.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        // A press goes to the tile's own item, which decides what follows; so the same tile can
        // serve in slots, grid and popups.
        button.OnClick += tile.OnButtonPressed;
        tile.button = button;
        return tile;
    }

    /// <summary>
    /// A left-aligned line whose position is still the middle of its box: at x 140 with width 660,
    /// the text begins at -190. The box is one and a half times the letter size high, 78 for size
    /// 52.
    /// </summary>
    static Label Line(Transform parent, string name, Vector2 at, float width, float size, bool bold = false)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(width, size * 1.5f), "", size, Ink, bold);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        return label;
    }

    /// <summary>
    /// Returns the button itself, so that callers can add an ad component, a second label or
    /// another handler to it.
    /// </summary>
    static Button ActionButton(Transform parent, string name, Vector2 at, float width, Color color, Action onClick, string key)
    {
        var button = UIKit.Button(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(width, 100f), color, onClick);
        var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 20f, 90f), "", 40f, Dark, bold: true);
        label.LocalizedText = ArmorScreenTexts.Of(key);
        return button;
    }

    /// <summary>A popup over the whole screen: its component on a full-window object, a tint behind and its panel.</summary>
    static (T Popup, Transform Panel) Popup<T>(Transform root, string name, float tint, Vector2 at, Vector2 size) where T : Component, new()
    {
        var holder = new GameObject(name, root);
        holder.AddComponent<RectTransform>().Stretch();
        // The component sits on the object that holds both tint and panel, so switching that one
        // object shows or hides the whole popup. It is returned active; each caller hides it once
        // it is filled.
        var popup = holder.AddComponent<T>();
        UIKit.Backdrop(holder.Transform, tint);
        return (popup, UIKit.Panel(holder.Transform, "Panel", new Vector2(0.5f, 0.5f), at, size, UIKit.PanelColor, 40f).Transform);
    }

    /// <summary>
    /// Builds the popup of one piece. Several buttons are stacked on the same places for different
    /// states, and the popup receives each as a separate object to switch.
    /// </summary>
    static ArmorInventoryItemDisplay DetailPopup(Transform root, ArmorInventoryCanvas screen, ArmorStatAttributeController stats)
    {
        var (popup, panel) = Popup<ArmorInventoryItemDisplay>(root, "ArmorInventoryItemDisplay", 0.7f, new Vector2(0f, 60f), new Vector2(1000f, 1240f));
        popup.armorInventoryCanvas = screen;
        popup.statController = stats;
        popup.displayItem = Tile(panel, 240f);
        // Moves the tile from the centre to the panel's upper left: its edges come to -460 and
        // -590, which is 40 from the panel's side and 30 from its top. Its right edge at -220
        // leaves 30 before the lines of text.
        popup.displayItem.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-340f, -470f);
        // This tile has a fixed place and does not travel to a grid cell.
        popup.displayItem.moveSpeed = 0f;
        popup.nameText = Line(panel, "Name", new Vector2(140f, -540f), 660f, 52f, bold: true);
        popup.levelText = Line(panel, "Level", new Vector2(140f, -470f), 660f, 40f);
        popup.descriptionText = Line(panel, "Description", new Vector2(140f, -390f), 660f, 32f);
        popup.detailsText = UIKit.Label(panel, "Details", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(900f, 300f), "", 34f, Ink);
        popup.detailsText.HorizontalAlignment = HorizontalAlignment.Left;
        popup.detailsText.VerticalAlignment = VerticalAlignment.Top;
        popup.detailsText.SpriteSheet = "glyphs_Gems";

        // Gathers the ticket line and the paid and free buttons, so one switch hides them
        // together. The gray button and the merge hint hang on the panel instead and can show
        // without them.
        var upgrade = new GameObject("UpgradeRoot", panel).AddComponent<RectTransform>().Stretch();
        popup.upgradeRootParent = upgrade.GameObject;
        popup.materialNeededImage = Icon(upgrade.Transform, "Tickets", new Vector2(-400f, 80f), 70f, "");
        popup.materialsNeededText = Line(upgrade.Transform, "TicketsText", new Vector2(-10f, 80f), 700f, 38f);
        var notEnough = Text(upgrade.Transform, "NotEnoughTickets", 0f, 700f, 50f, "NotEnoughTickets", 32f);
        // Text places a label from the top, so it is placed again here from the centre; the y of 0
        // given above has no lasting effect.
        notEnough.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(700f, 50f));
        notEnough.Color = UIKit.DangerColor;
        popup.notEnoughTicketsObject = notEnough.GameObject;
        // The paid, free and gray upgrade buttons all stand at (-200, 240), so only one should be
        // visible at a time.
        var paid = ActionButton(upgrade.Transform, "Upgrade", new Vector2(-200f, 240f), 400f, UIKit.GoodColor, popup.OnUpgradeButtonPressed, "Upgrade");
        // Lifts the word by 18 to make room for the price below it. The root is inactive, so the
        // search must include inactive objects. It also has to come before the price is added,
        // while the button has just one label.
        paid.GetComponentInChildren<Label>(includeInactive: true)!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -18f);
        var cost = UIKit.Label(paid.Transform, "Cost", new Vector2(0.5f, 0.5f), new Vector2(0f, 24f), new Vector2(360f, 44f), "", 32f, Dark, bold: true);
        cost.SpriteSheet = "glyphs_Cash";
        popup.upgradeButton = paid.GameObject;
        // The button is made with an empty action because its ad component needs the button's
        // object first. The press is connected to the ad below, and the upgrade follows only from
        // the ad's completed event.
        var free = ActionButton(upgrade.Transform, "UpgradeFree", new Vector2(-200f, 240f), 400f, AdColor, () => { }, "UpgradeFree");
        var ad = free.GameObject.AddComponent<RewardedADButton>();
        ad.ADLocation = UpgradePlacement;
        ad.face = free.GetComponent<Image>();
        ad.OnADViewCompleted += popup.OnRewardedADCompleted;
        free.OnClick += ad.OnButtonClicked;
        popup.upgradeButtonFree = free.GameObject;
        // The popup takes an array of cost labels; here there is one, on the paid button.
        popup.costTexts = [cost];
        var gray = ActionButton(panel, "UpgradeGray", new Vector2(-200f, 240f), 400f, SlotColor, () => { }, "MaxLevelReached");
        popup.upgradeButtonGray = gray.GameObject;
        var max = Text(panel, "MaxLevelObject", 0f, 800f, 50f, "MergeToRaise", 32f);
        max.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(800f, 50f));
        popup.maxLevelObject = max.GameObject;

        // Equip and unequip share one place, since a piece is either worn or not. They begin at x
        // 60, clear of the upgrade buttons that end at 0.
        popup.equipButton = ActionButton(panel, "Equip", new Vector2(240f, 240f), 360f, UIKit.ButtonColor, popup.OnEquipButtonPressed, "Equip").GameObject;
        popup.unqeuipButton = ActionButton(panel, "Unequip", new Vector2(240f, 240f), 360f, UIKit.DangerColor, popup.OnUnequipButtonPressed, "Unequip").GameObject;
        popup.buyExtraArmorButton = ExtraArmorButton(panel);
        var close = UIKit.Button(panel, "Close", new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(100f, 100f), UIKit.DangerColor, popup.OnExitButtonPressed);
        Icon(close.Transform, "Icon", Vector2.Zero, 60f, SpriteNames.Close);
        popup.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>The copy offer: a gem price that shines and swells while affordable, and the panel offering gems when it is not.</summary>
    static BuyExtraArmorButton ExtraArmorButton(Transform parent)
    {
        var button = UIKit.Button(parent, "BuyExtraArmor", new Vector2(0.5f, 0.5f), new Vector2(240f, 400f), new Vector2(360f, 90f), new Color(0.2f, 0.55f, 0.9f), () => { });
        var extra = button.GameObject.AddComponent<BuyExtraArmorButton>();
        // Connected afterwards, since the component can only be added once the button exists.
        button.OnClick += extra.OnButtonPressed;
        // Larger than the button by 5 on each side, so a rim of light shows around it.
        var shine = UIKit.Panel(button.Transform, "Shine", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(370f, 100f), new Color(1f, 0.95f, 0.5f, 0.35f), 50f);
        shine.RaycastTarget = false;
        extra.shineParent = shine.GameObject;
        // Holds the words and the price, so the wiggle moves these while the button and its
        // pressed area stay still.
        var face = new GameObject("Face", button.Transform).AddComponent<RectTransform>().Stretch();
        extra.wiggleAnimator = face.AddComponent<TileWiggle>();
        var label = UIKit.Label(face.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(-70f, 0f), new Vector2(200f, 80f), "", 32f, Ink, bold: true);
        label.LocalizedText = ArmorScreenTexts.Of("Copy");
        extra.costValueText = UIKit.Label(face.Transform, "Cost", new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(160f, 80f), "", 34f, Ink, bold: true);
        extra.costValueText.SpriteSheet = "glyphs_Gems";
        // Hangs on the popup's panel and not on the button, so it does not move or hide with the
        // button; it starts hidden.
        var more = UIKit.Label(parent, "MoreGems", new Vector2(0.5f, 0.5f), new Vector2(240f, 480f), new Vector2(420f, 60f), "", 30f, UIKit.DangerColor);
        more.LocalizedText = ArmorScreenTexts.Of("NeedMoreGems");
        more.GameObject.SetActive(false);
        extra.buyExtraGemsParent = more.GameObject;
        return extra;
    }

    /// <summary>
    /// Builds the popup that shows a merged piece: the tile, its name, the old and new maximum
    /// level, and a column of new perks that is filled later.
    /// </summary>
    static MergeCompletedCanvas MergePopup(Transform root, ArmorStatAttributeController stats)
    {
        var (popup, panel) = Popup<MergeCompletedCanvas>(root, "MergeCompletedCanvas", 0.8f, Vector2.Zero, new Vector2(900f, 1000f));
        var holder = popup.GameObject;
        Text(panel, "Title", 60f, 800f, 80f, "MergeDone", 60f, bold: true);
        popup.displayItem = Tile(panel, 260f);
        popup.displayItem.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -200f);
        popup.displayItem.moveSpeed = 0f;
        popup.itemName = UIKit.Label(panel, "Name", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(800f, 70f), "", 48f, Ink, bold: true);
        var change = new GameObject("MaxLevel", panel).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(800f, 70f));
        var count = change.AddComponent<StatChangeDisplay>();
        count.title = UIKit.Label(change.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), new Vector2(380f, 70f), "", 40f, Ink);
        count.startingValue = UIKit.Label(change.Transform, "From", new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(120f, 70f), "", 40f, Ink, bold: true);
        // A fixed sign between the two values; no one needs to change it, so no reference is kept.
        UIKit.Label(change.Transform, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(180f, 0f), new Vector2(60f, 70f), "→", 40f, Ink);
        count.endingValue = UIKit.Label(change.Transform, "To", new Vector2(0.5f, 0.5f), new Vector2(280f, 0f), new Vector2(120f, 70f), "", 40f, UIKit.GoodColor, bold: true);
        popup.maxLevelChangeDisplay = count;
        // Lines of 60 with gaps of 8: two take 128 of the 160 height, while three would take 196.
        var perks = UIKit.Rect(panel, "Perks", new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(800f, 160f));
        var column = perks.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        popup.statItemSpawnTransform = perks.Transform;
        // Makes one perk line at a time under the parent it is given. The line's own position is
        // zero because the column arranges its children.
        popup.newStatDisplayPrefab = parent =>
        {
            var line = new GameObject("Perk", parent).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(800f, 60f));
            var perk = line.AddComponent<NewStatDisplay>();
            perk.text = UIKit.Label(line.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 60f), "", 34f, UIKit.ButtonColor, bold: true);
            return perk;
        };
        var hint = Text(panel, "Hint", 920f, 800f, 50f, "TapToContinue", 32f);
        hint.Color = new Color(1f, 1f, 1f, 0.6f);
        // Spread over the whole popup and added after the panel, so the burst flies in front of
        // it.
        popup.particles = new GameObject("Burst", holder.Transform).AddComponent<RectTransform>().Stretch().AddComponent<UIParticleBurst>();
        // The burst covers the full window, so it would otherwise catch the tap that should
        // continue.
        popup.particles.RaycastTarget = false;
        popup.statController = stats;
        holder.SetActive(false);
        return popup;
    }

    /// <summary>The refund popup; no rule grants refunds, so nothing opens it yet.</summary>
    static RefundCanvasController RefundPopup(Transform root)
    {
        // Two columns at -150 and 150: cash with a fixed picture, and tickets whose picture starts
        // blank and is kept in a field, so it can be set to match the kind refunded.
        var (refund, panel) = Popup<RefundCanvasController>(root, "RefundCanvas", 0.8f, Vector2.Zero, new Vector2(800f, 600f));
        var holder = refund.GameObject;
        Text(panel, "Title", 60f, 700f, 80f, "RefundTitle", 56f, bold: true);
        Icon(panel, "Cash", new Vector2(-150f, -40f), 110f, "icon_Cash");
        refund.cashRefund = UIKit.Label(panel, "CashAmount", new Vector2(0.5f, 0.5f), new Vector2(-150f, 60f), new Vector2(300f, 70f), "", 44f, Ink, bold: true);
        refund.ticketIcon = Icon(panel, "TicketIcon", new Vector2(150f, -40f), 110f, "");
        refund.ticketRefund = UIKit.Label(panel, "TicketAmount", new Vector2(0.5f, 0.5f), new Vector2(150f, 60f), new Vector2(300f, 70f), "", 44f, Ink, bold: true);
        holder.SetActive(false);
        return refund;
    }
}

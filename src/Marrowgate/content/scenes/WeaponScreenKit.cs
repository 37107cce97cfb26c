/*
 * Builds the weapon screen's whole object tree and connects it to WeaponInventoryCanvas, which
 * receives the labels, buttons and containers as fields. Build runs from top to bottom and the
 * order counts, since later siblings are drawn over earlier ones and the detail panel must exist
 * before the gem popup is attached to it. Tiles and merge stacks are not made up front: the screen
 * gets two functions that build one each time they are called. Presses go straight to methods of
 * the canvas, the detail panel or the small controllers added here.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The look of the weapon screen: the loadout row, the detail panel and the scrolled grid of tiles, laid out on
/// the portrait reference canvas so it reads the same on a small and a large phone.
/// </summary>
public static class WeaponScreenKit
{
    // Below the currency bar, so the cash stays readable over the screen.
    public const int SortOrder = 20;
    /// <summary>
    /// Shared by loadout slots, grid cells, tiles and merge places. Four columns need 4 x 210 + 3 x
    /// 35 + 2 x 30 = 1005 units of the grid's 1020, so a larger tile or a fifth column (1250) would
    /// not fit.
    /// </summary>
    public const float TileSize = 210f;
    public const int Columns = 4;
    public const string CloseName = "Close";
    public const string MergeRootName = "Merge Controls";
    static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    static readonly Color Dark = new(0.1f, 0.08f, 0.05f);
    static readonly Color SlotColor = new(0.2f, 0.21f, 0.24f, 0.9f);
    static readonly Color TileColor = new(0.16f, 0.17f, 0.2f, 1f);

    public static WeaponInventoryCanvas Build(Transform registry)
    {
        var root = UIKit.Screen("WeaponInventoryCanvas", SortOrder, registry);
        // Switched off before anything is added, and nothing here switches it on again, so the
        // caller receives a hidden screen.
        root.SetActive(false);
        UIKit.Backdrop(root.Transform, 0.96f);
        var screen = root.AddComponent<WeaponInventoryCanvas>();
        var body = new GameObject("Body", root.Transform).AddComponent<RectTransform>().Stretch().Transform;

        Text(body, "Title", 30f, 900f, 80f, "Title", 64f, bold: true);
        var close = UIKit.Button(body, CloseName, new Vector2(1f, 0f), new Vector2(-80f, 30f), new Vector2(110f, 110f), UIKit.DangerColor, screen.OnExitButtonPressed);
        Icon(close.Transform, "Icon", Vector2.Zero, 64f, SpriteNames.Close);

        screen.totalWPText = Text(body, "TotalWP", 120f, 700f, 70f, "TotalPower", 48f, bold: true);
        // Both arrows share one place and are left on here; the screen has to pick which one
        // shows.
        screen.upArrowImage = Icon(body, "Up", new Vector2(300f, 127f), 56f, SpriteNames.ArrowUp, UIKit.GoodColor, new Vector2(0.5f, 0f));
        screen.downArrowImage = Icon(body, "Down", new Vector2(300f, 127f), 56f, SpriteNames.ArrowDown, UIKit.DangerColor, new Vector2(0.5f, 0f));

        var row = UIKit.Rect(body, "Loadout", new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(1000f, 250f));
        // The count of four is repeated in the loop and in the 1.5 below, which is the middle
        // index (4 - 1) / 2. The slots land at -367.5, -122.5, 122.5 and 367.5, so another count
        // means changing all three.
        screen.allLoadoutWeapons = new RectTransform[4];
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector2((i - 1.5f) * 245f, 0f);
            // The backing is made before its slot so it lies underneath, showing 8 units on each
            // side, and it lets the pointer through.
            UIKit.Panel(row.Transform, "Slot Back " + i, new Vector2(0.5f, 0.5f), at, new Vector2(TileSize + 16f, TileSize + 16f), SlotColor, 28f).RaycastTarget = false;
            screen.allLoadoutWeapons[i] = UIKit.Rect(row.Transform, "Slot " + i, new Vector2(0.5f, 0.5f), at, new Vector2(TileSize, TileSize));
        }

        // Stretched over the body, so the toggle and its caption keep offsets measured from the
        // screen's top, and one switch hides both.
        var autoEquip = new GameObject("AutoEquipBestParent", body).AddComponent<RectTransform>().Stretch();
        screen.autoEquipBestParent = autoEquip.GameObject;
        screen.autoEquipBestToggle = AutoEquipToggle(autoEquip.Transform);
        MergeControls(body, screen);
        // Must be stored before the gem popup is attached below and before the first tile is made,
        // because Tile reads this field to decide whether a tile gets an Equip button.
        screen.weaponDisplayController = DetailPanel(body, screen);
        var swap = Text(body, "TapToSwap", 980f, 1000f, 60f, "TapToSwap", 40f, bold: true);
        swap.Color = UIKit.ButtonColor;
        screen.tapToSwapParent = swap.GameObject;
        swap.GameObject.SetActive(false);
        Grid(body, screen);
        // Over everything else of the screen, the grid and its tiles included.
        screen.weaponDisplayController.extraWeaponButton!.buyExtraGemsParent = MoreGems(body);
        // Each call builds a fresh tile or stack under the given parent. The tile function holds
        // the screen and looks up its detail panel at the time of the call.
        screen.displayWeaponPrefab = parent => Tile(parent, screen);
        screen.mergeStackPrefab = parent => Stack(parent);
        return screen;
    }

    /// <summary>
    /// Centred horizontally, with y counted downward from the top of the parent; the text comes
    /// from the screen's own string table by key.
    /// </summary>
    static Label Text(Transform parent, string name, float y, float width, float height, string key, float size, bool bold = false)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(width, height), "", size, Ink, bold);
        label.LocalizedText = WeaponScreenTexts.Of(key);
        return label;
    }

    /// <summary>
    /// Without a colour the picture keeps its own, and without an anchor it sits at the parent's
    /// centre. It does not take the pointer, so a picture on a button leaves the press to the
    /// button.
    /// </summary>
    static Image Icon(Transform parent, string name, Vector2 at, float size, string sprite, Color? color = null, Vector2? anchor = null)
    {
        var image = UIKit.Rect(parent, name, anchor ?? new Vector2(0.5f, 0.5f), at, new Vector2(size, size)).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    static Toggle AutoEquipToggle(Transform body)
    {
        var box = UIKit.Panel(body, "AutoEquipBest", new Vector2(0.5f, 0f), new Vector2(-330f, 478f), new Vector2(70f, 70f), SlotColor, 14f);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        var check = UIKit.Panel(box.Transform, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f), UIKit.GoodColor, 10f);
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        // The caption is a sibling of the box, not its child, so both must be moved together. The
        // 478 is also the height at which the merge buttons stand.
        var label = UIKit.Label(body, "AutoEquipLabel", new Vector2(0.5f, 0f), new Vector2(-50f, 478f), new Vector2(480f, 70f), "", 40f, Ink);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        label.LocalizedText = WeaponScreenTexts.Of("AutoEquip");
        return toggle;
    }

    /// <summary>
    /// Fills every field of the display while building, and stores the screen on it as the way
    /// back. The caller still has to put the result into the screen and attach the gem popup.
    /// </summary>
    static WeaponDisplayController DetailPanel(Transform body, WeaponInventoryCanvas screen)
    {
        var panel = UIKit.Panel(body, "WeaponDisplay", new Vector2(0.5f, 0f), new Vector2(0f, 570f), new Vector2(1000f, 400f), UIKit.PanelColor, 36f);
        var display = panel.GameObject.AddComponent<WeaponDisplayController>();
        display.weaponInventoryCanvas = screen;
        var empty = UIKit.Label(panel.Transform, "Empty", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 100f), "", 44f, Ink);
        empty.LocalizedText = WeaponScreenTexts.Of("Empty");
        display.emptyText = empty;
        // All weapon details hang under this one object, so a single switch hides them while the
        // empty text, its sibling, can stay.
        var content = new GameObject("Content", panel.Transform).AddComponent<RectTransform>().Stretch().GameObject;
        display.contentParent = content;
        // The 250 frame and the 200 picture share a centre, which leaves a border of 25; the frame
        // comes first so that the picture is drawn over it.
        display.rarityFrame = Icon(content.Transform, "Frame", new Vector2(-340f, -40f), 250f, SpriteNames.RarityFrame(0));
        display.weaponImage = Icon(content.Transform, "Picture", new Vector2(-340f, -40f), 200f, "");
        display.nameText = Line(content.Transform, "Name", -110f, 52f, bold: true);
        display.levelText = Line(content.Transform, "Level", -40f, 44f, bold: true);
        display.powerText = Line(content.Transform, "Power", 20f, 44f);
        display.killsText = Line(content.Transform, "Kills", 80f, 38f);
        // Made before the slot it surrounds, so only an 18 unit ring (156 against 120) shows past
        // the slot's edge.
        var glow = UIKit.Panel(content.Transform, "CharmGlow", new Vector2(0.5f, 0.5f), new Vector2(410f, -110f), new Vector2(156f, 156f), new Color(1f, 0.85f, 0.3f, 0.5f), 40f);
        glow.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        display.charmBackgroundGlowParent = glow.GameObject;
        var slot = UIKit.Button(content.Transform, "CharmSlot", new Vector2(0.5f, 0.5f), new Vector2(410f, -110f), new Vector2(120f, 120f), SlotColor, display.OnCharmButtonPressed);
        slot.GetComponent<Image>()!.CornerRadius = 24f;
        // The plus lies under the charm picture in the same slot, and each has its own field so
        // they can be switched separately.
        display.plusParent = UIKit.Label(slot.Transform, "Plus", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), "+", 70f, Ink, bold: true).GameObject;
        display.charmImage = Icon(slot.Transform, "Charm", Vector2.Zero, 100f, "");
        display.charmSlot = slot.GameObject;
        display.extraWeaponButton = ExtraWeaponButton(content.Transform);

        var equip = ActionButton(content.Transform, "Equip", new Vector2(-340f, 145f), 260f, UIKit.ButtonColor, display.OnEquipButtonPressed, out var equipLabel);
        display.equipButton = equip;
        display.equipText = equipLabel;
        var upgrade = ActionButton(content.Transform, "Upgrade", new Vector2(-20f, 145f), 300f, UIKit.GoodColor, display.OnUpgradeButtonPressed, out var cost);
        // Moved right of centre to make room for the cash picture; the ad button below does the
        // same for its own.
        cost.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(30f, 0f);
        Icon(upgrade.Transform, "Cash", new Vector2(-105f, 0f), 56f, "icon_Cash");
        display.upgradeButton = upgrade.GameObject;
        display.upgradeCostText = cost;
        var ad = ActionButton(content.Transform, "UpgradeAd", new Vector2(300f, 145f), 280f, new Color(0.35f, 0.55f, 0.98f), display.OnUpgradeAdButtonPressed, out var adLabel);
        adLabel.LocalizedText = WeaponScreenTexts.Of("UpgradeAd");
        adLabel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(30f, 0f);
        Icon(ad.Transform, "Ad", new Vector2(-95f, 0f), 64f, SpriteNames.WatchAd);
        display.upgradeAdButton = ad.GameObject;
        // Evolve spans -170 to 450, over both Upgrade (-170 to 130) and the ad button (160 to
        // 440), so it is meant to show in their place. Equip ends at -210 and stays clear of it.
        var evolve = ActionButton(content.Transform, "Evolve", new Vector2(140f, 145f), 620f, new Color(0.62f, 0.3f, 0.98f), display.OnEvolveButtonPressed, out var evolveLabel);
        evolveLabel.LocalizedText = WeaponScreenTexts.Of("Evolve");
        display.evolveButton = evolve.GameObject;
        var gray = UIKit.Panel(content.Transform, "EvolveGray", new Vector2(0.5f, 0.5f), new Vector2(400f, -40f), new Vector2(0f, 0f), SlotColor);
        display.evolveButtonGray = gray.GameObject;
        // Comes last so that the fields set above are filled when the display switches to its
        // state without a weapon. At this point the screen does not hold this display yet and the
        // gem popup does not exist, so the null case cannot count on either.
        display.ActivateWeapon(null);
        return display;
    }

    /// <summary>The merge controls, under one group so a guided step can hide them all at once.</summary>
    static void MergeControls(Transform parent, WeaponInventoryCanvas screen)
    {
        var body = new GameObject(MergeRootName, parent).AddComponent<RectTransform>().Stretch().Transform;
        // Merge, its gray twin and Cancel all stand at 330. Only Cancel is hidden here, so the
        // screen has to choose between the first two. Both carry the object name "Merge", so a
        // search by that name cannot tell them apart.
        screen.mergeButton = MergeButton(body, "Merge", 330f, UIKit.ButtonColor, () => screen.SetMergeStatus(true), SpriteNames.Merge);
        screen.mergeButtonGray = MergeButton(body, "Merge", 330f, SlotColor, () => { }, SpriteNames.Merge);
        screen.cancelMergeButton = MergeButton(body, "Cancel", 330f, UIKit.DangerColor, () => screen.SetMergeStatus(false));
        // At 420 wide it spans -390 to 30, over the auto-equip box and part of its caption, so the
        // two should not show together.
        screen.mergeObject = MergeButton(body, "MergeAll", -180f, UIKit.GoodColor, screen.MergeAll, SpriteNames.Merge, 420f);
        screen.cancelMergeButton.SetActive(false);
        screen.mergeObject.SetActive(false);
    }

    /// <summary>A merge control: its caption, after the merge picture when it has one.</summary>
    static GameObject MergeButton(Transform body, string key, float x, Color color, Action onClick, string? sprite = null, float width = 260f)
    {
        var button = UIKit.Button(body, key, new Vector2(0.5f, 0f), new Vector2(x, 478f), new Vector2(width, 76f), color, onClick);
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        // Space kept for the picture. At width 260 the picture covers -120 to -60 and the caption,
        // 180 wide and moved 30 right, covers -60 to 120; without a picture the caption is centred
        // and covers -120 to 120.
        var inset = sprite is null ? 0f : 60f;
        if (sprite is not null) Icon(button.Transform, "Icon", new Vector2(-width / 2f + 40f, 0f), 60f, sprite, Dark);
        var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(inset / 2f, 0f), new Vector2(width - 20f - inset, 70f), "", 38f, Dark, bold: true);
        label.LocalizedText = WeaponScreenTexts.Of(key);
        return button.GameObject;
    }

    /// <summary>A merge stack: three places fanned over one grid cell and a button that takes the stack's press.</summary>
    static WeaponMergeStackController Stack(Transform grid)
    {
        var back = new GameObject("Merge Stack", grid).AddComponent<RectTransform>();
        // This faint image fills the role of the button's target, so the stack has a surface to
        // press even where no tile lies.
        var hit = back.AddComponent<Image>();
        hit.Color = new Color(1f, 0.85f, 0.3f, 0.18f);
        hit.CornerRadius = 24f;
        var stack = back.AddComponent<WeaponMergeStackController>();
        stack.button = back.AddComponent<Button>();
        stack.button.TargetGraphic = hit;
        stack.button.OnClick += stack.OnClick;
        stack.spawnTransforms = new RectTransform[3];
        for (var i = 0; i < 3; i++)
            stack.spawnTransforms[i] = UIKit.Rect(back.Transform, "Place " + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 14f, (1 - i) * 14f), new Vector2(TileSize, TileSize));
        // Built without a screen, so the result tile has no Equip button; it comes after the three
        // places and therefore covers them once shown.
        var result = Tile(back.Transform, null);
        result.GameObject.SetActive(false);
        stack.finalButton = result;
        return stack;
    }

    /// <summary>The copy offer: a gem price that glows while affordable.</summary>
    static BuyExtraWeaponButton ExtraWeaponButton(Transform parent)
    {
        // The click starts empty because the component that handles it lives on the button's own
        // object, which has to exist first; the handler is added two lines down.
        var button = UIKit.Button(parent, "BuyExtraWeapon", new Vector2(0.5f, 0.5f), new Vector2(410f, 20f), new Vector2(140f, 90f), new Color(0.2f, 0.55f, 0.9f), () => { });
        var extra = button.GameObject.AddComponent<BuyExtraWeaponButton>();
        button.OnClick += extra.OnButtonPressed;
        // Reaches 5 units past the button on each side and lies under the gem and the price, which
        // are added after it.
        var shine = UIKit.Panel(button.Transform, "Shine", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 100f), new Color(1f, 0.95f, 0.5f, 0.35f), 45f);
        shine.RaycastTarget = false;
        extra.shineParent = shine.GameObject;
        Icon(button.Transform, "Gem", new Vector2(-40f, 0f), 48f, "icon_Gems");
        extra.costValueText = UIKit.Label(button.Transform, "Cost", new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(90f, 80f), "", 34f, Ink, bold: true);
        return extra;
    }

    /// <summary>Shown when a copy costs more gems than the player holds: where more gems come from, and a way back.</summary>
    static GameObject MoreGems(Transform body)
    {
        // Returned hidden, and the OK button only hides it again, so whoever holds the returned
        // object must show it.
        var root = new GameObject("MoreGems", body);
        root.AddComponent<RectTransform>().Stretch();
        UIKit.Backdrop(root.Transform, 0.75f);
        var box = UIKit.Panel(root.Transform, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 560f), UIKit.PanelColor, 40f);
        Icon(box.Transform, "Gem", new Vector2(0f, -170f), 120f, "icon_Gems");
        var title = UIKit.Label(box.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(760f, 80f), "", 54f, Ink, bold: true);
        title.LocalizedText = WeaponScreenTexts.Of("MoreGemsTitle");
        var text = UIKit.Label(box.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(740f, 130f), "", 36f, Ink);
        text.LocalizedText = WeaponScreenTexts.Of("MoreGemsText");
        var ok = UIKit.Button(box.Transform, "Ok", new Vector2(0.5f, 0.5f), new Vector2(0f, 185f), new Vector2(300f, 96f), UIKit.ButtonColor, () => root.SetActive(false));
        UIKit.Label(ok.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 90f), "", 40f, Dark, bold: true).LocalizedText = WeaponScreenTexts.Of("MoreGemsOk");
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The text box starts at 160 - 320 = -160, to the right of the weapon frame, which ends at
    /// -215. The text itself is left for the display to set.
    /// </summary>
    static Label Line(Transform parent, string name, float y, float size, bool bold = false)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0.5f), new Vector2(160f, y), new Vector2(640f, 60f), "", size, Ink, bold);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        return label;
    }

    /// <summary>
    /// The label is handed back so the caller can caption or move it. A button 96 high at 145 ends
    /// at 193, within the panel's lower edge at 200.
    /// </summary>
    static Button ActionButton(Transform parent, string name, Vector2 at, float width, Color color, Action onClick, out Label label)
    {
        var button = UIKit.Button(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(width, 96f), color, onClick);
        label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 20f, 90f), "", 40f, Dark, bold: true);
        // Decided by the object's name: renaming the Equip button would leave it without this
        // caption, and other buttons get theirs from the caller.
        if (name == "Equip") label.LocalizedText = WeaponScreenTexts.Of("Equip");
        return button;
    }

    static void Grid(Transform body, WeaponInventoryCanvas screen)
    {
        var view = UIKit.Panel(body, "Inventory", new Vector2(0.5f, 0f), new Vector2(0f, 1050f), new Vector2(1020f, 850f), new Color(0.13f, 0.14f, 0.16f, 0.9f), 30f);
        // Clips what lies under the view, both the scrolled content and the separate tile layer
        // below.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UIKit.Rect(view.Transform, "Content", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1020f, 860f));
        // Pinned at its top edge, so a taller grid grows downward. Three rows need 750 units and
        // fit the 850 view; four need 990 and do not.
        content.Pivot = new Vector2(0.5f, 0f);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(35f, 30f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.Padding = Padding.All(30f);
        content.AddComponent<ContentSizeFitter>();
        scroll.Content = content;
        scroll.Viewport = view.GetComponent<RectTransform>();
        screen.layoutGroup = grid;
        // Beside the scrolled content, not inside it: the layout group does not arrange what is
        // put here, and moving the content does not carry it along. Positions have to be set by
        // the screen.
        screen.weaponInventoryParentTransform = new GameObject("Tiles", view.Transform).AddComponent<RectTransform>().Stretch().Transform;
    }

    /// <summary>One weapon tile: a dark square that stays in its place and the held part that follows a drag.</summary>
    public static SelectableWeaponButton Tile(Transform parent, WeaponInventoryCanvas? screen)
    {
        var back = UIKit.Panel(parent, "Weapon Tile", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileSize, TileSize), TileColor, 24f);
        var tile = back.GameObject.AddComponent<SelectableWeaponButton>();
        // Everything below except the square itself hangs under this object, so moving it takes
        // the whole look of the tile along and leaves the dark square behind.
        var held = new GameObject("Held", back.Transform).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileSize, TileSize));
        tile.heldObject = held;
        // First under the held part, so that only a 9 unit rim shows around the frame when it is
        // switched on.
        var selected = UIKit.Panel(held.Transform, "Selected", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileSize + 18f, TileSize + 18f), UIKit.ButtonColor, 30f);
        selected.RaycastTarget = false;
        tile.selectedParent = selected.GameObject;
        selected.GameObject.SetActive(false);
        tile.rarityFrame = Icon(held.Transform, "Frame", Vector2.Zero, TileSize, SpriteNames.RarityFrame(0));
        tile.weaponDisplayImage = Icon(held.Transform, "Picture", new Vector2(0f, -8f), TileSize * 0.72f, "");
        var pill = UIKit.Panel(held.Transform, "Level Back", new Vector2(0.5f, 0.5f), new Vector2(-52f, -78f), new Vector2(96f, 42f), new Color(0f, 0f, 0f, 0.75f), 21f);
        pill.RaycastTarget = false;
        tile.levelDisplay = Corner(pill.Transform, "Level", Vector2.Zero, 30f);
        tile.levelDisplay.HorizontalAlignment = HorizontalAlignment.Center;
        tile.wpDisplay = Corner(held.Transform, "WP", new Vector2(0f, 78f), 34f);
        tile.wpDisplay.HorizontalAlignment = HorizontalAlignment.Center;
        // Both stars stand in the same corner and, like the New and Weak marks, are left on here,
        // so the tile must switch off those that do not apply.
        tile.silverStar = Icon(held.Transform, "Silver", new Vector2(76f, -76f), 48f, SpriteNames.StarSilver).GameObject;
        tile.goldStar = Icon(held.Transform, "Gold", new Vector2(76f, -76f), 48f, SpriteNames.StarGold).GameObject;
        tile.newParent = Icon(held.Transform, "New", new Vector2(76f, -30f), 48f, SpriteNames.New).GameObject;
        tile.weakParent = Icon(held.Transform, "Weak", new Vector2(-76f, 30f), 48f, SpriteNames.Weak).GameObject;
        var blackout = UIKit.Panel(held.Transform, "Blackout", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileSize, TileSize), new Color(0f, 0f, 0f, 0.7f), 24f);
        blackout.RaycastTarget = false;
        // Faded through the group, not switched: at alpha 0 it is invisible though active, and at
        // 1 it darkens the tile by the colour's own 0.7.
        tile.mergeBlackout = blackout.GameObject.AddComponent<CanvasGroup>();
        tile.mergeBlackout.Alpha = 0f;
        // Tiles made without a screen, or before its detail panel is stored, skip this block and
        // get no Equip button from it.
        if (screen?.weaponDisplayController is { } panel)
        {
            // The press goes to the detail panel without naming this tile, so it acts on what the
            // panel holds. Added after the blackout, the button is drawn above it.
            var equip = UIKit.Button(held.Transform, "Equip", new Vector2(0.5f, 0.5f), new Vector2(0f, 86f), new Vector2(170f, 56f), UIKit.ButtonColor, panel.OnEquipButtonPressed);
            var label = UIKit.Label(equip.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 50f), "", 30f, Dark, bold: true);
            label.LocalizedText = WeaponScreenTexts.Of("Equip");
            tile.equipButton = equip.GameObject;
            equip.GameObject.SetActive(false);
        }
        return tile;
    }

    /// <summary>
    /// Sets left alignment, which both uses in Tile change to centred right afterwards.
    /// </summary>
    static Label Corner(Transform parent, string name, Vector2 at, float size)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(150f, 44f), "", size, Ink, bold: true);
        label.HorizontalAlignment = HorizontalAlignment.Left;
        return label;
    }
}

/*
 * Builds the seller's whole screen from code and hands its pieces to SellerCanvasController
 * through that component's fields. Build makes the root and the controller first, then the blocks
 * from top to bottom: title and close button, quick-select bar, weapon list, pending sale with
 * total and Sell button. Tile and Card do not run while the screen is built; the controller
 * receives them as methods in place of prefabs, and each makes one piece under the parent it is
 * given. Offsets run downwards from the top anchor, so a block that grows taller runs into the
 * next unless the y values below it move too.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The look of the seller on the portrait reference canvas: the quick-select bar, the scrolled list of weapon
/// tiles, the row of the pending sale with its total and the Sell button.
/// </summary>
public static class SellerScreenKit
{
    /// <summary>
    /// Lower than the settings overlay's 800, so the cog and its panel stay above this screen.
    /// </summary>
    public const int SortOrder = 20;
    /// <summary>
    /// Serves both as the cell size of the grid in List and as the side of the square that Tile
    /// builds. The labels, stars and badges inside a tile sit at fixed offsets, so changing this
    /// number alone does not move them.
    /// </summary>
    public const float TileSize = 230f;
    /// <summary>
    /// Four tiles of 230 take 920 of the list's 1020 width and leave 100 for the gaps; a fifth
    /// would need 1150.
    /// </summary>
    public const int Columns = 4;
    static readonly Color Ink = HubScreenLook.Ink, Dark = HubScreenLook.Dark, TileColor = HubScreenLook.TileColor;

    public static SellerCanvasController Build(Transform registry)
    {
        var root = UIKit.Screen("SellerCanvasController", SortOrder, registry);
        // Switched off before anything is put on it and left that way, so the caller gets a hidden
        // screen.
        root.SetActive(false);
        UIKit.Backdrop(root.Transform, 0.96f);
        // The controller must exist before the blocks below, because the buttons are given its
        // handlers and Pending writes into its fields.
        var screen = root.AddComponent<SellerCanvasController>();
        var body = new GameObject("Body", root.Transform).AddComponent<RectTransform>().Stretch().Transform;
        Text(body, "Title", new Vector2(0f, 30f), 900f, 80f, "SellerTitle", 64f);
        var close = UIKit.Button(body, "Close", new Vector2(1f, 0f), new Vector2(-80f, 30f), new Vector2(110f, 110f), UIKit.DangerColor, screen.OnExitButtonPressed);
        var icon = UIKit.Rect(close.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f)).AddComponent<Image>();
        icon.Sprite = SpriteNames.Close;
        icon.RaycastTarget = false;

        screen.multiItemSelectionParent = QuickSelect(body);
        screen.sellableWeaponLayoutTransform = List(body);
        Pending(body, screen);
        // Tile and Card are passed, not called: nothing is built here, and each later call makes a
        // fresh piece.
        screen.weaponSellPrefab = Tile;
        screen.pendingWeaponSalePrefab = Card;
        return screen;
    }

    static Label Text(Transform parent, string name, Vector2 at, float width, float height, string key, float size)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0f), at, new Vector2(width, height), "", size, Ink, bold: true);
        label.LocalizedText = ArmorScreenTexts.Of(key);
        return label;
    }

    /// <summary>
    /// The selection component sits on the bar itself and rootParent names that same object, which
    /// is switched off at the end, so the bar starts hidden.
    /// </summary>
    static MultiItemSelectionParent QuickSelect(Transform body)
    {
        var bar = UIKit.Panel(body, "QuickSelect", new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(1040f, 150f), UIKit.PanelColor, 24f);
        var select = bar.GameObject.AddComponent<MultiItemSelectionParent>();
        select.rootParent = bar.GameObject;
        (string Key, Color Color)[] buttons =
        [
            ("Common", new(0.7f, 0.7f, 0.7f)), ("Uncommon", new(0.35f, 0.8f, 0.35f)), ("Rare", new(0.3f, 0.55f, 0.95f)), ("Epic", new(0.65f, 0.35f, 0.9f)),
            ("Legendary", new(0.98f, 0.7f, 0.15f)), ("Astral", new(0.3f, 0.9f, 0.9f)), ("Silver", new(0.8f, 0.84f, 0.9f)), ("Gold", new(1f, 0.8f, 0.2f)),
        ];
        // Keeps the order of the array above, which the assignments after the loop rely on by
        // index: "Legendary" is entry 4, so made[4] becomes LegendButton. Reordering the array
        // means reordering those assignments.
        var made = new ItemSelectionButton[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Centres eight buttons on the bar: 3.5 is the middle of indices 0 to 7, so the
            // centres run from -441 to 441. At 118 wide and 126 apart they leave gaps of 8 and end
            // at 500 either side, inside the bar's 520. Another count needs another middle.
            var at = new Vector2((i - 3.5f) * 126f, 0f);
            // The button starts with an empty action because its real handler belongs to a
            // component that can only be added once the button's object exists; OnClicked is
            // attached right after.
            var button = UIKit.Button(bar.Transform, buttons[i].Key, new Vector2(0.5f, 0.5f), at, new Vector2(118f, 118f), buttons[i].Color, () => { });
            button.GetComponent<Image>()!.CornerRadius = 20f;
            var pick = button.GameObject.AddComponent<ItemSelectionButton>();
            button.OnClick += pick.OnClicked;
            pick.group = button.GameObject.AddComponent<CanvasGroup>();
            var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 24f), new Vector2(110f, 50f), "", 22f, Dark, bold: true);
            // The label stays on one line: a long translation shrinks from 22 towards 12 instead
            // of wrapping.
            label.AutoSize = true;
            label.Wrap = false;
            label.MaxFontSize = 22f;
            label.MinFontSize = 12f;
            // The array's key is both the object's name and the end of the text key, so "Rare"
            // looks up "SelectRare".
            label.LocalizedText = ArmorScreenTexts.Of("Select" + buttons[i].Key);
            var check = UIKit.Rect(button.Transform, "Check", new Vector2(0.5f, 0.5f), new Vector2(0f, -26f), new Vector2(44f, 44f)).AddComponent<Image>();
            check.Sprite = SpriteNames.Star;
            check.RaycastTarget = false;
            pick.check = check.GameObject;
            check.GameObject.SetActive(false);
            made[i] = pick;
        }
        (select.CommonButton, select.UncommonButton, select.RareButton, select.EpicButton) = (made[0], made[1], made[2], made[3]);
        (select.LegendButton, select.AstralButton, select.SilverButton, select.GoldButton) = (made[4], made[5], made[6], made[7]);
        bar.GameObject.SetActive(false);
        return select;
    }

    /// <summary>
    /// The list covers y 410 to 1530, between the bar that ends at 390 and the pending strip that
    /// starts at 1560.
    /// </summary>
    static Transform List(Transform body)
    {
        return HubScreenLook.ScrolledGrid(body, "Weapons", 410f, new Vector2(1020f, 1120f), TileSize, Columns, new Vector2(16f, 16f), out _).Transform;
    }

    static void Pending(Transform body, SellerCanvasController screen)
    {
        var strip = UIKit.Panel(body, "PendingSale", new Vector2(0.5f, 0f), new Vector2(0f, 1560f), new Vector2(1040f, 150f), UIKit.PanelColor, 24f);
        // The mask cuts off cards that run past the strip: eight cards of 110 with gaps and
        // padding of 10 need 970 of the row's 1020, a ninth would need 1090.
        strip.GameObject.AddComponent<RectMask>();
        var row = UIKit.Rect(strip.Transform, "Row", new Vector2(0f, 0.5f), new Vector2(520f, 0f), new Vector2(1020f, 130f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = Alignment.MiddleLeft;
        layout.Padding = Padding.All(10f);
        screen.pendingSaleLayoutTransform = row.Transform;

        screen.totalPayoutText = UIKit.Label(body, "Total", new Vector2(0.5f, 0f), new Vector2(-230f, 1740f), new Vector2(500f, 90f), "", 60f, UIKit.GoodColor, bold: true);
        screen.totalPayoutText.SpriteSheet = "glyphs_Cash";
        var sell = UIKit.Button(body, "Sell", new Vector2(0.5f, 0f), new Vector2(270f, 1740f), new Vector2(400f, 120f), UIKit.ButtonColor, screen.OnSellButtonPressed);
        var label = UIKit.Label(sell.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 110f), "", 52f, Dark, bold: true);
        label.LocalizedText = ArmorScreenTexts.Of("Sell");
        // Covers the Sell button exactly, with the same 400 by 120 size. It takes no raycasts, so
        // it only changes the look: a press still reaches OnSellButtonPressed while it shows.
        var gray = UIKit.Panel(sell.Transform, "Gray", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f), new Color(0.25f, 0.25f, 0.27f, 0.85f), 60f);
        gray.RaycastTarget = false;
        screen.sellGrayObject = gray.GameObject;
    }

    /// <summary>One weapon tile of the seller: picture, rarity, level, power, price, tick and the grey cover of a belt weapon.</summary>
    static WeaponSellSlot Tile(Transform parent)
    {
        var back = UIKit.Panel(parent, "Sell Tile", new Vector2(0f, 0f), Vector2.Zero, new Vector2(TileSize, TileSize), TileColor, 24f);
        back.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        var slot = back.GameObject.AddComponent<WeaponSellSlot>();
        // Twelve units larger than the tile, so 6 show on each side when the slot switches it on.
        var outline = UIKit.Panel(back.Transform, "Selected", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileSize + 12f, TileSize + 12f), UIKit.GoodColor, 28f);
        outline.RaycastTarget = false;
        slot.selectionOutline = outline.GameObject;
        outline.GameObject.SetActive(false);
        // One frame per rarity, stacked in the same place and all hidden; the array index is the
        // rarity's index, so showing a rarity means switching on that one entry and switching off
        // the one before.
        slot.rarityObjects = new GameObject[RarityScale.Count];
        for (var i = 0; i < RarityScale.Count; i++)
        {
            slot.rarityObjects[i] = Picture(back.Transform, "Frame " + i, Vector2.Zero, TileSize, SpriteNames.RarityFrame(i)).GameObject;
            slot.rarityObjects[i].SetActive(false);
        }
        slot.weaponDisplayImage = Picture(back.Transform, "Picture", new Vector2(0f, -10f), TileSize * 0.6f, "");
        var pill = UIKit.Panel(back.Transform, "Level Back", new Vector2(0.5f, 0.5f), new Vector2(0f, -88f), new Vector2(120f, 40f), new Color(0f, 0f, 0f, 0.75f), 20f);
        pill.RaycastTarget = false;
        slot.levelDisplay = Corner(back.Transform, "Level", new Vector2(0f, -88f), 30f);
        slot.wpDisplay = Corner(back.Transform, "WP", new Vector2(0f, 52f), 28f);
        slot.valueDisplay = Corner(back.Transform, "Value", new Vector2(0f, 88f), 32f);
        slot.valueDisplay.SpriteSheet = "glyphs_Cash";
        slot.valueDisplay.Color = UIKit.ButtonColor;
        // Both stars share one spot, so only one can be read at a time. They, the "New" dot and
        // the grey cover are not switched off here, unlike the frames, the outline and the tick;
        // the slot has to set them for its weapon.
        slot.silverStar = Picture(back.Transform, "Silver", new Vector2(88f, -88f), 40f, SpriteNames.Star, new Color(0.8f, 0.84f, 0.9f)).GameObject;
        slot.goldStar = Picture(back.Transform, "Gold", new Vector2(88f, -88f), 40f, SpriteNames.Star, new Color(1f, 0.8f, 0.2f)).GameObject;
        var fresh = Picture(back.Transform, "New", new Vector2(-88f, -88f), 30f, SpriteNames.BadgeDot, UIKit.DangerColor);
        slot.newParentObject = fresh.GameObject;
        var check = UIKit.Panel(back.Transform, "Check", new Vector2(0.5f, 0.5f), new Vector2(86f, 40f), new Vector2(48f, 48f), UIKit.GoodColor, 24f);
        check.RaycastTarget = false;
        UIKit.Label(check.Transform, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f), "✓", 36f, Dark, bold: true);
        slot.checkBox = check.GameObject;
        check.GameObject.SetActive(false);
        // Takes no raycasts, so a press on a greyed belt weapon still reaches the slot, which can
        // answer with the shake.
        var gray = UIKit.Panel(back.Transform, "Locked", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileSize, TileSize), new Color(0f, 0f, 0f, 0.6f), 24f);
        gray.RaycastTarget = false;
        var inBelt = UIKit.Label(gray.Transform, "InBelt", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TileSize, 50f), "", 28f, Ink, bold: true);
        inBelt.LocalizedText = ArmorScreenTexts.Of("InBelt");
        slot.grayOutObjects = [gray.GameObject];
        var button = back.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick += slot.OnClick;
        var wiggle = back.GameObject.AddComponent<TileWiggle>();
        wiggle.Enabled = false;
        // The task is discarded: the caller gets control back at the wait inside Shake and is not
        // told when the shake ends.
        slot.anim = () => _ = Shake(wiggle);
        return slot;
    }

    /// <summary>The shake of a belt weapon's tile: a short swell, then rest.</summary>
    static async Task Shake(TileWiggle wiggle)
    {
        wiggle.SetWiggling(true);
        await Engine.Routines.Wait.Seconds(0.4f, wiggle);
        wiggle.SetWiggling(false);
    }

    /// <summary>
    /// A display only, with no button and no raycasts. Its 110 height is what the row's 130 leaves
    /// after the padding of 10 above and below.
    /// </summary>
    static CurrentSellDisplay Card(Transform parent)
    {
        var back = UIKit.Panel(parent, "Pending", new Vector2(0f, 0f), Vector2.Zero, new Vector2(110f, 110f), TileColor, 18f);
        back.RaycastTarget = false;
        var card = back.GameObject.AddComponent<CurrentSellDisplay>();
        card.displayImage = Picture(back.Transform, "Picture", new Vector2(0f, -12f), 76f, "");
        card.valueDisplay = UIKit.Label(back.Transform, "Value", new Vector2(0.5f, 0.5f), new Vector2(0f, 38f), new Vector2(110f, 34f), "", 24f, UIKit.ButtonColor, bold: true);
        card.valueDisplay.SpriteSheet = "glyphs_Cash";
        return card;
    }

    static Image Picture(Transform parent, string name, Vector2 at, float size, string sprite, Color? color = null) =>
        HubScreenLook.Picture(parent, name, at, size, sprite, color);

    /// <summary>
    /// Despite the name, the label is anchored at the tile's centre and at is the offset from
    /// there. Its box follows the font: size 30 gives a height of 42.
    /// </summary>
    static Label Corner(Transform parent, string name, Vector2 at, float size)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(TileSize - 10f, size * 1.4f), "", size, Ink, bold: true);
        return label;
    }
}

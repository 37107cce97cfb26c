/*
 * Builds a demonstration interface tree in code, from a root canvas down, and returns the
 * components a caller may read or drive. Build makes the canvas, backdrop and panel, then fills
 * the panel from title to button, leaving the composite elements to Dial, MakeSlider, Tile and
 * MakeButton. These rest on Element, which creates a child object with a RectTransform, and Text,
 * which puts a Label on such a child. The static fields are read-only colours and names, so each
 * call to Build makes a separate tree.
 */
using System.Collections.Immutable;
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Engine.UI;

/// <summary>
/// A screen that shows every kind of element together: a panel with a title, a rich-text label with inline icons
/// (icon 0 of the "icons" sheet and a sprite by name), a radial dial, a slider, a grid of item tiles (an item's
/// picture on the frame of its rarity) and a button. The desktop host shows it to check how the interface draws
/// at different window sizes.
/// </summary>
public static class SampleScreen
{
    /// <summary>
    /// Names the sheet in which the message label looks up its numbered icon; the gift icon in the
    /// same text goes by sprite name and does not use it.
    /// </summary>
    public const string IconSheet = "icons";

    static readonly Color Backdrop = Color.Hex("#0D1017");
    static readonly Color PanelColor = Color.Hex("#1D2330");
    static readonly Color Ink = Color.Hex("#F3EBD9");
    static readonly Color Muted = Color.Hex("#9AA3B5");
    /// <summary>
    /// The message markup repeats this value as a literal, so a change here must be made there too
    /// for the amount to match the dial.
    /// </summary>
    static readonly Color Gold = Color.Hex("#FFCC4D");
    static readonly Color Accent = Color.Hex("#3FA45B");
    /// <summary>The tiles' items, one of each kind, Common to Eternal.</summary>
    static readonly ImmutableArray<string> Items =
    [
        "icon_pistol_rusty", "icon_shotgun_pump", "icon_helm_gas_mask_rare", "icon_charm_ember",
        "icon_melee_chainsaw", "icon_Gems", "icon_skin_hazmat", "icon_minigun_inferno",
    ];

    /// <summary>The parts a caller may want to reach.</summary>
    public sealed record Parts(Canvas Canvas, Label Title, Label Message, Image Dial, Slider Slider, GridLayoutGroup Grid, Button Button);

    public static Parts Build()
    {
        var canvas = new GameObject("SampleCanvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        Element(canvas, "Backdrop").Stretch().AddComponent<Image>().Color = Backdrop;

        // At the reference width the centred panel leaves 80 units on each side: (1080 - 920) / 2.
        var panel = Element(canvas, "Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1480));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 40;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        // Leaves 920 - 2 * 56 = 808 units across, the width given to the title, message, gauge row
        // and item grid; change them together.
        column.Padding = new Padding(56, 56, 56, 56);
        column.Spacing = 40;
        column.ChildAlignment = Alignment.UpperCenter;
        panel.AddComponent<ContentSizeFitter>();

        var title = Text(panel, "Title", "Armoury", 76, 808, 100, Ink);
        title.Bold = true;
        title.HorizontalAlignment = HorizontalAlignment.Center;

        // The markup's size tag is relative: 115% of 44 gives 50.6 units, so it follows a change
        // of the label's font size. The colour tag overrides Muted only for the amount.
        var message = Text(panel, "Message",
            "Collect <color=#FFCC4D><b>1,250</b></color> <sprite=0> to open the <size=115%><b>next crate</b></size> <sprite name=\"icon_gift_gold\">.", 44, 808, 124, Muted);
        message.HorizontalAlignment = HorizontalAlignment.Center;
        message.VerticalAlignment = VerticalAlignment.Middle;
        message.SpriteSheet = IconSheet;

        // The zero anchor, pivot and position are only starting values, since the column places
        // its children; the size is what counts. The row is exactly full: 180 for the dial, 48
        // spacing and 580 for the slider make 808.
        var row = Element(panel, "Gauges").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(808, 180));
        var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 48;
        rowLayout.ChildAlignment = Alignment.MiddleLeft;
        var dial = Dial(row);
        var slider = MakeSlider(row);

        // Sized for two rows of four cells: 4 * 182 + 3 * 26 = 806 fits the 808 width, and 2 * 182
        // + 40 = 404 is the height.
        var gridRect = Element(panel, "Items").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(808, 404));
        var grid = gridRect.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(182, 182);
        grid.Spacing = new Vector2(26, 40);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = Alignment.UpperCenter;
        for (var i = 0; i < 8; i++) Tile(gridRect, i);

        var button = MakeButton(panel);
        return new Parts(canvas, title, message, dial, slider, grid, button);
    }

    /// <summary>
    /// Returns the gold fill, not the ring behind it, so a caller can change FillAmount. The
    /// percentage label is separate text and has to be updated along with it.
    /// </summary>
    static Image Dial(RectTransform row)
    {
        var holder = Element(row, "Dial").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(180, 180));
        var ring = holder.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = Color.Hex("#2B3344");
        var fill = Element(holder, "Fill").Stretch(10, 10, 10, 10).AddComponent<Image>();
        fill.Shape = ImageShape.Circle;
        fill.FillMethod = FillMethod.Radial;
        fill.FillAmount = 0.68f;
        fill.Color = Gold;
        fill.RaycastTarget = false;
        // Covers the middle of the fill in the panel's colour, so it looks like a hole. With
        // insets of 34 and 10, a gold band 24 units wide stays visible.
        var hub = Element(holder, "Hub").Stretch(34, 34, 34, 34).AddComponent<Image>();
        hub.Shape = ImageShape.Circle;
        hub.Color = PanelColor;
        hub.RaycastTarget = false;
        var value = Text(hub, "Value", "68%", 38, 0, 0, Ink);
        // Replaces the zero size passed to Text, so the label fills the hub and its centred text
        // sits in the middle of the dial.
        value.GetComponent<RectTransform>()!.Stretch();
        value.Bold = true;
        value.HorizontalAlignment = HorizontalAlignment.Center;
        value.VerticalAlignment = VerticalAlignment.Middle;
        return fill;
    }

    static Slider MakeSlider(RectTransform row)
    {
        var track = Element(row, "Slider").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(580, 44));
        var background = track.AddComponent<Image>();
        background.Color = Color.Hex("#2B3344");
        // Half the track's height of 44, which makes the ends semicircles; the fill uses the same
        // radius to follow them.
        background.CornerRadius = 22;
        var slider = track.AddComponent<Slider>();
        var area = Element(track, "Area").Stretch();
        var fill = Element(area, "Fill").Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Accent;
        fillImage.CornerRadius = 22;
        fillImage.RaycastTarget = false;
        var handle = Element(area, "Handle");
        // Element leaves the anchors equal, which makes this 64 by 20. Where the anchors are
        // spread over the area's full height of 44, the 20 is added to it and the knob becomes 64
        // by 64.
        handle.SizeDelta = new Vector2(64, 20);
        var knob = handle.AddComponent<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = Ink;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        slider.Value = 0.45f;
        return slider;
    }

    /// <summary>
    /// Index picks the frame, picture and level together: 0 gives frame_rarity_0, the first item
    /// and "Lv 1". The tile sets no size of its own, as the grid's CellSize governs it.
    /// </summary>
    static void Tile(RectTransform grid, int index)
    {
        var tile = Element(grid, "Tile" + index);
        var frame = tile.AddComponent<Image>();
        frame.Sprite = "frame_rarity_" + index;
        frame.CornerRadius = 24;
        // Centred a little above the middle to leave room for the level text: 0.42 * 182 puts the
        // centre about 76 units down, not 91.
        var picture = Element(tile, "Icon").Place(new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112)).AddComponent<Image>();
        // The remainder keeps the lookup in range if more tiles are built than there are items;
        // index 8 would show the first picture again. The frame name does not wrap.
        picture.Sprite = Items[index % Items.Length];
        picture.RaycastTarget = false;
        var level = Text(tile, "Level", $"Lv {index + 1}", 32, 0, 0, Ink);
        // Anchor and pivot are both at the bottom centre and y grows downwards, so -12 lifts the
        // text 12 units off the tile's lower edge.
        level.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(160, 40));
        level.HorizontalAlignment = HorizontalAlignment.Center;
        level.Bold = true;
        tile.AddComponent<Button>();
    }

    static Button MakeButton(RectTransform panel)
    {
        var rect = Element(panel, "Upgrade").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(540, 128));
        var image = rect.AddComponent<Image>();
        image.Color = Accent;
        // Half of the 128 height, giving fully rounded ends.
        image.CornerRadius = 64;
        var button = rect.AddComponent<Button>();
        var caption = Text(rect, "Caption", "Upgrade", 52, 0, 0, Color.White);
        caption.GetComponent<RectTransform>()!.Stretch();
        caption.Bold = true;
        caption.HorizontalAlignment = HorizontalAlignment.Center;
        caption.VerticalAlignment = VerticalAlignment.Middle;
        return button;
    }

    /// <summary>
    /// Until Place or Stretch is called, the new element has RectTransform's defaults: 100 by 100,
    /// centred in its parent.
    /// </summary>
    static RectTransform Element(Component parent, string name) => new GameObject(name, parent.Transform).AddComponent<RectTransform>();

    /// <summary>
    /// Width and height matter only if the caller keeps this placement; those that pass 0 go on to
    /// call Stretch or Place on the label's RectTransform.
    /// </summary>
    static Label Text(Component parent, string name, string text, float size, float width, float height, Color color)
    {
        var label = Element(parent, name).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}

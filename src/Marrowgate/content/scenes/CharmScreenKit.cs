/*
 * Builds the charm popup as a tree of interface objects and returns the CharmSelectionCanvas that
 * runs it. Build creates the root and that component first, then makes each piece and stores it in
 * the component's fields, so the screen's later behaviour rests on those assignments. Text,
 * Picture and Action make the repeated pieces. Entry makes one cell of the charm list and runs
 * when the displayedCharmPrefab delegate is called, not during Build. The popup is returned
 * inactive, so showing it is up to other code.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>The look of the charm screen: a popup over the weapon screen with the charm list, the chosen charm and its buttons.</summary>
public static class CharmScreenKit
{
    public const int SortOrder = 40;
    /// <summary>
    /// Four columns need 4 × 190 + 3 × 40 = 880 of the grid's 900 width, so a larger entry or
    /// another column means widening the grid too.
    /// </summary>
    const float EntrySize = 190f;
    static readonly Color Ink = new(0.95f, 0.92f, 0.86f);
    static readonly Color Dark = new(0.1f, 0.08f, 0.05f);

    public static CharmSelectionCanvas Build(Transform registry, WeaponInventoryCanvas weapons)
    {
        var root = UIKit.Screen("CharmSelectionCanvas", SortOrder, registry);
        // Switched off before the component is added, so the canvas does not wake while its fields
        // are still empty.
        root.SetActive(false);
        UIKit.Backdrop(root.Transform, 0.7f);
        // Has to exist before the buttons below, which take its methods as their click handlers.
        var screen = root.AddComponent<CharmSelectionCanvas>();
        screen.weaponInventoryCanvas = weapons;
        var panel = UIKit.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 1300f), UIKit.PanelColor, 40f).Transform;
        // Positions are offsets from the panel's centre with y growing downwards: the panel is
        // 1300 high, so -580 lies 70 below its top edge.
        Text(panel, "Title", new Vector2(0f, -580f), new Vector2(800f, 80f), "Charms", 60f, bold: true);
        var close = UIKit.Button(panel, "Close", new Vector2(0.5f, 0.5f), new Vector2(420f, -580f), new Vector2(100f, 100f), UIKit.DangerColor, screen.OnExitButtonPressed);
        var icon = UIKit.Rect(close.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f)).AddComponent<Image>();
        icon.Sprite = SpriteNames.Close;
        icon.RaycastTarget = false;

        // One stretched parent for the chosen charm's parts, so a single SetActive on it shows or
        // hides them together.
        var selected = new GameObject("Selected", panel).AddComponent<RectTransform>().Stretch().GameObject;
        screen.charmSelectedParent = selected;
        // The frame comes before the picture so that it lies behind it; 230 against 170 leaves a
        // border of 30 on each side.
        screen.selectedRarityFrame = Picture(selected.Transform, "Frame", new Vector2(-320f, -370f), 230f, SpriteNames.RarityFrame(0));
        screen.selectedCharmImage = Picture(selected.Transform, "Picture", new Vector2(-320f, -370f), 170f, "");
        screen.charmName = Text(selected.Transform, "Name", new Vector2(130f, -430f), new Vector2(640f, 70f), null, 50f, bold: true);
        screen.charmDescription = Text(selected.Transform, "Description", new Vector2(130f, -340f), new Vector2(640f, 130f), null, 36f);
        // Sits at the same height as the chosen charm's picture and text, so the two groups would
        // overlap if both were shown.
        var none = Text(panel, "NoCharm", new Vector2(0f, -370f), new Vector2(900f, 90f), "NoCharm", 42f);
        screen.noCharmSelectedParent = none.GameObject;

        // Centred at 70 and 620 high, the grid covers -240 to 380; the locked notice starts at 400
        // and the buttons at 490, so a taller grid must push both down.
        var grid = UIKit.Rect(panel, "Charms", new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(900f, 620f));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(EntrySize, EntrySize + 50f);
        layout.Spacing = new Vector2(40f, 20f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 4;
        screen.charmSpawnGrid = grid.Transform;
        // The "prefab" is a function: each call builds a fresh entry under the given parent.
        screen.displayedCharmPrefab = parent => Entry(parent);

        var locked = Text(panel, "Locked", new Vector2(0f, 430f), new Vector2(900f, 60f), "CharmLocked", 38f, bold: true);
        locked.Color = UIKit.DangerColor;
        screen.reachUnlockLevelForCharmParentButton = locked.GameObject;
        // The coloured and the gray button share one spot and one handler, so only one should be
        // visible at a time. The gray one still takes presses, which leaves OnSelectButtonPressed
        // to tell the cases apart.
        screen.charmAddButton = Action(panel, "Select", new Vector2(-200f, 540f), UIKit.GoodColor, screen.OnSelectButtonPressed);
        screen.grayCharmAddButton = Action(panel, "Select", new Vector2(-200f, 540f), new Color(0.35f, 0.36f, 0.4f), screen.OnSelectButtonPressed);
        screen.removeCharmButton = Action(panel, "Remove", new Vector2(200f, 540f), UIKit.DangerColor, screen.OnRemoveButtonPressed);
        return screen;
    }

    /// <summary>
    /// With a null key the label stays empty and gets no localized text, as for the charm's name
    /// and description, whose content depends on the chosen charm.
    /// </summary>
    static Label Text(Transform parent, string name, Vector2 at, Vector2 size, string? key, float fontSize, bool bold = false)
    {
        var label = UIKit.Label(parent, name, new Vector2(0.5f, 0.5f), at, size, "", fontSize, Ink, bold);
        if (key is not null) label.LocalizedText = WeaponScreenTexts.Of(key);
        return label;
    }

    /// <summary>
    /// Pictures ignore the pointer, so one laid over a button does not catch the presses meant for
    /// it.
    /// </summary>
    static Image Picture(Transform parent, string name, Vector2 at, float size, string sprite)
    {
        var image = UIKit.Rect(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(size, size)).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The key is both the object's name and the key of its text, so changing it changes the
    /// wording; the two "Select" buttons therefore have the same name.
    /// </summary>
    static GameObject Action(Transform parent, string key, Vector2 at, Color color, Action onClick)
    {
        var button = UIKit.Button(parent, key, new Vector2(0.5f, 0.5f), at, new Vector2(340f, 100f), color, onClick);
        var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 90f), "", 42f, Dark, bold: true);
        label.LocalizedText = WeaponScreenTexts.Of(key);
        return button.GameObject;
    }

    static DisplayedSelectableCharm Entry(Transform parent)
    {
        var go = new GameObject("Charm", parent);
        go.AddComponent<RectTransform>();
        var entry = go.AddComponent<DisplayedSelectableCharm>();
        // Made before the button so that it lies behind it. It is 16 larger and raised by 8, which
        // leaves a rim of 8 showing on each side.
        var outline = UIKit.Panel(go.Transform, "Outline", new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(EntrySize + 16f, EntrySize + 16f), UIKit.ButtonColor, 28f);
        outline.RaycastTarget = false;
        entry.selectionOutline = outline.GameObject;
        outline.GameObject.SetActive(false);
        var back = UIKit.Button(go.Transform, "Button", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(EntrySize, EntrySize), new Color(0.16f, 0.17f, 0.2f), entry.OnButtonPressed);
        back.GetComponent<Image>()!.CornerRadius = 24f;
        // With its pivot on the top edge the button hangs from the top of the cell, taking 190 of
        // the 240 height and leaving 50 below it.
        back.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        entry.rarityFrame = Picture(back.Transform, "Frame", Vector2.Zero, EntrySize, SpriteNames.RarityFrame(0));
        entry.displayImage = Picture(back.Transform, "Picture", Vector2.Zero, EntrySize * 0.7f, "");
        entry.displayName = UIKit.Label(go.Transform, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(EntrySize + 30f, 46f), "", 28f, Ink, bold: true);
        return entry;
    }
}

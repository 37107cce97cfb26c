/*
 * Builds the skins tab as a tree of UI objects and wires it to one SkinSelectionUIController.
 * Build makes the root, then a tile per skin, then the two action buttons, and hands each piece to
 * the controller or to its tile. Presses travel from a tile's Button to its SkinSelectionButton,
 * which holds a reference back to the controller. Nothing here decides which skin is worn, locked
 * or previewed; the markers are only created and handed over.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// The skins tab, for the armour screen to hold: a row of skin tiles (picture, lock, worn marker, preview glow)
/// and the Equip and Get buttons under them. The screen passes how its preview model shows a skin and calls
/// <see cref="SkinSelectionUIController.SetToDefaultSkin"/> when it first opens and whenever it closes.
/// </summary>
public static class SkinTabKit
{
    public const string Table = "shop";
    const float Tile = 200f;

    public static SkinSelectionUIController Build(Transform parent, Action<ScriptableSkin>? spawnSkin, IReadOnlyList<ScriptableSkin>? skins = null)
    {
        // A null list means the whole catalogue; an empty one gives a tab with no tiles but with
        // both buttons.
        skins ??= ItemCatalog.Current.Skins;
        var root = UIKit.Rect(parent, "Skins Tab", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1000f, 420f));
        var tab = root.AddComponent<SkinSelectionUIController>();
        tab.spawnSkin = spawnSkin;
        var tiles = new List<SkinSelectionButton>();
        var step = Tile + 24f;
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            // The row is centred by measuring from the middle index: with a step of 224, three
            // skins sit at -224, 0 and 224, and four at -336, -112, 112 and 336.
            var face = UIKit.Panel(root.Transform, "Skin " + skin.ID, new Vector2(0.5f, 0f), new Vector2((i - (skins.Count - 1) / 2f) * step, 0f), new Vector2(Tile, Tile), OfferKitColors.Tile, 28f);
            var tile = face.GameObject.AddComponent<SkinSelectionButton>();
            tile.associatedSkin = skin;
            tile.selectionUIController = tab;
            // Built before the pictures so that it lies under them; it reaches 6 units past the
            // tile on each side.
            tile.glowParent = Frame(face.Transform, "Glow", UIKit.ButtonColor, false);
            var picture = UIKit.Rect(face.Transform, "Picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f)).AddComponent<Image>();
            picture.Sprite = skin.DisplaySprite;
            picture.RaycastTarget = false;
            var worn = UIKit.Rect(face.Transform, "Worn", new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(50f, 50f)).AddComponent<Image>();
            worn.Sprite = "icon_find_check";
            worn.RaycastTarget = false;
            worn.GameObject.SetActive(false);
            tile.selectedParent = worn.GameObject;
            var locked = UIKit.Rect(face.Transform, "Locked", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f)).AddComponent<Image>();
            locked.Sprite = SpriteNames.Lock;
            locked.RaycastTarget = false;
            // Unlike the glow and the worn marker, the padlock is left switched on here.
            tile.lockedParent = locked.GameObject;
            var click = face.GameObject.AddComponent<Button>();
            click.TargetGraphic = face;
            click.OnClick += tile.OnPressed;
            tiles.Add(tile);
        }
        tab.allSkinButtons = tiles.ToArray();
        // Equip and Get are built at the same spot and both start hidden, so showing both would
        // stack Get over Equip.
        tab.equipButton = Action(root.Transform, "Equip", "SkinEquip", UIKit.GoodColor, tab.OnEquipButtonPressed);
        tab.getButton = Action(root.Transform, "Get", "SkinGet", UIKit.ButtonColor, tab.OnGetButtonPressed);
        return tab;
    }

    static GameObject Frame(Transform face, string name, Color color, bool shown)
    {
        var frame = UIKit.Panel(face, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Tile + 12f, Tile + 12f), color, 32f);
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(shown);
        return frame.GameObject;
    }

    /// <summary>
    /// The caption comes from the shop table by key, so the label itself starts without text.
    /// </summary>
    static GameObject Action(Transform root, string name, string key, Color color, Action onClick)
    {
        var button = UIKit.Button(root, name, new Vector2(0.5f, 0f), new Vector2(0f, Tile + 60f), new Vector2(420f, 110f), color, onClick);
        var label = UIKit.Label(button.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f), "", 48f, OfferKitColors.Dark, bold: true);
        label.LocalizedText = new LocalizedString(Table, key);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }
}

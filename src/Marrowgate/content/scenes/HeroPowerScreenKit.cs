/*
 * Builds the screen on which dashes are bought, upgraded and equipped, and connects its buttons to
 * the handlers of HeroPowerCanvas. Build makes one tile per dash through Tile, then a single card
 * whose texts and groups the screen refills for the chosen dash. Alternatives such as owned and
 * not owned are separate groups in the same place, and the screen shows the one that fits. The
 * tree is put together inactive and returned that way, so switching it on is left to others.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using static Marrowgate.Content.BoardKit;

namespace Marrowgate.Content;

/// <summary>
/// The look of the hero powers screen: a row of dash tiles over the chosen dash's card with its numbers and the
/// buy, upgrade and equip buttons. The first dash of the item list is the basic one a new player is shown first.
/// </summary>
public static class HeroPowerScreenKit
{
    public const int SortOrder = 20;
    const float TileSize = 220f;

    public static HeroPowerCanvas Build(Transform registry)
    {
        var root = UIKit.Screen("HeroPowerCanvas", SortOrder, registry);
        // Switched off before the component is added, so the screen does not wake while its fields
        // are still empty.
        root.SetActive(false);
        var screen = root.AddComponent<HeroPowerCanvas>();
        var panel = Board(root, "HeroPowersTitle", screen.OnExitButtonPressed, new Vector2(1000f, 1560f));
        screen.unlockNumberText = Text(panel, "Owned", new Vector2(0f, -315f), new Vector2(300f, 60f), null, 44f, bold: true);

        var dashes = ItemCatalog.Current.Dashes;
        var controls = new List<HeroPowerCanvas.DashButtonControl>();
        // Narrows the pitch so the row keeps within about 900: up to three dashes use the full
        // 240, while four close up to 225. One dash or none needs no pitch.
        var step = dashes.Count <= 1 ? 0f : Math.Min(TileSize + 20f, 900f / dashes.Count);
        for (var i = 0; i < dashes.Count; i++)
        {
            // Centres the row on the board: three dashes stand at -240, 0 and 240, four at -337.5,
            // -112.5, 112.5 and 337.5.
            var x = (i - (dashes.Count - 1) / 2f) * step;
            controls.Add(Tile(panel, screen, dashes[i], new Vector2(x, -480f)));
        }
        screen.allButtons = controls.ToArray();
        // Depends on the catalogue's order, as the first tile becomes the basic one. With no
        // dashes it is null.
        screen.basicDashButton = controls.FirstOrDefault()?.DashButton;

        var card = UIKit.Panel(panel, "Card", Centre, new Vector2(0f, 230f), new Vector2(920f, 1000f), new Color(0.14f, 0.15f, 0.18f), 32f).Transform;
        screen.dashTitleText = Text(card, "Name", new Vector2(0f, -420f), new Vector2(860f, 80f), null, 56f, bold: true);
        screen.dashDescriptionText = Text(card, "Description", new Vector2(0f, -320f), new Vector2(860f, 110f), null, 36f);
        screen.levelParent = Group(card, "Level");
        screen.levelText = Text(screen.levelParent.Transform, "LevelText", new Vector2(0f, -220f), new Vector2(600f, 60f), null, 40f, bold: true);
        // Hangs from the card and not from the Level group, so hiding levelParent does not hide
        // the bar.
        screen.levelProgressSlider = Bar(card, "LevelBar", new Vector2(0f, -160f), new Vector2(760f, 36f), UIKit.ButtonColor);

        screen.damageRootParent = Group(card, "Damage");
        Text(screen.damageRootParent.Transform, "DamageLabel", new Vector2(-200f, -60f), new Vector2(400f, 60f), "DashDamage", 40f);
        screen.damageValueText = Text(screen.damageRootParent.Transform, "DamageValue", new Vector2(180f, -60f), new Vector2(300f, 60f), null, 44f, bold: true);
        // Nested in the damage group: it can be hidden alone when there is no step to show, and it
        // goes along when the whole group is hidden.
        screen.damageIncrementParent = Group(screen.damageRootParent.Transform, "DamageStep");
        screen.damageIncrementValueText = Text(screen.damageIncrementParent.Transform, "DamageStepValue", new Vector2(370f, -60f), new Vector2(140f, 60f), null, 36f, color: UIKit.GoodColor);
        // Stands on the same line as the damage group, at y -60, so it takes the group's place
        // instead of joining it.
        screen.infinityParent = Text(card, "Unlimited", new Vector2(0f, -60f), new Vector2(700f, 60f), "DashUnlimited", 40f, bold: true).GameObject;

        Text(card, "CooldownLabel", new Vector2(-200f, 30f), new Vector2(400f, 60f), "DashCooldown", 40f);
        screen.cooldownText = Text(card, "CooldownValue", new Vector2(180f, 30f), new Vector2(300f, 60f), null, 44f, bold: true);
        // Only the step is grouped; the cooldown's label and value sit directly on the card and
        // show for each dash.
        screen.cooldownDeincrementParent = Group(card, "CooldownStep");
        screen.cooldownDeincrementValueText = Text(screen.cooldownDeincrementParent.Transform, "CooldownStepValue", new Vector2(370f, 30f), new Vector2(140f, 60f), null, 36f, color: UIKit.GoodColor);

        // Covers the same part of the card as the Owned group below, so only one of the two should
        // be active.
        screen.notOwnedParent = Group(card, "NotOwned");
        var buy = Action(screen.notOwnedParent.Transform, "Buy", new Vector2(0f, 330f), new Vector2(520f, 130f), UIKit.GoodColor, null, screen.OnBuyButtonPressed, 48f);
        // Relies on Action making its label the button's first child. The button gets no text key
        // because the screen writes the price into this label; the upgrade button works the same
        // way.
        screen.buyCostText = buy.Transform.GetChild(0).GameObject.GetComponent<Label>();
        screen.buyButtonTransform = buy.Transform;
        Text(screen.notOwnedParent.Transform, "BuyLabel", new Vector2(0f, 230f), new Vector2(520f, 60f), "DashBuy", 40f, bold: true);

        screen.ownedParent = Group(card, "Owned");
        // The upgrade button and its caption share a group so they vanish together, leaving room
        // at the same spot for the maximum level text.
        screen.upgradeButtonParent = Group(screen.ownedParent.Transform, "UpgradeGroup");
        var upgrade = Action(screen.upgradeButtonParent.Transform, "Upgrade", new Vector2(-220f, 330f), new Vector2(400f, 130f), UIKit.ButtonColor, null, screen.OnUpgradeButtonPressed, 46f);
        screen.upgradeCostText = upgrade.Transform.GetChild(0).GameObject.GetComponent<Label>();
        Text(screen.upgradeButtonParent.Transform, "UpgradeLabel", new Vector2(-220f, 230f), new Vector2(400f, 60f), "DashUpgrade", 40f, bold: true);
        screen.maxLevelParent = Text(screen.ownedParent.Transform, "MaxLevel", new Vector2(-220f, 330f), new Vector2(400f, 100f), "DashMaxLevel", 44f, bold: true, color: UIKit.ButtonColor).GameObject;
        screen.equipButtonParent = Action(screen.ownedParent.Transform, "Equip", new Vector2(220f, 330f), new Vector2(400f, 130f), UIKit.GoodColor, "DashEquip", screen.OnEquippedPressed, 46f).GameObject;

        // Despite the field's name, this holds a plain notice that there is not enough currency.
        // It sits on the card itself, so it can appear for both buying and upgrading.
        screen.gemPurchase = Text(card, "NotEnough", new Vector2(0f, 440f), new Vector2(860f, 60f), "NotEnoughCurrency", 38f, bold: true, color: UIKit.DangerColor).GameObject;
        screen.gemPurchase.SetActive(false);
        // Created last and directly under the root, so the burst is drawn over the board. The
        // rectangle of 10 by 10 only marks where it starts.
        var burst = UIKit.Rect(root.Transform, "UpgradeBurst", Centre, Vector2.Zero, new Vector2(10f, 10f)).AddComponent<UIParticleBurst>();
        burst.Sprite = SpriteNames.Star;
        screen.explodeUpgradeImage = burst;
        return screen;
    }

    /// <summary>
    /// Makes the tile and its arrow and returns them as a pair, since the arrow is not a child of
    /// the tile and has to be switched separately.
    /// </summary>
    static HeroPowerCanvas.DashButtonControl Tile(Transform panel, HeroPowerCanvas screen, ScriptableDash dash, Vector2 at)
    {
        var face = UIKit.Panel(panel, dash.ID, Centre, at, new Vector2(TileSize, TileSize + 60f), new Color(0.16f, 0.17f, 0.21f), 26f);
        var tile = face.GameObject.AddComponent<SelectableDashButton>();
        tile.dash = dash;
        tile.heroPowerCanvas = screen;
        var click = face.GameObject.AddComponent<Button>();
        click.TargetGraphic = face;
        click.OnClick += tile.OnPressed;
        // Larger than the face by 16 each way, so a rim of 8 shows on every side. It ignores
        // raycasts, or it would take the presses meant for the face.
        var outline = UIKit.Panel(face.Transform, "Selected", Centre, Vector2.Zero, new Vector2(TileSize + 16f, TileSize + 76f), new Color(1f, 0.85f, 0.3f, 0.35f), 30f);
        outline.RaycastTarget = false;
        tile.selectionOutline = outline.GameObject;
        // Indexed by rarity, with all frames stacked in one place and switched off, so the tile
        // only has to turn on the one matching its dash.
        tile.rarityObjects = new GameObject[RarityScale.Count];
        for (var r = 0; r < RarityScale.Count; r++)
        {
            tile.rarityObjects[r] = Picture(face.Transform, "Rarity " + r, new Vector2(0f, -20f), TileSize - 30f, SpriteNames.RarityFrame(r)).GameObject;
            tile.rarityObjects[r].SetActive(false);
        }
        Picture(face.Transform, "Picture", new Vector2(0f, -20f), TileSize - 70f, dash.DisplaySprite);
        tile.notUnlocked = Picture(face.Transform, "Lock", new Vector2(70f, -100f), 64f, SpriteNames.Lock).GameObject;
        // Groups the level bar and the level number so that a locked dash can hide both at once;
        // the lock is a separate picture outside the group.
        tile.unlockedParent = Group(face.Transform, "Unlocked");
        tile.currentLevelSlider = Bar(tile.unlockedParent.Transform, "LevelBar", new Vector2(0f, 100f), new Vector2(TileSize - 40f, 22f), UIKit.ButtonColor);
        tile.levelDisplay = Text(tile.unlockedParent.Transform, "Level", new Vector2(0f, 132f), new Vector2(TileSize, 40f), null, 30f, bold: true);
        tile.maxLevelImage = Picture(face.Transform, "Max", new Vector2(-75f, -100f), 56f, SpriteNames.Star).GameObject;
        tile.equippedParent = Text(face.Transform, "Equipped", new Vector2(0f, 40f), new Vector2(TileSize - 20f, 44f), "DashEquipped", 30f, bold: true, color: UIKit.GoodColor).GameObject;
        // Placed 170 above the tile's centre, 110 for half the tile size plus 60. The face is 280
        // high, so its top edge is at 140 and the arrow stands clear of it.
        var top = Picture(panel, dash.ID + " Chosen", at + new Vector2(0f, -TileSize / 2f - 60f), 50f, SpriteNames.ArrowDown);
        return new HeroPowerCanvas.DashButtonControl { DashButton = tile, TopDisplayObject = top.GameObject };
    }
}

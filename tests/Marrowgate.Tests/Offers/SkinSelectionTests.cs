/*
 * Drives the skins tab over the catalog's skins plus one that has no offer. Tab builds the tab on
 * a test canvas inside an OfferHub's game, Preview presses a tile by skin ID, and Buttons reads
 * which of Equip and Get is showing. One test walks through worn, unsold, locked, unlocked and
 * owned skins in that order, each step relying on the state the last one left. The other buys a
 * locked skin through the store dialog with an Autopilot clicking the buttons.
 */
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Platform.Store;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.Offers;

/// <summary>The skins tab over the real game's skins: previews, Equip and Get, and an unlock while previewed.</summary>
[Collection("Game")]
public sealed class SkinSelectionTests
{
    /// <summary>
    /// Added to the catalog's skins in Tab. It stays locked like skin_hazmat, but neither button
    /// shows for it, so being locked is not enough to bring up Get.
    /// </summary>
    static readonly ScriptableSkin Unsold = new() { ID = "skin_unsold", DisplaySprite = "icon_skin_survivor" };

    static SkinSelectionUIController Tab(OfferHub hub, List<ScriptableSkin> previewed)
    {
        var tab = hub.Game.Get(() =>
        {
            var canvas = UIKit.Screen("Skins Test", 30);
            canvas.AddComponent<RectTransform>();
            var skins = ItemCatalog.Current.Skins.Append(Unsold).ToList();
            return SkinTabKit.Build(canvas.Transform, previewed.Add, skins);
        });
        // The tab is handed out only after two frames, so callers read it settled and not straight
        // after Build.
        hub.Game.Step(2);
        return tab;
    }

    static (bool Equip, bool Get) Buttons(OfferHub hub, SkinSelectionUIController tab) =>
        hub.Game.Get(() => (tab.equipButton!.ActiveSelf, tab.getButton!.ActiveSelf));

    /// <summary>
    /// Single throws when no tile or more than one carries the ID, so a mistyped ID fails here and
    /// not in a later assertion.
    /// </summary>
    static void Preview(OfferHub hub, SkinSelectionUIController tab, string id) =>
        hub.Game.Do(() => tab.OnButtonPressed(tab.allSkinButtons.Single(b => b.AssociatedSkin!.ID == id)));

    static SkinSelectionButton TileOf(SkinSelectionUIController tab, string id) => tab.allSkinButtons.Single(b => b.AssociatedSkin!.ID == id);

    [Fact]
    public void TheWornSkinShowsNoButtonAnOwnedOneEquipsAndALockedOneIsSoldOnlyWhenItHasAnOffer()
    {
        using var hub = new OfferHub();
        var previewed = new List<ScriptableSkin>();
        var tab = Tab(hub, previewed);
        Assert.Equal("skin_survivor", hub.Game.Get(() => tab.ActiveSkin!.ID));
        // Nothing has been pressed yet: opening the tab already reports the worn skin as
        // previewed.
        Assert.Equal("skin_survivor", previewed[^1].ID);
        Assert.Equal((false, false), Buttons(hub, tab));
        Assert.True(hub.Game.Get(() => TileOf(tab, "skin_survivor").glowParent!.ActiveSelf));

        Preview(hub, tab, "skin_unsold");
        Assert.Equal((false, false), Buttons(hub, tab));
        Preview(hub, tab, "skin_hazmat");
        Assert.Equal((false, true), Buttons(hub, tab));
        Assert.False(hub.Game.Get(() => TileOf(tab, "skin_survivor").glowParent!.ActiveSelf));

        // Unlocked while previewed: Get gives way, the skin is worn at once, so Equip stays away too.
        hub.Game.Do(() => SkinManager.Instance!.UnlockSkin(TileOf(tab, "skin_hazmat").AssociatedSkin!));
        Assert.Equal((false, false), Buttons(hub, tab));
        Assert.False(hub.Game.Get(() => TileOf(tab, "skin_hazmat").lockedParent!.ActiveSelf));
        Assert.True(hub.Game.Get(() => TileOf(tab, "skin_hazmat").selectedParent!.ActiveSelf));

        // Hazmat is worn since its unlock, which leaves the survivor skin owned but not worn, the
        // one state here in which Equip shows.
        Preview(hub, tab, "skin_survivor");
        Assert.Equal((true, false), Buttons(hub, tab));
        hub.Game.Do(tab.OnEquipButtonPressed);
        Assert.Equal("skin_survivor", hub.Game.Get(() => SkinManager.Instance!.ActiveSkin!.ID));
        Assert.Equal((false, false), Buttons(hub, tab));
        // The selected mark moves with the worn skin, so exactly one of these two tiles carries
        // it.
        Assert.Equal((true, false), hub.Game.Get(() => (TileOf(tab, "skin_survivor").selectedParent!.ActiveSelf, TileOf(tab, "skin_hazmat").selectedParent!.ActiveSelf)));
        Assert.Empty(hub.Game.Errors);
    }

    [Fact]
    public void GetSellsALockedSkinThroughTheStoreAndTheTileUnlocks()
    {
        using var hub = new OfferHub(popups: true);
        var tab = Tab(hub, new List<ScriptableSkin>());
        Preview(hub, tab, "skin_bone_knight");
        var pilot = new Autopilot(hub.Game);
        pilot.ClickButton(hub.Game.Get(() => tab.getButton!.GetComponent<Button>()!));
        // The dialog appears some frames after the click, so the game is stepped until it exists;
        // the wait is bounded and a dialog that never comes fails here.
        Assert.True(hub.Game.StepUntil(() => GameObject.FindObjectOfType<LocalStoreDialog>() is not null, 5));
        pilot.ClickButton(hub.Game.Get(() => GameObject.FindObjectOfType<LocalStoreDialog>()!.buyButton!));
        hub.Game.Step(5);
        // Equip was never pressed: the purchase itself puts the skin on, which is also why both
        // buttons are gone below.
        Assert.Equal("skin_bone_knight", hub.Game.Get(() => SkinManager.Instance!.ActiveSkin!.ID));
        Assert.False(hub.Game.Get(() => TileOf(tab, "skin_bone_knight").lockedParent!.ActiveSelf));
        Assert.Equal((false, false), Buttons(hub, tab));
    }
}

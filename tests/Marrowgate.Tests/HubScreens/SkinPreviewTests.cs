/*
 * Boots the hub through ArmorScreenHost, opens the skins tab with a tap and checks what stands on
 * the preview stage after each further tap. Look reads the stage, its weapon manager and the
 * camera into one Shown record, so a single comparison covers the skin, its weapon, the pose and
 * the framing. Reads go through Game.Get and input goes in as taps, so the order is fixed: open
 * the screen, tap the tab, tap skins, close.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The skins tab's preview stage in the booted hub, driven by taps on the armour screen.</summary>
[Collection("Game")]
public sealed class SkinPreviewTests
{
    /// <summary>What the stage shows: the skins standing under its spawn point, the shown one's template and its weapon.</summary>
    sealed record Shown(int Standing, string Skin, string? Weapon, bool WeaponInHand, bool WeaponShown, int Pose, bool Showing, bool InBand);

    static Shown Look(ArmorScreenHost host, SkinPreviewStage stage) => host.Game.Get(() =>
    {
        var manager = stage.WeaponManager!;
        var standing = 0;
        // Counts live children only, so a replaced skin that is destroyed but still parented does
        // not raise the number.
        for (var i = 0; i < manager.spawnTransform!.ChildCount; i++)
            if (manager.spawnTransform.GetChild(i).GameObject.IsAlive) standing++;
        var skin = manager.PreviewedSkin;
        var weapon = manager.Weapons[PlayerWeaponManagementController.BonusSlot];
        // Falls back to -1 when there are no player graphics or no animator, so Look still returns
        // a record to compare.
        var pose = manager.playerGFX?.PlayerGFXAnimator?.GetInteger(SimplePlayerWeaponManager.WeaponTypeParameter) ?? -1;
        return new Shown(standing, manager.playerGFX?.SkinName ?? "", weapon?.thisWeapon?.ID,
            weapon is not null && skin is not null && weapon.Transform.IsChildOf(skin.Transform),
            weapon?.GameObject.ActiveInHierarchy ?? false, pose, stage.IsShowing && (skin?.ActiveInHierarchy ?? false), InBand(stage, skin));
    });

    /// <summary>Whether the main camera shows the skin from feet to head inside the screen's open band, filling much of its height.</summary>
    static bool InBand(SkinPreviewStage stage, GameObject? skin)
    {
        // Without a skin or a main camera nothing can be framed, which counts as out of band.
        if (skin is null || Camera.Main is not { } view) return false;
        var screen = GameLinks.Current.ScreenSize();
        var band = stage.window!.ScreenRect;
        var feet = view.WorldToScreenPoint(skin.Transform.Position, screen.X, screen.Y);
        var head = view.WorldToScreenPoint(skin.Transform.Position + skin.Transform.Up * 1.7f, screen.X, screen.Y);
        // A positive Z keeps out points behind the camera, whose projected X and Y could still
        // land inside the band.
        bool Inside(Vector3 p) => p.Z > 0 && p.X > band.X && p.X < band.Max.X && p.Y > band.Y && p.Y < band.Max.Y;
        // Screen Y grows downwards, so the feet have the larger value. In a band 1000 high the
        // figure must span more than 400.
        return Inside(feet) && Inside(head) && feet.Y - head.Y > band.Height * 0.4f;
    }

    [Fact]
    public void ATappedSkinStandsOnTheStageHoldingTheFirstBeltWeaponAnotherReplacesItAndClosingTakesTheStageAway()
    {
        using var host = new ArmorScreenHost();
        var game = host.Game;
        host.Open();
        var screen = host.Screen;
        var stage = game.Get(() => screen.skinsParent!.GetComponent<SkinPreviewStage>()!);
        Assert.False(game.Get(() => stage.IsShowing));
        host.Tap(game.Get(() => screen.skinTab!.Transform.Parent!.GameObject.GetComponent<Button>()!));

        var firstWeapon = game.Get(() =>
        {
            var loadout = GameLinks.Current.Loadout()!;
            return loadout.TryGetWeaponFromInstanceID(loadout.LoadoutInstanceIds[0])!.WeaponID;
        });
        // The expected pose comes from the weapon's own position, so the test holds whichever
        // weapon the belt starts with.
        var pose = game.Get(() => WeaponController.GetAimDetailForWeaponPosition((int)GameLinks.Current.Loadout()!.GetWeaponFromID(firstWeapon)!.Position));
        var worn = game.Get(() => Managers.SkinManager.Instance!.ActiveSkin!.SkinPrefab);
        Assert.Equal(new Shown(1, worn, firstWeapon, true, true, pose, true, true), Look(host, stage));
        Assert.False(game.Get(() => screen.Transform.Find("Backdrop")!.GameObject.ActiveSelf));

        var tab = game.Get(() => screen.skinSelection!);
        foreach (var id in new[] { "skin_hazmat", "skin_bone_knight" })
        {
            host.Tap(game.Get(() => tab.allSkinButtons.Single(b => b.AssociatedSkin!.ID == id)));
            var skin = game.Get(() => tab.ActiveSkin!);
            Assert.Equal(id, skin.ID);
            Assert.Equal(new Shown(1, skin.SkinPrefab, firstWeapon, true, true, pose, true, true), Look(host, stage));
        }

        host.Tap(game.Get(() => screen.Transform.Find("Body")!.Find("Close")!.GameObject.GetComponent<Button>()!));
        Assert.False(game.Get(() => screen.IsOpen));
        var closed = Look(host, stage);
        Assert.False(closed.Showing);
        // Closing hides the skin without removing it: one still stands under the spawn point while
        // Showing is false.
        Assert.Equal(1, closed.Standing);
        Assert.True(game.Get(() => screen.Transform.Find("Backdrop")!.GameObject.ActiveSelf));
        Assert.Empty(game.Errors);
    }
}

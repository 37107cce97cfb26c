/*
 * Checks the canvas that reveals won items in the hub. Spawn calls show the first item at once and
 * queue the others; a tap moves on to the next only when CanExit is true, and the tap on the last
 * item closes the canvas. Further tests cover the armour banner, the rounding of the weapon level
 * read from a curve, and the presence of a model for each armour and charm in the catalogue.
 */
using System.Numerics;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The hub's item reveal: prizes handed out together are shown one after the other, each closed by a tap after its exit beat.</summary>
[Collection("Game")]
public sealed class ItemRevealTests
{
    /// <summary>
    /// The tutorial key is set before the game is built, and the level must be shown before a test
    /// asks for a canvas. The caller owns the returned game and disposes it.
    /// </summary>
    static GameTestHost Hub()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var game = new GameTestHost(prefs);
        Assert.True(game.StepUntilLevelShown());
        return game;
    }

    static readonly Vector2 Middle = new(540f, 700f);

    [Fact]
    public void AWeaponThenACharmShowInTurnAndATapBeforeTheExitBeatDoesNothing()
    {
        using var game = Hub();
        var reveal = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelUnlockCanvasController>()!);
        var (weapon, charm) = game.Get(() => (ItemCatalog.Current.Weapons[0], ItemCatalog.Current.Charms[0]));
        game.Do(() =>
        {
            // A constant curve gives 7 wherever it is sampled, so the level returned by
            // SpawnWeapon is predictable. It is swapped for 2 before the second weapon is shown,
            // which tells a level fixed at spawning from one read at display.
            reveal.weaponLevelCurve01 = AnimationCurve.Constant(0f, 1f, 7f);
            Assert.Equal(7, reveal.SpawnWeapon(weapon, false));
            reveal.SpawnCharm(charm, false);
            // The queued weapon keeps its level whatever the curve says later.
            Assert.Equal(7, reveal.SpawnWeapon(weapon, false));
            reveal.weaponLevelCurve01 = AnimationCurve.Constant(0f, 1f, 2f);
        });
        Assert.Same(weapon, game.Get(() => reveal.Showing!.Value.Weapon));
        Assert.True(game.Get(() => reveal.weaponBannerParent!.ActiveSelf && !reveal.charmBannerParent!.ActiveSelf && reveal.CurrentItem is not null));
        // Of the three items spawned, one is showing and two wait.
        Assert.Equal(2, game.Get(() => reveal.QueuedCount));

        // Twenty steps are too few for CanExit, so this tap must be ignored; if it counted, the
        // charm would be showing already.
        game.Step(20);
        game.Tap(Middle);
        Assert.Same(weapon, game.Get(() => reveal.Showing!.Value.Weapon));

        // Waits for the condition instead of a fixed time; the 120 limits the wait, so a reveal
        // that never becomes closable fails here.
        Assert.True(game.StepUntil(() => reveal.CanExit, 120));
        game.Tap(Middle);
        Assert.Same(charm, game.Get(() => reveal.Showing!.Value.Charm));
        Assert.True(game.Get(() => reveal.charmBannerParent!.ActiveSelf && !reveal.weaponBannerParent!.ActiveSelf && reveal.GameObject.ActiveSelf));
        Assert.Equal(charm.CharmName.GetLocalizedString(), game.Get(() => reveal.charmName!.Text));

        Assert.True(game.StepUntil(() => reveal.CanExit, 120));
        game.Tap(Middle);
        Assert.Equal(7, game.Get(() => reveal.Showing!.Value.Level));
        Assert.Contains("7", game.Get(() => reveal.weaponLevelLabel!.Text));

        Assert.True(game.StepUntil(() => reveal.CanExit, 120));
        game.Tap(Middle);
        // The queue is empty after the third item, so its tap hides both the canvas and the
        // separate camera parent.
        Assert.False(game.Get(() => reveal.GameObject.ActiveSelf || reveal.cameraParent!.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AnArmourRevealShowsItsOwnBannerAndModel()
    {
        using var game = Hub();
        var reveal = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SpinWheelUnlockCanvasController>()!);
        var armor = game.Get(() => ItemCatalog.Current.Armor[0]);
        game.Do(() => reveal.SpawnArmor(armor, false));
        // The other two banners are checked as well, since the three share one canvas.
        Assert.True(game.Get(() => reveal.armorBannerParent!.ActiveSelf && !reveal.weaponBannerParent!.ActiveSelf && !reveal.charmBannerParent!.ActiveSelf));
        Assert.Equal(armor.ArmorName.GetLocalizedString(), game.Get(() => reveal.armorName!.Text));
        Assert.NotNull(game.Get(() => reveal.CurrentItem));
    }

    /// <summary>
    /// The halves decide it: 4.5 goes down to 4 and 5.5 up to 6, where rounding halves away from
    /// zero would turn 4.5 into 5. The values 4.4 and 6.6 check ordinary rounding, and 6.6 rules
    /// out truncation.
    /// </summary>
    public static TheoryData<float, int> HalfToEven => new() { { 4.5f, 4 }, { 5.5f, 6 }, { 4.4f, 4 }, { 6.6f, 7 } };

    /// <summary>
    /// The curve is constant, so the position 0.3 has no influence and only the rounding is tested.
    /// </summary>
    [Theory]
    [MemberData(nameof(HalfToEven))]
    public void TheCurveValueRoundsHalfToEven(float value, int level) =>
        Assert.Equal(level, SpinWheelUnlockCanvasController.LevelAt(AnimationCurve.Constant(0f, 1f, value), 0.3f));

    [Fact]
    public void EveryArmourAndCharmModelNameHasAModel()
    {
        using var game = Hub();
        // Model names are looked up one at a time, so Assert.All can report each name that has no
        // model.
        Assert.All(game.Get(() => ItemCatalog.Current.Armor.Select(a => a.ArmorPrefab).Concat(ItemCatalog.Current.Charms.Select(c => c.CharmPrefab)).ToList()),
            name => Assert.NotNull(game.Get(() => Marrowgate.Content.ItemModelTemplates.ByName(name))));
    }
}

/*
 * Drives the hero power screen inside a running hub and checks what it shows, saves and starts.
 * Hub writes the preferences before the game is built, Open brings up the canvas through its
 * station, and each test then reads or presses controls inside Game.Do. Waiting happens between
 * those blocks with StepUntil, because a scene change needs steps to run. The dash levels, the
 * equipped dash and the tutorial mark all live in preferences, so the seeded keys decide which
 * kind of player a test describes.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hub;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubBoards;

/// <summary>The hero powers screen in the real hub: its tiles and card, buying, and the dash tutorial level it starts once.</summary>
[Collection("Game")]
public sealed class HeroPowerScreenTests
{
    /// <summary>
    /// Both the dash's ID and the preference key of its level, so SetInt(Basic, 4) seeds this dash
    /// at level 4.
    /// </summary>
    const string Basic = "dash_energy";

    /// <summary>A hub whose hero-power room was bought.</summary>
    static HubGame Hub(Action<MemoryPrefsStore>? setUp = null) => new(setUp: p =>
    {
        // Written before setUp runs, so a test's own value for this key would win.
        p.SetInt(UnlockableSewerLocation.KeyPrefix + "HeroPowerRoom", 1);
        setUp?.Invoke(p);
    });

    static HeroPowerCanvas Open(HubGame hub) => BoardStation.Open<HeroPowerManArea, HeroPowerCanvas>(hub);

    /// <summary>
    /// The two bars use different scales. At level 4 the card shows 4/5 = 0.8, while the tile
    /// divides by one less than the maximum, 4/4 = 1, and is full a level early. At level 5 the
    /// tile still reads 1, not 5/4.
    /// </summary>
    public static TheoryData<int, float, float, bool> Levels => new()
    {
        // level of 5, card bar, tile bar, at the top
        { 4, 0.8f, 1f, false },
        { 5, 1f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheCardAndTileShowTheLevelOfFive(int level, float card, float tile, bool top)
    {
        // The tutorial key holds the value the screen itself leaves after starting the tutorial,
        // so this player counts as past it.
        using var hub = Hub(p => { p.SetInt(Basic, level); p.SetString(DashInventoryManager.CurrentDashKey, Basic); p.SetInt(HeroPowerCanvas.DashTutorialKey, 1); });
        var screen = Open(hub);
        hub.Game.Do(() =>
        {
            Assert.Equal(Basic, screen.CurrentDash!.ID);
            Assert.Equal(card, screen.levelProgressSlider!.Value, 3);
            Assert.Equal(top, screen.maxLevelParent!.ActiveSelf);
            Assert.Equal(!top, screen.upgradeButtonParent!.ActiveSelf);
            // An unlimited-damage dash never shows a damage step; its cooldown step shows only below the top.
            Assert.False(screen.damageIncrementParent!.ActiveSelf);
            Assert.Equal(!top, screen.cooldownDeincrementParent!.ActiveSelf);
            var button = screen.allButtons[0].DashButton!;
            Assert.Equal(tile, button.currentLevelSlider!.Value, 3);
            Assert.Equal($"{level}<size=-15>/5", button.levelDisplay!.Text);
            Assert.Equal(top, button.maxLevelImage!.ActiveSelf);
            Assert.True(button.equippedParent!.ActiveSelf);
            // One dash is owned, so the count leads with 1; the text after the colour tag is left
            // unchecked.
            Assert.StartsWith("1<color=white>", screen.unlockNumberText!.Text);
        });
    }

    /// <summary>
    /// The divisor is max - 1, so level 2 of 5 gives 2/4 = 0.5. With max 1 it would be zero, and
    /// the tile is full whether or not the level was bought.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1f)]
    [InlineData(1, 1, 1f)]
    [InlineData(0, 5, 0f)]
    [InlineData(2, 5, 0.5f)]
    public void ATileOfOneLevelIsFullInsteadOfDividingByZero(int level, int max, float fill) =>
        Assert.Equal(fill, SelectableDashButton.TileFill(level, max), 3);

    [Fact]
    public void ANewPlayerBuysTheBasicDashAtTheStationAndDashesWithItInTheTutorialLevelStartedOnce()
    {
        // No dash level and no tutorial mark are seeded; both absences are needed for the locked
        // tiles and the tutorial start below.
        using var hub = Hub();
        var screen = Open(hub);
        hub.Game.Do(() =>
        {
            // Only the buy button answers until the basic dash is bought.
            Assert.Equal(Basic, screen.CurrentDash!.ID);
            Assert.False(screen.allButtons[1].DashButton!.GetComponent<Button>()!.Interactable);
            screen.buyButtonTransform!.GameObject.GetComponent<Button>()!.Click();
            Assert.Equal(1, ItemCatalog.Current.Dashes[0].GetUpgradeLevel());
            Assert.Equal(Basic, DashInventoryManager.Instance!.DashEquipped!.ID);
            Assert.True(screen.allButtons[1].DashButton!.GetComponent<Button>()!.Interactable);
            Assert.StartsWith("1<color=white>", screen.unlockNumberText!.Text);
            Assert.True(screen.DoRunTutorial);
            // The screen is closed twice, by the exit button and by Deactivate, and the count of 1
            // shows that the second close starts no further tutorial.
            screen.OnExitButtonPressed();
            screen.Deactivate();
            Assert.Equal(1, screen.TutorialStarts);
            Assert.Equal(GameWorldManager.BonusLevelType.DashTutorial, GameWorldManager.BonusLevelCurrent!.LevelType);
        });
        Assert.Equal(1, hub.Game.Prefs.GetInt(HeroPowerCanvas.DashTutorialKey));
        // The scene's name alone is not enough: the next line dereferences the movement
        // controller, so its existence is awaited too.
        Assert.True(hub.Game.StepUntil(() => hub.Game.ActiveScene?.Name == "DashTutorial" && PlayerController.Instance?.PlayerMovementController is not null, 900));
        var movement = hub.Game.Get(() => PlayerController.Instance!.PlayerMovementController!);
        // The property pattern also fails on a missing health controller, so the wait covers both
        // its creation and the end of the immunity.
        Assert.True(hub.Game.StepUntil(() => movement.CanMove && PlayerController.Instance!.PlayerHealthController is { IsImmune: false }, 900));
        hub.Game.Do(() =>
        {
            // Ties the dash in the level to the one bought in the hub, across the scene change.
            Assert.Equal(Basic, ((DashDefinition)movement.Dash!).Source.ID);
            movement.TryDash(Vector3.UnitZ, 1500f);
            Assert.True(movement.IsDashing);
        });
        Assert.Empty(hub.Game.Errors);
    }

    [Fact]
    public void APlayerPastTheTutorialClosesNormallyAfterEquippingAnotherDash()
    {
        using var hub = Hub(p =>
        {
            p.SetInt(Basic, 1);
            p.SetInt("dash_flame", 2);
            p.SetString(DashInventoryManager.CurrentDashKey, Basic);
            p.SetInt(HeroPowerCanvas.DashTutorialKey, 1);
        });
        var screen = Open(hub);
        hub.Game.Do(() =>
        {
            // Selecting only changes the card. The equip button appears because this dash is owned
            // but another one is still equipped.
            screen.OnButtonSelected(screen.allButtons[1].DashButton!);
            Assert.True(screen.equipButtonParent!.ActiveSelf);
            screen.OnEquippedPressed();
            Assert.False(screen.equipButtonParent.ActiveSelf);
            Assert.Equal("dash_flame", DashInventoryManager.Instance!.DashEquipped!.ID);
            // Not enough to pay: the notice shows and nothing is spent.
            var gems = CurrencyManager.Instance!.Gems.Value;
            screen.OnUpgradeButtonPressed();
            Assert.True(screen.gemPurchase!.ActiveSelf);
            Assert.Equal(2, screen.CurrentDash!.GetUpgradeLevel());
            Assert.Equal(gems, CurrencyManager.Instance.Gems.Value);
            screen.OnExitButtonPressed();
            Assert.False(screen.GameObject.ActiveSelf);
            Assert.Equal(0, screen.TutorialStarts);
            Assert.True(UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.ActiveSelf);
        });
    }
}

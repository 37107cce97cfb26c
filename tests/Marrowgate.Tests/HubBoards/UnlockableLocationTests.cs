/*
 * Runs a hub with a chosen level of progress and checks how a purchasable location goes from gated
 * to buyable to unlocked, and how its main-screen tab follows. Each test seeds the highest level
 * reached through setUp, before the hub starts, then changes the balance, the tab or the room's
 * position and reads the state back. A purchase can come from the tab, from TryBuy or from
 * standing on the room, and ends in a saved key. The managers are reached through static
 * instances, and sharing the "Game" collection keeps xUnit from running these tests beside others
 * in it.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hub;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubBoards;

/// <summary>The hub location in front of the hero-power station, bought once, and its tab on the main screen.</summary>
[Collection("Game")]
public sealed class UnlockableLocationTests
{
    /// <summary>
    /// Appended to KeyPrefix, this gives the preference key under which the purchase is saved.
    /// </summary>
    const string Room = "HeroPowerRoom";

    static UnlockableSewerLocation Location(HubGame hub) => hub.Game.Get(() => GameObject.FindObjectOfType<UnlockableSewerLocation>()!);

    /// <summary>
    /// The search includes inactive objects, and Single throws unless exactly one tab names the
    /// hero-power screen.
    /// </summary>
    static SewerTabController Tab(HubGame hub) => hub.Game.Get(() =>
        UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.GetComponentsInChildren<SewerTabController>(true).Single(t => t.screenName == nameof(HeroPowerCanvas)));

    [Fact]
    public void ABalanceWithAFractionAffordsTheRoundedPriceAndBuyingTakesThePriceAndOpensTheStation()
    {
        // Level 5 is just enough to pass the room's gate; with 4 the room still asks for world
        // progress.
        using var hub = new HubGame(setUp: p => p.SetInt(GameWorldManager.MaxLevelProgressKey, 5));
        var location = Location(hub);
        var tab = Tab(hub);
        hub.Game.Do(() =>
        {
            var cash = CurrencyManager.Instance!.Cash;
            // IncrementValue adds to the balance, so passing the target minus the current value
            // lands on 499.2 whatever the hub started with.
            cash.IncrementValue(499.2 - cash.Value, "Test", "Test", ResourceFlowReason.Other);
            Assert.Equal(UnlockableSewerLocation.CurrentState.NeedToPurchase, location.ThisState);
            Assert.True(location.IsAbleToPurchase());
            // The balance of 499.2 reads as 500 here, which agrees with IsAbleToPurchase accepting
            // it for a price of 500.
            Assert.Equal("500/<size=-0.5>500", location.AllUnlockDetails[0].UnlockValueDisplay!.Text);
            Assert.True(location.canAffordUnlockParent!.ActiveSelf);
            Assert.True(tab.lockedParent!.ActiveSelf && tab.CanAfford);
            // The locked tab tells what opens it: the price paid so far, in the price's currency.
            Assert.True(tab.lockedPayParent!.ActiveInHierarchy && !tab.lockedLevelParent!.ActiveSelf);
            // The tab drops the fraction of the same balance and reads 499, so the two texts round
            // differently and each is pinned to its exact markup.
            Assert.Equal("499<size=75%>/500", tab.unlockValueText!.Text);
            Assert.Equal(cash.SpriteBlackOutline, tab.displayCurrencyImage!.Sprite);
            var station = (HeroPowerManArea)location.attachedZoneTrigger!;
            Assert.False(station.Enabled);

            // The first tap on the tab buys the room; the next opens the screen.
            tab.OnSelected();
            // The price of 500 is more than the 499.2 held, yet the balance must stop at exactly 0
            // and not at -0.8.
            Assert.Equal(0, cash.Value);
            Assert.Equal(UnlockableSewerLocation.CurrentState.Unlocked, location.ThisState);
            Assert.True(station.Enabled && station.CanBeActivated);
            // Once bought, the location switches itself off and the station it guarded takes over.
            Assert.False(location.Enabled);
            Assert.True(location.purchaseAnimationParent!.ActiveSelf);
            Assert.True(tab.unlockedParent!.ActiveSelf && !tab.lockedParent.ActiveSelf);
            Assert.False(UICanvasManager.Instance!.GetCanvasOfType<HeroPowerCanvas>()!.GameObject.ActiveSelf);
            tab.OnSelected();
            Assert.True(UICanvasManager.Instance.GetCanvasOfType<HeroPowerCanvas>()!.GameObject.ActiveSelf);
        });
        Assert.Equal(1, hub.Game.Prefs.GetInt(UnlockableSewerLocation.KeyPrefix + Room));
    }

    [Fact]
    public void BelowItsLevelTheRoomShowsTheLevelAndCannotBeBoughtEvenWhenAffordable()
    {
        using var hub = new HubGame(setUp: p => p.SetInt(GameWorldManager.MaxLevelProgressKey, 4));
        var location = Location(hub);
        hub.Game.Do(() =>
        {
            var cash = CurrencyManager.Instance!.Cash;
            // 1000 is twice the price, so only the level can be what refuses the purchase.
            cash.IncrementValue(1000, "Test", "Test", ResourceFlowReason.Other);
            Assert.Equal(UnlockableSewerLocation.CurrentState.NeedWorldProgress, location.ThisState);
            Assert.True(location.unlocksInWorldParent!.ActiveSelf);
            Assert.Contains(GameWorldManager.Instance!.GetUnlockTextForLevel(5), location.localizeLabel!.Text);
            var tab = Tab(hub);
            Assert.True(tab.lockedLevelParent!.ActiveInHierarchy && !tab.lockedPayParent!.ActiveSelf && !tab.unlockedParent!.ActiveSelf);
            Assert.Contains(GameWorldManager.Instance.GetUnlockTextForLevel(5), tab.localizeLabel!.Text);
            Assert.False(location.IsAbleToPurchase());
            // TryBuy is called although IsAbleToPurchase is false, which shows that it checks the
            // gate itself and takes nothing.
            location.TryBuy();
            Assert.Equal(1000, cash.Value);
            Assert.False(location.canAffordUnlockParent!.ActiveSelf);
        });
    }

    [Fact]
    public void ALocationWithoutAPriceOrListedAsPaidInTheOldRecordIsOpenAtStart()
    {
        using var hub = new HubGame(setUp: p => p.SetInt(GameWorldManager.MaxLevelProgressKey, 5));
        // The old record must hold the name before the location starts, because that is when it is
        // looked up.
        hub.Game.Do(() => hub.Hub.LegacySaveStrings.Add("OldVault"));
        UnlockableSewerLocation free = null!, legacy = null!;
        hub.Game.Do(() =>
        {
            // Both locations are created and filled in within one call, so their fields are set
            // before the steps below let them start.
            free = new GameObject("Free").AddComponent<UnlockableSewerLocation>();
            free.uniqueUnlockString = "FreeNook";
            free.purchaseAnimationParent = new GameObject("Burst");
            legacy = new GameObject("Legacy").AddComponent<UnlockableSewerLocation>();
            legacy.uniqueUnlockString = "OldVault";
            // A price keeps this location from opening as a free one, so its unlocked state has to
            // come from the old record.
            legacy.allUnlockDetails = [new UnlockableSewerLocation.SewerLocationUnlockDetail { Currency = CurrencyManager.Instance!.Gems, NumberRequired = 1_000_000 }];
        });
        hub.Game.Step(2);
        Assert.Equal(UnlockableSewerLocation.CurrentState.Unlocked, free.ThisState);
        Assert.True(free.purchaseAnimationParent!.ActiveSelf);
        Assert.Equal(UnlockableSewerLocation.CurrentState.Unlocked, legacy.ThisState);
        // Both ways of opening at start also write the current key, just as a purchase does.
        Assert.Equal(1, hub.Game.Prefs.GetInt(UnlockableSewerLocation.KeyPrefix + "OldVault"));
        Assert.Equal(1, hub.Game.Prefs.GetInt(UnlockableSewerLocation.KeyPrefix + "FreeNook"));
    }

    [Fact]
    public void SteppingOntoAnAffordableRoomBuysIt()
    {
        using var hub = new HubGame(setUp: p => p.SetInt(GameWorldManager.MaxLevelProgressKey, 6));
        var location = Location(hub);
        hub.Game.Do(() =>
        {
            CurrencyManager.Instance!.Cash.IncrementValue(620, "Test", "Test", ResourceFlowReason.Other);
            // The room is moved onto the player instead of the reverse; what counts is that the
            // two positions meet.
            location.Transform.Position = PlayerController.Instance!.Transform.Position;
        });
        Assert.True(hub.Game.StepUntil(() => location.ThisState == UnlockableSewerLocation.CurrentState.Unlocked, 120));
        // 620 less the price of 500 leaves 120, which also shows that the price was taken once.
        // The 120 above is only a limit on steps.
        Assert.Equal(120, hub.Game.Get(() => CurrencyManager.Instance!.Cash.Value));
    }
}

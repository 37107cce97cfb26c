/*
 * Runs the hub's tab controllers inside a freshly booted HubGame, calling OnSelected directly
 * instead of tapping. The first test hangs bare inventory screens on two tabs, so opening and
 * closing can be checked apart from the hub's real screens. The second steers the cash balance and
 * reads the badge flags straight after each change, within one Do block and with no frame stepped
 * between.
 */
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.UI;
using Marrowgate.UI;

namespace Marrowgate.Tests.Hub;

/// <summary>The bottom tabs of the hub's main screen: opening their screens, following them, and their badges.</summary>
[Collection("Game")]
public sealed class HubTabTests
{
    [Fact]
    public void ATabOpensItsScreenClosesTheOthersAndShowsSelectedWhileItsScreenIsOpen()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var tabs = game.Get(() => GameObject.FindObjectsOfType<SewerTabController>());
        Assert.Equal(5, tabs.Count);
        // The shop is not part of the hub yet: its tab does nothing.
        game.Do(() => tabs[4].OnSelected());
        // The one canvas still open is the one the hub had before, so selecting the fifth tab
        // added none.
        Assert.Single(game.Get(() => UICanvasManager.Instance!.OpenCanvases.ToList()));

        var screens = game.Get(() =>
        {
            var made = new List<TestScreen>();
            foreach (var tab in tabs.Take(2))
            {
                var go = new GameObject("Screen " + made.Count);
                // Switched off before the component goes on, so the screen starts closed and only
                // its tab can show it.
                go.SetActive(false);
                var screen = go.AddComponent<InventoryScreen>();
                UICanvasManager.Instance!.allCanvases.Add(screen);
                tab.element = screen;
                // A tab closes screens through this list, so without it selecting the second tab
                // would leave the first screen open.
                tab.otherTabs = tabs.Where(t => t != tab).ToArray();
                made.Add(screen);
            }
            return made;
        });
        game.Do(() => tabs[0].OnSelected());
        Assert.True(screens[0].GameObject.ActiveSelf);
        game.Do(() => tabs[1].OnSelected());
        Assert.False(screens[0].GameObject.ActiveSelf);
        Assert.True(screens[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void TheHeroPowersBadgeJumpsForAPowerToBuyAndBlinksForAnUpgradeAsTheInventoryCounts()
    {
        using var hub = new HubGame();
        hub.Game.Do(() =>
        {
            var tab = GameObject.FindObjectOfType<SewerHeroPowersButtonHelper>()!.tabController!;
            var dashes = DashInventoryManager.Instance!;
            var energy = dashes.AllScriptableDashes.Single(d => d.ID == "dash_energy");
            var cash = CurrencyManager.Instance!.Cash;
            // Taking away the balance itself leaves exactly zero, whatever the save began with;
            // the cost added further down is then the whole purse.
            cash.IncrementValue(-cash.Value, "", "", ResourceFlowReason.Other);
            // The first power costs nothing: there is one to take.
            Assert.True(tab.BlinkActive && tab.JumpActive && tab.dotObject!.ActiveSelf);
            // This succeeds with an empty purse because the first level is free. Afterwards
            // nothing is affordable, so both flags drop.
            Assert.True(energy.TryUpgradeThis());
            Assert.False(tab.BlinkActive || tab.JumpActive);
            // Cash enough for the taken power's next level: an upgrade, no purchase.
            cash.IncrementValue(energy.UpgradeCost[1], "", "", ResourceFlowReason.Other);
            // Blinking alone means an upgrade is affordable; jumping as well is kept for a power
            // not yet owned.
            Assert.True(tab.BlinkActive);
            Assert.False(tab.JumpActive);
        });
    }
}

/*
 * Checks the debug panel that DebugCanvasController.Toggle opens, from its list of configuration
 * variables to its grant and advertisement buttons. The list and link tests need just a bare
 * GameHost, while the two grant tests boot a whole game so that the currency, inventory and world
 * managers exist. The grant tests note the state first, press the buttons, and compare against
 * that starting point. All work on the panel runs inside Invoke or Get on the host.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Periphery;

/// <summary>The debug panel: the variables read so far in its order, the money it grants, the advertisement links.</summary>
[Collection("Game")]
public sealed class DebugPanelTests
{
    [Fact]
    public void TheListHoldsExactlyTheVariablesReadSoFarIntegersFirstThenBooleansNumbersAndTexts()
    {
        using var host = new GameHost();
        host.Invoke(() =>
        {
            // Reading Value is what enters a variable in the list. This number is read first yet
            // expected fourth, after both integers and the boolean, so the type decides the place
            // before the order of reading does.
            _ = Tunevault.HardModeSpeed.Value;
            _ = Tunevault.NoadPopupEnable.Value;
            _ = Tunevault.FirstIsLevel.Value;
            // Put straight into the database without a read through Tunevault, and still listed,
            // under its raw key.
            Config.TunevaultDatabase.Strings.AddOrSet("S_DELIVERED", "yes");
            _ = Tunevault.IsSessionCooldown.Value;
        });
        var panel = Panel(host);
        Assert.Equal(
            "I_FIRST_IS_LEVEL: 7\n\nI_IS_SESSION_COOLDOWN: 200\n\nB_NOAD_POPUP_ENABLE: True\n\nF_HARD_MODE_SPEED: 1.25\n\nS_DELIVERED: yes",
            panel.displayText!.Text);

        // The text is made when the panel opens; a variable read later shows at the next opening.
        host.Invoke(() =>
        {
            _ = Tunevault.LootFactor.Value;
            Assert.DoesNotContain("F_LOOT_FACTOR", panel.displayText.Text);
            // Switching the object off and on counts as a new opening, which makes the text again.
            panel.GameObject.SetActive(false);
            panel.GameObject.SetActive(true);
            Assert.Contains("F_LOOT_FACTOR: 1", panel.displayText.Text);
        });
    }

    static DebugCanvasController Panel(GameHost host)
    {
        // Invoke takes an action without a result, so the panel comes out through this captured
        // local; it is set by the time Invoke returns.
        DebugCanvasController panel = null!;
        host.Invoke(() => panel = DebugCanvasController.Toggle());
        return panel;
    }

    [Fact]
    public void InfiniteMoneyTwiceAddsTwiceTheAmountToEachOfTheNineCurrencies()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilBooted());
        // Every currency is noted, not only the nine, so the last assertion can also show that the
        // others did not move.
        var before = Amounts(game);
        game.Host.Invoke(() =>
        {
            var panel = DebugCanvasController.Toggle();
            panel.InfMoney();
            panel.InfMoney();
        });
        var after = Amounts(game);
        Assert.Equal(9, DebugCanvasController.MoneyCurrencies.Count);
        // Two presses add 2 * 999999 = 1999998, so a currency that stood at 100 must end at
        // 2000098. The second press adds to the first and does not set a fixed amount.
        Assert.All(DebugCanvasController.MoneyCurrencies, id => Assert.Equal(before[id] + 2 * 999999, after[id]));
        Assert.Equal(before.Where(p => !DebugCanvasController.MoneyCurrencies.Contains(p.Key)), after.Where(p => !DebugCanvasController.MoneyCurrencies.Contains(p.Key)));
    }

    [Fact]
    public void TheContentButtonsGrantEveryDroppableWeaponEveryArmourPieceAndEveryWorldInBothModes()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilBooted());
        // Counted beforehand because a new game may already own items; the expected totals are
        // these counts plus one for each catalog entry granted.
        var (weapons, armor) = game.Get(() => (WeaponInventoryManager.Instance!.AllWeapons.Count, ArmorInventoryManager.Instance!.AllArmorSaves.Count));
        game.Host.Invoke(() =>
        {
            var panel = DebugCanvasController.Toggle();
            panel.AllWeapons();
            panel.AllArmor();
            panel.UnlockLevels();
        });
        game.Host.Invoke(() =>
        {
            var catalog = ItemCatalog.Current;
            // Weapons marked IsRestrictedDrop are left out of the grant, whereas the armour below
            // is granted from the whole catalog.
            Assert.Equal(weapons + catalog.Weapons.Count(w => !w.IsRestrictedDrop), WeaponInventoryManager.Instance!.AllWeapons.Count);
            Assert.Equal(armor + catalog.Armor.Count, ArmorInventoryManager.Instance!.AllArmorSaves.Count);
            var worlds = GameWorldManager.Instance!.AllGameWorlds;
            // Assert.All passes on an empty list, so the worlds must be shown to exist first.
            Assert.NotEmpty(worlds);
            Assert.All(worlds, w => Assert.True(w.GetUnlockedStatus("") && w.GetUnlockedStatus(GameWorldManager.HardSuffix)));
        });
    }

    static Dictionary<string, double> Amounts(GameTestHost game) =>
        game.Get(() => CurrencyManager.Instance!.AllCurrencies.ToDictionary(c => c.ID, c => c.Value));

    [Fact]
    public void TheAdvertisementButtonsGoThroughTheirLinks()
    {
        using var host = new GameHost();
        var calls = new List<string>();
        host.Invoke(() =>
        {
            // Each link is replaced by a recorder that writes down its name and argument. The
            // final comparison covers order and count, so a button that called a second link or
            // none would fail it.
            var links = DebugAdLinks.Current;
            links.ShowInterstitial = p => calls.Add("show " + p);
            links.OnInterstitialTrigger = hard => calls.Add("trigger " + hard);
            links.TryPlayRewardedVideo = p => calls.Add("rv '" + p + "'");
            links.DebugDeactivateNoADS = () => calls.Add("no-ads off");
            var panel = DebugCanvasController.Toggle();
            panel.ForceInterstitial();
            panel.TryShowInterstitial();
            panel.ForceRV();
            panel.DeactivateNoADs();
        });
        Assert.Equal(["show DEBUG", "trigger True", "rv ''", "no-ads off"], calls);
    }
}

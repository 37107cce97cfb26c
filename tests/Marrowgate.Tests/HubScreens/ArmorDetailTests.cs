/*
 * Checks what the armour screen tells the player about a piece: whether it can be upgraded, what
 * the upgrade costs, which perk comes next and what a merge gained. Most tests start an
 * ArmorScreenHost, add pieces, set balances with Fund, open the screen and then read the tile or
 * popup. Order matters there, since pieces and balances are in place before Open and later changes
 * test whether the open screen follows them. The formatting tests call Format and Details
 * directly, the latter with a small armour built by Fixture.
 */
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.Tests.HubScreens;

/// <summary>The armour piece's popup, its tile's upgrade arrow, the stat totals and the merge result popup.</summary>
[Collection("Game")]
public sealed class ArmorDetailTests
{
    /// <summary>
    /// Sets both balances to exact amounts by adding the difference to what is there. Only helm
    /// tickets are set, which is why the upgrade tests use helms.
    /// </summary>
    static void Fund(ArmorScreenHost host, double cash, double tickets) => host.Game.Do(() =>
    {
        var bank = CurrencyManager.Instance!;
        bank.Cash.IncrementValue(cash - bank.Cash.Value, "Test", "Test", ResourceFlowReason.Other);
        var helm = host.Inventory.GetCurrencyForArmorType(ScriptableArmor.ArmorType.Helm)!;
        helm.IncrementValue(tickets - helm.Value, "Test", "Test", ResourceFlowReason.Other);
    });

    /// <summary>
    /// Each of the first four rows breaks one condition and leaves the others met, so a failure
    /// points at a single rule. Level 10 is the ceiling for rarity 0, the rarity these pieces have.
    /// </summary>
    public static TheoryData<string, bool, int, double, double, bool> Arrows => new()
    {
        { "unequipped", false, 1, 1e6, 1e3, false },
        { "at its ceiling", true, 10, 1e6, 1e3, false },
        { "cash short", true, 1, 0, 1e3, false },
        { "tickets short", true, 1, 1e6, 0, false },
        { "all met", true, 1, 1e6, 1e3, true },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void TheUpgradeArrowShowsOnlyOnAWornPieceBelowItsCeilingWithCashAndTickets(string why, bool worn, int level, double cash, double tickets, bool shown)
    {
        using var host = new ArmorScreenHost();
        var piece = host.Add("helm_hardhat", level);
        if (worn) host.Equip(piece);
        Fund(host, cash, tickets);
        host.Open();
        // A worn piece is read from its slot in the equipment row, an unworn one from its tile in
        // the grid.
        var tile = worn ? host.Game.Get(() => host.Screen.allItems.Single(s => s.Type == ScriptableArmor.ArmorType.Helm).Item) : host.TileOf(piece);
        Assert.True(shown == host.Game.Get(() => tile.IsArrowShown), why);
        // The arrow follows the balances.
        Fund(host, 0, 0);
        // Only the "all met" row can change here, and it must do so without the screen being
        // opened again; the other rows were already off.
        Assert.False(host.Game.Get(() => tile.IsArrowShown), why);
    }

    [Fact]
    public void ATileHandedPiecesWhileHiddenShowsTheLastOneAndItsNewDotOnce()
    {
        using var host = new ArmorScreenHost();
        var first = host.Add("helm_hardhat", 1);
        host.Open();
        // This piece is built directly and not added to the inventory, since the tile only needs
        // something to show.
        var second = new ArmorSave("helm_gas_mask", 2, 0, 99);
        var tile = host.Game.Get(() => host.Screen.allItems[0].Item);
        host.Game.Do(() =>
        {
            tile.GameObject.SetActive(false);
            // A hidden tile only remembers what it was handed, and the second call replaces the
            // first, so one piece is left waiting.
            tile.Initialize(first, true, host.Screen, true);
            tile.Initialize(second, true, host.Screen, true);
        });
        Assert.True(host.Game.Get(() => tile.HasPendingInitialization));
        // The new flag must survive while the tile is hidden, or the dot would be used up before
        // the player could see it.
        Assert.False(host.Game.Get(() => second.HasClearedNewFlag));
        host.Game.Do(() => tile.GameObject.SetActive(true));
        host.Game.Step();
        Assert.Same(second, host.Game.Get(() => tile.Armor));
        // Showing the dot is what clears the flag, so both hold at once here, and handing over the
        // same piece again shows no dot.
        Assert.True(host.Game.Get(() => tile.IsNewShown && second.HasClearedNewFlag));
        host.Game.Do(() => tile.Initialize(second, true, host.Screen, true));
        Assert.False(host.Game.Get(() => tile.IsNewShown));
    }

    /// <summary>
    /// The last column is the full set of objects that may be on. The ceiling is ten levels for
    /// each rarity step counted from one: rarity 0 stops at 10 and can still rise by merging, so
    /// "max" shows, while rarity 7 stops at 80 and shows only the grey button.
    /// </summary>
    public static TheoryData<string, double, double, int, int, string[]> Buttons => new()
    {
        { "both met", 1e6, 1e3, 1, 0, ["root", "paid"] },
        { "cash short", 0, 1e3, 1, 0, ["root", "free"] },
        { "tickets short", 1e6, 0, 1, 0, ["root", "free", "tickets"] },
        { "ceiling below the top", 1e6, 1e3, 10, 0, ["gray", "max"] },
        { "ceiling of an Eternal", 1e6, 1e3, 80, 7, ["gray"] },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void ThePopupShowsThePaidTheFreeOrTheGreyUpgrade(string why, double cash, double tickets, int level, int rarity, string[] shown)
    {
        using var host = new ArmorScreenHost();
        var piece = host.Add("helm_hardhat", level, rarity);
        Fund(host, cash, tickets);
        host.Open();
        host.Tap(host.TileOf(piece));
        var popup = host.Game.Get(() => host.Screen.armorInventoryItemDisplay!);
        Assert.Same(piece, host.Game.Get(() => popup.Save));
        // ActiveSelf reports each object's own switch and ignores its parents, so a wrong switch
        // shows up even under a hidden parent.
        var states = host.Game.Get(() => new Dictionary<string, bool>
        {
            ["root"] = popup.upgradeRootParent!.ActiveSelf,
            ["paid"] = popup.upgradeButton!.ActiveSelf,
            ["free"] = popup.upgradeButtonFree!.ActiveSelf,
            ["tickets"] = popup.notEnoughTicketsObject!.ActiveSelf,
            ["gray"] = popup.upgradeButtonGray!.ActiveSelf,
            ["max"] = popup.maxLevelObject!.ActiveSelf,
        });
        // Both sides are sorted, so order does not matter, but an extra active object fails the
        // row just as a missing one does.
        Assert.True(shown.Order().SequenceEqual(states.Where(s => s.Value).Select(s => s.Key).Order()), why + ": " + string.Join(",", states.Where(s => s.Value).Select(s => s.Key)));
        // The button for buying a copy is hidden only for the Eternal row, the one piece here at
        // the top rarity.
        Assert.Equal(rarity < RarityScale.Top, host.Game.Get(() => popup.buyExtraArmorButton!.GameObject.ActiveSelf));
    }

    [Fact]
    public void ThePaidUpgradeSpendsTicketsAndCashAndEquippingFillsTheSlotAndTheTotals()
    {
        using var host = new ArmorScreenHost();
        var piece = host.Add("helm_hardhat", 1);
        Fund(host, 1e6, 1e3);
        host.Open();
        host.Tap(host.TileOf(piece));
        var popup = host.Game.Get(() => host.Screen.armorInventoryItemDisplay!);
        // The costs are read before the tap, because they belong to level 1 and the piece is at
        // level 2 afterwards.
        var (cost, tickets) = host.Game.Get(() => (host.Inventory.GetUpgradeCostForLevel(1), host.Inventory.GetTicketUpgradeCostForLevel(1)));
        host.Tap(host.Game.Get(() => popup.upgradeButton!.GetComponent<Engine.UI.Button>()!));
        Assert.Equal(2, host.Game.Get(() => piece.UpgradeLevel));
        Assert.Equal(1e6 - cost, host.Game.Get(() => CurrencyManager.Instance!.Cash.Value));
        Assert.Equal(1e3 - tickets, host.Game.Get(() => host.Inventory.GetCurrencyForArmorType(ScriptableArmor.ArmorType.Helm)!.Value));

        host.Tap(host.Game.Get(() => popup.equipButton!.GetComponent<Engine.UI.Button>()!));
        Assert.True(host.Game.Get(() => host.Inventory.IsArmorEquipped(piece)));
        Assert.False(host.Game.Get(() => popup.GameObject.ActiveSelf));
        var health = host.Game.Get(() => popup.statController!.defaultDisplays.Single());
        // The shown total moves towards its target over time, so the test waits before comparing
        // CurrentValue with the inventory's figure.
        host.Game.Step(240);
        Assert.Equal((float)host.Game.Get(() => host.Inventory.GetStatFromType(ArmorStat.Stat.Health, 100)), host.Game.Get(() => health.CurrentValue));
        // The total is worked out from a base of 100, so anything above that comes from the helm
        // just equipped.
        Assert.True(host.Game.Get(() => health.TargetValue > 100f));
        Assert.Empty(host.Game.Errors);
    }

    /// <summary>
    /// A percentage is shown as the value minus 100 with one decimal and a sign, so 112.5 gives
    /// +12.5% and no change still gets a plus. A plain value loses its fraction: 124.5 gives 124,
    /// where rounding halves up would give 125.
    /// </summary>
    [Theory]
    [InlineData(100f, true, "+0.0%")]
    [InlineData(95f, true, "-5.0%")]
    [InlineData(112.5f, true, "+12.5%")]
    [InlineData(124.5f, false, "124")]
    public void StatTotalsShowPercentagesAsTheirChangeFromAHundred(float value, bool percent, string text) =>
        Assert.Equal(text, ArmorStatDisplay.Format(value, percent));

    /// <summary>
    /// Holds just the ID, stats and perk for the details text. Without a stat the list is empty,
    /// not null.
    /// </summary>
    static ScriptableArmor Fixture(PremiumArmorStat.Stat perk, bool withStat) => new()
    {
        ID = "fixture",
        AllStats = withStat ? [new ArmorStat { ThisStat = ArmorStat.Stat.Health, PositiveStatRange = new System.Numerics.Vector2(20, 400) }] : [],
        PremiumArmorStat = new PremiumArmorStat { ThisStat = perk },
    };

    [Fact]
    public void TheDetailsListTheNextPerkBelowRareTheCurrentAndNextAboveAndOnlyTheCurrentAtTheTop()
    {
        using var host = new ArmorScreenHost();
        // Stands in for the rarity names, so the expected texts show which rarity number Details
        // asked for.
        string Label(int rarity) => "[" + rarity + "]";
        string Perk(int level) => PremiumArmorStat.GetAttributeName(PremiumArmorStat.Stat.AvoidDamage, level);
        var armor = Fixture(PremiumArmorStat.Stat.AvoidDamage, withStat: true);
        string Of(int rarity, int level = 1) => host.Game.Get(() => ArmorInventoryItemDisplay.Details(armor, new ArmorSave("fixture", level, rarity, 0), Label));

        // A rarity 0 piece has no perk yet, so the text ends with a dimmed preview of perk level
        // 1, labelled with rarity 2 where it begins.
        Assert.EndsWith("<br><sprite=0> [2] <alpha=#25>" + Perk(1), Of(0));
        Assert.StartsWith("Health", Of(1));
        // From rarity 2 up, the perk level is the rarity minus one. At rarity 2 the text ends with
        // perk 1 and then a preview of perk 2 under [3]; at rarity 6 it is perk 5 and then perk 6
        // under [7].
        for (var rarity = 2; rarity <= 6; rarity++)
            Assert.EndsWith("<br>" + Perk(rarity - 1) + "<br><sprite=0> [" + (rarity + 1) + "] <alpha=#25>" + Perk(rarity), Of(rarity));
        Assert.EndsWith("<br>" + Perk(6), Of(7, 80));
        Assert.DoesNotContain("<sprite", Of(7, 80));
        // Every level a worn piece gives has its text, the Eternal's and a Divine's next one too.
        Assert.All(Enumerable.Range(1, 6), level => Assert.NotEmpty(host.Game.Get(() => Perk(level))));

        var bare = Fixture(PremiumArmorStat.Stat.AvoidDamage, withStat: false);
        // The break before the perk is written even when no stat line precedes it.
        Assert.StartsWith("<br><sprite=0>", host.Game.Get(() => ArmorInventoryItemDisplay.Details(bare, new ArmorSave("fixture", 1, 0, 0), Label)));
        var none = Fixture(PremiumArmorStat.Stat.None, withStat: true);
        // With no perk there is neither a current line nor a preview, so a single stat leaves no
        // break at all.
        Assert.DoesNotContain("<br>", host.Game.Get(() => ArmorInventoryItemDisplay.Details(none, new ArmorSave("fixture", 1, 3, 0), Label)));
    }

    [Fact]
    public void ShowingAnotherPieceStopsFollowingTheFirst()
    {
        using var host = new ArmorScreenHost();
        var a = host.Add("helm_hardhat", 1);
        var b = host.Add("helm_gas_mask", 3);
        host.Open();
        var popup = host.Game.Get(() => host.Screen.armorInventoryItemDisplay!);
        host.Game.Do(() => popup.Initialize(a));
        host.Game.Do(() => popup.Initialize(b));
        var before = host.Game.Get(() => popup.levelText!.Text);
        // If the popup still listened to the first piece, this upgrade would redraw the label with
        // the wrong level.
        host.Game.Do(() => a.UpgradeThis("helm_hardhat", false));
        Assert.Equal(before, host.Game.Get(() => popup.levelText!.Text));
        // Makes sure the text compared above was the second piece's, which is at level 3;
        // otherwise a popup stuck on the first piece could pass.
        Assert.Contains("3/", before);
    }

    /// <summary>
    /// The rarity is the one the piece has after the merge. The count runs from the ceiling one
    /// rarity below to its own, so rarity 2 goes from 20 to 30. The last column says whether a perk
    /// line is expected.
    /// </summary>
    public static TheoryData<string, string, int, int, int, bool> Popups => new()
    {
        { "an Uncommon piece", "helm_hardhat", 1, 10, 20, false },
        { "a Rare piece with a perk", "helm_hardhat", 2, 20, 30, true },
        { "a Divine piece", "helm_hardhat", 6, 60, 70, false },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void TheMergePopupCountsTheCeilingUpShowsThePerkItRaisesAndClosesOnlyAfterItsSequence(string why, string id, int rarity, int from, int to, bool perk)
    {
        using var host = new ArmorScreenHost();
        var piece = host.Add(id, 5, rarity);
        host.Open();
        var popup = host.Game.Get(() => host.Screen.mergeCompletedCanvas!);
        host.Game.Do(() => popup.Initialize(piece, default));
        host.Game.Step(20);
        // This tap comes while the sequence is still running and must not close the popup; the
        // same tap after IsComplete does.
        host.Game.Tap(new System.Numerics.Vector2(540f, 960f));
        Assert.True(host.Game.Get(() => popup.GameObject.ActiveSelf), why);
        Assert.True(host.Game.StepUntil(() => popup.IsComplete, 300), why);
        Assert.Equal(from.ToString(), host.Game.Get(() => popup.maxLevelChangeDisplay!.startingValue!.Text));
        Assert.Equal(to.ToString(), host.Game.Get(() => popup.maxLevelChangeDisplay!.endingValue!.Text));
        // The popup adds one object for each line of gain, so a merge that shows no perk leaves
        // this list empty.
        var lines = host.Game.Get(() => popup.MergeObjects.Select(o => o.GetComponent<NewStatDisplay>()!.text!.Text).ToList());
        if (perk) Assert.Equal([PremiumArmorStat.GetAttributeName(PremiumArmorStat.Stat.AvoidDamage, 1)], host.Game.Get(() => lines));
        else Assert.Empty(lines);
        host.Game.Tap(new System.Numerics.Vector2(540f, 960f));
        Assert.False(host.Game.Get(() => popup.GameObject.ActiveSelf), why);
    }

    [Fact]
    public void AMergePopupForTheLowestRarityLogsAndClosesInsteadOfStayingUp()
    {
        using var host = new ArmorScreenHost();
        // Rarity 0 cannot be the result of a merge, as there is no lower rarity whose ceiling the
        // count could start from.
        var piece = host.Add("helm_hardhat", 5, 0);
        host.Open();
        var popup = host.Game.Get(() => host.Screen.mergeCompletedCanvas!);
        host.Game.Do(() => popup.Initialize(piece, default));
        host.Game.Step(2);
        Assert.False(host.Game.Get(() => popup.GameObject.ActiveSelf));
        Assert.Contains(MergeCompletedCanvas.ZeroRarityError, host.Game.Errors);
    }
}

/*
 * Tests the currency bar at two levels. CurrencyBarTests boots the whole hub and follows rewards
 * from a burst of icons to the credited value, including what is still in flight when the scene
 * ends. CurrencyBarRowTests uses a bare GameHost with an empty scene and checks when a row or the
 * whole bar is visible, given the objects that currently hide or show it. In both, a hold belongs
 * to an object, and it lasts until that same object is removed.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

/// <summary>The currency bar of the booted hub: bursts that credit as their icons land, and what the scene's end pays.</summary>
[Collection("Game")]
public sealed class CurrencyBarTests : IDisposable
{
    readonly GameTestHost game;

    /// <summary>
    /// Marks the tutorial as done so that the game boots into the hub, where the bar lives, and
    /// waits until the level is shown because the tests use the bar right away.
    /// </summary>
    public CurrencyBarTests()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        game = new GameTestHost(prefs);
        Assert.True(game.StepUntilLevelShown());
    }

    public void Dispose() => game.Dispose();

    CurrencyCanvas Bar => game.Get(() => UICanvasManager.Instance!.CurrencyCanvas!);

    /// <summary>
    /// Currency, amount and expected icon count. The count is the amount rounded up and capped at
    /// 25: 3.2 gives 4, 0.5 gives 1, while 25.01 would give 26 and stays at 25.
    /// </summary>
    public static TheoryData<string, double, int> Bursts() => new()
    {
        { CurrencyManager.GemsID, 3.2, 4 },
        { CurrencyManager.CashID, 1000, 25 },
        { CurrencyManager.SkullsID, 0.5, 1 },
        { CurrencyManager.SkullCoinsID, 25.01, 25 },
        { CurrencyManager.ADTicketsID, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void ABurstSendsUpToTwentyFiveIconsAndTheLandedIconsCreditExactlyTheAmount(string currencyID, double amount, int icons)
    {
        var currency = game.Get(() => CurrencyManager.Instance!.AllCurrencies.First(c => c.ID == currencyID));
        var before = currency.Value;
        var credits = new List<double>();
        // Collects one entry per change of the value, so the number of credits can be compared
        // with the number of icons.
        game.Do(() => currency.ValueChanged += v => credits.Add(v));
        var burst = game.Get(() =>
        {
            Bar.BurstScriptableCurrency(currency, amount, CurrencyCanvas.ScreenCenter, "Test", "Burst", ResourceFlowReason.Other);
            return BurstOf(currency)!;
        });
        Assert.Equal(icons, game.Get(() => burst.LiveCount));
        // Nothing is credited at launch; the value moves as icons land.
        Assert.Equal(before, currency.Value);

        // The delayed save rounds amounts up half a second after the last change: read before it does.
        Assert.True(game.StepUntil(() => burst.LiveCount == 0, 300));
        Assert.Equal(before + amount, currency.Value, 12);
        // One credit per icon, also for amounts that do not divide evenly, such as 3.2 over 4
        // icons.
        Assert.Equal(icons, credits.Count);
        Assert.Equal(0, game.Get(() => Pending(currency)));
    }

    /// <summary>
    /// With the increment flag false the icons are for show: the analytics event carries the 40 at
    /// once, but the value is still 0 after the last icon has landed. A caller using this flag has
    /// to credit the cash itself.
    /// </summary>
    [Fact]
    public void CashShownWithoutIncrementIsCreditedByTheCallerOnlyButStillReported()
    {
        var cash = game.Get(() => CurrencyManager.Instance!.Cash);
        game.Do(() => Bar.BurstCash(40, CurrencyCanvas.ScreenCenter, false, "Test", "Show", ResourceFlowReason.Other));
        Assert.Equal(40, game.Get(() => global::GameAnalyticsEventManager.AllEvents.Single(e => e.ItemID == "Show").Amount));
        Assert.True(game.StepUntil(() => Bar.CashPayoutParticle!.LiveCount == 0, 300));
        Assert.Equal(0, cash.Value);
    }

    /// <summary>
    /// A burst of 100 skulls over 25 icons is worth 4 each. With 15 icons left, 10 have landed, so
    /// 40 is credited and 60 pending; leaving the scene must pay those 60 without losing or
    /// doubling any.
    /// </summary>
    [Fact]
    public void RewardsStillFlyingWhenTheSceneGoesAreCreditedThen()
    {
        var skulls = game.Get(() => CurrencyManager.Instance!.Skulls);
        var burst = game.Get(() => Bar.SkullPayoutParticle!);
        game.Do(() => Bar.BurstSkulls(100, CurrencyCanvas.ScreenCenter, "Test", "Leave", ResourceFlowReason.Other));
        // Icons leave one after another and fly for about a second: stop when 10 of 25 have landed.
        Assert.True(game.StepUntil(() => burst.LiveCount <= 15, 300));
        Assert.Equal(40, skulls.Value, 9);
        Assert.Equal(60, game.Get(() => Bar.PendingSkulls), 9);

        // Reloading leaves the hub scene while the remaining icons are still in the air.
        game.Do(() => SewerGameplay.SewerBuilderWorldManager.Instance!.ReloadGame());
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name != SceneLoadManager.HubSceneName, 600));
        Assert.Equal(100, skulls.Value, 9);
    }

    /// <summary>
    /// The bar is already hidden by another screen when the panel opens. Opening overrides that
    /// hider without removing it, which is why the bar goes dark again on closing and returns once
    /// the screen lets go.
    /// </summary>
    [Fact]
    public void TheBonusCurrencyPanelShowsTheHiddenBarWhileOpenAndHidesItAgainAfter()
    {
        var screen = new object();
        var panel = game.Get(() =>
        {
            Bar.AddHider(screen);
            var go = new GameObject("Bonus Currency Panel");
            // The object is inactive while the component is added, so the panel first opens with
            // the Activate call below.
            go.SetActive(false);
            return go.AddComponent<SimpleMenuExitHelperForBonusCurrencyPurchase>();
        });
        game.Do(() => panel.Activate());
        Assert.Equal((1f, true), game.Get(() => Bar.BarLook));
        Assert.Contains(panel, game.Get(() => ExitMenuCanvasController.Instance!.NonManagedStack.ToList()));

        game.Do(() => panel.Deactivate());
        Assert.Equal((0f, false), game.Get(() => Bar.BarLook));
        // The panel must leave the exit stack too, or it would remain there as an open menu after
        // closing.
        Assert.Empty(game.Get(() => ExitMenuCanvasController.Instance!.NonManagedStack.ToList()));

        game.Do(() => Bar.RemoveHider(screen));
        Assert.Equal((1f, true), game.Get(() => Bar.BarLook));
    }

    [Fact]
    public void TheBarsCashRowFollowsTheAmount()
    {
        var label = game.Get(() => Bar.RowOf(CurrencyManager.Instance!.Cash)!.Root!.GetComponent<SimpleCurrencyValueDisplay>()!.displayText!);
        game.Do(() => CurrencyManager.Instance!.Cash.IncrementValue(12345, "Test", "Label", ResourceFlowReason.Other));
        // 12345 is 12.345 thousand and is shown with two decimals, not rounded up to 12.35.
        Assert.Equal("12.34K", game.Get(() => label.Text));
    }

    /// <summary>
    /// Picks the particle burst that belongs to a currency by comparing instances; a currency
    /// without one gives null.
    /// </summary>
    UIParticleBurst? BurstOf(ScriptableCurrency currency)
    {
        var m = CurrencyManager.Instance!;
        return currency == m.Cash ? Bar.CashPayoutParticle
            : currency == m.Gems ? Bar.GemPayoutParticle
            : currency == m.Skulls ? Bar.SkullPayoutParticle
            : currency == m.SkullCoins ? Bar.CoinPayoutParticle
            : currency == m.ADTickets ? Bar.ADTicketPayoutParticle : null;
    }

    /// <summary>
    /// Amount launched but not yet credited for a currency. Unlike BurstOf, it has no null case:
    /// anything that matches none of the first four is read as AD tickets.
    /// </summary>
    double Pending(ScriptableCurrency currency)
    {
        var m = CurrencyManager.Instance!;
        return currency == m.Cash ? Bar.PendingCash
            : currency == m.Gems ? Bar.PendingGems
            : currency == m.Skulls ? Bar.PendingSkulls
            : currency == m.SkullCoins ? Bar.PendingSkullCoins : Bar.PendingADTickets;
    }
}

/// <summary>The rule of a row: it shows while it has a shower or no hider; first collections and levels add hiders.</summary>
[Collection("Game")]
public sealed class CurrencyBarRowTests : IDisposable
{
    readonly GameHost host;

    /// <summary>
    /// Registers a scene that builds nothing, so the objects a test creates are the ones it works
    /// with.
    /// </summary>
    public CurrencyBarRowTests()
    {
        host = new GameHost();
        host.Scenes.Register("Scene", _ => { });
        host.Scenes.LoadNow("Scene");
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Steps, each followed by whether the row shows: "+hide X", "-hide X", "+show X", "-all X" (every hold of X
    /// goes), "collect" (the first collection of the currency).
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]> Scripts() => new()
    {
        { "two hiders hold it until both go", false, true, false, ["+hide A:False", "+hide B:False", "-hide A:False", "-hide B:True"] },
        { "a hider added twice counts once", false, true, false, ["+hide A:False", "+hide A:False", "-hide A:True"] },
        { "a shower over hiders shows it, its removal hides it again", false, true, false, ["+hide A:False", "+hide B:False", "+show S:True", "-all S:False", "-all A:False", "-all B:True"] },
        { "removing a holder never added changes nothing", false, true, false, ["-hide X:True", "+hide A:False", "-all X:False"] },
        { "hidden until first collected", true, true, false, ["start:False", "collect:True"] },
        { "first collection under another hider stays hidden", true, true, false, ["start:False", "+hide A:False", "collect:False", "-hide A:True"] },
        { "already collected shows from the start", true, true, true, ["start:True"] },
        { "not shown in a level, whatever is collected", false, false, false, ["level:False", "collect:False", "+show S:True", "-all S:False"] },
        { "not shown in a level, but in the hub it is", false, false, false, ["start:True"] },
    };

    /// <summary>
    /// Each script runs against a fresh currency and row, and the row is checked after every step.
    /// In "first collection under another hider stays hidden", the uncollected currency hides the
    /// row at the start, A adds a second hold, collecting lifts the first one, and the row shows
    /// once A is removed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void ARowShowsWhileItHasAShowerOrNoHider(string situation, bool hiddenBeforeFirstCollect, bool showInLevel, bool collected, string[] steps)
    {
        var currency = new ScriptableCurrency { ID = "Gems", SaveString = "Gems" };
        currency.Initialize();
        // Collected before the bar exists, so the bar meets a currency that has been collected
        // already.
        if (collected) currency.IncrementValue(1, "", "", ResourceFlowReason.Other);
        var root = new GameObject("Bar");
        // Stays inactive until a "start" or "level" step, so the row details are set before the
        // bar first runs. Scripts without such a step test the holds alone; ActiveSelf is the
        // row's own flag and does not depend on the inactive parent.
        root.SetActive(false);
        var bar = root.AddComponent<CurrencyCanvas>();
        var row = new GameObject("Gems Row", root.Transform);
        bar.allDisplayDetails = [new CurrencyCanvas.CurrencyDisplayDetail
        {
            Root = row, Currency = currency, DeactivateThisBeforeFirstCollected = hiddenBeforeFirstCollect, ShowInLevel = showInLevel,
        }];
        var owners = new Dictionary<string, object>();
        // The same name gives the same object throughout a script. Without that, "-hide A" would
        // not find the hold that "+hide A" added, and adding A twice would count as two holders.
        object Owner(string name) => owners.TryGetValue(name, out var o) ? o : owners[name] = new object();

        foreach (var step in steps)
        {
            // Splits at the last colon: "+hide A:False" gives the action "+hide A" and the
            // expected value false. The action is then split into the verb and the holder's name.
            var (action, expected) = (step[..step.LastIndexOf(':')], bool.Parse(step[(step.LastIndexOf(':') + 1)..]));
            var parts = action.Split(' ');
            switch (parts[0])
            {
                case "start": root.SetActive(true); host.Run(1, 1f / 60f); break;
                // Differs from "start" in that a GameManager exists before the bar wakes, which is
                // what makes it a level to the bar.
                case "level":
                    new GameObject("GameManager").AddComponent<GameManager>();
                    root.SetActive(true);
                    host.Run(1, 1f / 60f);
                    break;
                case "collect": currency.IncrementValue(5, "", "", ResourceFlowReason.Other); break;
                case "+hide": bar.AddForcedHider(currency, Owner(parts[1])); break;
                case "-hide": bar.RemoveForcedHider(currency, Owner(parts[1])); break;
                case "+show": bar.AddForcedShower(currency, Owner(parts[1])); break;
                case "-all": bar.RemoveAllCurrencyBlockers(Owner(parts[1])); break;
            }
            Assert.True(expected == row.ActiveSelf, $"{situation}: after \"{action}\" the row should {(expected ? "show" : "hide")}.");
        }
    }

    /// <summary>
    /// The whole bar follows the hider rule of a row: A is added twice but goes with one removal,
    /// and B alone still keeps the bar transparent and open to the pointer.
    /// </summary>
    [Fact]
    public void TheWholeBarIsSeeThroughAndLetsThePointerPassWhileHeld()
    {
        var bar = new GameObject("Bar").AddComponent<CurrencyCanvas>();
        bar.canvasGroup = bar.GameObject.AddComponent<CanvasGroup>();
        object a = new(), b = new();
        bar.AddHider(a);
        bar.AddHider(b);
        bar.AddHider(a);
        bar.RemoveHider(a);
        Assert.Equal((0f, false), bar.BarLook);
        bar.RemoveHider(b);
        Assert.Equal((1f, true), bar.BarLook);
    }
}

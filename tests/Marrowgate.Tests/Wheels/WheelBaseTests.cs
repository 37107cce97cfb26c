/*
 * Checks the prize wheel at two levels: pure helpers such as the weighting, the stop position and
 * the record of won slots are called directly, while prize drawing, spinning and storage run
 * inside a hosted game. Hub starts that game on a prefs store with the wheel open, and Wheel finds
 * its controller. Game objects are reached through Get and Do on the host, and time passes only
 * when a test steps it. Tests about stored prizes run one host to fill the store, end it, edit the
 * strings and start a second host on the same store.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Wheels;

/// <summary>The wheel's draw, motion and records, and the daily wheel's stored prizes.</summary>
[Collection("Game")]
public sealed class WheelBaseTests
{
    /// <summary>
    /// Marks the tutorial as done, opens the wheel, and steps until the level is shown plus five
    /// frames. Pass a store to inspect or edit what the wheel saved, or to let a later host read
    /// it. The caller owns the returned host and must dispose it.
    /// </summary>
    static GameTestHost Hub(MemoryPrefsStore? prefs = null)
    {
        prefs ??= new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var game = new GameTestHost(DailyWheelPlay.WithWheelOpen(prefs));
        Assert.True(game.StepUntilLevelShown());
        game.Step(5);
        return game;
    }

    static SewerSpinWheelController Wheel(GameTestHost game) => game.Get(() => GameObject.FindObjectOfType<SewerSpinWheelController>()!);

    [Fact]
    public void AFreeSpinWeighsCommonThreeAndUncommonTwoAndAPaidSpinWeighsEverySlotOnce()
    {
        using var game = Hub();
        var wheel = Wheel(game);
        var (common, rare) = game.Get(() => (ItemCatalog.Current.Weapons.First(w => w.Rarity == ItemRarity.Common), ItemCatalog.Current.Weapons.First(w => w.Rarity == ItemRarity.Rare)));
        game.Do(() =>
        {
            // The drawn prizes are random, so they are cleared and replaced by one common and
            // seven rare weapons, which makes the weights predictable.
            foreach (var slot in wheel.allSpawns) slot.Clear();
            wheel.allSpawns[0].SpawnWeapon(common);
            for (var i = 1; i < 8; i++) wheel.allSpawns[i].SpawnWeapon(rare);
        });
        var free = game.Get(() => SpinWheelBase.Candidates(wheel.allSpawns, true));
        // One common slot at weight three and seven rare slots at weight one give 3 + 7 = 10
        // candidates.
        Assert.Equal(10, free.Count);
        Assert.Equal(3, free.Count(i => i == 0));
        Assert.All(Enumerable.Range(1, 7), i => Assert.Equal(1, free.Count(c => c == i)));
        Assert.Equal(Enumerable.Range(0, 8), game.Get(() => SpinWheelBase.Candidates(wheel.allSpawns, false)));
        // An emptied slot has no prize to win, so it must drop out of the candidates.
        game.Do(() => wheel.allSpawns[3].Clear());
        Assert.DoesNotContain(3, game.Get(() => SpinWheelBase.Candidates(wheel.allSpawns, false)));
    }

    [Fact]
    public void FromPointNineToPointThreeTheWheelTurnsOnePointFourAndStopsAtPointThree()
    {
        // Two full turns plus the way from 0.9 to 0.3 is 2 + 0.3 - 0.9 = 1.4; starting at 0.9 the
        // wheel ends at 2.3, which is position 0.3.
        Assert.Equal(1.4f, SpinWheelBase.SpinAmount(2f, 0.3f, 0.9f), 5);
        using var game = Hub();
        var wheel = Wheel(game);
        var spin = game.Get(() =>
        {
            // The position is set in the same call that starts the spin, so that the idle turning
            // cannot move the wheel in between.
            wheel.CurrentEvaluation = 0.9f;
            return wheel.SpinTo(SpinWheelBase.SpinAmount(2f, 0.3f, wheel.CurrentEvaluation), CancellationToken.None);
        });
        // Four seconds at a quarter of the spin per second.
        Assert.True(game.StepUntil(() => spin.IsCompleted, 60 * 4 + 2));
        // The idle turning (0.05 turns a second) goes on for the frame or two after the motion's last.
        Assert.Equal(0.3f, game.Get(() => wheel.CurrentEvaluation), 2);
    }

    /// <summary>
    /// Each row is the record, the slot won and the new record. The "x" is dropped, while slot 0 in
    /// the last row is a valid number and stays.
    /// </summary>
    public static TheoryData<string, int, string> Records => new() { { "", 5, "5" }, { "2|x", 5, "2|5" }, { "3|0", 6, "3|0|6" } };

    [Theory]
    [MemberData(nameof(Records))]
    public void AWonSlotIsAddedToTheRecordAndPartsThatAreNoNumbersAreDropped(string record, int slot, string expected) =>
        Assert.Equal(expected, SpinWheelBase.AppendTaken(record, slot));

    [Fact]
    public void TheStopLiesInsideTheArcEvenWhenTheCurveNeverReachesAThreshold()
    {
        var low = AnimationCurve.Constant(0f, 1f, 0.01f);
        // Nineteen draws from 0 to 0.9 are supplied, and the stop is the last of them. Dequeue
        // throws on an empty queue, so a twentieth draw would fail the test.
        var draws = new Queue<float>(Enumerable.Range(0, 19).Select(i => i / 20f));
        Assert.Equal(18 / 20f, SpinWheelBase.StopFraction(low, draws.Dequeue));
        var peak = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        // The curve peaks at 0.5 and is still well below that at 0.1, so the stop is the second
        // draw and not the first.
        var second = new Queue<float>([0.1f, 0.5f]);
        Assert.Equal(0.5f, SpinWheelBase.StopFraction(peak, second.Dequeue));
    }

    /// <summary>
    /// An amount of 10 over 25 coins would be 0.4 each and is raised to 1; 30 over 25 is 1.2 and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(30, 1.2)]
    public void ACurrencyPrizeIsSharedAmongTwentyFiveCoinsOfAtLeastOne(double amount, double each) =>
        Assert.Equal(each, SewerSpinWheelItemSpawn.CoinValue(amount), 6);

    [Fact]
    public void TheLastPrizeWonEmptiesTheWheelOnceAndTheDailyWheelDrawsAFreshOne()
    {
        var prefs = new MemoryPrefsStore();
        using var game = Hub(prefs);
        var wheel = Wheel(game);
        var first = prefs.GetString(SewerSpinWheelController.SpinPrizesKey, "");
        prefs.SetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 1);
        // Only slot 0 keeps its prize, so the spin has to win it and leave the wheel empty.
        game.Do(() => { for (var i = 1; i < 8; i++) wheel.allSpawns[i].Clear(); });
        // The task is discarded because the test follows the spin through IsSpinRunning while it
        // steps the host.
        game.Do(() => _ = wheel.SpinToPrize(false));
        Assert.True(game.StepUntil(() => !wheel.IsSpinRunning, 60 * 6));
        // The fallback of 1 differs from the expected 0, so a missing key fails here instead of
        // passing unnoticed.
        Assert.Equal(0, prefs.GetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 1));
        Assert.NotEqual(first, prefs.GetString(SewerSpinWheelController.SpinPrizesKey, ""));
        Assert.Equal("", prefs.GetString(SewerSpinWheelController.SpinPrizesTakenKey, "x"));
        Assert.Equal(8, game.Get(() => wheel.allSpawns.Count(s => s.HasItem)));
    }

    [Fact]
    public void ADrawHoldsATicketThreeCashTwoCharmsAndTwoWeaponsOfTheBand()
    {
        using var game = Hub();
        var wheel = Wheel(game);
        // Twenty fixed seeds vary the draw and still let a failure be repeated.
        for (var seed = 0; seed < 20; seed++)
        {
            var (entries, missing) = game.Get(() => wheel.DrawEntries(new Random(seed)));
            Assert.Empty(missing);
            Assert.Equal(8, entries.Count);
            // The two-character prefix tells the kind of entry and is cut off before the currency
            // is read. Four currencies, two "x_" and two "w_" entries make up the eight slots.
            var currencies = entries.Where(e => e.StartsWith("c_")).Select(e => WheelPrizeDraw.ReadCurrency(e[2..])!).ToList();
            Assert.Equal(4, currencies.Count);
            var ticketNames = game.Get(() => CurrencyManager.Instance!.AllArmorTickets.Select(t => t.SaveString).ToList());
            // Single fails on none or several matches and returns the one ticket, whose number is
            // then held to its own three values; the other three currencies must be multiples of
            // 5.
            var ticket = Assert.Single(currencies, c => ticketNames.Contains(c.Currency));
            Assert.Contains(ticket.Number, new[] { 25.0, 30.0, 35.0 });
            Assert.All(currencies.Where(c => c != ticket), c => Assert.Equal(0, c.Number % 5));
            Assert.Equal(2, entries.Count(e => e.StartsWith("x_")));
            Assert.Equal(2, entries.Count(e => e.StartsWith("w_")));
        }
    }

    /// <summary>
    /// Columns are the best owned weapon, the progress and the rarities allowed. With the same best
    /// weapon of 4, raising progress from 10 to 50 moves the band from Uncommon and Rare up to Rare
    /// and Epic.
    /// </summary>
    public static TheoryData<int, int, ItemRarity[]> Bands => new()
    {
        { 0, 10, [ItemRarity.Common] },
        { 4, 10, [ItemRarity.Uncommon, ItemRarity.Rare] },
        { 4, 50, [ItemRarity.Rare, ItemRarity.Epic] },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void TheWeaponBandFollowsTheBestOwnedWeaponAndTheProgress(int highest, int progress, ItemRarity[] allowed)
    {
        using var game = Hub();
        var band = game.Get(() => WheelPrizeDraw.WeaponBand(ItemCatalog.Current.Weapons, highest, WheelPrizeDraw.Cap(progress, 2, 3)));
        // Assert.All passes on an empty list, so the band must first be shown to hold something. A
        // band with just one of the allowed rarities still passes.
        Assert.NotEmpty(band);
        Assert.All(band, w => Assert.Contains(w.Rarity, allowed));
        Assert.All(band, w => Assert.False(w.IsRestrictedDrop));
    }

    [Fact]
    public void AStoredWheelOfAnotherMonthOnTheSameDayIsDrawnAgain()
    {
        var stored = new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);
        Assert.True(SewerSpinWheelController.IsSameDay(stored, stored.AddHours(1)));
        // The day number is the same a month or a year later, so comparing that number alone would
        // wrongly keep the old wheel.
        Assert.False(SewerSpinWheelController.IsSameDay(stored, stored.AddMonths(1)));
        Assert.False(SewerSpinWheelController.IsSameDay(stored, stored.AddYears(1)));
    }

    [Fact]
    public void TakenSlotsStayEmptyAndBadEntriesLeaveTheirSlotEmptyWithTheirMessage()
    {
        var prefs = new MemoryPrefsStore();
        string entries;
        // The first host draws a valid wheel and is disposed before the strings are edited, so the
        // second host reads the edited ones.
        using (var game = Hub(prefs)) entries = prefs.GetString(SewerSpinWheelController.SpinPrizesKey, "");
        var parts = entries.Split('|');
        parts[2] = "w_no_such_weapon";
        parts[5] = "c_{not json";
        prefs.SetString(SewerSpinWheelController.SpinPrizesKey, string.Join("|", parts));
        // Slots 1 and 4 exist and count as taken; 99 and -3 lie outside the eight slots and must
        // have no effect.
        prefs.SetString(SewerSpinWheelController.SpinPrizesTakenKey, "1|4|99|-3");
        using var next = Hub(prefs);
        var wheel = Wheel(next);
        // Slots 1 and 4 are empty as taken, 2 and 5 because their entries cannot be read, which
        // leaves 0, 3, 6 and 7 filled.
        Assert.Equal([true, false, false, true, false, false, true, true], next.Get(() => wheel.allSpawns.Select(s => s.HasItem).ToArray()));
        Assert.Contains(next.Errors, e => e.Contains("Tried to spawn a weapon that didn't exist! no_such_weapon"));
        Assert.Contains(next.Errors, e => e.Contains("Tried to spawn a currency that was not the allowed type! {not json"));
    }

    [Fact]
    public void AStoredWheelOfSevenEntriesIsReplacedAndTheFreeSpinComesBack()
    {
        var prefs = new MemoryPrefsStore();
        // This host is started and ended just to leave a complete stored wheel behind.
        using (Hub(prefs)) { }
        prefs.SetString(SewerSpinWheelController.SpinPrizesKey, string.Join("|", prefs.GetString(SewerSpinWheelController.SpinPrizesKey, "").Split('|').Take(7)));
        // The free spin is marked as used, so that the 0 read later proves the new draw gave it
        // back.
        prefs.SetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 1);
        using var next = Hub(prefs);
        Assert.Contains(next.Errors, e => e.Contains("The prize pool does not match the spawn length!"));
        Assert.Equal(8, prefs.GetString(SewerSpinWheelController.SpinPrizesKey, "").Split('|').Length);
        Assert.Equal(0, prefs.GetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 1));
        Assert.Equal(8, next.Get(() => Wheel(next).allSpawns.Count(s => s.HasItem)));
    }
}

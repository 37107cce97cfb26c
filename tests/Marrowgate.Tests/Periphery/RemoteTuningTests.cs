/*
 * Checks the tuning values that arrive as remote strings and numbers. The table tests feed
 * ZombieDetailManager colon-separated entries, directly or through Config, and compare the
 * dictionaries it builds. The multiplier test writes doubles into Config and reads them back
 * through SplitrunManager and the links that gameplay uses. Those dictionaries and the
 * configuration are static.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Detail = Marrowgate.Managers.ZombieDetailManager.ZombieDetail;
using LevelDetail = Marrowgate.Managers.ZombieDetailManager.LevelDifficultyDetail;

namespace Marrowgate.Tests.Periphery;

/// <summary>The multi-variant multipliers and the remote difficulty tables.</summary>
[Collection("Game")]
public sealed class RemoteTuningTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Cultures() => new() { "en-US", "de-DE" };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void TheTablesKeepTheWellFormedFirstEntriesInEveryNumberFormat(string culture)
    {
        // Put back in the finally block, since the culture would otherwise stay changed for
        // whatever runs next on this thread. German numbers use the comma for decimals, so a parse
        // by the current culture would read "0.5" as 5.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            host.Invoke(() =>
            {
                // The second a is a duplicate and loses to the first, b holds a value that is no
                // number, and c is one value short; a and d remain.
                ZombieDetailManager.UpdateZombieValues("a:1:2:3,a:4:5:6,b:1:x:3,c:1:2,d:0.5:1.5:2");
                // The repeated 5 is dropped and 6 has too few values. 7 has all five, but its
                // first is a fraction, which 5 carries only in its third and fourth places.
                ZombieDetailManager.UpdateLevelDetails("5:1:2:0.5:1.5:2,5:9:9:9:9:9,6:1:2:3,7:1.5:2:1:1:1");
                ZombieDetailManager.UpdateLevelDetailsHard("5:3:3:3:3:3");
                Assert.Equal(new Dictionary<string, Detail> { ["a"] = new(1, 2, 3), ["d"] = new(0.5f, 1.5f, 2) }, ZombieDetailManager.ZombieDetailDictionary);
                Assert.Equal(new Dictionary<int, LevelDetail> { [5] = new(1, 2, 0.5f, 1.5f, 2) }, ZombieDetailManager.LevelDifficultyDictionary);
                Assert.Equal(new Dictionary<int, LevelDetail> { [5] = new(3, 3, 3, 3, 3) }, ZombieDetailManager.LevelDifficultyHardDictionary);
            });
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void TheDefaultsAreParsedAtStartAndADeliveryRebuildsTheTable()
    {
        host.Invoke(() => new GameObject("ZombieDetailManager").AddComponent<ZombieDetailManager>());
        // One frame lets the component start, which is when the default tables are parsed.
        host.Run(1, 1f / 60f);
        host.Invoke(() =>
        {
            Assert.Equal(39, ZombieDetailManager.ZombieDetailDictionary.Count);
            Assert.Equal(90, ZombieDetailManager.LevelDifficultyHardDictionary.Count);
            // The delivery replaces the table and does not merge into it: 39 entries give way to z
            // alone, with no frame run in between.
            Config.TunevaultDatabase.Strings.AddOrSet("S_ZOMBIE_STATS", "z:1:1:1");
            Assert.Equal(["z"], ZombieDetailManager.ZombieDetailDictionary.Keys);
        });
    }

    [Fact]
    public void TheMultipliersAreOneUntilReadyThenFollowEveryDelivery()
    {
        host.Invoke(() =>
        {
            GameWiring.Connect();
            new GameObject("SplitrunManager").AddComponent<SplitrunManager>();
            // Delivered before the configuration is marked ready, so the multiplier still reads 1
            // after the frame below; MarkInitialized then brings out the 1.3 without another
            // delivery.
            Config.TunevaultDatabase.Doubles.AddOrSet("F_MOVEMENT_SPEED", 1.3);
        });
        host.Run(1, 1f / 60f);
        host.Invoke(() =>
        {
            Assert.Equal(1, SplitrunManager.MovementSpeedMultiplier);
            Config.MarkInitialized();
            Assert.Equal(1.3, GameLinks.Current.MovementSpeedMultiplier());
            var shiftBefore = ScriptableLootTable.ConfigurableRarity.RarityChance.ShiftFor(1f);
            Config.TunevaultDatabase.Doubles.AddOrSet("F_LOOT_FACTOR", 1.2);
            Config.TunevaultDatabase.Doubles.AddOrSet("F_MOVEMENT_SENSITIVITY", 0.8);
            Assert.Equal(1.2, LootLinks.Current.RarityMultiplier());
            Assert.Equal(0.8, GameLinks.Current.MovementSensitivityMultiplier());
            // No loot factor had been delivered when shiftBefore was read, so it stands for a
            // factor of 1; 1.2 adds 1.2 - 1 = 0.2. Five decimals leave room for float rounding.
            Assert.Equal(shiftBefore + 0.2f, ScriptableLootTable.ConfigurableRarity.RarityChance.ShiftFor(1f), 5);
        });
    }
}

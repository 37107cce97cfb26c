/*
 * Checks the statistics that GameManager gathers during play and commits to the save with
 * ClearPendingSaves, and two values it reads back from prefs. The members used are static, so each
 * test creates a GameHost first and disposes it afterwards; the values live in that host's prefs.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Flow;

[Collection("Game")]
public sealed class PendingStatisticsTests : IDisposable
{
    readonly GameHost host;

    public PendingStatisticsTests() => host = new GameHost();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EachCommitCountsOnlyWhatHappenedSinceTheLastOne()
    {
        GameManager.PendingKillsAdder = 5;
        GameManager.PendingDamageDoneAdder = 120.5;
        GameManager.PendingHighestMultiplier = 4;
        GameManager.ClearPendingSaves();

        // The first commit must have emptied the adder, so this adds 2 to 0 and the total becomes
        // 5 + 2 = 7. An adder left at 5 would give 12.
        GameManager.PendingKillsAdder += 2;
        // A highest value is kept and not summed: 3 is below the committed 4, so 4 stays.
        GameManager.PendingHighestMultiplier = 3;
        GameManager.ClearPendingSaves();

        Assert.Equal(7, GameManager.TotalKills);
        Assert.Equal(120.5, GameManager.DamageDone);
        Assert.Equal(4, GameManager.HighestMultiplier);
        Assert.Equal("120.5", Prefs.GetString("DamageDone"));

        // The boss summary zeroes the shown totals; the next level starts from nothing.
        GameManager.TotalKills = 0;
        GameManager.HighestMultiplier = 0;
        GameManager.PendingKillsAdder += 1;
        GameManager.ClearPendingSaves();
        Assert.Equal(1, GameManager.TotalKills);
        // The earlier pending 3 was used up by its commit; if it lingered, it would come back here
        // as the new highest.
        Assert.Equal(0, GameManager.HighestMultiplier);
    }

    [Fact]
    public void UnreadableDamageTextReadsAsZero()
    {
        // Text that is not a number must give 0 and not throw.
        Prefs.SetString("DamageDone", "12,5kg");
        Assert.Equal(0, GameManager.DamageDone);
    }

    [Fact]
    public void PlayerSeedIsMadeOnceFromTheGamesClockAndKept()
    {
        var clock = Marrowgate.Utility.WallClock.Current;
        var fake = new Platform.FakeWallClock(new DateTime(2026, 3, 14, 12, 0, 0, 250, DateTimeKind.Utc));
        Marrowgate.Utility.WallClock.Current = fake;
        int first;
        // The seed is made on this first read, so only this line runs under the fake clock. The
        // real one is put back even if the read throws.
        try { first = GameManager.PlayerSeed; }
        finally { Marrowgate.Utility.WallClock.Current = clock; }
        var local = fake.UtcNow.ToLocalTime();
        // Where the local day is still 14, this is 14 + 250 + 1 = 265. Converting to local time
        // here keeps the test right in zones where the day differs.
        Assert.Equal(local.Day + local.Millisecond + 1, first);
        // A new host on the same prefs, now with the real clock, must return the same number,
        // which shows the seed is stored and not made again.
        using var next = new GameHost(host.Prefs);
        Assert.Equal(first, GameManager.PlayerSeed);
        Assert.Equal(first + GameManager.LootOffset, GameManager.CurrentFullPlayerSeed);
    }
}

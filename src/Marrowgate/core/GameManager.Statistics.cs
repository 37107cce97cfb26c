using System.Globalization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

// The game's level statistics and loot seed over the preferences store. Each reads its key once and
// caches it on the host (−1 = not read yet); each setter writes cache and key together.
public sealed partial class GameManager
{
    sealed class Statistics
    {
        public int LootOffset = -1, RawLevelsPlayed = -1, PlayerSeed = -1, HighestMultiplier = -1, TotalKills = -1;
        public double DamageDone = -1;
    }

    static Statistics Stats => HostState<Statistics>.Current;

    public static int RawLevelsPlayed { get => ReadInt(ref Stats.RawLevelsPlayed, "RawLevelsPlayed"); set => WriteInt(ref Stats.RawLevelsPlayed, "RawLevelsPlayed", value); }
    public static int LootOffset { get => ReadInt(ref Stats.LootOffset, "LootOffset"); set => WriteInt(ref Stats.LootOffset, "LootOffset", value); }
    public static int TotalKills { get => ReadInt(ref Stats.TotalKills, "TotalKills"); set => WriteInt(ref Stats.TotalKills, "TotalKills", value); }
    public static int HighestMultiplier { get => ReadInt(ref Stats.HighestMultiplier, "HighestMultiplier"); set => WriteInt(ref Stats.HighestMultiplier, "HighestMultiplier", value); }

    public static double DamageDone
    {
        get
        {
            var stats = Stats;
            if (stats.DamageDone < 0)
                stats.DamageDone = StoredValues.Amount("DamageDone", Prefs.GetString("DamageDone", "0"));
            return stats.DamageDone;
        }
        set
        {
            Stats.DamageDone = value;
            Prefs.SetString("DamageDone", value.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Made once, when first read while the key holds 0: day of the month + millisecond + 1 of the local time.</summary>
    public static int PlayerSeed
    {
        get
        {
            var stats = Stats;
            if (stats.PlayerSeed < 0) stats.PlayerSeed = StoredValues.ReadCount("PlayerSeed");
            if (stats.PlayerSeed == 0)
            {
                var now = Utility.WallClock.UtcNow.ToLocalTime();
                stats.PlayerSeed = now.Day + now.Millisecond + 1;
                Prefs.SetInt("PlayerSeed", stats.PlayerSeed);
            }
            return stats.PlayerSeed;
        }
    }

    /// <summary>The seed of collectable loot.</summary>
    public static int CurrentFullPlayerSeed => PlayerSeed + LootOffset;

    static int ReadInt(ref int cache, string key)
    {
        if (cache < 0) cache = StoredValues.ReadCount(key);
        return cache;
    }

    static void WriteInt(ref int cache, string key, int value)
    {
        cache = value;
        Prefs.SetInt(key, value);
    }
}

using System.Globalization;
using Marrowgate.Engine.Prefs;

namespace Marrowgate.Managers;

// The process-wide level statistics and loot seed over the preferences store. Each reads its key once and
// caches it (−1 = not read yet); each setter writes cache and key together.
public sealed partial class GameManager
{
    static int lootOffset = -1, rawLevelsPlayed = -1, playerSeed = -1, highestMultiplier = -1, totalKills = -1;
    static double damageDone = -1;

    static void ResetStatistics()
    {
        lootOffset = rawLevelsPlayed = playerSeed = highestMultiplier = totalKills = -1;
        damageDone = -1;
    }

    public static int RawLevelsPlayed { get => ReadInt(ref rawLevelsPlayed, "RawLevelsPlayed"); set => WriteInt(ref rawLevelsPlayed, "RawLevelsPlayed", value); }
    public static int LootOffset { get => ReadInt(ref lootOffset, "LootOffset"); set => WriteInt(ref lootOffset, "LootOffset", value); }
    public static int TotalKills { get => ReadInt(ref totalKills, "TotalKills"); set => WriteInt(ref totalKills, "TotalKills", value); }
    public static int HighestMultiplier { get => ReadInt(ref highestMultiplier, "HighestMultiplier"); set => WriteInt(ref highestMultiplier, "HighestMultiplier", value); }

    public static double DamageDone
    {
        get
        {
            if (damageDone < 0)
                damageDone = double.TryParse(Prefs.GetString("DamageDone", "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
            return damageDone;
        }
        set
        {
            damageDone = value;
            Prefs.SetString("DamageDone", value.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Made once, when first read while the key holds 0: day of the month + millisecond + 1 of the local time.</summary>
    public static int PlayerSeed
    {
        get
        {
            if (playerSeed < 0) playerSeed = Prefs.GetInt("PlayerSeed", 0);
            if (playerSeed == 0)
            {
                var now = Utility.WallClock.UtcNow.ToLocalTime();
                playerSeed = now.Day + now.Millisecond + 1;
                Prefs.SetInt("PlayerSeed", playerSeed);
            }
            return playerSeed;
        }
    }

    /// <summary>The seed of collectable loot.</summary>
    public static int CurrentFullPlayerSeed => PlayerSeed + LootOffset;

    static int ReadInt(ref int cache, string key)
    {
        if (cache < 0) cache = Prefs.GetInt(key, 0);
        return cache;
    }

    static void WriteInt(ref int cache, string key, int value)
    {
        cache = value;
        Prefs.SetInt(key, value);
    }
}

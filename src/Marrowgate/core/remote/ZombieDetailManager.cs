using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>
/// The remote difficulty tables: the zombie stats by zombie identifier and the level difficulty by level number
/// (normal and hard), parsed from their text variables at start and again at every delivered value. Malformed
/// entries and repeated keys are skipped (the first one wins). Decimal numbers are read in the invariant format,
/// so a device set to a comma decimal separator reads the same tables. Kept for the whole game.
/// </summary>
public sealed class ZombieDetailManager : Component
{
    /// <summary>The three figures of a zombie kind.</summary>
    public readonly record struct ZombieDetail(float Value1, float Value2, float Value3);

    /// <summary>A level's two whole and three decimal adjustments.</summary>
    public readonly record struct LevelDifficultyDetail(int Int1, int Int2, float Value1, float Value2, float Value3);

    sealed class Slots
    {
        public readonly Dictionary<string, ZombieDetail> Zombies = new(StringComparer.Ordinal);
        public readonly Dictionary<int, LevelDifficultyDetail> Levels = new();
        public readonly Dictionary<int, LevelDifficultyDetail> LevelsHard = new();
    }

    static Slots State => HostState<Slots>.Current;

    public static IReadOnlyDictionary<string, ZombieDetail> ZombieDetailDictionary => State.Zombies;
    public static IReadOnlyDictionary<int, LevelDifficultyDetail> LevelDifficultyDictionary => State.Levels;
    public static IReadOnlyDictionary<int, LevelDifficultyDetail> LevelDifficultyHardDictionary => State.LevelsHard;

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        Tunevault.ZombieStats.Subscribe(UpdateZombieValues, callImmediately: true);
        Tunevault.LevelDifficulty.Subscribe(UpdateLevelDetails, callImmediately: true);
        Tunevault.LevelDifficultyHard.Subscribe(UpdateLevelDetailsHard, callImmediately: true);
    }

    protected override void OnDestroy()
    {
        Tunevault.ZombieStats.Unsubscribe(UpdateZombieValues);
        Tunevault.LevelDifficulty.Unsubscribe(UpdateLevelDetails);
        Tunevault.LevelDifficultyHard.Unsubscribe(UpdateLevelDetailsHard);
    }

    public static void UpdateZombieValues(string text)
    {
        var table = State.Zombies;
        table.Clear();
        foreach (var entry in text.Split(','))
        {
            var f = entry.Split(':');
            if (f.Length != 4 || table.ContainsKey(f[0])) continue;
            if (TryDecimal(f[1], out var a) && TryDecimal(f[2], out var b) && TryDecimal(f[3], out var c)) table[f[0]] = new ZombieDetail(a, b, c);
        }
    }

    public static void UpdateLevelDetails(string text) => FillLevels(State.Levels, text);

    public static void UpdateLevelDetailsHard(string text) => FillLevels(State.LevelsHard, text);

    static void FillLevels(Dictionary<int, LevelDifficultyDetail> table, string text)
    {
        table.Clear();
        foreach (var entry in text.Split(','))
        {
            var f = entry.Split(':');
            if (f.Length != 6 || !TryWhole(f[0], out var level) || table.ContainsKey(level)) continue;
            if (TryWhole(f[1], out var i1) && TryWhole(f[2], out var i2)
                && TryDecimal(f[3], out var a) && TryDecimal(f[4], out var b) && TryDecimal(f[5], out var c))
                table[level] = new LevelDifficultyDetail(i1, i2, a, b, c);
        }
    }

    static bool TryWhole(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    static bool TryDecimal(string text, out float value) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}

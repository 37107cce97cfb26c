using System.Collections.Frozen;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

/// <summary>
/// Every numeric progression of the game as tables indexed by level: weapon damage by rarity, level health,
/// upgrade cost and the cash value of a level's loot. Each table is a geometric series rounded up to a step,
/// so the tables are generated instead of shipped. Readers clamp their index into the table themselves.
/// </summary>
public static class GameWorldProgressionStaticDictionaryContainer
{
    /// <summary>The version whose first-launch players keep the first cost and loot curves.</summary>
    public const string NewUsersBuild = "0.1.6b";
    public const string FirstBuildKey = "FirstBuild";

    const int DamageLength = 888;

    /// <summary>The highest item level any level table holds; a stored level beyond it is damage.</summary>
    public const int MaxItemLevel = DamageLength - 1;
    const int DamageLastExponent = 898;

    public static readonly int GlobalOffsetPerRarity = 5;

    public static readonly IReadOnlyDictionary<ItemRarity, IReadOnlyList<double>> WeaponDPSDictionary = BuildDamage();

    public static readonly IReadOnlyList<double> HealthArray = Build(368, i => i switch
    {
        <= 3 => 100,
        4 => 200,
        _ => CeilTo(300 * Math.Pow(1.35, i - 5), 50),
    });

    public static readonly IReadOnlyList<double> UpgradeCostDictionaryNEWUSERS = Build(401, i => CeilTo(250 * Math.Pow(1.15, i), 25));
    public static readonly IReadOnlyList<double> LevelLootValueNEWUSERS = Build(226, i => CeilTo(100 * Math.Pow(1.15, i), 25));
    public static readonly IReadOnlyList<double> UpgradeCostDictionaryOLDUSERS = Build(401, i => CeilTo(100 * Math.Pow(1.5, i), 25));
    public static readonly IReadOnlyList<double> LevelLootValueOLDUSERS = Build(226, i => CeilTo(50 * Math.Pow(1.5, i), 25));

    /// <summary>The first cost curve for players whose first launch ran <see cref="NewUsersBuild"/>, else the second.</summary>
    public static IReadOnlyList<double> UpgradeCostDictionary => IsNewUsersBuild ? UpgradeCostDictionaryNEWUSERS : UpgradeCostDictionaryOLDUSERS;

    public static IReadOnlyList<double> LevelLootValue => IsNewUsersBuild ? LevelLootValueNEWUSERS : LevelLootValueOLDUSERS;

    // Read on every access: the key is written at the first launch, which may come after the first use.
    static bool IsNewUsersBuild => Prefs.GetString(FirstBuildKey, ApplicationVersion.Text) == NewUsersBuild;

    /// <summary>Table positions one rarity step is worth in the damage tables; Eternal is three further than Divine.</summary>
    public static int RarityOffset(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Eternal => 33,
        _ => (int)rarity * 5,
    };

    static IReadOnlyDictionary<ItemRarity, IReadOnlyList<double>> BuildDamage()
    {
        var map = new Dictionary<ItemRarity, IReadOnlyList<double>>();
        foreach (var rarity in Enum.GetValues<ItemRarity>())
        {
            var offset = RarityOffset(rarity);
            map[rarity] = Build(DamageLength, i => i + offset <= DamageLastExponent ? CeilTo(200 * Math.Pow(1.3, i + offset), 50) : 0);
        }
        return map.ToFrozenDictionary();
    }

    // A read-only view over a table nobody else holds, so the shared table cannot change.
    static IReadOnlyList<double> Build(int length, Func<int, double> rule)
    {
        var table = new double[length];
        for (var i = 0; i < length; i++) table[i] = rule(i);
        return Array.AsReadOnly(table);
    }

    static double CeilTo(double value, double step) => Math.Ceiling(value / step) * step;
}

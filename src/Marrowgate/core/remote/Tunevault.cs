/*
 * Maps typed properties to string keys in the database that Config holds. A read goes through
 * Database to the collection of the value's type, which returns the cell stored under the key or
 * makes one from the default given here. A delivery through TunevaultCollection.AddOrSet writes
 * into that same cell, so it does not matter whether the first read or the delivery comes first.
 * ZombieDetailManager and SplitrunManager subscribe to some of the cells; a cell converted to its
 * plain value is only a snapshot.
 */
using System.Globalization;

namespace Marrowgate.Managers;

/// <summary>
/// Every remote variable of the game, once: each property hands out the variable's observable, created with its
/// compiled-in default when the configuration has not delivered a value. The key's prefix names its type.
/// </summary>
public static class Tunevault
{
    /// <summary>
    /// One entry per zombie kind: the kind's asset identifier (the MD5 of "marrowgate/zombie/NN", NN = 01 to 39, in
    /// this order) and the three figures the remote tuning reads for it.
    /// </summary>
    public const string DefaultZombieStats =
        "f38c3f7ddd6b06ea30455ddfc2187976:60:5:25," +
        "803136c346637b977145e67e0a6953ac:100:5:25," +
        "5b0124f4f9eb61eb69b97906d4af6853:110:11:25," +
        "e2edec0ddde35adee08e9d85ec81ee1c:150:5:25," +
        "d43c34f9b10672ff7a8f88e646468a6d:175:5:25," +
        "144dc13f0fe526557e7210e9e7da360b:175:5:25," +
        "9ce060b97ecc33a600302c24fc6ecfdb:200:5:25," +
        "306a9f9d7b41ca6589ced4a1ec57b435:225:5:25," +
        "cfdf7d6e7b9cbd71103f4a4c1e32f8d6:250:5:25," +
        "e82bca4ffaf5c47ea7910a3d7e9ce800:250:5:25," +
        "046512606cac8d6136f368ce88c48ecd:500:5:25," +
        "143f47ce875b81a207a58e5b4d048701:500:5:25," +
        "dc22d4dd8d1544662360ec4c53a493b6:500:5:25," +
        "99bf8722e80d6fe1f5e6469dbba71c5d:650:5:25," +
        "bff86e1e2e0c2d32bec95839e919b14d:1000:5:25," +
        "38a64adfe9f9e3e9f86572a10bc6db96:1000:5:25," +
        "11b405df78adb3e854449d2e4ae6b6ab:1250:5:25," +
        "2edf348a1b0add4aa33658b8a4f02e0b:1500:5:25," +
        "3cc2cd96fd92c0f86a09d4c6f1e38174:1750:5:25," +
        "b0772499a792cbb66028a5f01b2318bd:1800:5:25," +
        "55f85fdd8b9fcafbc354bf87851db1ad:2000:5:25," +
        "a9a096c29fee1d22a2a363588cf02a41:2000:5:25," +
        "1b87c327e125b699f7b8199d49298eaa:2500:8:25," +
        "65e4da778de5b69b653a2cb209d19272:2500:5:25," +
        "5f24339ae72f8f15f111551a4e7bdcc5:2600:5:25," +
        "0d3c9bb1c802bc1081646b046112f1b8:3000:5:25," +
        "b1283258582154142e7d60fdd445a31a:3000:5:15," +
        "db458f74ba1a6fdea8b5e8396d9bd4b2:3500:8:25," +
        "701aa546cecdcc834bd50b34043f8ff6:4500:5:25," +
        "c8b1e4f068e96695d7352dc47f9097f8:5000:5:25," +
        "920b6eb646e4a42c649f1126b5eff7ae:5500:5:10," +
        "de3d41139bb9879eb26f3c4add44395a:8500:8:25," +
        "aa42340f7c64cd09a095fecd082bc716:15000:10:25," +
        "bd9c4e9a80718f3a2bc956a834a6fcba:17500:7:0," +
        "27c88cd447b93c5ac5a0c75ed2556c49:24000:8:25," +
        "ad868e050effd35833767f02fee6c52e:30000:8:25," +
        "4f69e0da2e8f13a9af2c6dd5c1d9614c:40000:10:25," +
        "0f528d2b053ce9914b0c6a772180fee2:45000:8:25," +
        "46bcbb4045c54b5b83aadd5164933068:55000:8:25";

    /// <summary>Levels 1 to 90, each with five zero adjustments.</summary>
    public static readonly string DefaultLevelDifficulty =
        string.Join(",", Enumerable.Range(1, 90).Select(level => level.ToString(CultureInfo.InvariantCulture) + ":0:0:0:0:0"));

    /// <summary>
    /// Looked up again at each access, so the properties follow the state HostState currently
    /// holds; a copy in a static field would stay tied to the database found at first use.
    /// </summary>
    static TunevaultDatabase Database => Config.TunevaultDatabase;

    /// <summary>
    /// The default counts only while the key has no cell. With nothing delivered, the first read
    /// stores 1; if a delivery of 3 came first, the cell already holds 3 and the 1 is ignored. Keys
    /// compare ordinally, so a misspelt one would leave the default in force without an error.
    /// </summary>
    public static Observable<int> InterstitialPlacement => Database.Ints.GetOrCreate("I_INTERSTITIAL_PLACEMENT", 1);
    public static Observable<int> RvCooldownRv => Database.Ints.GetOrCreate("I_RV_COOLDOWN_RV", 0);
    public static Observable<int> RvCooldownIs => Database.Ints.GetOrCreate("I_RV_COOLDOWN_IS", 360);
    /// <summary>
    /// The leading Is does not mark a flag: this is a whole number, while IsOnFail further down is
    /// a bool.
    /// </summary>
    public static Observable<int> IsSessionCooldown => Database.Ints.GetOrCreate("I_IS_SESSION_COOLDOWN", 200);
    /// <summary>
    /// Delivering 7 to a cell still at this default raises no ValueChanged, because Observable
    /// ignores an equal value; a subscriber that needs the starting value must pass
    /// callImmediately.
    /// </summary>
    public static Observable<int> FirstIsLevel => Database.Ints.GetOrCreate("I_FIRST_IS_LEVEL", 7);
    public static Observable<int> FirstIsTimer => Database.Ints.GetOrCreate("I_FIRST_IS_TIMER", 600);
    public static Observable<int> IsInterval => Database.Ints.GetOrCreate("I_IS_INTERVAL", 200);
    /// <summary>
    /// F_ keys live in the Doubles collection, whose type turns the literal 1 into a double; a
    /// value delivered to Ints under the same key would not reach this cell.
    /// </summary>
    public static Observable<double> GunDropFactorWorld1 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD1", 1);
    public static Observable<double> GunRarityWorld1 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD1", 1);
    /// <summary>
    /// SplitrunManager copies this into its own multiplier once Config is ready and again at each
    /// change; until then its multiplier stays 1, whatever this cell holds.
    /// </summary>
    public static Observable<double> MovementSensitivity => Database.Doubles.GetOrCreate("F_MOVEMENT_SENSITIVITY", 1);
    public static Observable<double> MovementSpeed => Database.Doubles.GetOrCreate("F_MOVEMENT_SPEED", 1);
    /// <summary>
    /// The worlds are out of numeric order, which has no effect since cells are found by key; the
    /// number in the property and in its key must agree.
    /// </summary>
    public static Observable<double> GunDropFactorWorld3 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD3", 1);
    public static Observable<double> GunRarityWorld3 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD3", 1);
    public static Observable<double> GunDropFactorWorld2 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD2", 1);
    public static Observable<double> GunRarityWorld2 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD2", 1);
    public static Observable<double> GunDropFactorWorld5 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD5", 1);
    public static Observable<double> GunRarityWorld5 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD5", 1);
    public static Observable<double> GunDropFactorWorld4 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD4", 1);
    public static Observable<double> GunRarityWorld4 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD4", 1);
    public static Observable<double> GunDropFactorWorld7 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD7", 1);
    public static Observable<double> GunRarityWorld7 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD7", 1);
    public static Observable<double> GunDropFactorWorld6 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD6", 1);
    public static Observable<double> GunRarityWorld6 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD6", 1);
    public static Observable<double> LootFactor => Database.Doubles.GetOrCreate("F_LOOT_FACTOR", 1);
    public static Observable<double> DifficultyFactor => Database.Doubles.GetOrCreate("F_DIFFICULTY_FACTOR", 1);
    public static Observable<int> NoadDiscountTimer => Database.Ints.GetOrCreate("I_NOAD_DISCOUNT_TIMER", 7200);
    public static Observable<int> NoadDiscountStartLevel => Database.Ints.GetOrCreate("I_NOAD_DISCOUNT_START_LEVEL", 20);
    public static Observable<int> StarterpackPopupFrequency => Database.Ints.GetOrCreate("I_STARTERPACK_POPUP_FREQUENCY", 300);
    public static Observable<int> StarterpackPopupStart => Database.Ints.GetOrCreate("I_STARTERPACK_POPUP_START", 1600);
    public static Observable<int> NoadPopupFrequency => Database.Ints.GetOrCreate("I_NOAD_POPUP_FREQUENCY", 8);
    public static Observable<bool> NoadPopupEnable => Database.Booleans.GetOrCreate("B_NOAD_POPUP_ENABLE", true);
    public static Observable<double> SkillCurveMultiplier => Database.Doubles.GetOrCreate("F_SKILL_CURVE_MULTIPLIER", 1);
    public static Observable<double> WinLossMultiplier => Database.Doubles.GetOrCreate("F_WIN_LOSS_MULTIPLIER", 0.75);
    /// <summary>
    /// ZombieDetailManager parses this at its Start and again at each changed value, splitting
    /// entries at commas and their four fields at colons: "id:60:5:25" stores 60, 5 and 25 under
    /// id. It clears the table first, so a delivered text replaces the default as a whole and a
    /// kind it leaves out has no entry.
    /// </summary>
    public static Observable<string> ZombieStats => Database.Strings.GetOrCreate("S_ZOMBIE_STATS", DefaultZombieStats);
    /// <summary>
    /// An entry needs six fields: the level, two whole numbers and three decimals. The default
    /// "1:0:0:0:0:0" gives level 1 five zeros; level 91 has no entry unless a delivered text adds
    /// one, so lookups must allow for a missing key.
    /// </summary>
    public static Observable<string> LevelDifficulty => Database.Strings.GetOrCreate("S_LEVEL_DIFFICULTY", DefaultLevelDifficulty);
    public static Observable<bool> UseNewDifficultySystem => Database.Booleans.GetOrCreate("B_USE_NEW_DIFFICULTY_SYSTEM", false);
    public static Observable<double> HardModeDensity => Database.Doubles.GetOrCreate("F_HARD_MODE_DENSITY", 0.15);
    public static Observable<double> HardModeSpeed => Database.Doubles.GetOrCreate("F_HARD_MODE_SPEED", 1.25);
    public static Observable<double> HardModePush => Database.Doubles.GetOrCreate("F_HARD_MODE_PUSH", 0.5);
    public static Observable<double> HardModeHealth => Database.Doubles.GetOrCreate("F_HARD_MODE_HEALTH", 2);
    /// <summary>
    /// Starts from the same text as the normal table but under its own key, so a delivery to one
    /// leaves the other alone; it is parsed into LevelDifficultyHardDictionary.
    /// </summary>
    public static Observable<string> LevelDifficultyHard => Database.Strings.GetOrCreate("S_LEVEL_DIFFICULTY_HARD", DefaultLevelDifficulty);
    public static Observable<double> AfAdViewBannerTriggerValueThreshold => Database.Doubles.GetOrCreate("F_AF_AD_VIEW_BANNER_TRIGGER_VALUE_THRESHOLD", 0);
    public static Observable<double> AfAdViewInterstitialTriggerValueThreshold => Database.Doubles.GetOrCreate("F_AF_AD_VIEW_INTERSTITIAL_TRIGGER_VALUE_THRESHOLD", 0);
    public static Observable<double> AfAdViewRewardedVideoTriggerValueThreshold => Database.Doubles.GetOrCreate("F_AF_AD_VIEW_REWARDED_VIDEO_TRIGGER_VALUE_THRESHOLD", 0);
    public static Observable<bool> AfAdViewBannerTriggerEnabled => Database.Booleans.GetOrCreate("B_AF_AD_VIEW_BANNER_TRIGGER_ENABLED", false);
    public static Observable<bool> AfAdViewInterstitialTriggerEnabled => Database.Booleans.GetOrCreate("B_AF_AD_VIEW_INTERSTITIAL_TRIGGER_ENABLED", false);
    /// <summary>
    /// Of the three triggers this one defaults to on, and its cadence below to 20 where the other
    /// two have 1, so the sets of defaults are not interchangeable.
    /// </summary>
    public static Observable<bool> AfAdViewRewardedVideoTriggerEnabled => Database.Booleans.GetOrCreate("B_AF_AD_VIEW_REWARDED_VIDEO_TRIGGER_ENABLED", true);
    public static Observable<int> AfAdViewBannerTriggerCadence => Database.Ints.GetOrCreate("I_AF_AD_VIEW_BANNER_TRIGGER_CADENCE", 1);
    public static Observable<int> AfAdViewInterstitialTriggerCadence => Database.Ints.GetOrCreate("I_AF_AD_VIEW_INTERSTITIAL_TRIGGER_CADENCE", 1);
    public static Observable<int> AfAdViewRewardedVideoTriggerCadence => Database.Ints.GetOrCreate("I_AF_AD_VIEW_REWARDED_VIDEO_TRIGGER_CADENCE", 20);
    public static Observable<bool> HighValueAdsEnabled => Database.Booleans.GetOrCreate("B_HIGH_VALUE_ADS_ENABLED", true);
    public static Observable<int> FirstIapPopupLevel => Database.Ints.GetOrCreate("I_FIRST_IAP_POPUP_LEVEL", 7);
    public static Observable<bool> IsOnFail => Database.Booleans.GetOrCreate("B_IS_ON_FAIL", false);
    /// <summary>
    /// Nothing here ties this multiplier or the next to UseNewDifficultySystem; both hand out their
    /// value whether that flag is on or off.
    /// </summary>
    public static Observable<double> NewDifficultyHealthMultiplier => Database.Doubles.GetOrCreate("F_NEW_DIFFICULTY_HEALTH_MULTIPLIER", 1);
    public static Observable<double> NewDifficultyIncomeMultiplier => Database.Doubles.GetOrCreate("F_NEW_DIFFICULTY_INCOME_MULTIPLIER", 1);
}

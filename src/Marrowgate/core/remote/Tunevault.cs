using System.Globalization;

namespace Marrowgate.Managers;

/// <summary>
/// Every remote variable of the game, once: each property hands out the variable's observable, created with its
/// compiled-in default when the configuration has not delivered a value. The key's prefix names its type.
/// </summary>
public static class Tunevault
{
    /// <summary>One entry per zombie kind: the kind's asset identifier and the three figures the remote tuning reads for it.</summary>
    public const string DefaultZombieStats =
        "9504844ce169971a45215b6ecb4f6b87:60:5:25," +
        "28423decfa2ac5a7936fcd7ead5576fa:100:5:25," +
        "ba020dd067326ebbcfaaaf6c83eb2150:110:11:25," +
        "8afc81eafa628df4403b1748ab79ba78:150:5:25," +
        "09f4223a59d6b90af492de32cc607c73:175:5:25," +
        "f7d6e7b792ced6cd85ef9f3115104fa2:175:5:25," +
        "3797b50799ac5db6d907473d01eebeca:200:5:25," +
        "f42405eac979bab7db614c9b76ee38d1:225:5:25," +
        "30c7906f9ebdb2a42a2ff382b4838a54:250:5:25," +
        "a6b648678222f244bb8b758e29b3255f:250:5:25," +
        "56f1ac88e6efa9312722f5405b3a4efb:500:5:25," +
        "0cb47f575a0f1596c8064c8ec990c519:500:5:25," +
        "fed0fb6fa8e08f4a11b04930d0445a05:500:5:25," +
        "981bb5adc61c6caabd00520bb47ec521:650:5:25," +
        "f7e85603b0f703d0be8385ee1f408c2e:1000:5:25," +
        "dd531784656852bc3523ad33a9a0de7c:1000:5:25," +
        "4b4ca8e91ca2a2234ea86422fcfb7008:1250:5:25," +
        "0a59c50600a635a388863e39a51ab6a0:1500:5:25," +
        "9063f7e53b572b2e34d493aeb403c2d6:1750:5:25," +
        "cf09ea7b43911841a61da174af58ebfc:1800:5:25," +
        "001a39fe9ddbfa1efac526bcc3e925ac:2000:5:25," +
        "a7347e0c0471336e9f3df9a14c7b5195:2000:5:25," +
        "12fc56c36a0f4c76d788542dbdfd0263:2500:8:25," +
        "ce2845a0004b7c4242ba1d9291e80ba9:2500:5:25," +
        "7ef42e868fd0f297b091eb21372db565:2600:5:25," +
        "46432bfd28fdc732476a5d4df470e342:3000:5:25," +
        "4aa8cab4b1776df057a67f85b5a8b4aa:3000:5:15," +
        "6584351a5c70cf593beb8172874f2f46:3500:8:25," +
        "384e4995f114ff6b994393493004bf56:4500:5:25," +
        "65c6ee10efa28575bccfe2b46165d172:5000:5:25," +
        "e5d63231af703955e36e986ef76c1e36:5500:5:10," +
        "e2e55284cfe1f5ce7f53d1d9b64ba7d1:8500:8:25," +
        "895619511b39d5d9668cf4e41a8c9399:15000:10:25," +
        "439cc52d9961a06166ef9f06bc69172b:17500:7:0," +
        "42df12b788930b35a091a2fb0023bdbe:24000:8:25," +
        "2c220883816b55148e6c3fe1bb72d18b:30000:8:25," +
        "d75826cb5608c0d961dc201365401b3d:40000:10:25," +
        "e55fa21545b0e68084870e39440b1f6f:45000:8:25," +
        "263aa448bf983f8181651d0820c96d7a:55000:8:25";

    /// <summary>Levels 1 to 90, each with five zero adjustments.</summary>
    public static readonly string DefaultLevelDifficulty =
        string.Join(",", Enumerable.Range(1, 90).Select(level => level.ToString(CultureInfo.InvariantCulture) + ":0:0:0:0:0"));

    static TunevaultDatabase Database => Config.TunevaultDatabase;

    public static Observable<int> InterstitialPlacement => Database.Ints.GetOrCreate("I_INTERSTITIAL_PLACEMENT", 1);
    public static Observable<int> RvCooldownRv => Database.Ints.GetOrCreate("I_RV_COOLDOWN_RV", 0);
    public static Observable<int> RvCooldownIs => Database.Ints.GetOrCreate("I_RV_COOLDOWN_IS", 360);
    public static Observable<int> IsSessionCooldown => Database.Ints.GetOrCreate("I_IS_SESSION_COOLDOWN", 200);
    public static Observable<int> FirstIsLevel => Database.Ints.GetOrCreate("I_FIRST_IS_LEVEL", 7);
    public static Observable<int> FirstIsTimer => Database.Ints.GetOrCreate("I_FIRST_IS_TIMER", 600);
    public static Observable<int> IsInterval => Database.Ints.GetOrCreate("I_IS_INTERVAL", 200);
    public static Observable<double> GunDropFactorWorld1 => Database.Doubles.GetOrCreate("F_GUN_DROP_FACTOR_WORLD1", 1);
    public static Observable<double> GunRarityWorld1 => Database.Doubles.GetOrCreate("F_GUN_RARITY_WORLD1", 1);
    public static Observable<double> MovementSensitivity => Database.Doubles.GetOrCreate("F_MOVEMENT_SENSITIVITY", 1);
    public static Observable<double> MovementSpeed => Database.Doubles.GetOrCreate("F_MOVEMENT_SPEED", 1);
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
    public static Observable<string> ZombieStats => Database.Strings.GetOrCreate("S_ZOMBIE_STATS", DefaultZombieStats);
    public static Observable<string> LevelDifficulty => Database.Strings.GetOrCreate("S_LEVEL_DIFFICULTY", DefaultLevelDifficulty);
    public static Observable<bool> UseNewDifficultySystem => Database.Booleans.GetOrCreate("B_USE_NEW_DIFFICULTY_SYSTEM", false);
    public static Observable<double> HardModeDensity => Database.Doubles.GetOrCreate("F_HARD_MODE_DENSITY", 0.15);
    public static Observable<double> HardModeSpeed => Database.Doubles.GetOrCreate("F_HARD_MODE_SPEED", 1.25);
    public static Observable<double> HardModePush => Database.Doubles.GetOrCreate("F_HARD_MODE_PUSH", 0.5);
    public static Observable<double> HardModeHealth => Database.Doubles.GetOrCreate("F_HARD_MODE_HEALTH", 2);
    public static Observable<string> LevelDifficultyHard => Database.Strings.GetOrCreate("S_LEVEL_DIFFICULTY_HARD", DefaultLevelDifficulty);
    public static Observable<double> AfAdViewBannerTriggerValueThreshold => Database.Doubles.GetOrCreate("F_AF_AD_VIEW_BANNER_TRIGGER_VALUE_THRESHOLD", 0);
    public static Observable<double> AfAdViewInterstitialTriggerValueThreshold => Database.Doubles.GetOrCreate("F_AF_AD_VIEW_INTERSTITIAL_TRIGGER_VALUE_THRESHOLD", 0);
    public static Observable<double> AfAdViewRewardedVideoTriggerValueThreshold => Database.Doubles.GetOrCreate("F_AF_AD_VIEW_REWARDED_VIDEO_TRIGGER_VALUE_THRESHOLD", 0);
    public static Observable<bool> AfAdViewBannerTriggerEnabled => Database.Booleans.GetOrCreate("B_AF_AD_VIEW_BANNER_TRIGGER_ENABLED", false);
    public static Observable<bool> AfAdViewInterstitialTriggerEnabled => Database.Booleans.GetOrCreate("B_AF_AD_VIEW_INTERSTITIAL_TRIGGER_ENABLED", false);
    public static Observable<bool> AfAdViewRewardedVideoTriggerEnabled => Database.Booleans.GetOrCreate("B_AF_AD_VIEW_REWARDED_VIDEO_TRIGGER_ENABLED", true);
    public static Observable<int> AfAdViewBannerTriggerCadence => Database.Ints.GetOrCreate("I_AF_AD_VIEW_BANNER_TRIGGER_CADENCE", 1);
    public static Observable<int> AfAdViewInterstitialTriggerCadence => Database.Ints.GetOrCreate("I_AF_AD_VIEW_INTERSTITIAL_TRIGGER_CADENCE", 1);
    public static Observable<int> AfAdViewRewardedVideoTriggerCadence => Database.Ints.GetOrCreate("I_AF_AD_VIEW_REWARDED_VIDEO_TRIGGER_CADENCE", 20);
    public static Observable<bool> HighValueAdsEnabled => Database.Booleans.GetOrCreate("B_HIGH_VALUE_ADS_ENABLED", true);
    public static Observable<int> FirstIapPopupLevel => Database.Ints.GetOrCreate("I_FIRST_IAP_POPUP_LEVEL", 7);
    public static Observable<bool> IsOnFail => Database.Booleans.GetOrCreate("B_IS_ON_FAIL", false);
    public static Observable<double> NewDifficultyHealthMultiplier => Database.Doubles.GetOrCreate("F_NEW_DIFFICULTY_HEALTH_MULTIPLIER", 1);
    public static Observable<double> NewDifficultyIncomeMultiplier => Database.Doubles.GetOrCreate("F_NEW_DIFFICULTY_INCOME_MULTIPLIER", 1);
}

using Marrowgate.Engine.Localization;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

public sealed partial class WeaponInventoryManager
{
    /// <summary>The text-field prefix of each armour stat.</summary>
    static readonly (ArmorStat.Stat Stat, string Prefix)[] StatPrefixes =
    [
        (ArmorStat.Stat.Health, "health"),
        (ArmorStat.Stat.Luck, "luck"),
        (ArmorStat.Stat.LootSpeed, "lootSpeed"),
        (ArmorStat.Stat.LootRange, "lootRange"),
        (ArmorStat.Stat.CritPower, "critPower"),
        (ArmorStat.Stat.ReloadTime, "reloadTime"),
        (ArmorStat.Stat.GunDamage, "gunDamage"),
        (ArmorStat.Stat.RunSpeed, "runSpeed"),
        (ArmorStat.Stat.ExplosiveDamage, "explosiveDamage"),
        (ArmorStat.Stat.MeleeDamage, "meleeDamageDamage"),
    ];

    /// <summary>The text-field prefix of each premium perk; None has no texts.</summary>
    static readonly (PremiumArmorStat.Stat Stat, string Prefix)[] PerkPrefixes =
    [
        (PremiumArmorStat.Stat.InstantLoot, "instantLoot"),
        (PremiumArmorStat.Stat.SuperCriticalPower, "superCriticalPower"),
        (PremiumArmorStat.Stat.KillHeal, "killHeal"),
        (PremiumArmorStat.Stat.AvoidDamage, "avoidDamage"),
        (PremiumArmorStat.Stat.LootMovementSpeed, "lootMovementSpeed"),
        (PremiumArmorStat.Stat.GoldenTags, "goldenTags"),
        (PremiumArmorStat.Stat.BigExplode, "bigExplode"),
        (PremiumArmorStat.Stat.GunDamage, "gunDamage"),
        (PremiumArmorStat.Stat.ComboHeals, "comboHeals"),
        (PremiumArmorStat.Stat.InstantReload, "instantReload"),
        (PremiumArmorStat.Stat.HitKnockback, "hitKnockback"),
        (PremiumArmorStat.Stat.MoreHealth, "moreHealth"),
    ];

    public const int PerkTextLevels = 6;

    public static Dictionary<ArmorStat.Stat, LocalizedString> StatName { get; } = new();
    public static Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionShort { get; } = new();
    public static Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionLongIncrease { get; } = new();
    public static Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionLongDecrease { get; } = new();
    public static Dictionary<(PremiumArmorStat.Stat, int), LocalizedString> PremiumStatName { get; } = new();

    /// <summary>Enters the armour stat and perk texts under their stats (perk levels 0 to 5).</summary>
    public static void FillTextMaps()
    {
        foreach (var (stat, prefix) in StatPrefixes)
        {
            StatName[stat] = ItemTexts.Of($"stat.{prefix}StatNameString");
            StatDescriptionShort[stat] = ItemTexts.Of($"stat.{prefix}StatDescriptionShortString");
            StatDescriptionLongIncrease[stat] = ItemTexts.Of($"stat.{prefix}StatDescriptionLongIncreaseString");
            StatDescriptionLongDecrease[stat] = ItemTexts.Of($"stat.{prefix}StatDescriptionLongDecreaseString");
        }
        foreach (var (perk, prefix) in PerkPrefixes)
            for (var level = 0; level < PerkTextLevels; level++)
                PremiumStatName[(perk, level)] = ItemTexts.Of($"perk.{prefix}{level + 1}");
    }

    static void ClearTextMaps()
    {
        StatName.Clear();
        StatDescriptionShort.Clear();
        StatDescriptionLongIncrease.Clear();
        StatDescriptionLongDecrease.Clear();
        PremiumStatName.Clear();
    }
}

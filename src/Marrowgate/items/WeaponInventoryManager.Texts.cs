/*
 * Keeps the display texts of armour stats and premium perks in dictionaries that other code reads
 * through static properties. FillTextMaps walks the two prefix tables, builds a text key from each
 * prefix and stores what ItemTexts.Of returns. The dictionaries live in one TextMaps object
 * reached through HostState, so filling and reading meet in the same place. Awake calls
 * FillTextMaps after Load; until then the maps are empty and indexing them by a stat throws.
 */
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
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

    /// <summary>
    /// Inclusive upper bound: levels run from 1 to 6, so the twelve perks give 72 entries and a
    /// lookup at level 0 or 7 finds none.
    /// </summary>
    public const int PerkTextLevels = 6;

    sealed class TextMaps
    {
        public readonly Dictionary<ArmorStat.Stat, LocalizedString> StatName = new();
        public readonly Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionShort = new();
        public readonly Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionLongIncrease = new();
        public readonly Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionLongDecrease = new();
        /// <summary>
        /// Keyed by perk and level together, because a perk has a separate text for each level.
        /// </summary>
        public readonly Dictionary<(PremiumArmorStat.Stat, int), LocalizedString> PremiumStatName = new();
    }

    /// <summary>
    /// The properties below go through here on each access, so they follow the current host state
    /// instead of holding on to one set of maps.
    /// </summary>
    static TextMaps Texts => HostState<TextMaps>.Current;

    public static Dictionary<ArmorStat.Stat, LocalizedString> StatName => Texts.StatName;
    public static Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionShort => Texts.StatDescriptionShort;
    public static Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionLongIncrease => Texts.StatDescriptionLongIncrease;
    public static Dictionary<ArmorStat.Stat, LocalizedString> StatDescriptionLongDecrease => Texts.StatDescriptionLongDecrease;
    public static Dictionary<(PremiumArmorStat.Stat, int), LocalizedString> PremiumStatName => Texts.PremiumStatName;

    /// <summary>Enters the armour stat and perk texts under their stats (perk levels 1 to 6, the levels worn pieces of Rare to Eternal give).</summary>
    public static void FillTextMaps()
    {
        foreach (var (stat, prefix) in StatPrefixes)
        {
            // Assigning by index overwrites, so a second fill replaces entries where Add would
            // throw on the duplicate key. Health, for example, reads stat.healthStatNameString.
            StatName[stat] = ItemTexts.Of($"stat.{prefix}StatNameString");
            StatDescriptionShort[stat] = ItemTexts.Of($"stat.{prefix}StatDescriptionShortString");
            StatDescriptionLongIncrease[stat] = ItemTexts.Of($"stat.{prefix}StatDescriptionLongIncreaseString");
            StatDescriptionLongDecrease[stat] = ItemTexts.Of($"stat.{prefix}StatDescriptionLongDecreaseString");
        }
        // The level is appended straight to the prefix, so KillHeal at level 3 reads
        // perk.killHeal3. GunDamage has the same prefix in both tables; the leading stat or perk
        // keeps the keys apart.
        foreach (var (perk, prefix) in PerkPrefixes)
            for (var level = 1; level <= PerkTextLevels; level++)
                PremiumStatName[(perk, level)] = ItemTexts.Of($"perk.{prefix}{level}");
    }
}

using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>One stat line of an armour piece: which stat it changes, over which rarities it grows, and by how much.</summary>
public sealed class ArmorStat
{
    public enum Stat
    {
        Health = 0,
        Luck = 1,
        LootSpeed = 2,
        LootRange = 3,
        CritPower = 4,
        ReloadTime = 8,
        GunDamage = 9,
        RunSpeed = 10,
        ExplosiveDamage = 11,
        MeleeDamage = 12,
    }

    /// <summary>Whether the armour screens show a stat as a percentage.</summary>
    public static readonly IReadOnlyDictionary<Stat, bool> IsStatDisplayedAsPercent = new Dictionary<Stat, bool>
    {
        [Stat.Health] = false,
        [Stat.Luck] = true,
        [Stat.LootSpeed] = true,
        [Stat.LootRange] = true,
        [Stat.CritPower] = true,
        [Stat.ReloadTime] = true,
        [Stat.GunDamage] = true,
        [Stat.RunSpeed] = true,
        [Stat.ExplosiveDamage] = true,
        [Stat.MeleeDamage] = true,
    }.ToFrozenDictionary();

    public Stat ThisStat { get; set; } = Stat.Health;
    public ItemRarity StartingRarity { get; set; } = ItemRarity.Common;
    public ItemRarity EndingRarity { get; set; } = ItemRarity.Eternal;
    public bool IsPercentageChange { get; set; }
    public bool IsStatIncrease { get; set; }

    /// <summary>The value at the start of the range (x) and at its end (y); authored as [x, y].</summary>
    [JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 PositiveStatRange { get; set; }

    /// <summary>The line's value for a piece at upgrade level <paramref name="level"/> and rarity <paramref name="currentRarity"/>.</summary>
    public float GetStat(int level, int currentRarity)
    {
        var n = level + ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(currentRarity - 1)
                - ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel((int)StartingRarity - 1);
        if (n < 0) return 0f;
        var d = ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel((int)EndingRarity)
                - ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel((int)StartingRarity - 1);
        var t = d <= 0 ? 1f : Math.Clamp((float)n / d, 0f, 1f);
        return PositiveStatRange.X + t * (PositiveStatRange.Y - PositiveStatRange.X);
    }

    /// <summary>The line's text; a negative <paramref name="levelNext"/> asks for no preview of the next level.</summary>
    public string GetDisplayString(int levelCurrent, int currentRarity, int levelNext, bool isShort)
    {
        var v = GetStat(levelCurrent, currentRarity);
        var template = isShort
            ? ItemTexts.Resolve(WeaponInventoryManager.StatDescriptionShort.GetValueOrDefault(ThisStat)) + (IsStatIncrease ? "+" : "-")
            : ItemTexts.Resolve((IsStatIncrease ? WeaponInventoryManager.StatDescriptionLongIncrease : WeaponInventoryManager.StatDescriptionLongDecrease)
                .GetValueOrDefault(ThisStat));
        if (IsPercentageChange)
        {
            var text = template.Replace("{n}", FormatNumber(v * 100f, "{0:0.#}")) + "%";
            if (levelNext >= 0)
                text += "<color=green> (+" + FormatNumber((GetStat(levelNext, currentRarity) - v) * 100f, "{0:0.##}") + "%)</color>";
            return text;
        }
        var whole = template.Replace("{n}", ((int)MathF.Ceiling(v)).ToString(CultureInfo.InvariantCulture));
        if (levelNext >= 0)
            whole += string.Format(CultureInfo.InvariantCulture, "<color=green> (+{0})</color>", (int)MathF.Ceiling(GetStat(levelNext, currentRarity) - v));
        return whole;
    }

    public static string FormatNumber(float value, string formatter) => string.Format(CultureInfo.InvariantCulture, formatter, value);
}

/// <summary>A premium perk of an armour piece; its level comes from the equipped pieces' rarities.</summary>
public sealed class PremiumArmorStat
{
    public enum Stat
    {
        None = 0,
        InstantLoot = 1,
        SuperCriticalPower = 2,
        KillHeal = 3,
        AvoidDamage = 4,
        LootMovementSpeed = 5,
        GoldenTags = 6,
        BigExplode = 7,
        GunDamage = 8,
        ComboHeals = 9,
        InstantReload = 10,
        HitKnockback = 11,
        MoreHealth = 12,
    }

    public Stat ThisStat { get; set; }
    public string displayString { get; set; } = "";

    /// <summary>The perk text stored for the pair (stat, level); empty when the pair has none.</summary>
    public static string GetAttributeName(Stat stat, int level) =>
        ItemTexts.Resolve(WeaponInventoryManager.PremiumStatName.GetValueOrDefault((stat, level)));
}

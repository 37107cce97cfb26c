using System.Globalization;
using Marrowgate.Engine.Localization;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.UI;

/// <summary>
/// One reward held by the end screens: what it is and whether it was missed (left in the level: shown, never
/// paid). Held rewards outlive the level's scenes, so they are plain records rather than scene objects.
/// </summary>
public abstract class OnScreenReward
{
    public bool IsMissing { get; internal set; }

    /// <summary>Set once the win screen paid it, so a reward is never paid twice.</summary>
    public bool IsPaid { get; internal set; }

    /// <summary>The line the end screens show.</summary>
    public abstract string DisplayText { get; }

    /// <summary>The reward's picture in the sprite library; empty when its definition names none.</summary>
    public abstract string DisplaySprite { get; }

    protected static string NameOf(LocalizedString text, string id) => ItemTexts.NameOr(text, id);
}

public sealed class OnScreenRewardCurrency : OnScreenReward
{
    public ScriptableCurrency Currency { get; private set; } = null!;
    public double Amount { get; internal set; }

    public void Initialize(double amount, ScriptableCurrency currency)
    {
        Amount = amount;
        Currency = currency;
    }

    public override string DisplaySprite => Currency.SpritePlain;

    public override string DisplayText =>
        $"{NameOf(Currency.DisplayName, Currency.ID)} +{Math.Round(Amount, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture)}";
}

public sealed class OnScreenRewardWeapon(ScriptableWeapon weapon, int level, int rarityOffset) : OnScreenReward
{
    public ScriptableWeapon Weapon { get; } = weapon;
    public int Level { get; } = level;
    public int RarityOffset { get; } = rarityOffset;

    public override string DisplaySprite => Weapon.DisplaySprite;

    public override string DisplayText => $"{NameOf(Weapon.WeaponName, Weapon.ID)} Lv {Level.ToString(CultureInfo.InvariantCulture)}";
}

public sealed class OnScreenRewardCharm(ScriptableCharm charm) : OnScreenReward
{
    public ScriptableCharm Charm { get; } = charm;

    public override string DisplaySprite => Charm.DisplaySprite;

    public override string DisplayText => NameOf(Charm.CharmName, Charm.ID);
}

public sealed class OnScreenRewardArmor(ScriptableArmor armor, int evolutionLevel) : OnScreenReward
{
    public ScriptableArmor Armor { get; } = armor;
    public int EvolutionLevel { get; } = evolutionLevel;

    /// <summary>The piece's picture at its rarity, else its plain picture.</summary>
    public override string DisplaySprite =>
        Armor.AllDetails.FirstOrDefault(d => (int)d.Rarity == EvolutionLevel)?.DisplaySprite is { Length: > 0 } atRarity ? atRarity : Armor.DisplaySprite;

    public override string DisplayText => NameOf(Armor.ArmorName, Armor.ID);
}

/// <summary>Loot items of one kind; sold for cash when paid, quest items also count towards the running quest.</summary>
public sealed class OnScreenRewardLoot(ScriptableLoot loot, bool isQuest) : OnScreenReward
{
    public ScriptableLoot Loot { get; } = loot;
    public int Count { get; internal set; } = 1;
    public bool IsQuest { get; } = isQuest;

    /// <summary>The items' value before the level's multiplier.</summary>
    public double CashValue => Loot.TotalValue * (double)Count;

    /// <summary>The cash the win screen paid for the items; 0 until then.</summary>
    public double PaidCash { get; internal set; }

    public override string DisplaySprite => Loot.DisplaySprite;

    public override string DisplayText =>
        $"{NameOf(Loot.LootName, Loot.ID)}{(Count > 1 ? " x" + Count.ToString(CultureInfo.InvariantCulture) : "")}"
        + (PaidCash > 0 ? " (+" + Math.Round(PaidCash, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + ")" : "");
}

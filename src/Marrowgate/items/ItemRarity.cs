namespace Marrowgate.GeneralGameplay;

/// <summary>The one rarity scale of every item and drop; the number of values (8) is itself used as a bound.</summary>
public enum ItemRarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
    Astral = 5,
    Divine = 6,
    Eternal = 7,
}

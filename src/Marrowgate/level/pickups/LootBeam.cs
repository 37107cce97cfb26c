namespace Marrowgate.GeneralGameplay;

/// <summary>The pool tags of the beams that mark settled items by rarity.</summary>
public static class LootBeam
{
    public const string Common = "CommonLoot";
    public const string Uncommon = "UncommonLoot";
    public const string Rare = "RareLoot";
    public const string Epic = "EpicLoot";
    public const string Legendary = "LegendaryLoot";
    public const string Astral = "AstralLoot";
    public const string Skull = "SkullLoot";

    public static readonly IReadOnlyList<string> AllTags = [Common, Uncommon, Rare, Epic, Legendary, Astral, Skull];

    /// <summary>Which kind of item a beam marks: the top rarities share beams differently per kind.</summary>
    public enum Kind { Weapon, Armor, CharmOrLoot }

    /// <summary>
    /// The beam of a rarity (a weapon's base rarity, an armour piece's evolution level, a charm's or loot item's
    /// rarity). Astral shows its own beam on weapons and armour; Divine only on armour.
    /// </summary>
    public static string TagFor(Kind kind, int rarity) => rarity switch
    {
        1 => Uncommon,
        2 => Rare,
        3 => Epic,
        4 => Legendary,
        5 when kind != Kind.CharmOrLoot => Astral,
        6 when kind == Kind.Armor => Astral,
        _ => Common,
    };
}

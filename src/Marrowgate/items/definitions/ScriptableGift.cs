using System.Text.Json.Serialization;
using Marrowgate.Engine.Localization;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>A present: a chest that opens after a timer and pays cash, armour tickets and one piece of equipment.</summary>
public sealed class ScriptableGift
{
    /// <summary>Multipliers of the level's loot value, by gift rarity Common .. Legendary.</summary>
    public static readonly IReadOnlyList<(double Min, double Max)> CashDropRange =
        [(0.5, 0.75), (1, 1.5), (1.25, 1.75), (1.5, 2), (1.75, 2.25)];

    /// <summary>Armour tickets, both ends included, by gift rarity Common .. Legendary.</summary>
    public static readonly IReadOnlyList<(int Min, int Max)> ArmorTicketDropRange =
        [(15, 30), (30, 50), (50, 70), (70, 90), (90, 100)];

    public string ID { get; set; } = "";
    public int TimerInSeconds { get; set; }
    public string DisplaySprite { get; set; } = "";
    public ItemRarity Rarity { get; set; }
    public string GiftPrefab { get; set; } = "";
    public int OverrideGemCost { get; set; } = -1;

    /// <summary>The identifier of the loot table rolled once for the present's piece of equipment.</summary>
    [JsonPropertyName("WeaponArmorCharmLootTable")] public string WeaponArmorCharmLootTableID { get; set; } = "";

    [JsonIgnore] public LocalizedString DisplayName => ItemTexts.Of(ID + ".name");

    /// <summary>The gem price to open the present now: 20 gems an hour, prorated, rounded up to a multiple of 5.</summary>
    public int GetGemCost(float totalSeconds)
    {
        if (OverrideGemCost != -1) return OverrideGemCost;
        var gems = (int)MathF.Ceiling(totalSeconds / 3600f * 20f);
        if (gems <= 0) return 0;
        return (gems + 4) / 5 * 5;
    }

    /// <summary>
    /// The present's cash and tickets, drawn from the seed alone so the preview and the opening agree. A rarity above
    /// the tables pays as their top row; progress past the loot value table pays as its last entry.
    /// </summary>
    public void GetCashAndTicketDrops(int seed, out double numCash, out int numTickets)
    {
        var row = Math.Clamp((int)Rarity, 0, CashDropRange.Count - 1);
        var (min, max) = CashDropRange[row];
        var r = new Random(seed).NextDouble();
        var multiplier = min + r * (max - min);
        numCash = multiplier * ItemLinks.At(ItemLinks.Current.LevelLootValue(), ItemLinks.Current.MaxLevelProgress()) * ItemLinks.Current.IncomeMultiplier();
        var (a, b) = ArmorTicketDropRange[row];
        numTickets = new Random(seed).Next(a, b + 1);
    }

    public override string ToString() => ID;
}

using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The draws the prize wheels share: the weapon band from the best owned weapon and the player's progress, a cash
/// amount from the level's loot value, and the stored form of a prize. A prize that cannot be drawn (no weapon in
/// the band, too few charms, no ticket currency) is logged and left out, so its slot stays empty.
/// </summary>
public static class WheelPrizeDraw
{
    public const string CurrencyPrefix = "c_";
    public const string CharmPrefix = "x_";
    public const string WeaponPrefix = "w_";

    /// <summary>The weapons a wheel may offer: not restricted, of the target rarity or one below it.</summary>
    public static List<ScriptableWeapon> WeaponBand(IEnumerable<ScriptableWeapon> all, int highestOwned, int cap)
    {
        var r = Math.Min(highestOwned, cap);
        return all.Where(w => !w.IsRestrictedDrop && (int)w.Rarity >= r - 1 && (int)w.Rarity <= r).ToList();
    }

    public static ScriptableWeapon? PickWeapon(IReadOnlyList<ScriptableWeapon> band, Random random, string wheel)
    {
        if (band.Count > 0) return band[random.Next(band.Count)];
        Log.Error($"The {wheel} has no weapon in its rarity band; the slot stays empty.");
        return null;
    }

    public static ScriptableCharm? CharmAt(IReadOnlyList<ScriptableCharm> shuffled, int index, string wheel)
    {
        if (index < shuffled.Count) return shuffled[index];
        Log.Error($"The {wheel} needs two charms but the game has {shuffled.Count}; the slot stays empty.");
        return null;
    }

    public static ScriptableCurrency? PickTicket(IReadOnlyList<ScriptableCurrency> tickets, Random random, string wheel)
    {
        if (tickets.Count > 0) return tickets[random.Next(tickets.Count)];
        Log.Error($"The {wheel} has no ticket currency; the slot stays empty.");
        return null;
    }

    /// <summary>A ticket amount: an integer in [low, high) rounded up to a multiple of 5.</summary>
    public static int TicketAmount(Random random, int low, int high) => MiscUtility.RoundToNearest(random.Next(low, high), 5, MiscUtility.RoundingType.Ceiling);

    /// <summary>Cash worth about a level's loot: the loot value times the income multiplier times [0.75, 1.25], up to a multiple of 5.</summary>
    public static double CashAmount(Random random)
    {
        var value = ItemLinks.At(ItemLinks.Current.LevelLootValue(), ItemLinks.Current.MaxLevelProgress());
        var u = 0.75 + random.NextDouble() * 0.5;
        return MiscUtility.RoundToNearest(value * ItemLinks.Current.IncomeMultiplier() * u, 5, MiscUtility.RoundingType.Ceiling);
    }

    public static string CurrencyEntry(ScriptableCurrency currency, double amount) =>
        CurrencyPrefix + JsonSerializer.Serialize(new SpinWheelBase.CurrencyNumber(currency.SaveString, amount));

    /// <summary>The currency record of a stored entry's payload; null when it does not read.</summary>
    public static SpinWheelBase.CurrencyNumber? ReadCurrency(string payload)
    {
        try { return JsonSerializer.Deserialize<SpinWheelBase.CurrencyNumber>(payload); }
        catch (JsonException) { return null; }
    }

    /// <summary>The target rarity's cap from progress: below the progress mark the lower cap, from it the higher.</summary>
    public static int Cap(int progress, int lower, int higher) => progress >= 50 ? higher : lower;
}

using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The facts a loot roll reads from the rest of the game: the world and its restrictions, hard mode, the
/// survivor's luck, the equipped weapons, the catalogues and currencies. Each is a replaceable function with the
/// running game's answer, so rolls can be tested with the inputs a case needs.
/// </summary>
public sealed class LootLinks
{
    /// <summary>The running game's links.</summary>
    public static LootLinks Current => HostState<LootLinks>.Current;

    /// <summary>The active world's index, or null without a world manager.</summary>
    public Func<int?> WorldIndex = DefaultWorldIndex;

    /// <summary>A level is being played (its game manager exists).</summary>
    public Func<bool> InLevel = () => GameManager.Instance is not null;

    /// <summary>The active world reports the item as restricted for drops.</summary>
    public Func<string, bool> IsRestricted = id => GameWorldManager.Instance?.ActiveWorld?.IsRestricted(id) ?? false;

    /// <summary>Counts a dropped item against the running level's restrictions.</summary>
    public Action<string> AddTempDropRestriction = id => GameWorldManager.Instance?.ActiveWorld?.AddTempDropRestriction(id);

    /// <summary>The highest rarity the active world lets drop (the cap when rolls are restricted to the world).</summary>
    public Func<ItemRarity> WorldMaxRarity = () => GameWorldManager.Instance?.ActiveWorld?.GetMaxRarity() ?? ItemRarity.Eternal;

    /// <summary>Hard mode raises rarities: a world manager exists, no bonus level runs and hard mode is on.</summary>
    public Func<bool> HardModeRarityBonus = () =>
        GameWorldManager.Instance is { HardModeEnabled: true } && GameWorldManager.BonusLevelCurrent is null;

    /// <summary>The armour's luck stat applied to 1.</summary>
    public Func<double> Luck = () => ArmorInventoryManager.Instance?.GetStatFromType(ArmorStat.Stat.Luck, 1) ?? 1;

    /// <summary>The remote test multiplier of loot rarity.</summary>
    public Func<double> RarityMultiplier = () => 1;

    /// <summary>Some equipped weapon is a plain melee weapon (its subclasses do not count).</summary>
    public Func<bool> LoadoutHasPlainMelee = DefaultLoadoutHasPlainMelee;

    /// <summary>The survivor's highest completed level.</summary>
    public Func<int> HighestCompletedLevel = () => GameWorldManager.Instance?.MaxLevelProgress ?? 0;

    /// <summary>The item catalogues the generator picks from.</summary>
    public Func<ItemCatalog> Catalog = () => ItemCatalog.Current;

    /// <summary>A currency by its identifier.</summary>
    public Func<string, ScriptableCurrency?> Currency = DefaultCurrency;

    /// <summary>The armour ticket currencies, one per armour slot.</summary>
    public Func<IReadOnlyList<ScriptableCurrency>> ArmorTickets = DefaultArmorTickets;

    /// <summary>An offer's rarity offset for a weapon it pays out.</summary>
    public Func<ScriptableWeapon, int> OfferRarityOffset = _ => 0;

    static int? DefaultWorldIndex() => GameWorldManager.Instance is { } worlds ? worlds.ActiveWorld?.WorldIndex ?? 0 : null;

    static bool DefaultLoadoutHasPlainMelee()
    {
        if (WeaponInventoryManager.Instance is not { } inventory) return false;
        foreach (var id in inventory.LoadoutEquipped.WeaponInstanceIDs)
        {
            if (id == -1 || !inventory.TryGetWeaponFromInstanceID(id, out var save)) continue;
            if (inventory.GetWeaponFromID(save.WeaponID) is { Template.Kind: "Melee" }) return true;
        }
        return false;
    }

    static ScriptableCurrency? DefaultCurrency(string id)
    {
        if (CurrencyManager.Instance is { } manager) return manager.AllCurrencies.FirstOrDefault(c => c.ID == id);
        return Current.Catalog().Currencies.FirstOrDefault(c => c.ID == id);
    }

    static IReadOnlyList<ScriptableCurrency> DefaultArmorTickets()
    {
        if (CurrencyManager.Instance is { } manager) return manager.AllArmorTickets;
        return CurrencyManager.ArmorTicketIDs.Select(DefaultCurrency).OfType<ScriptableCurrency>().ToList();
    }
}

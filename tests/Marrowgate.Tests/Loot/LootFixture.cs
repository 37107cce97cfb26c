using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Loot;

/// <summary>
/// Loot rolls over a small catalogue with the shipped currencies, outside any level and with neutral inputs
/// (no world, luck 1, no hard mode); a test changes the links it needs.
/// </summary>
public abstract class LootFixture : IDisposable
{
    const string Weapons = """
        [
          { "Class": "Gun", "ID": "w_common", "Rarity": "Common", "Position": "Pistol" },
          { "Class": "Gun", "ID": "w_rare", "Rarity": "Rare", "Position": "Pistol" },
          { "Class": "Gun", "ID": "w_epic", "Rarity": "Epic", "Position": "Sniper" },
          { "Class": "Gun", "ID": "w_melee", "Rarity": "Uncommon", "Position": "Melee", "Template": { "Kind": "Melee", "WeaponType": "Melee" } }
        ]
        """;

    const string Loot = """
        [
          { "ID": "l_common", "TotalValue": 5, "Rarity": "Common" },
          { "ID": "l_rare", "TotalValue": 40, "Rarity": "Rare" },
          { "ID": "loot_skull_sack", "TotalValue": 10, "Rarity": "Uncommon" }
        ]
        """;

    const string Charms = """[ { "ID": "c_rare", "WeaponTypes": "Gun", "Rarity": "Rare", "CharmType": "Fire" } ]""";

    const string Armor = """[ { "ID": "a_helm", "ThisArmorType": "Helm", "AllStats": [] } ]""";

    /// <summary>The game the rolls run in; its links start from the defaults and go with it.</summary>
    protected readonly GameHost Host = new();
    protected readonly ItemCatalog Items;

    protected LootFixture()
    {
        var currencies = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "items", ItemCatalog.CurrenciesFile));
        Items = ItemCatalog.FromTexts([
            (ItemCatalog.WeaponsFile, Weapons), (ItemCatalog.LootFile, Loot), (ItemCatalog.CharmsFile, Charms),
            (ItemCatalog.ArmorFile, Armor), (ItemCatalog.CurrenciesFile, currencies)]);
        Assert.True(Items.Problems.Count == 0, string.Join("\n", Items.Problems));
        LootLinks.Current.Catalog = () => Items;
        LootLinks.Current.Currency = id => Items.FindCurrency(id);
        LootLinks.Current.ArmorTickets = () => Items.Currencies.Where(c => CurrencyManager.ArmorTicketIDs.Contains(c.ID)).ToList();
        LootLinks.Current.WorldIndex = () => null;
        LootLinks.Current.InLevel = () => false;
        LootLinks.Current.Luck = () => 1;
        LootLinks.Current.HardModeRarityBonus = () => false;
        LootLinks.Current.LoadoutHasPlainMelee = () => false;
        LootLinks.Current.HighestCompletedLevel = () => 0;
    }

    protected ScriptableLootTable Table(string json)
    {
        var tables = LootTableCatalog.FromTexts([("t.json", json)], Items);
        Assert.Empty(tables.Problems);
        return tables.Tables.Single();
    }

    /// <summary>A generated table of one kind, whose sampler of that kind holds only the given rarity.</summary>
    protected ScriptableLootTable OneKind(string kind, string rarity, string extra = "") => Table($$"""
        [ { "ID": "t", "rarity": { "doCurrencyDropWithAllLootDrops": false, "kinds": { "{{kind}}": 1.0 },
            "{{kind.ToLowerInvariant()}}RarityChance": [ "{{rarity}}" ] {{extra}} } } ]
        """);

    /// <summary>Everything a drop holds, as one comparable line.</summary>
    protected static string Summary(ScriptableLootTable.DropRarity d) => string.Join(" | ",
        d.DisplayedRarity,
        "w:" + string.Join(",", d.WeaponDrops.Select(w => w.ID)),
        "c:" + string.Join(",", d.CurrencyDrops.Select(c => $"{c.Currency?.ID}={c.NumberCurrency}")),
        "l:" + string.Join(",", d.LootDrops.Select(l => l.ID)),
        "ch:" + string.Join(",", d.CharmDrops.Select(c => c.ID)),
        "a:" + string.Join(",", d.ArmorDrops.Select(a => $"{a.Armor?.ID}@{a.Rarity}")),
        "seed:" + d.Seed);

    public void Dispose() => Host.Dispose();
}

using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Tests.Platform;

namespace Marrowgate.Tests.Items;

/// <summary>
/// A fresh game with a small item catalogue: weapons whose displayed power is ten per actual level, two charms,
/// armour pieces with simple stat lines, and the shipped currencies and loot. Managers are spawned on demand; <see cref="Reboot"/>
/// starts a new process on the same store.
/// </summary>
public abstract class ItemsFixture : ClockedGameFixture
{
    public const string WeaponsJson = """
        [
          { "Class": "Gun", "ID": "w_common", "Rarity": "Common", "Position": "Pistol" },
          { "Class": "Gun", "ID": "w_fine", "Rarity": "Uncommon", "Position": "Shotgun" },
          { "Class": "Gun", "ID": "w_rare", "Rarity": "Rare", "Position": "Sniper" },
          { "Class": "Bomb", "ID": "w_epic", "Rarity": "Epic", "Position": "Melee" },
          { "Class": "Gun", "ID": "w_legend", "Rarity": "Legendary", "Position": "Minigun" }
        ]
        """;

    public const string CharmsJson = """
        [
          { "ID": "c_x", "WeaponTypes": "Gun", "Rarity": "Rare", "CharmType": "Fire" },
          { "ID": "c_y", "WeaponTypes": "Gun, Melee", "Rarity": "Epic", "CharmType": "Frost" }
        ]
        """;

    public const string ArmorJson = """
        [
          { "ID": "a_helm", "ThisArmorType": "Helm", "PremiumArmorStat": { "ThisStat": "KillHeal" },
            "AllStats": [ { "ThisStat": "Health", "IsStatIncrease": true, "PositiveStatRange": [10, 10] } ] },
          { "ID": "a_chest", "ThisArmorType": "Chest", "PremiumArmorStat": { "ThisStat": "MoreHealth" },
            "AllStats": [ { "ThisStat": "Health", "IsStatIncrease": true, "PositiveStatRange": [20, 20] } ] },
          { "ID": "a_boots", "ThisArmorType": "Shoes", "PremiumArmorStat": { "ThisStat": "KillHeal" },
            "AllStats": [ { "ThisStat": "RunSpeed", "IsPercentageChange": true, "IsStatIncrease": true, "PositiveStatRange": [0.1, 0.1] } ] }
        ]
        """;

    public const string InventoryJson = """
        { "DefaultWeapon": "w_common", "DefaultArmor": "a_helm",
          "ArmorTypeCurrencies": [ { "Type": "Helm", "Currency": "HelmTickets" } ],
          "TicketCostCurve": [ [0, 5], [10, 15] ] }
        """;

    protected ItemsFixture()
    {
        InstallCatalog();
    }

    protected IEnumerable<string> Errors => Host.Logs.Errors;

    /// <summary>Weapon power is ten per actual level, so tests set power through the weapon level.</summary>
    protected static double Power(int weaponLevel, int upgradeLevel, int evolutionLevel) => 10d * (weaponLevel + upgradeLevel + 2 * evolutionLevel);

    void InstallCatalog()
    {
        ItemCatalog.Current = BuildCatalog();
        ItemLinks.Current.DisplayedWP = (_, l, u, e, _) => Power(l, u, e);
    }

    protected virtual ItemCatalog BuildCatalog()
    {
        string Shipped(string file) => File.ReadAllText(Path.Combine(ItemCatalog.DefaultFolder, file));
        return ItemCatalog.FromTexts([
            (ItemCatalog.WeaponsFile, WeaponsJson), (ItemCatalog.CharmsFile, CharmsJson), (ItemCatalog.ArmorFile, ArmorJson),
            (ItemCatalog.CurrenciesFile, Shipped(ItemCatalog.CurrenciesFile)), (ItemCatalog.LootFile, Shipped(ItemCatalog.LootFile)), (ItemCatalog.InventoryFile, InventoryJson),
        ]);
    }

    /// <summary>A new process on the same store: a fresh game, a fresh catalogue, no managers.</summary>
    protected void Reboot()
    {
        Restart();
        InstallCatalog();
    }

    protected ScriptableWeapon Weapon(string id) => ItemCatalog.Current.Weapons.Single(w => w.ID == id);
    protected ScriptableCharm Charm(string id) => ItemCatalog.Current.Charms.Single(c => c.ID == id);
    protected ScriptableArmor Armor(string id) => ItemCatalog.Current.Armor.Single(a => a.ID == id);

    /// <summary>The weapon inventory, created and started (its first frame has run).</summary>
    protected WeaponInventoryManager Weapons()
    {
        var manager = WeaponInventoryManager.Instance ?? Spawn<WeaponInventoryManager>("WeaponInventoryManager");
        Step();
        return manager;
    }

    /// <summary>A weapon inventory whose default weapon was already given, so it starts empty.</summary>
    protected WeaponInventoryManager EmptyWeapons()
    {
        Store.SetInt(WeaponInventoryManager.HasSpawnedDefaultWeaponKey, 1);
        return Weapons();
    }

    protected ArmorInventoryManager ArmorInventory() => ArmorInventoryManager.Instance ?? Spawn<ArmorInventoryManager>("ArmorInventoryManager");

    protected IEnumerable<string> Checkpoints => Tracker.Named("checkpoint").Select(r => (string)r["id"]!);
}

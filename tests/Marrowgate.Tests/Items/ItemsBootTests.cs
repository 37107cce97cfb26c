/*
 * Boots the whole game through GameTestHost and checks the items' starting state: one equipped
 * default weapon, the currencies, the armour manager and no definition errors.
 */
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Items;

[Collection("Game")]
public class ItemsBootTests
{
    [Fact]
    public void TheBootedGameOwnsItsDefaultWeaponAndEveryCurrencyWithCleanDefinitions()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilBooted());

        var weapons = WeaponInventoryManager.Instance!;
        var given = Assert.Single(weapons.AllWeapons);
        Assert.Equal(ItemCatalog.Current.Settings.DefaultWeapon!.ID, given.WeaponID);
        Assert.True(weapons.IsWeaponEquipped(given));
        Assert.Equal(15, CurrencyManager.Instance!.AllCurrencies.Count);
        Assert.NotNull(ArmorInventoryManager.Instance);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("Item definitions") || e.Contains("missing from the item definitions"));
        // The default weapon must already be in the store after boot, not just in the manager's
        // memory.
        Assert.Contains(given.WeaponID, game.Prefs.GetString(WeaponInventoryManager.WeaponLoadKey));
    }
}

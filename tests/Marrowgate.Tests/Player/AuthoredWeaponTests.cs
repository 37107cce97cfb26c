/*
 * Builds each weapon of the item catalogue and checks that it can fight. The ids are read from the
 * catalogue folder as theory data, so a newly added weapon gets its own test case without a change
 * here. For each id the definition makes its controller, damage and displayed power must be above
 * zero, and a switch on the template's kind checks the parts which that kind needs.
 */
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>Every weapon of the item catalogue is built into a template of its kind that fights and shows real power.</summary>
[Collection("Game")]
public class AuthoredWeaponTests : PlayerHostTest
{
    public AuthoredWeaponTests() => PlayerWiring.Connect();

    /// <summary>
    /// The test runner reads this static data before it constructs the class, so the folder is
    /// loaded directly and does not depend on the wiring done in the constructor.
    /// </summary>
    public static TheoryData<string> AuthoredWeapons()
    {
        var ids = new TheoryData<string>();
        foreach (var weapon in ItemCatalog.LoadFolder(ItemCatalog.DefaultFolder).Weapons) ids.Add(weapon.ID);
        return ids;
    }

    [Theory]
    [MemberData(nameof(AuthoredWeapons))]
    public void TheWeaponHasATemplateOfItsKindWithDamageAndPower(string id)
    {
        // Single throws when an id is missing or used twice, so duplicates in the catalogue fail
        // here.
        var definition = ItemCatalog.Current.Weapons.Single(w => w.ID == id);
        var weapon = OnHost(() => definition.GetWeaponController<WeaponController>());
        Assert.NotNull(weapon);
        Assert.True(weapon.GetCalculatedDamagePerShot(1, 0, 0, 0) > 0);
        Assert.True(weapon.GetDisplayedWP(1, 0, 0, 0) > 0);
        var data = definition.Template;
        switch (data.Kind)
        {
            case "HeldBomb":
                var bomb = Assert.IsType<HeldBombController>(weapon);
                Assert.NotNull(bomb.ProjectilePrefab?.GetComponent<ThrowableBombController>()?.ExplosionPrefab);
                break;
            case "Melee":
                Assert.IsType<MeleeWeaponController>(weapon);
                break;
            case "SpinningBlade":
                var blade = Assert.IsType<SpinningBladeWeaponController>(weapon);
                Assert.True(blade.IsChargeWeapon);
                Assert.NotNull(blade.spinningDamager);
                break;
            default:
                // IsType demands the exact class, so a kind without its own case must build a
                // plain gun. A channeled gun needs its damager instead of a projectile.
                var gun = Assert.IsType<GunController>(weapon);
                if (data.IsChanneled) Assert.IsType<ChanneledDamager>(gun.channeledDamager);
                else Assert.NotNull(gun.ProjectilePrefab);
                Assert.Equal(data.HasLaser, gun.laserBeamController is not null);
                if (gun.ProjectilePrefab?.GetComponent<BulletController>() is { ExplodeOnImpact: true } bullet)
                    Assert.NotNull(bullet.explodePrefab?.GetComponent<ExplosionController>());
                break;
        }
    }
}

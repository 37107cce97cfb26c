/*
 * Checks the weapon formulas for damage per shot, strength status, weapon power, upgrade cost,
 * sell price and aim pose against small hand-made tables. The constructor puts those tables into
 * the shared WeaponTables.Current, and each test then calls a formula on a component built by Gun
 * or on a ProbeWeapon. The expected numbers follow from the tables, so changing an entry shifts
 * results in several tests at once. Because the tables and links are static, the class belongs to
 * the "Game" collection, whose tests xUnit does not run in parallel with each other.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Player;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Tests.Player;

/// <summary>The formulas run on a template component that was never initialised or started.</summary>
[Collection("Game")]
public class WeaponFormulaTests : IDisposable
{
    /// <summary>
    /// Damage at level 1 reads the first entry, 90. The 303 is there for the rounding above 100: at
    /// two shots a second it gives 151.5, which becomes 155.
    /// </summary>
    static readonly double[] Common = { 90, 200, 303, 1000, 1500 };
    static readonly double[] Rare = { 180, 400, 606, 2000, 3000 };
    static readonly double[] Health = { 50, 315, 1000, 5000 };
    /// <summary>
    /// Here the level is the index itself, so level 1 costs 123.4 and entry 0 is not reached by the
    /// cases below. The values do not rise steadily, so a wrong index shows up as a wrong price.
    /// </summary>
    static readonly double[] Costs = { 100, 123.4, 250, 1230, 1000, 4000, 8000 };

    /// <summary>
    /// As a field initialiser this runs before the constructor body, so the host exists by the time
    /// the tables are replaced.
    /// </summary>
    readonly GameHost host = new();

    public WeaponFormulaTests()
    {
        // Rarity 0 reads Common and any other rarity reads Rare, which holds exactly twice the
        // values, so one step of rarity doubles the damage.
        WeaponTables.Current.WeaponDPS = r => r == 0 ? Common : Rare;
        WeaponTables.Current.HealthArray = () => Health;
        WeaponTables.Current.UpgradeCost = () => Costs;
        WeaponTables.Current.GlobalOffsetPerRarity = () => 5;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The defaults are a neutral gun: two shots a second, a magazine too large to limit that rate,
    /// one bullet, full accuracy and no crits. A case names just the factors it changes, so its
    /// result can be traced to them.
    /// </summary>
    static GunController Gun(float delay = 0.5f, int ammo = 10, int bullets = 1, int burst = 1, float accuracy = 1f, float crit = 0f,
        bool channeled = false, float range = 5f)
    {
        var template = GameObject.CreateTemplate("Gun");
        var gun = template.AddComponent<GunController>();
        gun.thisWeapon = Weapons.Definition();
        gun.FireRateDelayBeforeFiring = delay;
        gun.Ammo = ammo;
        gun.NumberBulletsPerShot = bullets;
        gun.BurstCount = burst;
        gun.Accuracy01 = accuracy;
        gun.CritChance01 = crit;
        gun.IsChanneled = channeled;
        gun.DamageRange = range;
        return gun;
    }

    /// <summary>
    /// Expected damage is the level's damage per second divided by shots a second, pellets, burst,
    /// accuracy and one plus the crit chance. Five pellets at 0.8 give 90 / (5 × 0.8) = 22.5, which
    /// becomes 23; a delay held at 0.05 gives 90 / 20 = 4.5, which becomes 5; a crit chance of 0.25
    /// gives 90 / (2 × 1.25) = 36.
    /// </summary>
    public static TheoryData<string, GunController, int, double> DamageCases => new()
    {
        { "two shots a second", Gun(), 1, 45 },
        { "rate capped by a magazine of 3", Gun(delay: 0.01f, ammo: 3), 1, 30 },
        { "delay 0.01 counts as 0.05", Gun(delay: 0.01f, ammo: 100), 1, 5 },
        { "empty magazine counts as 1", Gun(ammo: 0), 1, 90 },
        { "zero accuracy counts as 1", Gun(accuracy: 0f), 1, 45 },
        { "five pellets at 0.8 accuracy", Gun(delay: 1f, ammo: 6, bullets: 5, accuracy: 0.8f), 1, 23 },
        { "burst of three", Gun(delay: 1f, ammo: 6, burst: 3), 1, 30 },
        { "crit chance spreads the damage", Gun(crit: 0.25f), 1, 36 },
        { "exactly 100 stays", Gun(), 2, 100 },
        { "above 100 rounds up to a multiple of 5", Gun(), 3, 155 },
        { "channelled counts ten shots a second", Gun(ammo: 100, channeled: true), 4, 100 },
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void DamagePerShot(string _, GunController gun, int weaponLevel, double expected) =>
        Assert.Equal(expected, gun.GetCalculatedDamagePerShot(weaponLevel, 0, 0, 0));

    [Fact]
    public void OnlyExactlyAGunPassesThroughTheGunDamageStat()
    {
        // The link raises gun damage by half: 45 × 1.5 = 67.5 becomes 68, while the probe weapon
        // with the same rate and magazine stays at 45.
        GameLinks.Current.ArmorStat = (stat, value) => stat == ArmorStat.Stat.GunDamage ? value * 1.5 : value;
        var other = (ProbeWeapon)GameObject.CreateTemplate("Blade").AddComponent(new ProbeWeapon { FireRateDelayBeforeFiring = 0.5f, Ammo = 10 });

        Assert.Equal(68, Gun().GetCalculatedDamagePerShot(1, 0, 0, 0));
        Assert.Equal(45, other.GetCalculatedDamagePerShot(1, 0, 0, 0));
    }

    [Fact]
    public void LevelsAddUpgradesAndTwiceTheEvolutionAndMergesRaiseTheRarity()
    {
        // 1 + 2 upgrades + 2 × 1 evolution = 5.
        Assert.Equal(5, WeaponController.GetActualLevel(1, 2, 1));
        var gun = Gun();
        // One evolution lifts level 1 to level 3, hence 303 / 2 rounded to 155. One merge instead
        // reads the Rare table, 180 / 2 = 90.
        Assert.Equal(155, gun.GetCalculatedDamagePerShot(1, 0, 1, 0));
        Assert.Equal(90, gun.GetCalculatedDamagePerShot(1, 0, 0, 1));
        // Level 40 lies far beyond the five entries, so the last one is used: 1500 / 2 = 750.
        Assert.Equal(Common[^1] / 2, gun.GetCalculatedDamagePerShot(40, 0, 0, 0));
    }

    [Theory]
    [InlineData(0, 0, WeaponController.WeaponStatus.Normal)]
    [InlineData(1, 0, WeaponController.WeaponStatus.Weak)]
    [InlineData(1, 1, WeaponController.WeaponStatus.Normal)]
    [InlineData(3, 1, WeaponController.WeaponStatus.Weak)]
    [InlineData(0, 1, WeaponController.WeaponStatus.Strong)]
    public void StatusComparesLevelHealthWithTheTableAtTheActualLevel(int worldLevel, int weaponLevel, WeaponController.WeaponStatus expected)
    {
        // In these rows a world level above the weapon's gives Weak, an equal one Normal and a
        // lower one Strong.
        WeaponTables.Current.StatusLevel = (_, _) => worldLevel;
        Assert.Equal(expected, Gun().GetWeaponStatus(weaponLevel, 0, 0, 0, false, false));
    }

    [Theory]
    [InlineData(11.2f, 105)]
    [InlineData(9.2f, 100)]
    public void WeaponPowerRoundsUp(float adder, double expected)
    {
        // The adder goes on top of the 90 from the table before rounding up to a multiple of 5:
        // 101.2 becomes 105 and 99.2 becomes 100.
        var blade = (ProbeWeapon)GameObject.CreateTemplate("Blade").AddComponent(new ProbeWeapon { DamageRange = 5f, displayedWPAdder = adder });
        Assert.Equal(expected, blade.GetDisplayedWP(1, 0, 0, 0));
    }

    [Fact]
    public void WeaponPowerRewardsRangePelletsPiercingAndShootingOverWalls()
    {
        var gun = Gun(bullets: 4, range: 10f);
        gun.PenetrateByDefault = true;
        // The bonuses add up to a factor of 1.14, so 90 × 1.14 = 102.6 becomes 105. Firing over
        // walls adds 0.05 to the factor, not a second multiplication: 90 × 1.19 = 107.1 becomes
        // 110.
        Assert.Equal(105, gun.GetDisplayedWP(1, 0, 0, 0));
        gun.CanFireOverWalls = true;
        Assert.Equal(Math.Ceiling(90 * (1.14f + 0.05f) / 5) * 5, gun.GetDisplayedWP(1, 0, 0, 0));
    }

    /// <summary>
    /// 123.4 rises to 130, while 1230 is already a multiple of ten and stays. One merge moves the
    /// index by the global offset of 5, so level 1 reads entry 6, which is 8000.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 130)]
    [InlineData(3, 0, 0, 1230)]
    [InlineData(1, 0, 1, 8000)]
    public void UpgradeCostRoundsUpToTens(int weaponLevel, int upgradeLevel, int mergeLevel, double expected) =>
        Assert.Equal(expected, Gun().GetUpgradeCost(weaponLevel, upgradeLevel, 0, mergeLevel));

    /// <summary>
    /// The share of the current cost is 0.05 and that of the paid upgrades 0.2. Level 1 with two
    /// upgrades stands at level 3, having paid the costs of levels 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 70)]
    [InlineData(1, 2, 140)]
    [InlineData(4, 0, 60)]
    public void SellPriceIsAShareOfTheCurrentCostAndOfThePaidUpgrades(int weaponLevel, int upgradeLevel, double expected) =>
        // 61.5 -> 70; 61.5 + (250 + 123.4) × 0.2 = 136.18 -> 140; the single-precision 0.05 makes 1000 × 0.05 a hair above 50 -> 60.
        Assert.Equal(expected, Gun().GetSellPrice(weaponLevel, upgradeLevel, 0, 0));

    /// <summary>
    /// The last row casts 42 straight to the enum and expects pose 0, the same as the pistol.
    /// </summary>
    [Theory]
    [InlineData(ScriptableWeapon.WeaponPosition.Pistol, 0)]
    [InlineData(ScriptableWeapon.WeaponPosition.GrenadeLauncher, 1)]
    [InlineData(ScriptableWeapon.WeaponPosition.Sniper, 3)]
    [InlineData(ScriptableWeapon.WeaponPosition.Minigun, 6)]
    [InlineData((ScriptableWeapon.WeaponPosition)42, 0)]
    public void AimPoseOfEachKind(ScriptableWeapon.WeaponPosition position, int pose) => Assert.Equal(pose, WeaponController.GetAimDetailForWeaponPosition((int)position));
}

using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

public abstract partial class WeaponController
{
    public static int GetActualLevel(int weaponLevel, int upgradeLevel, int evolutionLevel) => weaponLevel + upgradeLevel + 2 * evolutionLevel;

    /// <summary>The weapon-power value of the first rarity's damage row at a level.</summary>
    public static double GetWPValueForLevel(int level) => WeaponTables.At(WeaponTables.Current.WeaponDPS(0), level);

    int Rarity(int mergeLevel) => thisWeapon is null ? 0 : (int)thisWeapon.GetActualRarity(mergeLevel);

    /// <summary>Damage of one projectile or swing.</summary>
    public double GetCalculatedDamagePerShot(int weaponLevel, int upgradeLevel, int evolutionLevel, int mergeLevel)
    {
        var level = GetActualLevel(weaponLevel, upgradeLevel, evolutionLevel);
        var table = WeaponTables.Current.WeaponDPS(Rarity(mergeLevel));
        var rate = IsChanneled ? 10f : 1f / MathF.Max(FireRateDelayBeforeFiring, 0.05f);
        var (shots, accuracy) = ShotsAndAccuracy;
        // A zero magazine, accuracy or shot count would divide by zero; each of them counts as 1 then.
        var divisor = (accuracy > 0 ? accuracy : 1f) * MathF.Min(rate, Math.Max(Ammo, 1)) * Math.Max(shots, 1) * (CritChance01 + 1f);
        var d = ConvertDamageValueBasedOnArmorStats(WeaponTables.At(table, level - 1) / divisor);
        return RoundUpDisplayed(d);
    }

    /// <summary>The damage raised by the armour stat of this kind; kinds without one keep it.</summary>
    public double ConvertDamageValueBasedOnArmorStats(double damageValue) =>
        DamageStat is { } stat ? GameLinks.Current.ArmorStat(stat, damageValue) : damageValue;

    // The kinds' own terms. Each kind gives them only for exactly its own class (a subclass is another kind).

    /// <summary>Projectiles per trigger pull and their accuracy, as the damage formula spreads the damage over them.</summary>
    protected virtual (int Shots, float Accuracy) ShotsAndAccuracy => (1, 1f);

    /// <summary>The armour stat that raises this kind's damage, if any.</summary>
    protected virtual ArmorStat.Stat? DamageStat => null;

    /// <summary>The weapon power's multiplier with this kind's terms added, one by one in single precision.</summary>
    protected virtual float AddKindPower(float m) => m;

    /// <summary>How the weapon compares with the level being played.</summary>
    public WeaponStatus GetWeaponStatus(int weaponLevel, int upgradeLevel, int evolutionLevel, int mergeLevel, bool forceHardModeCheck, bool forceNormalModeCheck)
    {
        var target = WeaponTables.Current.StatusLevel(forceHardModeCheck, forceNormalModeCheck);
        var level = GetActualLevel(weaponLevel, upgradeLevel, evolutionLevel);
        var dps = WeaponTables.At(WeaponTables.Current.WeaponDPS(Rarity(mergeLevel)), level);
        var x = dps > 0 ? WeaponTables.At(WeaponTables.Current.HealthArray(), target) / dps : double.PositiveInfinity;
        if (x >= 3.5) return WeaponStatus.Weak;
        return x < 0.5 ? WeaponStatus.Strong : WeaponStatus.Normal;
    }

    /// <summary>The weapon power shown to the player and used to pick the strongest weapon.</summary>
    public double GetDisplayedWP(int weaponLevel, int upgradeLevel, int evolutionLevel, int mergeLevel)
    {
        var level = GetActualLevel(weaponLevel, upgradeLevel, evolutionLevel);
        var b = WeaponTables.At(WeaponTables.Current.WeaponDPS(Rarity(mergeLevel)), level - 1);
        var m = 1f;
        if (DamageRange >= 6) m = 1f + 0.05f * MathF.Min((DamageRange - 6f) * 0.25f, 1f);
        m = AddKindPower(m);
        if (CanFireOverWalls) m += 0.05f;
        return RoundUpDisplayed((b + displayedWPAdder) * m);
    }

    /// <summary>The cash cost of the next upgrade.</summary>
    public double GetUpgradeCost(int weaponLevel, int upgradeLevel, int evolutionLevel, int mergeLevel)
    {
        var costs = WeaponTables.Current.UpgradeCost();
        var k = CostIndex(costs, weaponLevel, upgradeLevel, evolutionLevel, mergeLevel);
        return RoundUpTo(WeaponTables.At(costs, k), 10);
    }

    /// <summary>5 % of the current cost plus a fifth of every upgrade already paid.</summary>
    public double GetSellPrice(int weaponLevel, int upgradeLevel, int evolutionLevel, int mergeLevel)
    {
        var costs = WeaponTables.Current.UpgradeCost();
        var k = CostIndex(costs, weaponLevel, upgradeLevel, evolutionLevel, mergeLevel);
        var lo = Math.Max(k - upgradeLevel, 0);
        var price = WeaponTables.At(costs, k) * 0.05f;
        for (var i = k - 1; i >= lo; i--) price += WeaponTables.At(costs, i) * 0.2f;
        return RoundUpTo(price, 10);
    }

    int CostIndex(IReadOnlyList<double> costs, int weaponLevel, int upgradeLevel, int evolutionLevel, int mergeLevel) =>
        WeaponTables.ClampIndex(costs, GetActualLevel(weaponLevel, upgradeLevel, evolutionLevel) + Rarity(mergeLevel) * WeaponTables.Current.GlobalOffsetPerRarity());

    public static Color GetColor(int upgradeLevel, int evolutionLevel)
    {
        if (evolutionLevel > 0) return new Color(0.5495062f, 0.0313725f, 0.9960784f, 1f);
        if (upgradeLevel > 0) return new Color(0.0371867f, 0.9960784f, 0.0313725f, 1f);
        return new Color(0.0313725f, 0.770898f, 0.9960784f, 1f);
    }

    /// <summary>The animation pose of a weapon kind.</summary>
    public static int GetAimDetailForWeaponPosition(int position) => (ScriptableWeapon.WeaponPosition)position switch
    {
        ScriptableWeapon.WeaponPosition.Pistol => 0,
        ScriptableWeapon.WeaponPosition.Shotgun => 1,
        ScriptableWeapon.WeaponPosition.Thrown => 2,
        ScriptableWeapon.WeaponPosition.GrenadeLauncher => 1,
        ScriptableWeapon.WeaponPosition.Sniper => 3,
        ScriptableWeapon.WeaponPosition.RocketLauncher => 4,
        ScriptableWeapon.WeaponPosition.Melee => 5,
        ScriptableWeapon.WeaponPosition.Minigun => 6,
        _ => 0,
    };

    /// <summary>Up to a multiple of 5 above 100, else up to a whole number.</summary>
    public static double RoundUpDisplayed(double value) => value > 100 ? RoundUpTo(value, 5) : Math.Ceiling(value);

    public static double RoundUpTo(double value, double multiple) => Math.Ceiling(value / multiple) * multiple;
}

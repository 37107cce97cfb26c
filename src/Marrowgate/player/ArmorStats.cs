namespace Marrowgate.Player;

/// <summary>The armour stat and premium perk numbers that the player's formulas ask the armour for.</summary>
public static class ArmorStats
{
    public const int Health = 0;
    public const int LootRange = 3;
    public const int CritPower = 4;
    public const int ReloadTime = 8;
    public const int GunDamage = 9;
    public const int RunSpeed = 10;
    public const int ExplosiveDamage = 11;
    public const int MeleeDamage = 12;

    public const int SuperCriticalPowerPerk = 2;
    public const int AvoidDamagePerk = 4;
    public const int GunDamagePerk = 8;
    public const int MoreHealthPerk = 12;
}

namespace Marrowgate.Player;

/// <summary>An area that hurts every target in it once (explosions); set up right after it is spawned.</summary>
public interface IAreaDamage
{
    void Initialize(double damage, bool isCrit, WeaponController? weapon);
}

/// <summary>The damage zone a channelled weapon drives while it fires.</summary>
public interface IChanneledDamage
{
    void SetDamage(double damage, double damageOverTime, WeaponController weapon);
}

namespace Marrowgate.Player;

/// <summary>An area that hurts every target in it once (explosions); set up right after it is spawned.</summary>
public interface IAreaDamage
{
    void Initialize(double damage, bool isCrit, WeaponController? weapon);
}

/// <summary>The damage zone a channelled weapon drives while it fires.</summary>
public interface IChanneledDamage
{
    void SetDamage(double damage, double damageOverTime, WeaponController? weapon);
}

/// <summary>What the movement reads of the equipped dash.</summary>
public interface IDashDefinition
{
    /// <summary>The dash lasts a tenth of its range in seconds.</summary>
    float Range { get; }
    float GetCurrentCooldown();
    Marrowgate.Engine.Core.GameObject? DashPrefab { get; }
    string AnimatorStateName { get; }
}

/// <summary>The effect object that travels with the player during a dash.</summary>
public interface IDashEffect
{
    void DestroyThis();
}

using System.Numerics;
using Marrowgate.Engine.Core;

/// <summary>
/// Anything a weapon or an enemy launches. <see cref="FireThis"/> is the one way to launch one; the damage is
/// stored positive and negated when it hurts.
/// </summary>
public abstract class ProjectileController : Component
{
    public bool IsFired { get; protected set; }
    public double Damage { get; protected set; }
    public bool IsCrit { get; protected set; }

    /// <summary>True for a thrown bomb (it counts for the launcher's weapon power).</summary>
    public virtual bool IsThrownBomb => false;

    /// <summary>Launches towards a point; callers outside a fan pass -1, -1 as the fan index and count.</summary>
    public void FireThis(Vector3 targetPosition, float randomness, double damage, bool isCrit, Marrowgate.Player.WeaponController? callbackWeapon,
        int multiShotArcIndex, int multiShotArcIndexMax)
    {
        IsCrit = isCrit;
        Damage = Math.Abs(damage);
        IsFired = true;
        DoFire(targetPosition, randomness, callbackWeapon, multiShotArcIndex, multiShotArcIndexMax);
    }

    /// <summary>Arms the projectile without launching it.</summary>
    public void ForceSetDamage(double damage, bool isCrit)
    {
        Damage = Math.Abs(damage);
        IsCrit = isCrit;
        IsFired = true;
    }

    /// <summary>A charged shot is thicker: x and y scale by 0.65 + 0.35 × charge.</summary>
    public void SetChargeValue(float charge)
    {
        var f = 0.65f + 0.35f * charge;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * f, s.Y * f, s.Z);
    }

    protected abstract void DoFire(Vector3 targetPosition, float randomness, Marrowgate.Player.WeaponController? weapon, int multiShotArcIndex, int multiShotArcIndexMax);
}

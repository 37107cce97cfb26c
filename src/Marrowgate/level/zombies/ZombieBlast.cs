using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// An exploding zombie's death blast: once armed and set off it hurts the survivor within its radius once,
/// flashes outward and goes. Set off unarmed it only flashes.
/// </summary>
public sealed class ZombieBlast : Engine.Core.Component, IAreaDamage
{
    const float FlashTime = 0.35f;

    public float radius = 3f;
    ShapeRenderer? flash;
    float age;
    bool struck;

    public double Damage { get; private set; }
    public bool IsArmed { get; private set; }

    public void Initialize(double damage, bool isCrit, WeaponController? weapon)
    {
        Damage = Math.Abs(damage);
        IsArmed = true;
    }

    protected override void OnEnable()
    {
        flash = GetComponentInChildren<ShapeRenderer>(true);
        age = 0f;
        struck = false;
    }

    protected override void Update()
    {
        if (!struck)
        {
            struck = true;
            Strike();
        }
        age += Time.DeltaTime;
        var t = Math.Clamp(age / FlashTime, 0f, 1f);
        if (flash.IsLive()) flash!.Size = new Vector3(2f * radius * (0.3f + 0.7f * t));
        if (age >= FlashTime) GameObject.Destroy();
    }

    void Strike()
    {
        if (!IsArmed || PlayerController.Instance?.PlayerHealthController is not { } health) return;
        var toPlayer = health.Transform.Position - Transform.Position;
        if (toPlayer.Length() > radius) return;
        var flat = new Vector3(toPlayer.X, 0f, toPlayer.Z);
        var u = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
        health.HurtThis(-Damage, Transform.Position, new Vector3(0.5f * u.X, 0.5f, 0.5f * u.Z), HealthController.DamageType.Base, true);
    }
}

/*
 * Runs a one-time area strike followed by a short growing flash. Initialize arms the blast,
 * OnEnable resets its clock, and the first Update strikes before it advances the flash. Arming
 * must therefore happen before that first Update; done later, it has no effect on this run.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// An exploding zombie's death blast: once armed and set off it hurts the survivor and the other zombies within its
/// radius once, flashes outward and goes. Set off unarmed it only flashes.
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
        // The sign of the given damage does not matter: 50 and -50 both store 50, and Strike
        // passes on -50.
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
            // Set before striking, so the flag already holds if Strike brings control back here.
            struck = true;
            Strike();
        }
        age += Time.DeltaTime;
        var t = Math.Clamp(age / FlashTime, 0f, 1f);
        // Grows from 30% to the full width of the strike: with radius 3 from 1.8 to 6 across.
        if (flash.IsLive()) flash!.Size = new Vector3(2f * radius * (0.3f + 0.7f * t));
        if (age >= FlashTime) GameObject.Destroy();
    }

    void Strike()
    {
        if (!IsArmed) return;
        if (PlayerController.Instance?.PlayerHealthController is { } survivor && Vector3.Distance(survivor.Transform.Position, Transform.Position) <= radius)
        {
            var u = Away(survivor.Transform.Position);
            survivor.HurtThis(-Damage, Transform.Position, new Vector3(0.5f * u.X, 0.5f, 0.5f * u.Z), HealthController.DamageType.Base, true);
        }
        if (Managers.ZombieManager.Instance is not { } registry) return;
        // Walks a copy, because a hurt zombie may die and alter the collection behind the query.
        foreach (var enemy in registry.GetZombiesInRadius(Transform.Position, radius, false).ToList())
        {
            if (enemy.HealthController.OrNull() is not { } health) continue;
            var u = Away(enemy.Transform.Position);
            health.HurtThis(-Damage, Transform.Position, new Vector3(10f * u.X, 10f, 10f * u.Z), HealthController.DamageType.Base, true);
        }
    }

    /// <summary>The level way out from the blast's centre to a point.</summary>
    Vector3 Away(Vector3 point)
    {
        var offset = point - Transform.Position;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        // A point straight above or below the centre has no level direction; zero leaves only the
        // upward part of the push.
        return flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
    }
}

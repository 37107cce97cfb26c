using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A trigger volume that hurts and pushes the survivor on contact, at most once every quarter second, and
/// optionally removes itself after a lifetime.
/// </summary>
public class PlayerDamagerTrigger : Engine.Core.Component, ITriggerEnterHandler
{
    public const float HitInterval = 0.25f;

    /// <summary>The damage as a negative number.</summary>
    public double negativeDamage;
    /// <summary>Seconds to live; -1 lives until removed.</summary>
    public float aliveTimer = -1f;
    public float pushMultiplier = 1f;
    /// <summary>Effects left behind to finish on their own when the damager goes.</summary>
    public List<GameObject> systems = new();
    float lastDamageTime;

    public void SetDamage(double damage) => negativeDamage = -Math.Abs(damage);

    protected override void Awake()
    {
        systems = new(systems);
        lastDamageTime = float.NegativeInfinity;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<PlayerController>() is not { } player) return;
        if (Time.GameTime - lastDamageTime < HitInterval) return;
        var away = player.Transform.Position - Transform.Position;
        away.Y = 0f;
        var push = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) * pushMultiplier : Vector3.Zero;
        player.PlayerHealthController?.HurtThis(negativeDamage, Transform.Position, push, HealthController.DamageType.Base, true);
        lastDamageTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (aliveTimer <= 0f) return;
        aliveTimer -= Time.DeltaTime;
        if (aliveTimer <= 0f) KillThis();
    }

    /// <summary>The damager goes; its effects stay where they are and finish on their own.</summary>
    public void KillThis()
    {
        foreach (var effect in systems)
        {
            if (!effect.IsLive()) continue;
            effect.Transform.SetParent(null);
            if (effect.GetComponent<FadeEffect>() is { } fade) fade.destroyAtEnd = true;
            else effect.Destroy();
        }
        GameObject.Destroy();
    }
}

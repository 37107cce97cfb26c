using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// A standing practice target for the test range: it has health, can be locked and shot, sways when hit,
/// and stands up again a moment after it falls.
/// </summary>
public sealed class TargetDummy : Component, ITargetableEnemy
{
    public Transform? aimPoint;
    public bool allowShootingWhenOffScreen;
    public bool visibleForDarkMode = true;
    public float respawnDelay = 2f;

    TargetDummyHealth? health;

    public Transform BulletTargetTransform => aimPoint ?? Transform;
    public bool AllowShootingWhenOffScreen => allowShootingWhenOffScreen;
    public bool IsVisibleForDarkMode => visibleForDarkMode;
    public HealthController? Health => health.OrNull();
    public bool DoAdjustTargeter { get; set; }
    public IEnemyNavigation? Navigation => null;
    public bool IsDown => health is { Health: <= 0 };

    protected override void Awake() => health = GetComponent<TargetDummyHealth>();

    protected override void OnEnable() => UnregisteredTargets.Join(this);

    protected override void OnDisable() => UnregisteredTargets.Leave(this);
}

/// <summary>The dummy's health: it tips over at zero and is refilled after its respawn delay.</summary>
public sealed class TargetDummyHealth : HealthController
{
    public double startingHealth = 400;

    float downTimer;

    /// <summary>The latest hit, for the floating damage numbers.</summary>
    public event Action<double, DamageType, Vector3>? OnDamaged;

    public float LastHitTime { get; private set; } = float.NegativeInfinity;
    public Vector3 LastHitVelocity { get; private set; }

    protected override void Awake() => SetMaxHealth(startingHealth);

    protected override void DoHurtThis(double negativeDamageValue, DamageType damageType, Vector3 positionHit, Vector3 velocityVector, bool spawnBlood)
    {
        LastHitTime = Time.GameTime;
        LastHitVelocity = velocityVector;
        OnDamaged?.Invoke(negativeDamageValue, damageType, positionHit);
    }

    protected override void KillThis(Vector3 pointHit, Vector3 velocityVector) =>
        downTimer = GetComponent<TargetDummy>()?.respawnDelay ?? 2f;

    protected override void OnOutsideLevel() => Transform.Position = Transform.Position with { Y = 0 };

    protected override void Update()
    {
        base.Update();
        if (downTimer <= 0) return;
        downTimer -= Time.DeltaTime;
        if (downTimer <= 0) SetMaxHealth(MaxHealth);
    }
}

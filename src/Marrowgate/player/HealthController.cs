using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Player;

/// <summary>
/// Health of everything that can be hurt. Every hit goes through <see cref="HurtThis"/>: immunity, dodging,
/// the burst limiter (shielding), damage over time and the three health events live here; the subclass decides
/// what a hit and a death look like.
/// </summary>
public abstract class HealthController : Component
{
    public enum DamageType
    {
        Base = 0,
        Critical = 1,
        DOT = 2,
    }

    /// <summary>Below this height the owner has fallen out of the level.</summary>
    public const float OutsideLevelHeight = -15f;
    public const float DotInterval = 0.25f;
    const float ShieldingWindow = 0.5f;
    const double ShieldingShare = 0.05;

    public event Action<double>? OnHealthChanged;
    public event Action<double>? OnMaxHealthChanged;
    public event Action<HealthController>? OnKilled;

    public WeaponController? LastDamagerWeapon { get; set; }
    public bool ShowDamageOnImmune { get; set; }
    public float totalShieldingDuration;
    public float dodgeChance;

    protected HealthBarController? healthBarController;
    readonly List<object> invincibilityBlockers = new();
    readonly List<GameObject> allDotObjectReferences = new();
    readonly List<GameObject> allDotObjects = new();
    WeaponController? lastDotWeapon;
    double currentDOT;
    double health;
    double maxHealth;
    float dotTimer;
    float currentShielding;
    float lastDamageTime;
    double currentDPS;

    /// <summary>Clamped to [0, maximum]; every assignment raises <see cref="OnHealthChanged"/>, changed or not.</summary>
    public double Health
    {
        get => health;
        set
        {
            // NaN never reaches the stored value: a target with unreadable health could never die.
            health = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, maxHealth);
            OnHealthChanged?.Invoke(health);
        }
    }

    /// <summary>Never negative (the clamp of <see cref="Health"/> needs a valid range); health is not touched.</summary>
    public double MaxHealth
    {
        get => maxHealth;
        set
        {
            maxHealth = double.IsNaN(value) ? 0 : Math.Max(0, value);
            OnMaxHealthChanged?.Invoke(maxHealth);
        }
    }

    public bool IsImmune => invincibilityBlockers.Count > 0;
    public double CurrentDOT => currentDOT;
    public float CurrentShielding => currentShielding;
    public double CurrentDPS => currentDPS;
    public HealthBarController? HealthBar => healthBarController;
    public IReadOnlyList<GameObject> DotObjects => allDotObjects;

    /// <summary>Sets the maximum, then refills to it.</summary>
    public void SetMaxHealth(double value)
    {
        MaxHealth = value;
        Health = value;
    }

    public void HealThis(float positiveHealing) => Health = health + positiveHealing;

    /// <summary>The one way to deal damage; a positive value is negated, so it never heals.</summary>
    public void HurtThis(double negativeDamageValue, Vector3 pointHit, Vector3 velocityVector, DamageType damageType, bool spawnBlood)
    {
        if (health <= 0) return;
        if (IsImmune && !ShowDamageOnImmune) return;

        var d = double.IsNaN(negativeDamageValue) ? 0 : -Math.Abs(negativeDamageValue);
        if (GetType() == typeof(PlayerHealthController) && GameLinks.Current.HardModeEnabled()) d *= 2;
        if (CombatRandom.Value() < dodgeChance) d = 0;
        if (ShowDamageOnImmune && IsImmune) d = 0;
        lastDamageTime = Time.GameTime;

        // An infinite hit kills outright; scaling it by the shielding factor would give infinity × 0 = NaN.
        if (currentShielding > 0 && double.IsFinite(d))
        {
            currentDPS += Math.Abs(d);
            if (currentDPS > 0) d *= Math.Clamp(maxHealth * ShieldingShare / currentDPS, 0, 1);
        }

        Health = health + d;
        DoHurtThis(d, damageType, pointHit, velocityVector, spawnBlood);

        var weapon = LastDamagerWeapon.OrNull();
        if (health <= 0)
        {
            RemoveDOTs();
            if (weapon is not null)
            {
                weapon.IncrementKillCount();
                weapon.OnKilledHealthController(this);
            }
            KillThis(pointHit, velocityVector);
            OnKilled?.Invoke(this);
        }
        else
        {
            weapon?.OnHitHealthController(this);
        }
    }

    /// <summary>The subclass's reaction to a hit, with the final damage (0 or negative).</summary>
    protected abstract void DoHurtThis(double negativeDamageValue, DamageType damageType, Vector3 positionHit, Vector3 velocityVector, bool spawnBlood);

    /// <summary>The subclass's death.</summary>
    protected abstract void KillThis(Vector3 pointHit, Vector3 velocityVector);

    /// <summary>The owner is below the level; called every frame while it stays there.</summary>
    protected abstract void OnOutsideLevel();

    public void AddInvincibilityBlocker(object owner, bool doDeactivateHealthBar)
    {
        if (invincibilityBlockers.Count == 0 && doDeactivateHealthBar && healthBarController.IsLive())
            healthBarController!.GameObject.SetActive(false);
        if (!invincibilityBlockers.Contains(owner)) invincibilityBlockers.Add(owner);
    }

    public void RemoveInvincibilityBlocker(object owner)
    {
        invincibilityBlockers.Remove(owner);
        if (invincibilityBlockers.Count == 0 && healthBarController.IsLive()) healthBarController!.GameObject.SetActive(true);
    }

    /// <summary>Binds a bar before the component starts.</summary>
    public void SetHealthBar(HealthBarController? healthBar) => healthBarController = healthBar;

    public void DeactivateThis()
    {
        if (healthBarController.IsLive()) healthBarController!.Deactivate();
    }

    /// <summary>Adds damage over time; one effect object per template per owner, however often it is added.</summary>
    public void AddDOT(double damagePerTick, WeaponController? weapon, GameObject? dotPrefab)
    {
        lastDotWeapon = weapon;
        if (double.IsFinite(damagePerTick)) currentDOT += damagePerTick;
        if (dotPrefab is null || allDotObjectReferences.Contains(dotPrefab)) return;
        allDotObjectReferences.Add(dotPrefab);
        var effect = GameObject.Instantiate(dotPrefab, Transform);
        effect.Transform.LocalPosition = Vector3.Zero;
        allDotObjects.Add(effect);
    }

    /// <summary>Detaches the damage-over-time effects, which then fade out on their own.</summary>
    public void RemoveDOTs()
    {
        foreach (var effect in allDotObjects)
        {
            if (!effect.IsLive()) continue;
            effect.Transform.SetParent(null);
            effect.Destroy();
        }
        allDotObjects.Clear();
        allDotObjectReferences.Clear();
    }

    protected override void Start()
    {
        if (healthBarController.IsLive()) healthBarController!.Initialize(this);
        currentShielding = totalShieldingDuration;
    }

    protected override void Update()
    {
        if (Transform.Position.Y < OutsideLevelHeight) OnOutsideLevel();

        if (currentDOT > 0)
        {
            dotTimer += Time.DeltaTime;
            if (dotTimer >= DotInterval - 1e-5f)
            {
                dotTimer = 0;
                if (lastDotWeapon.IsLive()) LastDamagerWeapon = lastDotWeapon;
                HurtThis(-currentDOT, Transform.Position, Vector3.Zero, DamageType.DOT, true);
                currentDOT *= 0.5;
                if (currentDOT < 1)
                {
                    currentDOT = 0;
                    RemoveDOTs();
                }
            }
        }

        if (currentShielding > 0)
        {
            if (Time.GameTime < lastDamageTime + ShieldingWindow) currentShielding -= Time.DeltaTime;
            currentDPS += (0 - currentDPS) * Math.Clamp(Time.DeltaTime * 0.5, 0, 1);
        }
    }
}

using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.GeneralGameplay;
using Marrowgate.Zombies;

namespace Marrowgate.Player;

/// <summary>
/// The one area-damage object (bombs, exploding bullets, charms, dashes, enemies). Armed, it hurts every target
/// whose body enters it during its first three physics steps, each target once however many colliders it has;
/// 1.5 s later it is gone. Spawned unarmed it stays harmless and goes the same way.
/// </summary>
public class ExplosionController : Component, IAreaDamage, ITriggerEnterHandler
{
    public const int DamagingSteps = 3;
    public const float SpentTime = 1.5f;

    public double Damage { get; private set; }
    public bool IsCrit { get; private set; }
    public bool isDamaging;
    public bool initializeOnEnable;
    public bool unlimitedDamage;
    public double initializeDamage;
    public bool isInitializtionCrit;
    public bool targetPlayer;
    public bool livesForever;
    public bool targetBosses = true;
    public bool doBossDamageAsPercent;
    public double overrideDamageForBosses = -1;
    public float bossDamagePercent = 0.1f;
    public List<HealthController> ignoreHealth = new();
    public WeaponController? weapon;

    /// <summary>One run of the deactivation: physics steps seen, then the time left until the object goes.</summary>
    struct Run
    {
        public int Steps;
        public float Left;
    }

    readonly List<Run> runs = new();

    public void AssignWeapon(WeaponController? assigned) => weapon = assigned;

    public void Initialize(double damage, bool isCrit, WeaponController? byWeapon)
    {
        IsCrit = isCrit;
        Damage = unlimitedDamage ? double.PositiveInfinity : Math.Abs(damage);
        isDamaging = true;
        weapon ??= byWeapon;
        if (!livesForever && GameObject.ActiveInHierarchy) StartDeactivation();
    }

    protected override void OnEnable()
    {
        Transform.LocalScale *= BigExplodeFactor(GameLinks.Current.PremiumPerkLevel(PremiumArmorStat.Stat.BigExplode), CombatRandom.Value);
        if (initializeOnEnable) Initialize(initializeDamage, isInitializtionCrit, null);
        else if (!livesForever) StartDeactivation();
    }

    /// <summary>How much the explosive perk enlarges one explosion at a level: by chance at the first three, always above.</summary>
    public static float BigExplodeFactor(int level, Func<float> roll) => level switch
    {
        1 => roll() < 0.1f ? 1.25f : 1f,
        2 => roll() < 0.2f ? 1.25f : 1f,
        3 => roll() < 0.5f ? 1.25f : 1f,
        4 => 1.25f,
        5 => 1.5f,
        >= 6 => 2f,
        _ => 1f,
    };

    void StartDeactivation() => runs.Add(new Run { Steps = 0, Left = -1f });

    protected override void FixedUpdate()
    {
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Left >= 0f) continue;
            // A physics step runs after each of these calls: the fourth call comes after the third step's contacts.
            if (++run.Steps > DamagingSteps)
            {
                isDamaging = false;
                run.Left = SpentTime;
            }
            runs[i] = run;
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Left < 0f) continue;
            run.Left -= Time.DeltaTime;
            runs[i] = run;
            if (run.Left > 0f) continue;
            GameObject.Destroy();
            return;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!isDamaging || other.IsTrigger || other.AttachedRigidbody is not { } body) return;
        if (targetPlayer) HurtPlayer(body);
        else HurtEnemy(body);
    }

    void HurtPlayer(Rigidbody body)
    {
        if (body.GetComponent<PlayerController>()?.PlayerHealthController is not { } health || ignoreHealth.Contains(health)) return;
        ignoreHealth.Add(health);
        var u = Away(health.Transform.Position);
        health.HurtThis(-Damage, Transform.Position, new Vector3(0.5f * u.X, 0.5f, 0.5f * u.Z), DamageType, true);
    }

    void HurtEnemy(Rigidbody body)
    {
        if (body.GetComponent<ITargetableEnemy>() is not { } enemy || enemy.Health is not { } health || ignoreHealth.Contains(health)) return;
        var d = Damage;
        if (enemy is ZombieController zombie && zombie.GetType() == typeof(ZombieController) && zombie.IsBoss)
        {
            if (!targetBosses) return;
            if (doBossDamageAsPercent) d = health.MaxHealth * bossDamagePercent;
            else if (overrideDamageForBosses != -1) d = overrideDamageForBosses;
        }
        ignoreHealth.Add(health);
        if (weapon.IsLive()) health.LastDamagerWeapon = weapon;
        var u = Away(health.Transform.Position);
        health.HurtThis(-d, Transform.Position, new Vector3(10f * u.X, 10f, 10f * u.Z), DamageType, true);
    }

    HealthController.DamageType DamageType => IsCrit ? HealthController.DamageType.Critical : HealthController.DamageType.Base;

    /// <summary>The unit vector from the centre to a point; none at the centre itself, so the push there is straight up.</summary>
    Vector3 Away(Vector3 point) => CombatMath.UnitOrZero(point - Transform.Position);
}

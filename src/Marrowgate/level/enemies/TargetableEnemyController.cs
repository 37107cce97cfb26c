using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// Everything the survivor can shoot at in a level. Ties an enemy to its health and its movement state machine,
/// raises <see cref="OnKilled"/> when the enemy is gone (at death, and again whenever it is disabled or destroyed:
/// listeners tolerate repeats), keeps the point shots aim at, and registers the enemy with the level's
/// <see cref="ZombieManager"/> when it starts.
/// </summary>
public class TargetableEnemyController : Component, ITargetableEnemy
{
    public enum EnemyType
    {
        Basic = 0,
        Strong = 1,
        Elite = 2,
    }

    /// <summary>Aim points of locked enemies sit this far behind their centre, as seen from the survivor.</summary>
    public const float AimPointShift = 2f;

    public event Action<TargetableEnemyController>? OnKilled;

    public EnemyType ThisEnemyType { get; set; }
    public Transform? BulletTargetTransform { get; set; }
    public bool AllowGameToEndWithoutKillingThis { get; set; }
    public bool AllowShootingWhenOffScreen { get; set; }
    public bool HasHardModeVariant { get; set; }
    public bool CountTowardsKillstreak { get; set; } = true;
    public EnemyHealthController? HealthController { get; set; }
    public IEnemyStateMachine? ZombieStateManager { get; set; }
    public bool DoAdjustTargeter { get; set; }
    public bool IsVisibleForDarkMode { get; set; } = true;

    public GameObject? hardModePrefab;
    public float healthMultiplier = 1f;
    public bool forceNoHealthChangesBasedOnCurrentLevelState;

    bool didDisable;
    PlayerController? player;
    Vector3 startingTargetPosition;

    public GameObject? HardModePrefab => hardModePrefab;

    /// <summary>The registry applied its push and speed multipliers; a re-registration must not stack them.</summary>
    internal bool MultipliersApplied { get; set; }

    /// <summary>
    /// Whether <see cref="ZombieManager.MultiplyZombieNumber"/> may copy this enemy: a plain walking enemy, not elite.
    /// Kinds built on this base that must never be copied say so.
    /// </summary>
    public virtual bool IsCopyCandidate => GetType() == typeof(TargetableEnemyController) && ZombieStateManager is not null && ThisEnemyType != EnemyType.Elite;

    Transform ITargetableEnemy.BulletTargetTransform => BulletTargetTransform.IsLive() ? BulletTargetTransform! : Transform;
    HealthController? ITargetableEnemy.Health => HealthController.OrNull();
    IEnemyNavigation? ITargetableEnemy.Navigation => ZombieStateManager as IEnemyNavigation;

    protected override void Awake()
    {
        HealthController ??= GetComponent<EnemyHealthController>();
        ZombieStateManager ??= GetComponent<IEnemyStateMachine>();
        if (HealthController is not null) HealthController.OnKilled += Killed;
        SetHealth(100);
        if (BulletTargetTransform.IsLive()) startingTargetPosition = BulletTargetTransform!.LocalPosition;
        if (forceNoHealthChangesBasedOnCurrentLevelState) HealthController?.SetMaxHealth(100);
    }

    protected override void Start()
    {
        player = PlayerController.Instance;
        if (GameWorldManager.CurrentHardMode) GameManager.Instance?.AddHider(GameObject);
        Register();
    }

    void Register() => ZombieManager.Instance?.AddZombie(this, !AllowGameToEndWithoutKillingThis);

    protected override void OnEnable()
    {
        if (!didDisable) return;
        ReRegisterAfterFrame();
    }

    async void ReRegisterAfterFrame()
    {
        await Wait.NextFrame(this);
        if (!IsAlive) return;
        Register();
        didDisable = false;
    }

    protected override void OnDisable()
    {
        OnKilled?.Invoke(this);
        didDisable = true;
    }

    protected override void OnDestroy()
    {
        if (HealthController is not null) HealthController.OnKilled -= Killed;
        OnKilled?.Invoke(this);
    }

    /// <summary>Sets the maximum health (and refills) to the template's share of the value, unless the template keeps 100.</summary>
    public void SetHealth(double value)
    {
        if (forceNoHealthChangesBasedOnCurrentLevelState) return;
        HealthController?.SetMaxHealth(healthMultiplier * value);
    }

    /// <summary>Replaces this enemy by a copy of another template at the same spot; the copy registers itself when it starts.</summary>
    public TargetableEnemyController? ConvertToOtherZombie(GameObject template)
    {
        var copy = GameObject.Instantiate(template, Transform.Position, Transform.Rotation, Transform.Parent);
        CountTowardsKillstreak = false;
        GameObject.Destroy();
        return copy.GetComponent<TargetableEnemyController>();
    }

    public TargetableEnemyController? ConvertToHardMode() =>
        HasHardModeVariant && hardModePrefab is not null ? ConvertToOtherZombie(hardModePrefab) : null;

    public virtual void Killed(HealthController health) => OnKilled?.Invoke(this);

    protected override void LateUpdate()
    {
        if (!DoAdjustTargeter || !player.IsLive() || !BulletTargetTransform.IsLive()) return;
        var d = Transform.Position - player!.Transform.Position;
        d.Y = 0;
        var length = d.Length();
        d = length > 1e-5f ? d / length : Vector3.Zero;
        var aim = BulletTargetTransform!;
        var localShift = aim.Parent is { } parent ? parent.InverseTransformDirection(d * AimPointShift) : d * AimPointShift;
        aim.LocalPosition = startingTargetPosition + localShift;
    }
}

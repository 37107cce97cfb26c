using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>
/// The survivor's looks as the rest of the player drives them: the weapon pose, the aim weight and target, the
/// movement blend, recoil, throws and swings. The skin reads these values to pose itself.
/// </summary>
public class PlayerAnimationController : Component
{
    public const float FullAimWeight = 0.85f;
    const float AimRiseRate = 14f;
    const float RecoilInterval = 0.1f;
    const float AttackAimHold = 0.75f;

    public event Action? OnThrowCompleted;

    bool aiming;
    float delayIK;
    float fireDelay;
    float lastMelee;
    int aimDetail = -1;
    int aimDetailLast;

    /// <summary>The aim solver's weight 0..1; guns fire only once it reaches <see cref="FullAimWeight"/>.</summary>
    public float AimWeight { get; set; }
    public bool AimEnabled { get; set; }
    public Transform? AimTarget { get; set; }
    public bool IsFullyAiming => AimWeight >= FullAimWeight;
    public bool Aiming => aiming;
    public int WeaponPose => aimDetail;
    public float MovementRight { get; private set; }
    public float MovementForward { get; private set; }
    public bool MeleeAttackOn { get; private set; }
    public string DashState { get; private set; } = "Idle";

    /// <summary>The time of the latest recoil, attack and hit (the skin plays them).</summary>
    public float LastRecoilTime { get; private set; } = float.NegativeInfinity;
    public float LastRecoilAmount { get; private set; }
    public float LastAttackTime { get; private set; } = float.NegativeInfinity;
    public float LastHitTime { get; private set; } = float.NegativeInfinity;

    public void SetAimDetail(int pose)
    {
        if (aimDetail == pose) return;
        aimDetail = pose;
        aimDetailLast = pose;
    }

    public int AimDetailLast => aimDetailLast;

    public void SetAimingStatus(bool status)
    {
        aiming = status;
        if (!status) AimWeight = 0;
    }

    public void SetMovement(float right, float forward)
    {
        MovementRight = right;
        MovementForward = forward;
    }

    /// <summary>At most ten recoils a second.</summary>
    public void FireRecoil(float amount)
    {
        if (Time.GameTime < fireDelay) return;
        LastRecoilTime = Time.GameTime;
        LastRecoilAmount = amount;
        fireDelay = Time.GameTime + RecoilInterval;
    }

    public void ThrowWeapon()
    {
        LastAttackTime = Time.GameTime;
        delayIK = AttackAimHold;
    }

    /// <summary>The skin's throw reached the release point.</summary>
    public void OnThrowAnimationCompleted() => OnThrowCompleted?.Invoke();

    public void DoMelee()
    {
        MeleeAttackOn = !MeleeAttackOn;
        LastAttackTime = Time.GameTime;
        lastMelee = 1f;
        delayIK = AttackAimHold;
    }

    public void KillSlash() { }

    public void SetDashString(string stateName) => DashState = stateName;

    public void OnHit() => LastHitTime = Time.GameTime;

    protected override void Update()
    {
        if (delayIK > 0) delayIK -= Time.DeltaTime;
        else if (aiming) AimWeight = MathX.MoveTowards(AimWeight, 1f, AimRiseRate * Time.DeltaTime);
        if (lastMelee > 0)
        {
            lastMelee -= Time.DeltaTime;
            if (lastMelee <= 0) MeleeAttackOn = false;
        }
    }
}

using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>
/// The survivor's looks as the rest of the player drives them: the weapon pose, the aim weight and target, the
/// movement blend, recoil, throws and swings, shown on the skin's humanoid rig (its animator, aim solver and recoil).
/// </summary>
public class PlayerAnimationController : Component
{
    public const float FullAimWeight = 0.85f;
    const float AimRiseRate = 14f;
    const float RecoilInterval = 0.1f;
    const float AttackAimHold = 0.75f;

    /// <summary>The skin's throw clip names this moment when the hand lets go.</summary>
    public const string ThrowReleaseEvent = "OnThrowAnimationCompleted";
    const float SpinSpeed = 900f;

    public event Action? OnThrowCompleted;

    bool aiming;
    float delayIK;
    float fireDelay;
    float lastMelee;
    int aimDetail = -1;
    int aimDetailLast;
    HumanoidRig? rig;
    Animator? animator;
    AimSolver? aimSolver;
    Recoil? recoil;
    PlayerMovementController? movement;
    readonly List<object> allSpinners = new();
    float spinAngle;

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

    /// <summary>True while a spinning weapon holds the spin pose.</summary>
    public bool IsSpinning => allSpinners.Count > 0;

    /// <summary>The skin's rig, when the player carries one.</summary>
    public HumanoidRig? Rig => rig;

    protected override void Start()
    {
        rig = GetComponentInChildren<HumanoidRig>(true);
        animator = rig?.GetComponent<Animator>();
        aimSolver = rig?.GetComponent<AimSolver>();
        recoil = rig?.GetComponent<Recoil>();
        movement = GetComponent<PlayerMovementController>();
        if (animator is not null) animator.EventFired += RelaySkinEvent;
    }

    protected override void OnDestroy()
    {
        if (animator is not null) animator.EventFired -= RelaySkinEvent;
    }

    void RelaySkinEvent(AnimationEvent e)
    {
        if (e.FunctionName == ThrowReleaseEvent) OnThrowAnimationCompleted();
    }

    /// <summary>The first holder starts the spin pose (no weapon pose while it lasts); holders count once.</summary>
    public void AddSpinner(object owner)
    {
        if (allSpinners.Contains(owner)) return;
        allSpinners.Add(owner);
        if (allSpinners.Count == 1) SetAimDetail(-1);
    }

    public void RemoveSpinner(object owner)
    {
        allSpinners.Remove(owner);
        if (allSpinners.Count == 0 && rig is not null) rig.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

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
        recoil?.Fire(amount / 15f);
    }

    public void ThrowWeapon()
    {
        LastAttackTime = Time.GameTime;
        delayIK = AttackAimHold;
        animator?.Play("Throw", HumanoidGraph.UpperBodyLayer);
    }

    /// <summary>The skin's throw reached the release point.</summary>
    public void OnThrowAnimationCompleted() => OnThrowCompleted?.Invoke();

    public void DoMelee()
    {
        MeleeAttackOn = !MeleeAttackOn;
        LastAttackTime = Time.GameTime;
        lastMelee = 1f;
        delayIK = AttackAimHold;
        animator?.Play(MeleeAttackOn ? "MeleeSwingB" : "MeleeSwingA", HumanoidGraph.UpperBodyLayer);
    }

    public void KillSlash() { }

    public void SetDashString(string stateName) => DashState = stateName;

    public void OnHit()
    {
        LastHitTime = Time.GameTime;
        animator?.SetTrigger("Hit");
    }

    protected override void Update()
    {
        if (delayIK > 0) delayIK -= Time.DeltaTime;
        else if (aiming) AimWeight = MathX.MoveTowards(AimWeight, 1f, AimRiseRate * Time.DeltaTime);
        if (lastMelee > 0)
        {
            lastMelee -= Time.DeltaTime;
            if (lastMelee <= 0) MeleeAttackOn = false;
        }
        PoseRig();
    }

    // The rig holds the weapon up while one is out, strafes while a target is locked and runs by the speed.
    void PoseRig()
    {
        if (IsSpinning && rig is not null)
        {
            spinAngle = (spinAngle + SpinSpeed * Time.DeltaTime) % 360f;
            rig.Transform.LocalRotation = MathX.FromEuler(0f, spinAngle, 0f);
        }
        if (aimSolver is not null)
        {
            aimSolver.Target = AimEnabled ? AimTarget : null;
            aimSolver.Weight = AimEnabled && AimTarget.IsLive() ? AimWeight : 0f;
        }
        if (animator is null) return;
        var speed = movement is { MaxMovementSpeed: > 0 } m ? m.CurrentMovementSpeed / m.MaxMovementSpeed : 0f;
        animator.SetFloat("Speed", speed);
        animator.SetBool("Strafing", aiming);
        animator.SetFloat("Right", MovementRight);
        animator.SetFloat("Forward", MovementForward);
        animator.SetBool("Aiming", aimDetail >= 0);
    }
}

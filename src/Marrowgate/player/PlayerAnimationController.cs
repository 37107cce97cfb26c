using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;

namespace Marrowgate.Player;

/// <summary>
/// The survivor's looks: wears the active skin and drives its animator (movement blend, weapon pose, aim, attacks,
/// dashes, swimming, hits), blends the aim solver, fires the recoil, plays the loot auras and the melee slashes, and
/// runs the scripted sequences (the smash-down jump, the zipline ride, the revive).
/// </summary>
public class PlayerAnimationController : Component
{
    public const float FullAimWeight = 0.85f;
    const float AimRiseRate = 14f;
    const float RecoilInterval = 0.1f;
    const float AttackAimHold = 0.75f;
    const float SlashDelay = 0.15f;
    const float MeleeSeriesTime = 1f;
    const float WaterRecatchDelay = 0.5f;
    const float SwimRenewSlack = 0.05f;
    public const int DashLayer = 5;

    /// <summary>The skin's throw clip names this moment when the hand lets go.</summary>
    public const string ThrowReleaseEvent = "OnThrowAnimationCompleted";
    const float SpinSpeed = 900f;
    const float SlashShowTime = 0.25f;
    const float AuraShowTime = 0.8f;

    public event Action? OnThrowCompleted;
    public event Action<float>? OnMovmentAmountChanged;
    public event Action? OnExit;

    /// <summary>The two alternating slashes of a melee swing (any effect objects; shown while they play).</summary>
    public GameObject? firstSlash, secondSlash;
    public Transform? slashRotation;
    /// <summary>Switched on only during a smash jump.</summary>
    public GameObject? jumpKiller;
    /// <summary>The loot auras by rarity (common, uncommon, rare, epic, legend).</summary>
    public GameObject?[] lootAuras = new GameObject?[5];

    bool aiming;
    float delayIK;
    float fireDelay;
    float lastMelee;
    bool swimming;
    float swimmingTimer;
    float delayReactivateWater;
    int aimDetail = -1;
    int aimDetailLast;
    PlayerGFXController? playerGFX;
    HumanoidRig? rig;
    Animator? animator;
    AimSolver? aimSolver;
    Recoil? recoil;
    PlayerMovementController? movement;
    PlayerWeaponManagementController? belt;
    readonly List<object> allSpinners = new();
    readonly List<object> allGFXHiders = new();
    AnimationSignal? smashDownSource;
    AnimationSignal? reviveTask;
    AnimationSignal? ziplineJump;
    Action<Collider>? smashGroundProbe;
    SkinManager? followedSkins;
    float slashEnd, auraEnd;
    float spinAngle;

    /// <summary>The aim solver's weight 0..1; guns fire only once it reaches <see cref="FullAimWeight"/>.</summary>
    public float AimWeight { get; set; }
    public bool AimEnabled { get; set; }
    public Transform? AimTarget { get; set; }
    public bool IsFullyAiming => AimWeight >= FullAimWeight;
    public bool Aiming => aiming;
    public int WeaponPose => aimDetail;
    public int AimDetailLast => aimDetailLast;
    public float MovementRight { get; private set; }
    public float MovementForward { get; private set; }
    public bool MeleeAttackOn { get; private set; }
    public string DashState { get; private set; } = "Idle";
    public bool Swimming => swimming;
    public bool IsSmashing => smashDownSource is not null;

    /// <summary>The time of the latest recoil, attack and hit (the skin plays them).</summary>
    public float LastRecoilTime { get; private set; } = float.NegativeInfinity;
    public float LastRecoilAmount { get; private set; }
    public float LastAttackTime { get; private set; } = float.NegativeInfinity;
    public float LastHitTime { get; private set; } = float.NegativeInfinity;

    /// <summary>The slash the latest swing played (<see cref="secondSlash"/> first in a series).</summary>
    public bool LastSlashWasSecond { get; private set; }
    public int SlashesPlayed { get; private set; }

    /// <summary>The latest ground explosion spawned (smash landings and the skin's event).</summary>
    public GameObject? LastGroundExplode { get; private set; }

    /// <summary>True while a spinning weapon holds the spin pose.</summary>
    public bool IsSpinning => allSpinners.Count > 0;

    /// <summary>The belt, while the player carries one (not in the hub).</summary>
    PlayerWeaponManagementController? Belt => belt.OrNull();

    /// <summary>The skin's rig, when the player carries one.</summary>
    public HumanoidRig? Rig => rig.OrNull();
    public PlayerGFXController? PlayerGFXController => playerGFX.OrNull();
    public Animator? PlayerGFXAnimator => animator.OrNull();
    public AimSolver? AimIK => aimSolver.OrNull();
    public Recoil? RecoilController => recoil.OrNull();

    protected override void Awake() => BindSkin(GetComponentInChildren<PlayerGFXController>(true), GetComponentInChildren<HumanoidRig>(true));

    /// <summary>The worn skin replaces the built-in one once the whole player exists (not while it is being copied).</summary>
    protected override void Start()
    {
        movement = GetComponent<PlayerMovementController>();
        belt = GetComponent<PlayerWeaponManagementController>();
        followedSkins = SkinManager.Instance;
        if (followedSkins is not null)
        {
            if (followedSkins.ActiveSkin is { } active) SpawnSkin(active);
            followedSkins.OnActiveSkinChanged += SpawnSkin;
        }
        playerGFX?.SetRagdollStatus(false);
    }

    protected override void OnDestroy()
    {
        if (followedSkins is not null) followedSkins.OnActiveSkinChanged -= SpawnSkin;
        if (animator is not null) animator.EventFired -= RelaySkinEvent;
    }

    /// <summary>Wears a skin: the current one goes, the skin's template is made under the player, weapons move to its hands.</summary>
    public void SpawnSkin(ScriptableSkin skin)
    {
        if (playerGFX is { } current && current.SkinName == skin.SkinPrefab) return;
        if (GameLinks.Current.TemplateByName(skin.SkinPrefab) is not { } template) return;
        var made = GameObject.Instantiate(template, Transform);
        made.Name = "Skin";
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalRotation = Quaternion.Identity;
        var gfx = made.GetComponent<PlayerGFXController>();
        if (gfx is null)
        {
            made.Destroy();
            return;
        }
        var old = playerGFX;
        BindSkin(gfx, gfx.Rig);
        if (old is not null && old.IsLive())
        {
            if (old.Rig?.WeaponMount is { } oldHand && rig?.WeaponMount is { } newHand)
                foreach (var held in oldHand.Children.ToArray()) held.SetParent(newHand, keepWorldPose: false);
            old.GameObject.Destroy();
        }
        if (GetComponent<PlayerWeaponManagementController>() is { } holder)
        {
            var mounts = gfx.MountsByWeaponPosition();
            for (var i = 0; i < holder.MountPoints.Length && i < mounts.Length; i++) holder.MountPoints[i] = mounts[i];
        }
        if (allGFXHiders.Count > 0) made.SetActive(false);
    }

    void BindSkin(PlayerGFXController? gfx, HumanoidRig? skinRig)
    {
        if (animator is not null) animator.EventFired -= RelaySkinEvent;
        playerGFX = gfx;
        rig = skinRig;
        animator = gfx?.PlayerGFXAnimator ?? rig?.GetComponent<Animator>();
        aimSolver = gfx?.AimIK ?? rig?.GetComponent<AimSolver>();
        recoil = gfx?.RecoilController ?? rig?.GetComponent<Recoil>();
        // A skin without the relay component (a bare rig) still tells the throw's release.
        if (animator is not null && gfx is null) animator.EventFired += RelaySkinEvent;
        if (animator is not null && aimDetail >= 0) animator.SetInteger("WeaponType", aimDetail);
    }

    void RelaySkinEvent(AnimationEvent e)
    {
        if (e.FunctionName == ThrowReleaseEvent) OnThrowAnimationCompleted();
    }

    // ---- weapon pose and aim ----

    public void SetAimDetail(int pose)
    {
        if (aimDetail == pose) return;
        aimDetail = pose;
        aimDetailLast = pose;
        animator?.SetInteger("WeaponType", pose);
        animator?.ResetTrigger("DoAttackAnimation");
    }

    public void SetAimingStatus(bool status)
    {
        aiming = status;
        animator?.SetBool("HasTarget", status);
        if (!status) AimWeight = 0;
    }

    public void SetMovement(float right, float forward)
    {
        MovementRight = right;
        MovementForward = forward;
        OnMovmentAmountChanged?.Invoke((right + forward) / 2f);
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

    // ---- attacks ----

    public void ThrowWeapon()
    {
        LastAttackTime = Time.GameTime;
        delayIK = AttackAimHold;
        animator?.SetTrigger("DoAttackAnimation");
        animator?.Play("Throw", HumanoidGraph.UpperBodyLayer);
    }

    /// <summary>The skin's throw reached the release point.</summary>
    public void OnThrowAnimationCompleted() => OnThrowCompleted?.Invoke();

    /// <summary>A swing: the slashes alternate, the first of a series (after a second without one) plays the second slash.</summary>
    public void DoMelee()
    {
        var wasOn = MeleeAttackOn;
        _ = PlaySlash(!wasOn);
        MeleeAttackOn = !wasOn;
        animator?.SetBool("MeleeAttackOn", MeleeAttackOn);
        animator?.SetTrigger("DoAttackAnimation");
        animator?.Play(MeleeAttackOn ? "MeleeSwingB" : "MeleeSwingA", HumanoidGraph.UpperBodyLayer);
        LastAttackTime = Time.GameTime;
        lastMelee = MeleeSeriesTime;
        delayIK = AttackAimHold;
    }

    async Task PlaySlash(bool second)
    {
        await Wait.Seconds(SlashDelay, this);
        LastSlashWasSecond = second;
        SlashesPlayed++;
        var slash = second ? secondSlash : firstSlash;
        if (slash is not null && slash.IsLive())
        {
            KillSlash();
            slash.SetActive(true);
            slashEnd = Time.GameTime + SlashShowTime;
        }
    }

    public void KillSlash()
    {
        if (firstSlash.IsLive()) firstSlash!.SetActive(false);
        if (secondSlash.IsLive()) secondSlash!.SetActive(false);
    }

    /// <summary>"Idle" ends the dash pose; any other name plays that dash state on layer 5 from its start.</summary>
    public void SetDashString(string stateName)
    {
        DashState = stateName;
        if (stateName == "Idle")
        {
            animator?.SetBool("Dashing", false);
            return;
        }
        animator?.SetBool("Dashing", true);
        if (animator is { } a && DashLayer < a.LayerCount) a.Play(stateName, DashLayer, 0f);
    }

    // ---- triggers for the rest of the game ----

    public void OnHit()
    {
        LastHitTime = Time.GameTime;
        animator?.SetTrigger("Hit");
    }

    public void TriggerManholeExit() => AnimationTrigger("Manhole");

    /// <summary>The player jumps into the exit: a smash in progress lands first.</summary>
    public void ActivateHoleEntrance(bool raiseEvent)
    {
        if (raiseEvent) OnExit?.Invoke();
        smashDownSource?.Complete();
        AnimationTrigger("Exiting");
    }

    public void AnimationTrigger(string name) => animator?.SetTrigger(name);

    public void AnimationBool(string name, bool value) => animator?.SetBool(name, value);

    /// <summary>A pickup's aura by rarity; from uncommon on the camera shakes, from rare on strongly.</summary>
    public void PlayAura(ItemRarity rarity)
    {
        var index = Math.Clamp((int)rarity, 0, lootAuras.Length - 1);
        if (lootAuras[index] is { } aura && aura.IsLive())
        {
            HideAuras();
            aura.SetActive(true);
            auraEnd = Time.GameTime + AuraShowTime;
        }
        if (rarity >= ItemRarity.Uncommon) CameraControl.Instance?.PlayFeedback(rarity >= ItemRarity.Rare);
    }

    void HideAuras()
    {
        foreach (var aura in lootAuras)
            if (aura.IsLive()) aura!.SetActive(false);
    }

    public void SpawnGroundExplode()
    {
        var template = GameObjectReferenceManager.Instance?.GroundExplode ?? DashTemplates.GroundExplode();
        LastGroundExplode = GameObject.Instantiate(template, Transform.Position, Quaternion.Identity);
    }

    // ---- swimming ----

    /// <summary>
    /// A water zone renews swimming every physics step; unless forced, a request for the current state, one while
    /// water cannot catch the player again, or one while the player is held still changes nothing.
    /// </summary>
    public void SetSwimmingStatus(bool status, bool force)
    {
        swimmingTimer = Time.FixedDeltaTime + SwimRenewSlack;
        if (!force && (status == swimming || delayReactivateWater > 0 || movement is { IsStopped: true })) return;
        animator?.SetBool("Swimming", status);
        swimming = status;
        if (status)
        {
            smashDownSource?.Complete();
            SetAimDetail(-1);
        }
        else swimmingTimer = 0;
        if (movement is not null) movement.Swimming = status;
        if (Belt is { } weapons)
        {
            if (status) weapons.AddWeaponBlocker(this);
            else weapons.RemoveWeaponBlocker(this);
        }
    }

    /// <summary>The movement's water exit hop: swimming ends and water cannot catch the player for half a second.</summary>
    public void LeaveWater()
    {
        SetSwimmingStatus(false, false);
        delayReactivateWater = WaterRecatchDelay;
    }

    // ---- blocker sets ----

    public void AddGFXHider(object owner)
    {
        if (allGFXHiders.Contains(owner)) return;
        allGFXHiders.Add(owner);
        if (allGFXHiders.Count == 1 && animator is not null) animator.GameObject.SetActive(false);
    }

    /// <summary>The last hider gone, the skin shows again with the weapon pose it had.</summary>
    public void RemoveGFXHider(object owner)
    {
        if (!allGFXHiders.Remove(owner) || allGFXHiders.Count > 0) return;
        if (animator is not null) animator.GameObject.SetActive(true);
        var pose = aimDetailLast;
        aimDetail = int.MinValue;
        SetAimDetail(pose);
    }

    public bool IsHidden => allGFXHiders.Count > 0;

    /// <summary>The first holder starts the spin pose (no weapon pose while it lasts); holders count once.</summary>
    public void AddSpinner(object owner)
    {
        if (allSpinners.Contains(owner)) return;
        allSpinners.Add(owner);
        if (allSpinners.Count != 1) return;
        animator?.SetBool("Spinning", true);
        SetAimDetail(-1);
    }

    public void RemoveSpinner(object owner)
    {
        if (!allSpinners.Remove(owner) || allSpinners.Count > 0) return;
        animator?.SetBool("Spinning", false);
        if (rig is not null) rig.Transform.LocalRotation = Quaternion.Identity;
    }

    // ---- ragdoll ----

    public void SetRagdollStatus(bool on) => PlayerGFXController?.SetRagdollStatus(on);

    public void AddRagdollForce(Vector3 point, Vector3 velocity) => PlayerGFXController?.AddRagdollForce(point, velocity);

    // ---- sequences ----

    /// <summary>
    /// The spring trap's jump: up, then after a moment the smash pose until the ground (or water, or the exit hole,
    /// or another smash) ends it with the impact and the ground explosion.
    /// </summary>
    public async Task DoSmashDownJump(float jumpSpeed)
    {
        smashDownSource?.Complete();
        var landing = new AnimationSignal(this);
        smashDownSource = landing;
        movement?.AddJump(jumpSpeed);
        if (movement is not null)
        {
            movement.Jumping = true;
            movement.JumpTimer = 0;
        }
        jumpKiller?.SetActive(true);
        var blocked = false;
        Action<Collider> probe = collider => { if (collider.GameObject.Layer == CombatPhysics.GroundLayer) landing.Complete(); };
        try
        {
            await Task.WhenAny(Wait.Seconds(0.1f, this), landing.Task);
            if (!landing.IsCompleted && movement is not null)
            {
                movement.OnColliderHit += probe;
                smashGroundProbe = probe;
            }
            await Task.WhenAny(Wait.Seconds(0.25f, this), landing.Task);
            if (!landing.IsCompleted)
            {
                Belt?.AddWeaponBlocker(landing);
                blocked = true;
                animator?.SetBool("IsSmashing", true);
            }
            await landing.Task;
        }
        catch (OperationCanceledException) { return; }
        if (!IsAlive) return;
        AudioManager.Instance?.PlayOneShot(SynthBank.Impact, Transform.Position);
        if (blocked) Belt?.RemoveWeaponBlocker(landing);
        if (movement is not null && smashGroundProbe is not null) movement.OnColliderHit -= smashGroundProbe;
        smashGroundProbe = null;
        if (ReferenceEquals(smashDownSource, landing)) smashDownSource = null;
        if (movement is not null) movement.Jumping = false;
        SpawnGroundExplode();
        jumpKiller?.SetActive(false);
        animator?.SetBool("IsSmashing", false);
    }

    /// <summary>The zipline: reach for the rope, hang under its start, ride to its end, let go.</summary>
    public async Task JumpToZipline(Transform ropeStart, Transform ropeEnd, GameObject? sparks)
    {
        animator?.SetBool("MountZipline", true);
        ziplineJump = new AnimationSignal(this);
        sparks?.SetActive(false);
        FaceHorizontally(Transform.Position, ropeStart.Position);
        movement?.AddMovementBlocker(this, false);
        try
        {
            await ziplineJump.Task;
            var hang = ropeStart.Position + new Vector3(0f, -(PlayerGFXController?.ZiplineOffset ?? 3f), 0f);
            await Glide(Transform.Position, hang, 0.2f, eased: false);
            FaceHorizontally(ropeStart.Position, ropeEnd.Position);
            if (sparks is not null)
            {
                sparks.Transform.SetParent(Transform, keepWorldPose: false);
                sparks.SetActive(true);
            }
            await Glide(hang, new Vector3(ropeEnd.Position.X, hang.Y, ropeEnd.Position.Z), 1f, eased: true);
            if (sparks is not null)
            {
                sparks.Transform.SetParent(null);
                sparks.SetActive(false);
            }
            ziplineJump = new AnimationSignal(this);
            animator?.SetBool("MountZipline", false);
            await ziplineJump.Task;
        }
        catch (OperationCanceledException) { return; }
        ziplineJump = null;
        movement?.RemoveMovementBlocker(this);
    }

    async Task Glide(Vector3 from, Vector3 to, float seconds, bool eased)
    {
        for (var t = 0f; t < seconds;)
        {
            await Wait.NextFrame(this);
            t += Time.DeltaTime;
            var k = Math.Clamp(t / seconds, 0f, 1f);
            if (eased) k = k < 0.5f ? 2f * k * k : 1f - MathF.Pow(-2f * k + 2f, 2f) / 2f;
            Transform.Position = Vector3.Lerp(from, to, k);
        }
    }

    void FaceHorizontally(Vector3 from, Vector3 to)
    {
        var d = to - from;
        d.Y = 0;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    public void OnZiplineMountDismount() => ziplineJump?.Complete();

    /// <summary>The revive: the player gets up, untouchable, unarmed and still until the clip ends.</summary>
    public async Task ReviveAnimation()
    {
        reviveTask?.Complete();
        AnimationTrigger("Revive");
        AudioManager.Instance?.PlayOneShot(SynthBank.Revive, Transform.Position);
        var done = new AnimationSignal(this);
        reviveTask = done;
        var health = GetComponent<PlayerHealthController>();
        health?.AddInvincibilityBlocker(done, true);
        Belt?.AddWeaponBlocker(done);
        movement?.AddMovementBlocker(done, false);
        try { await done.Task; }
        catch (OperationCanceledException) { return; }
        health?.RemoveInvincibilityBlocker(done);
        Belt?.RemoveWeaponBlocker(done);
        movement?.RemoveMovementBlocker(done);
        if (ReferenceEquals(reviveTask, done)) reviveTask = null;
    }

    public void OnReviveAnimationCompleted() => reviveTask?.Complete();

    // ---- the frame ----

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (delayIK > 0) delayIK -= dt;
        else if (aiming) AimWeight = MathX.MoveTowards(AimWeight, 1f, AimRiseRate * dt);
        if (swimmingTimer > 0) swimmingTimer -= dt;
        else if (swimming) SetSwimmingStatus(false, false);
        if (delayReactivateWater > 0) delayReactivateWater -= dt;
        if (lastMelee > 0)
        {
            lastMelee -= dt;
            if (lastMelee <= 0)
            {
                MeleeAttackOn = false;
                animator?.SetBool("MeleeAttackOn", false);
            }
        }
        if (slashEnd > 0 && Time.GameTime >= slashEnd)
        {
            slashEnd = 0;
            KillSlash();
        }
        if (auraEnd > 0 && Time.GameTime >= auraEnd)
        {
            auraEnd = 0;
            HideAuras();
        }
        PoseRig();
    }

    protected override void LateUpdate()
    {
        if (slashRotation is not null) slashRotation.Rotation = Transform.Rotation;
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

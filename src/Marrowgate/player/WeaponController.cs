/*
 * Runs one weapon from spawn to destruction: shots, ammo, reloads, channel, charm and kill count.
 * Initialize must run before Start, which divides the reload time by the magazine size set there.
 * ShootThis passes each trigger pull to DoShoot, which fires and spends ammo; FixedUpdate adds the
 * burst's later shots and Update closes a channel once shots stop. The ammo and reload setters
 * raise events, and a charge weapon listens to its own to enter and leave discharging.
 * UpdateBackgroundReload is not called by the lifecycle methods here, so its caller sets the pace
 * of gradual refill, discharge and any reload run without the manager.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;
using Marrowgate.GeneralGameplay;
using WeaponRecord = Marrowgate.Managers.WeaponInventoryManager.WeaponSave;

namespace Marrowgate.Player;

/// <summary>
/// A weapon's behaviour and its formulas for power, status, damage, upgrade cost and sell price. A copy on the
/// belt keeps the magazine, reloads, bursts, charge and channelled firing, the charm and the kill count; the hub
/// calls the formulas on the definition's template component, which is never initialised, so they read only
/// authored values and their arguments.
/// </summary>
public abstract partial class WeaponController : Component
{
    /// <summary>
    /// GetWeaponStatus divides the target level's health by the weapon's damage per second: 3.5 or
    /// more is Weak, below 0.5 is Strong. Health 800 against 200 gives 4, so Weak; health 80 gives
    /// 0.4, so Strong. Zero damage counts as Weak.
    /// </summary>
    public enum WeaponStatus
    {
        Weak = 0,
        Normal = 1,
        Strong = 2,
    }

    /// <summary>A renderer whose listed colour slots take the evolution look.</summary>
    public sealed class RendererIndex
    {
        public ShapeRenderer? Renderer;
        public int[] Indices = Array.Empty<int>();
    }

    public const int ChanneledDamageDiv = 5;
    public const string NukeBarrelKey = "NukeBarrel";
    const float BurstInterval = 0.05f;
    const float BackgroundReloadWait = 5f;
    /// <summary>
    /// Held fire costs one round per 0.05 s of accumulated frame time, so 20 rounds last about a
    /// second.
    /// </summary>
    const float ChannelAmmoStep = 0.05f;
    const float LaserDelay = 0.15f;

    public event Action<bool>? OnDischarging;
    public event Action<int>? OnCurrentAmmoChanged;
    public event Action<int>? OnTotalAmmoChanged;
    public event Action<WeaponController, bool>? OnActiveStatusChanged;
    public event Action<ReloadManager.ReloadDetail?>? OnReloadDetailChanged;

    public int ActualLevel { get; set; }
    public int EvolutionNumber { get; set; }
    public bool IsWeak { get; set; }
    public bool IsChargeWeapon;
    public ScriptableWeapon? thisWeapon;
    public RendererIndex[] allEvolutionMaterialIndices = Array.Empty<RendererIndex>();
    public int Ammo = 1;
    public float FireRateDelayBeforeFiring = 0.5f;
    public float DamageRange = 8f;
    public float CritChance01;
    public bool CanFireOverWalls;
    public bool IsChanneled;
    public int BurstCount = 1;
    public bool CanHaveCharm;
    public int WeaponType;
    public double CalculatedWeaponPower { get; set; }
    public int NumMerge { get; set; }
    public bool CanWeaponFire { get; set; } = true;
    public Transform? charmPosition;
    public float displayedWPAdder;
    public bool isDOT = true;
    public Component? channeledDamager;
    public LaserBeamController? laserBeamController;

    /// <summary>
    /// The record whose charm changes are followed, set by SetWeaponSave. The separate field save
    /// comes from Initialize and carries the kill count.
    /// </summary>
    WeaponRecord? weaponSave;
    ScriptableCharm? currentCharm;
    GameObject? currentCharmObject;
    WeaponRecord? save;
    protected double damagePerShot;
    ReloadManager.ReloadDetail? reloadDetail;
    protected int currentAmmo;
    protected int totalAmmo = 1;
    bool active;
    float ammoBurndown;
    /// <summary>
    /// Seconds until the open channel closes. Exactly 0 means closed, and DoShoot tests for that
    /// with ==, so code that closes the channel must reset it to 0.
    /// </summary>
    float channelStop;
    float dischargeTimer;
    bool isDischarging;
    float stepwiseReloadTimer;
    protected float stepwiseReloadTimerMax;
    bool laserStatus;
    float laserDelay;
    int extraShots;
    float delayExtraShot;
    Vector3 extraShotPosition;
    readonly List<GameObject> miscCharmObjects = new();

    /// <summary>The definition's kind; none without a definition.</summary>
    public ScriptableWeapon.WeaponPosition? Position => thisWeapon?.Position;

    public WeaponRecord? WeaponSave => weaponSave;
    public WeaponRecord? Save => save;
    public ScriptableCharm? CurrentCharm => currentCharm;
    public GameObject? CurrentCharmObject => currentCharmObject;
    public double DamagePerShot => damagePerShot;
    public int KillCount => save?.KillCount ?? 0;

    public abstract bool IsUnlimitedAmmo { get; }
    public abstract GameObject? ProjectilePrefab { get; }
    public abstract float ReloadTimer { get; set; }
    public abstract float BulletSpeed { get; set; }

    /// <summary>The kind's own firing of one shot at a point.</summary>
    protected abstract void DoFireWeapon(Vector3 targetPosition, WeaponController weapon);

    /// <summary>
    /// A new size does not clamp the rounds already loaded, so set CurrentAmmo afterwards, as
    /// Initialize does.
    /// </summary>
    public int TotalAmmo
    {
        get => totalAmmo;
        set
        {
            totalAmmo = Math.Max(1, value);
            OnTotalAmmoChanged?.Invoke(totalAmmo);
        }
    }

    /// <summary>
    /// Listeners run inside the setter and may set the value again: on a charge weapon AmmoChanged
    /// refills at 0, so after assigning 0 the magazine can be full.
    /// </summary>
    public int CurrentAmmo
    {
        get => currentAmmo;
        set
        {
            currentAmmo = Math.Clamp(value, 0, totalAmmo);
            OnCurrentAmmoChanged?.Invoke(currentAmmo);
        }
    }

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            OnActiveStatusChanged?.Invoke(this, value);
        }
    }

    public bool IsDischarging
    {
        get => isDischarging;
        set
        {
            isDischarging = value;
            OnDischarging?.Invoke(value);
        }
    }

    public ReloadManager.ReloadDetail? ReloadDetail
    {
        get => reloadDetail;
        set
        {
            reloadDetail = value;
            OnReloadDetailChanged?.Invoke(value);
        }
    }

    public bool IsReloading => reloadDetail is not null;

    /// <summary>Called right after the copy is spawned, before it starts.</summary>
    public virtual void Initialize(int weaponLevel, int upgradeLevel, WeaponRecord save)
    {
        damagePerShot = GetCalculatedDamagePerShot(weaponLevel, upgradeLevel, save.EvolutionLevel, save.MergeLevel);
        if (channeledDamager.OrNull() is IChanneledDamage channel) channel.SetDamage(damagePerShot, isDOT ? damagePerShot / ChanneledDamageDiv : 0, this);
        this.save = save;
        NumMerge = save.MergeLevel;
        // The size goes first because CurrentAmmo clamps to it: against the default size of 1, a
        // magazine of 8 would load a single round.
        TotalAmmo = Math.Max(Ammo, 1);
        CurrentAmmo = totalAmmo;
        ActualLevel = GetActualLevel(weaponLevel, upgradeLevel, save.EvolutionLevel);
        SetEvolutionOn(save.EvolutionLevel);
        IsWeak = GetWeaponStatus(weaponLevel, upgradeLevel, save.EvolutionLevel, save.MergeLevel, false, false) == WeaponStatus.Weak;
        CalculatedWeaponPower = GetDisplayedWP(weaponLevel, upgradeLevel, save.EvolutionLevel, save.MergeLevel);
    }

    /// <summary>Follows the record's charm changes; an attached charm applies at once.</summary>
    public void SetWeaponSave(WeaponRecord record)
    {
        if (weaponSave is not null) weaponSave.OnCharmChanged -= CharmSaveChanged;
        weaponSave = record;
        record.OnCharmChanged += CharmSaveChanged;
        if (CanHaveCharm && GameLinks.Current.Loadout()?.TryGetCharmFromID(record.CharmID) is { } charm) CharmSaveChanged(charm);
    }

    /// <summary>Fires at a point; a burst follows at the same point.</summary>
    public void ShootThis(Vector3 target)
    {
        if (!CanWeaponFire) return;
        // A burst of 3 fires once here and leaves 2 shots to FixedUpdate. A new call overwrites
        // any shots still waiting.
        extraShotPosition = target;
        extraShots = BurstCount - 1;
        delayExtraShot = BurstInterval;
        if (IsChanneled) FaceChannel(target);
        DoShoot(target);
    }

    /// <summary>The beam, or else the damage zone, of a channelled weapon turns to the target.</summary>
    void FaceChannel(Vector3 target)
    {
        var emitter = laserBeamController.IsLive() ? laserBeamController!.Transform : channeledDamager.IsLive() ? channeledDamager!.Transform : null;
        // A target within 0.001 of the emitter gives no usable direction, so the emitter keeps its
        // facing.
        if (emitter is not null && (target - emitter.Position).LengthSquared() > 1e-6f) emitter.LookAt(target);
    }

    void DoShoot(Vector3 target)
    {
        if (!IsChanneled) DoFireWeapon(target, this);
        // Unlimited ammo ends the work here: no refill wait, channel opening, camera shot or
        // reload follows.
        if (IsUnlimitedAmmo) return;
        stepwiseReloadTimer = BackgroundReloadWait;
        if (IsChanneled)
        {
            if (channelStop == 0) SetChannelOn(true);
            // The channel outlasts the gap to the next shot, or a frame longer than the stop time would cut it between
            // shots and a laser, lit only a moment after the channel opens, would never light.
            channelStop = MathF.Max(ChannelStopTime, FireRateDelayBeforeFiring + Time.DeltaTime);
            ammoBurndown += Time.DeltaTime;
            // A call spends at most one round and carries the remainder over: frames of 0.02 s
            // reach 0.06 on the third, spend a round and leave 0.01. The tolerance keeps float
            // rounding from delaying a round by a frame.
            if (ammoBurndown >= ChannelAmmoStep - 1e-6f)
            {
                ammoBurndown -= ChannelAmmoStep;
                SpendAmmo();
            }
        }
        else
        {
            GameLinks.Current.CameraShot();
            SpendAmmo();
        }
        // When a charge weapon's last charging round is spent, AmmoChanged has already refilled
        // the magazine, so this does not start a reload.
        if (currentAmmo <= 0) TryReloadWeapon();
    }

    /// <summary>
    /// Only a lower bound: with a fire delay of 0.1 s and a frame of 0.02 s, a laser's channel
    /// stays open for 0.12 s after a shot.
    /// </summary>
    protected virtual float ChannelStopTime => laserBeamController is not null ? 0.05f : 0.25f;

    void SpendAmmo() => CurrentAmmo = Math.Clamp(currentAmmo - 1, 0, totalAmmo);

    void SetChannelOn(bool on)
    {
        if (channeledDamager.IsLive()) channeledDamager!.GameObject.SetActive(on);
        if (laserBeamController is null) return;
        // The beam lights a moment after the trigger is held and goes out at once.
        laserStatus = on;
        // Zero on closing cancels a beam that is still waiting to light.
        laserDelay = on ? LaserDelay : 0;
        if (!on && laserBeamController.IsLive()) laserBeamController!.SetActive(false);
    }

    /// <summary>Equips (shows) or puts away (hides); equipping refuses while reloading or already equipped.</summary>
    public bool TrySetEquippedStatus(bool status)
    {
        // Hiding passes this check, so a weapon can be put away in the middle of a reload.
        if (status && (IsReloading || active)) return false;
        // The object changes before Active does, so listeners find it already shown or hidden.
        GameObject.SetActive(status);
        Active = status;
        if (status) PlayerController.Instance?.PlayerAnimationController?.SetAimDetail(GetAimDetailForWeaponPosition((int)(Position ?? 0)));
        return true;
    }

    public void ForceReload() => CurrentAmmo = totalAmmo;

    /// <summary>Starts a reload unless one runs.</summary>
    public void TryReloadWeapon()
    {
        if (IsReloading) return;
        var time = GameLinks.Current.ArmorStat(ArmorStat.Stat.ReloadTime, ReloadTimer);
        var manager = ReloadManager.Instance;
        var detail = manager is not null ? manager.AddReloadDetail(this, time) : LocalReload(time);
        detail.OnReloadCompleted += reloadCompleted ??= ReloadCompleted;
        // Assigned last, so the change event fires with the completion handler already attached.
        // On a charge weapon that event also ends the discharge.
        ReloadDetail = detail;
    }

    /// <summary>Without the level's reload service the weapon counts its reload down itself, on the belt's step.</summary>
    ReloadManager.ReloadDetail LocalReload(double time) => localReload = new ReloadManager.ReloadDetail(this, time);

    ReloadManager.ReloadDetail? localReload;

    /// <summary>Made once: a reload comes with every emptied magazine, and a steady fight allocates nothing.</summary>
    Action<ReloadManager.ReloadDetail>? reloadCompleted;

    void ReloadCompleted(ReloadManager.ReloadDetail detail)
    {
        detail.OnReloadCompleted -= reloadCompleted;
        if (localReload == detail) localReload = null;
        // The magazine fills while IsReloading is still true; clearing the detail afterwards tells
        // listeners that the reload is over.
        CurrentAmmo = totalAmmo;
        ReloadDetail = null;
    }

    /// <summary>Weapons not in hand refill one ammo at a time from a while after the last shot.</summary>
    public virtual void UpdateBackgroundReload()
    {
        // Ticked before the check below, which would otherwise return early and keep a local
        // reload from ever finishing.
        localReload?.Tick(Time.DeltaTime);
        if (IsReloading) return;
        if (IsChargeWeapon && isDischarging)
        {
            // A discharging weapon in hand loses a round every stepwiseReloadTimerMax seconds,
            // whether or not it fires. AmmoChanged ignores 0 in this state, so an empty magazine
            // now leads to a reload.
            if (GameObject.ActiveSelf)
            {
                dischargeTimer -= Time.DeltaTime;
                if (dischargeTimer <= 0 && currentAmmo <= totalAmmo)
                {
                    SpendAmmo();
                    dischargeTimer = stepwiseReloadTimerMax;
                    if (currentAmmo <= 0) TryReloadWeapon();
                }
            }
            else
            {
                // Put away while discharging, the weapon forfeits its remaining rounds and reloads
                // at once.
                CurrentAmmo = 0;
                dischargeTimer = stepwiseReloadTimerMax;
                TryReloadWeapon();
            }
            return;
        }
        if (stepwiseReloadTimer > 0)
        {
            stepwiseReloadTimer -= Time.DeltaTime;
            // With 8 rounds and a 2 s reload a step is 0.25 s: 5 rounds become 6 after the 5 s
            // wait, then 7 and 8 at steps of about 0.25 s. A full magazine does not rearm the
            // timer, which ends the refill until the next shot.
            if (stepwiseReloadTimer <= 0 && currentAmmo < totalAmmo)
            {
                CurrentAmmo = currentAmmo + 1;
                stepwiseReloadTimer = stepwiseReloadTimerMax;
            }
        }
    }

    public virtual void OnHitHealthController(HealthController healthController)
    {
        // These three charms add damage over time from a fifth of the shot damage, so 50 gives 10.
        // Other charms, or none, add nothing here.
        switch (currentCharm?.CharmType)
        {
            case ScriptableCharm.BulletCharm.Bleed: healthController.AddDOT(damagePerShot * 0.2f, this, CharmObject("Bleed")); break;
            case ScriptableCharm.BulletCharm.Fire: healthController.AddDOT(damagePerShot * 0.2f, this, CharmObject("Burn")); break;
            case ScriptableCharm.BulletCharm.Frost: healthController.AddDOT(damagePerShot * 0.2f, this, CharmObject("FrostTrail")); break;
        }
    }

    public virtual void OnKilledHealthController(HealthController healthController)
    {
        if (currentCharm is null) return;
        var at = healthController.Transform.Position;
        // Frost blasts on each kill with a quarter of the shot damage, one unit above the victim's
        // position. Nuke and Fear use the full damage, but only when the draw falls below 0.25 or
        // 0.5.
        switch (currentCharm.CharmType)
        {
            case ScriptableCharm.BulletCharm.Frost:
                SpawnCharmExplosion("FrostExplode", at + Vector3.UnitY, damagePerShot * 0.25);
                break;
            case ScriptableCharm.BulletCharm.Nuke:
                if (CombatRandom.Value() < 0.25f) SpawnCharmExplosion("Nuke Explode", at, damagePerShot);
                break;
            case ScriptableCharm.BulletCharm.Fear:
                if (CombatRandom.Value() < 0.5f) SpawnCharmExplosion("Fear Explode", at, damagePerShot);
                break;
        }
    }

    GameObject? CharmObject(string key) => currentCharm?.GetObjectFromKey(key) is { } name ? GameLinks.Current.TemplateByName(name) : null;

    void SpawnCharmExplosion(string key, Vector3 at, double damage)
    {
        // Without a template there is no blast. A template lacking IAreaDamage is still spawned,
        // but gets no damage from here.
        if (CharmObject(key) is not { } template) return;
        var explosion = GameObject.Instantiate(template, at, Quaternion.Identity);
        explosion.GetComponent<IAreaDamage>()?.Initialize(damage, false, this);
    }

    /// <summary>Adds one to the record's kill count.</summary>
    public void IncrementKillCount()
    {
        if (save is not null) save.KillCount++;
    }

    public void IncrementKills(int amount)
    {
        if (save is not null && amount > 0) save.KillCount += amount;
    }

    /// <summary>Swaps the charm model; the kinds apply the charm's figures.</summary>
    protected virtual void CharmSaveChanged(ScriptableCharm? charm)
    {
        currentCharm = charm;
        foreach (var extra in miscCharmObjects) extra.Destroy();
        miscCharmObjects.Clear();
        currentCharmObject?.Destroy();
        currentCharmObject = null;
        // The old model is already gone, so a null charm or a missing prefab leaves the weapon
        // without one.
        if (charm is null || GameLinks.Current.TemplateByName(charm.CharmPrefab) is not { } prefab) return;
        currentCharmObject = GameObject.Instantiate(prefab, charmPosition ?? Transform);
        currentCharmObject.Transform.LocalPosition = Vector3.Zero;
        currentCharmObject.Transform.LocalRotation = Quaternion.Identity;
        currentCharmObject.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The evolution look from the shared references: silver at 1, gold above.</summary>
    public void SetEvolutionOn(int evolution)
    {
        if (evolution == 0) return;
        EvolutionNumber = evolution;
        if (GameObjectReferenceManager.Instance is not { } shared) return;
        var look = evolution == 1 ? shared.SilverGunMaterial : shared.GoldGunMaterial;
        foreach (var entry in allEvolutionMaterialIndices)
            if (entry.Renderer.IsLive()) entry.Renderer!.Color = look;
    }

    protected override void Start()
    {
        // Initialize has already computed the damage per shot, so this bonus does not enter its
        // divisor: an authored chance of 0.1 divides the damage by 1.1, and only then becomes
        // 0.15.
        if (Prefs.GetInt(NukeBarrelKey, 0) == 1) CritChance01 += 0.05f;
        if (channeledDamager.IsLive()) channeledDamager!.GameObject.SetActive(false);
        stepwiseReloadTimerMax = ReloadTimer / totalAmmo;
        if (IsChargeWeapon)
        {
            OnCurrentAmmoChanged += AmmoChanged;
            OnReloadDetailChanged += ReloadChanged;
        }
    }

    void AmmoChanged(int ammo)
    {
        // The first emptying of a charge weapon starts the discharge and hands back a full
        // magazine. The flag is set before the refill, so listeners to the ammo change already see
        // the discharge.
        if (ammo != 0 || isDischarging) return;
        IsDischarging = true;
        CurrentAmmo = totalAmmo;
    }

    void ReloadChanged(ReloadManager.ReloadDetail? _) => IsDischarging = false;

    protected override void Update()
    {
        if (laserDelay > 0)
        {
            laserDelay -= Time.DeltaTime;
            if (laserDelay <= 0 && laserStatus && laserBeamController.IsLive()) laserBeamController!.SetActive(true);
        }
        if (channelStop > 0)
        {
            channelStop -= Time.DeltaTime;
            if (channelStop <= 0)
            {
                channelStop = 0;
                SetChannelOn(false);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (laserBeamController.IsLive()) laserBeamController!.OnFixedUpdate();
        if (extraShots <= 0) return;
        delayExtraShot -= Time.FixedDeltaTime;
        // With a fixed step of 0.02 s the delay runs 0.03, 0.01, -0.01, so a burst shot comes on
        // every third step. The tolerance covers steps that divide 0.05 evenly but leave a tiny
        // rounding rest.
        if (delayExtraShot > 1e-6f) return;
        extraShots--;
        delayExtraShot = BurstInterval;
        DoShoot(extraShotPosition);
    }

    protected override void OnDisable()
    {
        // Closes the channel now instead of leaving the countdown to Update, so the weapon does
        // not reappear with it still open.
        if (channelStop <= 0) return;
        channelStop = 0;
        SetChannelOn(false);
    }

    protected override void OnDestroy()
    {
        // The reload detail and the record can outlive the weapon; unsubscribing keeps them from
        // calling into a destroyed one.
        if (reloadDetail is not null) reloadDetail.OnReloadCompleted -= reloadCompleted;
        if (weaponSave is not null) weaponSave.OnCharmChanged -= CharmSaveChanged;
    }
}

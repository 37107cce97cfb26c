using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Something lying on the ground that the survivor collects: launched into the air when it appears, it settles,
/// shows its beam and flies to the survivor once the loot sphere touches it; on arrival it grants what it holds.
/// </summary>
public abstract partial class GroundCollectable : Component, IPlayerInteractable, IPooledObject, IRealtimeCallback
{
    /// <summary>Colliders while the pickup can touch the world and the survivor's loot sphere.</summary>
    public const int CollectableLayer = 11;
    /// <summary>Colliders while the pickup is launched or flies; the loot sphere does not see this layer.</summary>
    public const int LaunchedLayer = 13;
    public const float FellOutOfLevelHeight = -20f;
    public const string MovementBonusKey = "GroundCollectable";

    public event Action<GroundCollectable, PlayerInteractionController>? OnPlayerTriggered;
    public event Action<GroundCollectable>? OnCollected;

    public Tween? MovementTween { get; private set; }
    public bool IsCollectable { get; set; } = true;
    public bool CollectOnDrop { get; set; }
    public bool IsIAPPickup { get; set; }

    public Rigidbody? rb;
    public List<Rigidbody> additionalBodies = new();
    public float delayCollection = 0.25f;
    public float launchForce = 2.5f;
    public float launchTorque = 5f;
    public List<Collider> colliders = new();
    public EventReference collectSoundEventReference = SynthBank.Pickup;
    /// <summary>An object shown with the pickup (a beam, an aura); detached and hidden on collection.</summary>
    public GameObject? lootObject;

    PlayerInteractionController? target;
    PlayerInteractionController? playerInZone;
    float collectSpeed;
    float collectDelay;
    float aliveTimer;
    bool isCollected;
    bool isGoingToPlayer;
    SpawnStep spawnStep;
    int appearance;

    enum SpawnStep { None, Launch, Settling }

    /// <summary>The pickup is on its way to the survivor or collects itself.</summary>
    public bool IsBeingCollected => CollectOnDrop || target.IsLive();

    public bool IsCollected => isCollected;

    /// <summary>The survivor the pickup flies to, if any.</summary>
    public PlayerInteractionController? FlyTarget => target.OrNull();

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>();
        if (colliders.Count == 0) colliders.AddRange(GameObject.GetComponentsInChildren<Collider>(true));
    }

    /// <summary>
    /// Every appearance starts here: handed out by the pool or freshly instantiated. All per-appearance state
    /// starts afresh, so a reused object behaves like a new one.
    /// </summary>
    public virtual void OnObjectSpawn()
    {
        HideLootObject();
        appearance++;
        target = null;
        playerInZone = null;
        collectSpeed = 0;
        collectDelay = 0;
        aliveTimer = 0;
        isCollected = false;
        isGoingToPlayer = false;
        CollectOnDrop = false;
        // A reused pickup was left kinematic by its last flight or rest; it must fall and launch again.
        SetBodies(kinematic: false);
        PickupPhysics.Configure();
        GameManager.Instance?.AddGroundCollectable(this);
        IsCollectable = false;
        SetLayer(LaunchedLayer);
        Wait.Realtime(0.5f, this, appearance, this);
        spawnStep = SpawnStep.Launch;
    }

    /// <summary>Half a second after the launch the pickup can be reached, unless it has appeared anew since.</summary>
    void IRealtimeCallback.RealtimeReached(int forAppearance)
    {
        if (forAppearance == appearance && !isGoingToPlayer && !isCollected) SetLayer(CollectableLayer);
    }

    protected override void FixedUpdate()
    {
        switch (spawnStep)
        {
            case SpawnStep.Launch:
                Launch();
                spawnStep = SpawnStep.Settling;
                SettleStep();
                break;
            case SpawnStep.Settling:
                SettleStep();
                break;
        }
        OnPhysicsStep();
    }

    /// <summary>Extra physics of a kind of pickup, every physics step.</summary>
    protected virtual void OnPhysicsStep() { }

    void Launch()
    {
        var d = AwayFromWalls(RandomUnit());
        var velocity = new Vector3(d.X * launchForce, launchForce, d.Z * launchForce);
        if (rb.IsLive() && !rb!.IsKinematic)
        {
            rb.AddForce(velocity, ForceMode.VelocityChange);
            rb.AddTorque(RandomUnit() * launchTorque, ForceMode.VelocityChange);
        }
        foreach (var body in additionalBodies)
        {
            if (!body.IsLive() || body.IsKinematic) continue;
            body.AddForce(velocity, ForceMode.VelocityChange);
            body.AddTorque(RandomUnit() * launchTorque, ForceMode.VelocityChange);
        }
    }

    void SettleStep()
    {
        if (target.IsLive())
        {
            spawnStep = SpawnStep.None;
            return;
        }
        var extrasSlow = true;
        foreach (var b in additionalBodies)
            if (b.IsLive() && b.Velocity.Length() > 0.1f) { extrasSlow = false; break; }
        var mainSlow = !rb.IsLive() || rb!.Velocity.Length() < 0.1f;
        if (extrasSlow && aliveTimer > 1f && mainSlow)
        {
            SetBodies(kinematic: true);
            IsCollectable = true;
            spawnStep = SpawnStep.None;
            OnAsleep();
            return;
        }
        aliveTimer += Time.FixedDeltaTime;
        if (!IsCollectable && aliveTimer > delayCollection) IsCollectable = true;
        if (aliveTimer > 1f && CollectOnDrop && PlayerController.Instance?.PlayerInteractionController is { } player)
            OnPlayerEnteredZone(player);
    }

    /// <summary>
    /// Every live body of the pickup, the main one first, made kinematic (then also without interpolation) or
    /// falling again. Walked by hand: every drop of a fight passes here.
    /// </summary>
    void SetBodies(bool kinematic)
    {
        if (rb.IsLive()) SetBody(rb!, kinematic);
        foreach (var body in additionalBodies)
            if (body.IsLive()) SetBody(body, kinematic);
    }

    static void SetBody(Rigidbody body, bool kinematic)
    {
        body.IsKinematic = kinematic;
        if (kinematic) body.Interpolation = RigidbodyInterpolation.None;
    }

    /// <summary>Starts the flight to the survivor (the loot sphere touched the pickup, or it collects itself).</summary>
    public virtual void OnPlayerEnteredZone(PlayerInteractionController player)
    {
        playerInZone = player;
        if (target.IsLive() || isCollected) return;
        if (rb.IsLive())
        {
            rb!.IsKinematic = true;
            rb.Interpolation = RigidbodyInterpolation.None;
        }
        SetLayer(LaunchedLayer);
        isGoingToPlayer = true;
        OnPlayerTriggered?.Invoke(this, player);
        target = player;
    }

    public virtual void OnPlayerExitZone(PlayerInteractionController player)
    {
        playerInZone = null;
        if (collectDelay > 0) target = null;
    }

    public void SetCollectDelay(float delay) => collectDelay = delay;

    /// <summary>Applies a velocity change to the main body at the next physics step.</summary>
    public async void AddForce(Vector3 force)
    {
        var forAppearance = appearance;
        await Wait.Frames(1, this);
        if (forAppearance == appearance && rb.IsLive() && !rb!.IsKinematic) rb.AddForce(force, ForceMode.VelocityChange);
    }

    /// <summary>While a tween moves the pickup, the flight does not; the tween before it is completed first.</summary>
    public void AddTween(Tween t)
    {
        MovementTween?.Complete();
        MovementTween = t;
        t.OnComplete(() =>
        {
            if (ReferenceEquals(MovementTween, t)) MovementTween = null;
        });
    }

    protected override void Update()
    {
        if (isCollected) return;
        if (!target.IsLive() && playerInZone.IsLive() && IsCollectable) OnPlayerEnteredZone(playerInZone!);
        if (Transform.Position.Y < FellOutOfLevelHeight)
        {
            DoCollectionAction();
            return;
        }
        if (collectDelay > 0)
        {
            collectDelay -= Time.DeltaTime;
            return;
        }
        if (!target.IsLive())
        {
            if (!isGoingToPlayer) return;
            isGoingToPlayer = false;
            HapticManager.PlayHaptic(HapticManager.HapticType.CollectItem);
            DoCollectionAction();
            return;
        }
        if (MovementTween is { IsActive: true }) return;
        collectSpeed += Time.DeltaTime * 0.5f;
        var point = target!.CollectionTargetTransform.IsLive() ? target.CollectionTargetTransform!.Position : target.Transform.Position;
        var position = Transform.Position;
        var toPoint = point - position;
        var distance = toPoint.Length();
        Transform.Position = distance <= collectSpeed ? point : position + toPoint / distance * collectSpeed;
        if ((Transform.Position - point).Length() > 0.05f) return;
        HapticManager.PlayHaptic(HapticManager.HapticType.CollectItem);
        DoCollectionAction();
    }

    /// <summary>
    /// Grants the content once: the sound, the content, the loot-speed perk, then the object goes. Once the level
    /// is lost a pickup still on its way stays in the level, so what the fail screen lists stops changing.
    /// </summary>
    public void DoCollectionAction()
    {
        if (isCollected || GameManager.Instance is { IsLevelLost: true }) return;
        if (!collectSoundEventReference.IsNull) AudioManager.Instance?.PlayOneShot(collectSoundEventReference, Transform.Position);
        CollectOnDrop = false;
        isCollected = true;
        spawnStep = SpawnStep.None;
        CollectThis();
        ApplyLootSpeedPerk();
        OnCollected?.Invoke(this);
        if (GameObject.IsAlive) GameObject.SetActive(false);
    }

    static void ApplyLootSpeedPerk()
    {
        if (PlayerController.Instance?.PlayerMovementController is not { } movement) return;
        var level = ArmorInventoryManager.Instance?.GetPremiumStatLevel(PremiumArmorStat.Stat.LootMovementSpeed) ?? 0;
        if (LootSpeedBonus(level) is not var (bonus, duration)) return;
        movement.AddMovementMultiplier(bonus, Time.GameTime + duration, MovementBonusKey.GetHashCode());
    }

    /// <summary>The movement bonus and its duration for a level of the loot-speed perk; none below level 1.</summary>
    public static (float Bonus, float Duration)? LootSpeedBonus(int perkLevel) => perkLevel switch
    {
        <= 0 => null,
        >= 6 => (0.5f, 20f),
        _ => (0.1f * perkLevel, 10f),
    };

    /// <summary>Grants what the pickup holds.</summary>
    protected abstract void CollectThis();

    /// <summary>The pickup has settled on the ground.</summary>
    protected abstract void OnAsleep();

    protected override void OnDestroy()
    {
        if (CollectOnDrop && !isCollected)
        {
            isCollected = true;
            CollectOnDrop = false;
            CollectThis();
        }
    }

    protected void HideLootObject()
    {
        if (!lootObject.IsLive()) return;
        lootObject!.Transform.SetParent(null);
        lootObject.SetActive(false);
        lootObject = null;
    }

    protected void SetLayer(int layer)
    {
        foreach (var c in colliders)
            if (c.IsLive()) c.GameObject.Layer = layer;
    }

    /// <summary>
    /// The launch direction turned so the pickup lands on open floor: a bounce against a wall can lift it onto the
    /// wall's top, where the survivor cannot reach it. Towards a wall it flies the other way, between two walls straight up.
    /// </summary>
    Vector3 AwayFromWalls(Vector3 d)
    {
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.Length() < 1e-5f) return d;
        var from = Transform.Position;
        var reach = flat.Length() * launchForce + WallClearance;
        var mask = 1 << Content.LevelLayers.Walls;
        var along = Vector3.Normalize(flat);
        if (!Physics.Raycast(from, along, reach, mask, QueryTriggerInteraction.Ignore)) return d;
        if (!Physics.Raycast(from, -along, reach, mask, QueryTriggerInteraction.Ignore)) return new Vector3(-d.X, d.Y, -d.Z);
        return Vector3.UnitY;
    }

    /// <summary>Room kept between a landing pickup and a wall, beyond its flight.</summary>
    const float WallClearance = 0.5f;

    static Vector3 RandomUnit()
    {
        var v = new Vector3(GameRandom.Source.NextSingle() * 2 - 1, GameRandom.Source.NextSingle() * 2 - 1, GameRandom.Source.NextSingle() * 2 - 1);
        return v.Length() < 1e-5f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}

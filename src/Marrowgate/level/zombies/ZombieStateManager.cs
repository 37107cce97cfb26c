/*
 * Runs a zombie's movement as a state machine over its navigation agent and animation. SetState
 * checks and records a state, Apply turns it into agent speed and animation settings, and Update
 * does the recorded state's work each frame. Sight inside the sensing trigger, a health change, a
 * survivor nearing the exit or WakeToChase start the chase; swings pause it for standing and
 * ranged attackers, and a lasting lack of a whole path sends the zombie home. While a movement
 * blocker is held, Update does nothing. Start reads the tuning fields and subscribes to health and
 * animation events; OnDestroy unsubscribes.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// A zombie's movement: standing at its post, patrolling, chasing the survivor, standing for an attack and walking
/// back to its post when the survivor cannot be reached. While any movement blocker is held, state changes are
/// recorded and applied when the last blocker goes.
/// </summary>
public class ZombieStateManager : Engine.Core.Component, ITriggerStayHandler, IEnemyNavigation, IEnemyStateMachine, IEnemyMover
{
    /// <summary>
    /// Share of runSpeed the agent gets in a chase: a runSpeed of 5 gives an agent speed of 4.25.
    /// </summary>
    public const float ChaseSpeedFactor = 0.85f;
    /// <summary>Seconds of chasing without a whole path before the zombie gives up and walks back.</summary>
    public const float PartialPathLimit = 5f;
    public const float PathCheckInterval = 1f;
    /// <summary>A zombie starts hunting a survivor this much closer to the exit than itself.</summary>
    public const float PassedByMargin = 3f;
    public const float HomeReachedDistance = 0.5f;
    /// <summary>Layers that block a zombie's sight: ground, props and walls.</summary>
    public const int SightMask = (1 << 3) | (1 << 15) | (1 << 16);

    /// <summary>
    /// The last accepted state. It can be ahead of what the agent and animation show, because a
    /// change made under a blocker is stored here before it is applied.
    /// </summary>
    EnemyState state;
    NavMeshAgent? agent;
    /// <summary>
    /// The owners holding the zombie, each listed once, so one owner's release cannot undo
    /// another's hold.
    /// </summary>
    List<object> movementBlockers = new();
    float pathPartialTimer;
    Vector3 startingPosition;
    Quaternion startingRotation = Quaternion.Identity;
    double baseRunSpeed;
    PlayerController? player;
    /// <summary>
    /// Set when Pathing is applied and not cleared afterwards; it decides whether a zombie that has
    /// walked home patrols again or stands idle.
    /// </summary>
    bool doesPath;
    /// <summary>
    /// Negative infinity makes the first distance check due at once, whatever the game time is.
    /// </summary>
    float lastPathCheckTime = float.NegativeInfinity;
    HealthController? health;
    /// <summary>
    /// The animation controller subscribed to in Start, kept so that OnDestroy unsubscribes from
    /// that same object even if ZombieController has changed or gone.
    /// </summary>
    ZombieAnimationController? subscribedAnimation;

    /// <summary>Range of the random addition to the run speed (x minimum, y maximum).</summary>
    public Vector2 runSpeedRandomAdded;
    public double runSpeed = 5;
    public bool doSlowDownWithDamage;
    public bool doTriggerOnPlayerDistance = true;
    public bool doSlowRotation;
    /// <summary>Degrees per second while turning to the survivor for an attack.</summary>
    public float rotationSpeed = 2f;
    /// <summary>
    /// The run speed at no health, used when doSlowDownWithDamage is set.
    /// </summary>
    public double minSpeed;

    public EnemyState State => state;
    public ZombieController? ZombieController { get; set; }
    /// <summary>
    /// True between the start and the end of a swing; meanwhile Chase gives standing and ranged
    /// attackers no new destination and does not count time without a whole path.
    /// </summary>
    public bool IsSwinging { get; set; }
    public NavMeshAgent? Agent => agent;
    public double RunSpeed => runSpeed;
    public double BaseRunSpeed => baseRunSpeed;
    public double MinSpeed => minSpeed;
    public bool IsStopped => movementBlockers.Count > 0;
    public Vector3 StartingPosition => startingPosition;

    /// <summary>
    /// Looked up through ZombieController at each use, so it is null for as long as no controller
    /// is assigned.
    /// </summary>
    ZombieAnimationController? Animation => ZombieController.OrNull()?.ZombieAnimationController.OrNull();
    ZombieCombatController? Combat => ZombieController.OrNull()?.ZombieCombatController.OrNull();

    protected override void Awake()
    {
        movementBlockers = new();
        agent = GetComponent<NavMeshAgent>();
    }

    protected override void Start()
    {
        runSpeed += CombatRandom.Range(runSpeedRandomAdded.X, runSpeedRandomAdded.Y);
        // Taken after the random addition, so the slowdown by damage scales from this zombie's own
        // rolled speed.
        baseRunSpeed = runSpeed;
        startingPosition = Transform.Position;
        startingRotation = Transform.Rotation;
        health = GetComponent<HealthController>();
        if (health is not null) health.OnHealthChanged += HealthChanged;
        subscribedAnimation = Animation;
        if (subscribedAnimation is not null)
        {
            subscribedAnimation.OnSwingStarted += SwingStarted;
            subscribedAnimation.OnSwingCompleted += SwingEnded;
        }
        ShowSleepWhenSettled();
    }

    /// <summary>
    /// Judges the zombie two frames after Start, so a state set in between counts: a patrol that
    /// has switched it to Pathing keeps the sleeping look away. Bosses and held zombies do not get
    /// it either.
    /// </summary>
    async void ShowSleepWhenSettled()
    {
        await Wait.NextFrame(this);
        await Wait.NextFrame(this);
        // An agent that is not on the walkable mesh cannot move, so the zombie is removed. A
        // zombie with no agent at all passes this test.
        if (agent is { IsOnNavMesh: false })
        {
            GameObject.Destroy();
            return;
        }
        if (state == EnemyState.Idle && ZombieController is { IsBoss: false } && !IsStopped && health is EnemyHealthController enemyHealth)
            Animation?.AttachToHealthForIdleAnimation(enemyHealth);
    }

    protected override void OnDestroy()
    {
        if (health is not null) health.OnHealthChanged -= HealthChanged;
        if (subscribedAnimation is not null)
        {
            subscribedAnimation.OnSwingStarted -= SwingStarted;
            subscribedAnimation.OnSwingCompleted -= SwingEnded;
        }
    }

    public void SetState(EnemyState newState) => SetState(newState, false);

    public void SetState(EnemyState newState, bool forceChange)
    {
        if (agent is { IsOnNavMesh: false })
        {
            GameObject.Destroy();
            return;
        }
        // Fleeing is final: once it is recorded, no later call gets past this line. Apply also
        // relies on the animation check made here.
        if (state == EnemyState.Fleeing || ZombieController.OrNull() is null || Animation is null) return;
        // Depends on the declared order of EnemyState: values after Pathing are refused before the
        // game starts, while standing and patrolling are allowed.
        if (newState > EnemyState.Pathing && ZombieLinks.Current.LevelState() == GameState.PreGame) return;
        if (newState == state && !forceChange) return;
        state = newState;
        // Under a blocker the state is stored but not applied. A chase requested while held, for
        // example, begins when the last RemoveMovementBlocker call comes through here again.
        if (movementBlockers.Count > 0) return;
        Apply(newState);
    }

    void Apply(EnemyState applied)
    {
        var animation = Animation!;
        switch (applied)
        {
            case EnemyState.Idle:
                animation.SetMovingStatus(false);
                SetAgentSpeed(0f);
                break;
            case EnemyState.Pathing:
                animation.SetMovingStatus(true);
                SetAgentSpeed(1f);
                animation.SetMovementSpeed(1f);
                doesPath = true;
                break;
            case EnemyState.Chasing:
                animation.SetMovingStatus(true);
                SetAgentSpeed((float)runSpeed * ChaseSpeedFactor);
                animation.SetMovementSpeed(agent?.Speed ?? 0f);
                break;
            case EnemyState.PausedForAttack:
                animation.SetMovingStatus(false);
                SetAgentSpeed(0f);
                animation.SetMovementSpeed(0f);
                break;
            case EnemyState.Fleeing:
                animation.SetMovingStatus(true);
                animation.SetMovementSpeed(agent?.Speed ?? 0f);
                break;
            case EnemyState.ReturnToIdle:
                // Sets no speed, so the agent keeps the one it had, which after a chase is the
                // chase speed.
                animation.SetMovingStatus(true);
                animation.SetMovementSpeed(agent?.Speed ?? 0f);
                agent?.SetDestination(startingPosition);
                break;
        }
    }

    void SetAgentSpeed(float speed)
    {
        if (agent is not null) agent.Speed = speed;
    }

    /// <summary>
    /// Stops the agent and the animation without touching the state, so the zombie can take up the
    /// same state again on release. Adding the same owner twice counts once.
    /// </summary>
    public void AddMovementBlocker(object owner)
    {
        if (movementBlockers.Contains(owner)) return;
        movementBlockers.Add(owner);
        Animation?.SetMovingStatus(false);
        SetAgentSpeed(0f);
        // Held zombies stand at once rather than gliding to a halt.
        if (agent is not null) agent.Velocity = Vector3.Zero;
    }

    public void RemoveMovementBlocker(object owner)
    {
        if (!movementBlockers.Remove(owner)) return;
        // The state equals itself here, so the change has to be forced to reach Apply. With other
        // owners still holding, SetState returns before that.
        SetState(state, true);
    }

    /// <summary>The level's speed multiplier: scales the run speed at full and at no health (not the current one).</summary>
    public void MultiplySpeedValue(double multiplier)
    {
        // Within this class the new values reach runSpeed through HealthChanged, when
        // doSlowDownWithDamage is set.
        baseRunSpeed *= multiplier;
        minSpeed *= multiplier;
    }

    /// <summary>Nothing stands on the level line between the survivor and the zombie's aim point.</summary>
    public bool IsPlayerInLOS(PlayerController survivor)
    {
        var aim = ZombieController.OrNull()?.BulletTargetTransform is { } t && t.IsLive() ? t.Position : Transform.Position;
        // Lifts the survivor's point to the aim point's height, so the ray runs level and a height
        // difference between the two does not matter.
        var from = new Vector3(survivor.Transform.Position.X, aim.Y, survivor.Transform.Position.Z);
        var way = aim - from;
        var distance = way.Length();
        // With both points in one place the ray has no direction, and nothing can stand between
        // them.
        if (distance < 1e-5f) return true;
        return !Engine.Physics.Physics.Raycast(from, way, distance, SightMask, QueryTriggerInteraction.Ignore);
    }

    public void SwingStarted()
    {
        IsSwinging = true;
        // Other attackers swing while they keep chasing. The pause ends in FaceForAttack when the
        // survivor gets away, not at the end of the swing.
        if (Combat is { } combat && (combat.IsRanged || combat.StopForAttack)) SetState(EnemyState.PausedForAttack);
    }

    public void SwingEnded() => IsSwinging = false;

    protected override void Update()
    {
        if (movementBlockers.Count > 0) return;
        switch (state)
        {
            case EnemyState.Idle or EnemyState.Pathing:
                WatchForPassingPlayer();
                break;
            case EnemyState.Chasing:
                Chase();
                break;
            case EnemyState.PausedForAttack:
                FaceForAttack();
                break;
            case EnemyState.ReturnToIdle:
                if (Vector3.Distance(Transform.Position, startingPosition) <= HomeReachedDistance)
                {
                    if (agent is not null)
                    {
                        // With its path cleared, a patrol of several points heads for its next one
                        // as soon as the state is Pathing again.
                        agent.ResetPath();
                        agent.Velocity = Vector3.Zero;
                    }
                    Transform.Rotation = startingRotation;
                    Animation?.Rebind();
                    SetState(doesPath ? EnemyState.Pathing : EnemyState.Idle);
                }
                break;
        }
    }

    void WatchForPassingPlayer()
    {
        if (!player.IsLive())
        {
            // The survivor is looked up in one frame and first measured in the next.
            player = PlayerController.Instance;
            return;
        }
        if (!doTriggerOnPlayerDistance || Time.GameTime - lastPathCheckTime <= PathCheckInterval) return;
        // Stamped before the tests below, so a failed check also waits out the interval.
        lastPathCheckTime = Time.GameTime;
        if (ZombieLinks.Current.ExitPosition() is not { } exit) return;
        var survivor = player!.Transform.Position;
        // With the zombie 20 from the exit, a survivor at 17 or more is left alone and one at 16.9
        // is hunted, if a whole path leads there.
        if (Vector3.Distance(survivor, exit) >= Vector3.Distance(Transform.Position, exit) - PassedByMargin) return;
        // Only whether a whole path exists matters here, not the path: idle zombies ask once a second, many in one frame.
        if (agent is not null && agent.CanReach(survivor)) SetState(EnemyState.Chasing);
    }

    void Chase()
    {
        if (ZombieController.OrNull() is null) return;
        if (!player.IsLive()) player = PlayerController.Instance;
        if (player is null) return;
        // Tested before any new destination is set. The timer is cleared first, so a later chase
        // gets its full time again.
        if (pathPartialTimer >= PartialPathLimit)
        {
            pathPartialTimer = 0f;
            SetState(EnemyState.ReturnToIdle);
            return;
        }
        var survivor = player.Transform.Position;
        var distance = Vector3.Distance(Transform.Position, survivor);
        var combat = Combat;
        var reach = combat?.AttackDistance ?? 0f;
        if (combat is not null && (combat.IsRanged || combat.StopForAttack))
        {
            // Standing and ranged attackers walk to the near edge of their reach, not to the
            // survivor: from x = 10 towards a survivor at x = 0 with a reach of 3, the destination
            // is x = 3.
            if (distance > reach && !IsSwinging)
            {
                combat.AttackFinished();
                var back = Transform.Position - survivor;
                // Normalising a vector of almost no length would give unusable numbers, so the
                // destination is then the survivor's own position.
                var away = back.LengthSquared() > 1e-10f ? Vector3.Normalize(back) : Vector3.Zero;
                agent?.SetDestination(survivor + away * reach);
            }
        }
        else if (agent is not null)
        {
            // The others run straight at the survivor and stop within reach; the stop has to be
            // lifted again once the survivor moves off.
            if (distance <= reach) agent.IsStopped = true;
            else
            {
                agent.IsStopped = false;
                agent.SetDestination(survivor);
            }
        }
        // Counts frames in which the agent should be walking but has no complete path. A single
        // frame that fails the test clears the timer, so the limit means unbroken time.
        if (agent is { Enabled: true, IsStopped: false } a && !IsSwinging && (!a.HasPath || a.PathStatus != NavMeshPathStatus.PathComplete))
            pathPartialTimer += Time.DeltaTime;
        else
            pathPartialTimer = 0f;
    }

    void FaceForAttack()
    {
        if (!player.IsLive()) player = PlayerController.Instance;
        if (player is null || ZombieController.OrNull() is null) return;
        var to = player.Transform.Position - Transform.Position;
        // The height is dropped so the zombie turns about the upright axis and does not tilt
        // towards a higher or lower survivor.
        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-10f)
        {
            var want = MathX.LookRotation(flat, Vector3.UnitY);
            Transform.Rotation = doSlowRotation ? MathX.RotateTowards(Transform.Rotation, want, rotationSpeed * Time.DeltaTime) : want;
        }
        // The margin keeps the zombie from flicking between pause and chase at the edge of its
        // reach: with an attack distance of 2 it follows once the survivor is more than 5 away.
        if (to.Length() > (Combat?.AttackDistance ?? 0f) + PassedByMargin)
        {
            Combat?.AttackFinished();
            SetState(EnemyState.Chasing);
        }
    }

    public void OnTriggerStay(Collider other)
    {
        // Runs again while the survivor stays in the sensor, so one hidden behind a wall is
        // noticed on stepping out. A zombie on its way home can be drawn back into the chase too.
        if (state is EnemyState.Chasing or EnemyState.PausedForAttack || other.IsTrigger) return;
        if (other.AttachedRigidbody?.GetComponent<PlayerController>() is not { } survivor) return;
        if (IsPlayerInLOS(survivor)) SetState(EnemyState.Chasing);
    }

    void HealthChanged(double value)
    {
        if (doSlowDownWithDamage && health is not null)
        {
            // With a minimum of 2, a base of 6 and half health, the run speed is 2 + 4 × 0.5 = 4
            // and the agent's 3.4. A maximum health of 0 counts as no health left.
            var share = health.MaxHealth > 0 ? Math.Clamp(value / health.MaxHealth, 0, 1) : 0;
            runSpeed = (float)(minSpeed + (baseRunSpeed - minSpeed) * share);
            SetAgentSpeed((float)runSpeed * ChaseSpeedFactor);
            Animation?.SetMovementSpeed(agent?.Speed ?? 0f);
        }
        if (state is not (EnemyState.Chasing or EnemyState.PausedForAttack)) SetState(EnemyState.Chasing);
    }

    bool IEnemyNavigation.HasPath => agent is { HasPath: true };
    IReadOnlyList<Vector3> IEnemyNavigation.PathCorners => agent?.Path.Corners ?? [];
    float IEnemyNavigation.Speed => agent?.Speed ?? 0f;
    Vector3 IEnemyNavigation.AgentPosition => agent?.NextPosition ?? Transform.Position;

    IReadOnlyList<Vector3>? IEnemyNavigation.CalculatePath(Vector3 destination)
    {
        // Fills a path object of its own; the result is null without an agent or when the
        // calculation fails.
        var path = new NavMeshPath();
        return agent is not null && agent.CalculatePath(destination, path) ? path.Corners : null;
    }

    /// <summary>A standing or patrolling zombie starts the chase (a nearby hit, a noise); any other state is kept.</summary>
    public void WakeToChase()
    {
        if (state is EnemyState.Idle or EnemyState.Pathing) SetState(EnemyState.Chasing);
    }

    /// <summary>A push-back: the agent moves at once, kept on the walkable ground.</summary>
    public void Move(Vector3 offset) => agent?.Move(offset);

    /// <summary>Seconds the current chase has gone without a whole path.</summary>
    internal float PathPartialTimer => pathPartialTimer;
}

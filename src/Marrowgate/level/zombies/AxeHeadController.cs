/*
 * Runs the boss's leap attack as one asynchronous sequence. Update starts Slam when the boss is
 * chasing and the survivor is within attackDistance; Slam halts navigation, marks the spot, leaps,
 * calls Land and then waits out the daze before handing control back to the agent. LateUpdate
 * holds the marker on the chosen spot meanwhile. The isSwinging flag keeps Update from starting a
 * second slam, and numOn carries the number of landings from one slam to the next. With the
 * default stun time a slam takes 0.5 + 0.5 + 1 + 0.65 + 2 = 4.65 seconds.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.Zombies;

/// <summary>
/// The axe-head boss's attack: once the survivor is in reach it marks the survivor's spot, leaps onto it, explodes
/// on landing, raises zombies from the ground around itself and stands dazed for a while.
/// </summary>
public sealed class AxeHeadController : ZombieCombatController
{
    /// <summary>
    /// Selects layer 3 alone, so the landing probes ignore colliders on other layers.
    /// </summary>
    public const int GroundMask = 1 << 3;
    public const int Probes = 20;
    public const float ProbeRadius = 2.5f;
    public const float ProbeHeight = 20f;
    public const float JumpHeight = 1.5f;
    public const float JumpSeconds = 1f;

    public readonly int AttackHash = Animator.StringToHash(ZombieGraph.ChanneledAttack);
    public readonly int StunAction = Animator.StringToHash(ZombieGraph.AlternativeAction);

    public NavMeshAgent? agent;
    public Rigidbody? rb;
    public GameObject? zombieToSpawn;
    public GameObject? groundNotification;
    public GameObject? explodeObject;
    public GameObject? stunParent;
    public float totalAttackTimer = 4f;
    public float totalStunTimer = 2f;
    public float attackMoveSpeed = 2f;
    public AnimationCurve? jumpCurve;
    public int[] numToSpawn = [3];
    public int numOn;
    public Vector3 worldPositionForTarget;

    readonly List<Vector3> hits = new(Probes);
    /// <summary>
    /// Set by Slam before the leap and put back by Land, so Land relies on Slam having run first.
    /// </summary>
    bool wasKinematic;

    protected override void Awake()
    {
        agent ??= GetComponent<NavMeshAgent>();
        rb ??= GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        base.Start();
        // Every landing blast deals the slam's damage (the boss's, scaled by the world).
        if (explodeObject?.GetComponent<ExplosionController>() is { } blast)
        {
            // Set on the object that Land copies, so each blast made from it carries the boss's
            // damage.
            blast.initializeOnEnable = true;
            blast.initializeDamage = attackDamage;
        }
        groundNotification?.SetActive(false);
        stunParent?.SetActive(false);
    }

    protected override void Update()
    {
        if (isSwinging || Player is not { } player || States is not { State: EnemyState.Chasing } states) return;
        if (Vector3.Distance(Transform.Position, player.Transform.Position) > attackDistance) return;
        // The task is not awaited. Slam sets isSwinging before its first wait, so the next Update
        // already sees the attack running.
        _ = Slam(states);
    }

    protected override void LateUpdate()
    {
        // Rewriting the world position each frame keeps the marker on the spot even if it is a
        // child of the moving boss; the 0.05 lifts it just above that point.
        if (groundNotification is { ActiveSelf: true } marker) marker.Transform.Position = worldPositionForTarget + new Vector3(0f, 0.05f, 0f);
    }

    /// <summary>Leap, blast, raise, daze; the zombies raised follow <see cref="numToSpawn"/>, the last count repeating.</summary>
    public async Task Slam(ZombieStateManager states)
    {
        if (Player is not { } player) return;
        StopForAttack = true;
        states.IsSwinging = true;
        isSwinging = true;
        if (agent is not null)
        {
            // The agent is switched off so that it does not steer the boss while the tween moves
            // the transform.
            agent.IsStopped = true;
            agent.Enabled = false;
        }
        if (rb is not null)
        {
            wasKinematic = rb.IsKinematic;
            rb.IsKinematic = true;
        }
        groundNotification?.SetActive(true);
        // Taken once, so the leap goes to where the survivor stood at this moment and can be
        // dodged during the one-second wind-up.
        worldPositionForTarget = player.Transform.Position;
        Animation?.SetMovingStatus(false);
        var to = worldPositionForTarget - Transform.Position;
        to.Y = 0f;
        // With the height removed the boss turns only about the vertical axis. The length check
        // skips the turn when it stands on the spot, where normalizing a zero vector would give
        // NaN.
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        await Wait.Seconds(0.5f, this);

        Animation?.SetBool(AttackHash, true);
        await Wait.Seconds(0.5f, this);

        var jump = Transform.DoJump(worldPositionForTarget, JumpHeight, 1, JumpSeconds);
        if (jumpCurve is not null) _ = jump.SetEase(jumpCurve);
        await jump;

        Land();
        await Wait.Seconds(0.65f, this);

        Animation?.SetBool(AttackHash, false);
        Animation?.SetBool(StunAction, true);
        await Wait.Seconds(totalStunTimer, this);

        states.IsSwinging = false;
        stunParent?.SetActive(false);
        Animation?.SetBool(StunAction, false);
        StopForAttack = false;
        if (agent is not null)
        {
            agent.Enabled = true;
            agent.IsStopped = false;
        }
        // Cleared last, once the agent is running again, so that Update can begin another slam.
        isSwinging = false;
    }

    /// <summary>The landing: the blast, the daze stars, and zombies raised on the ground found around the boss.</summary>
    public void Land()
    {
        if (explodeObject is not null) GameObject.Instantiate(explodeObject, Transform.Position, Quaternion.Identity).SetActive(true);
        stunParent?.SetActive(true);
        groundNotification?.SetActive(false);
        hits.Clear();
        var centre = Transform.Position;
        for (var i = 0; i < Probes; i++)
        {
            // Spreads 20 probes evenly, 18 degrees apart; i = 5 gives a quarter turn, a point 2.5
            // units along Z from the centre. Each ray starts 20 units up, so it also finds ground
            // higher than the boss.
            var angle = i / (float)Probes * MathF.Tau;
            var from = new Vector3(centre.X + ProbeRadius * MathF.Cos(angle), centre.Y + ProbeHeight, centre.Z + ProbeRadius * MathF.Sin(angle));
            if (Engine.Physics.Physics.Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, GroundMask)) hits.Add(hit.Point);
        }
        if (hits.Count > 0 && zombieToSpawn is not null && numToSpawn.Length > 0)
        {
            // Without the shuffle, a small count would raise the zombies side by side at the first
            // probe angles.
            MiscUtility.Shuffle(hits);
            // With counts [2, 4, 5] the landings raise 2, 4, 5 and then 5 each time; the default
            // [3] raises 3 at each landing.
            var count = numToSpawn[Math.Clamp(numOn, 0, numToSpawn.Length - 1)];
            for (var i = 0; i < count; i++)
            {
                // The remainder reuses spots when there are fewer hits than zombies: 5 zombies on
                // 3 hits take spots 0, 1, 2, 0, 1.
                var raised = GameObject.Instantiate(zombieToSpawn, hits[i % hits.Count], Transform.Rotation);
                raised.GetComponent<ZombieController>()?.ZombieAnimationController?.RiseFromGround(true);
            }
        }
        // Counts the landing even when no ground was found or nothing was raised.
        numOn += 1;
        // The body goes back to what it was: the legs (the agent) carry this boss, not the physics.
        if (rb is not null) rb.IsKinematic = wasKinematic;
    }
}

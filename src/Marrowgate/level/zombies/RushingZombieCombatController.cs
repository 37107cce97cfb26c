/*
 * Replaces the swing with a rush in three stages: Update starts it when a chasing zombie has the
 * survivor within attackDistance, FixedUpdate drives the body until totalAttackTimer is reached,
 * and EndRush holds the daze before handing control back. BeginRush moves control from the
 * navigation agent to the rigidbody and saves the body's settings and the layers, which EndRush
 * restores. Subclasses supply direction and speed, and may add a correction to each step. The flag
 * isSwinging spans rush and daze, rushing the rush alone.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A zombie that, instead of swinging, rushes in a straight line through the survivor with a damaging trigger for
/// a few seconds and is then dazed. While rushing it is on its own layer, so it passes other zombies.
/// </summary>
public abstract class RushingZombieCombatController : ZombieCombatController
{
    public const int RushLayer = 21;

    public readonly int AttackHash = Animator.StringToHash(ZombieGraph.ChanneledAttack);
    public readonly int StunAction = Animator.StringToHash(ZombieGraph.AlternativeAction);

    NavMeshAgent? agent;
    Rigidbody? rb;
    public GameObject? trailRend;
    public GameObject? playerDamagerParent;
    public GameObject? stunParent;
    public GameObject? colliderParent;
    public float totalAttackTimer = 4f;
    public float totalStunTimer = 2f;
    public float attackMoveSpeed = 2f;
    public PlayerDamagerTrigger? damagerTrigger;

    bool rushing;
    float rushTimer;
    /// <summary>
    /// Fixed when the rush begins, so a survivor who steps aside is not followed.
    /// </summary>
    Vector3 direction;
    /// <summary>
    /// This and the fields below hold what BeginRush replaced; they mean something only from there
    /// until EndRush puts them back.
    /// </summary>
    float drag;
    bool wasKinematic;
    RigidbodyConstraints constraints;
    int ownLayer, colliderLayer;

    public bool IsRushing => rushing;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        rb = GetComponent<Rigidbody>();
        rushing = false;
    }

    protected override void Start()
    {
        base.Start();
        Show(trailRend, false);
        Show(playerDamagerParent, false);
        Show(stunParent, false);
    }

    protected override void Update()
    {
        if (isSwinging || Player is not { } player || States is not { State: EnemyState.Chasing } states) return;
        if (Vector3.Distance(Transform.Position, player.Transform.Position) > attackDistance) return;
        BeginRush(states, player.Transform.Position);
    }

    void BeginRush(ZombieStateManager states, Vector3 target)
    {
        // Set before the damager is shown, so its first contact already deals this zombie's
        // damage.
        damagerTrigger?.SetDamage(attackDamage);
        Animation?.SetBool(AttackHash, true);
        StopForAttack = true;
        states.IsSwinging = true;
        isSwinging = true;
        if (agent is not null)
        {
            // The agent lets go before the body turns dynamic; otherwise both would move the same
            // transform.
            agent.IsStopped = true;
            agent.Enabled = false;
        }
        if (rb is not null)
        {
            drag = rb.Drag;
            rb.Drag = 0f;
            wasKinematic = rb.IsKinematic;
            constraints = rb.Constraints;
            // The body carries the rush upright; the legs (the agent) take over again after the daze.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            rb.IsKinematic = false;
        }
        Show(trailRend, true);
        Show(playerDamagerParent, true);
        // Each layer is read before it is overwritten, since the collider's object may have a
        // different one from the zombie's.
        ownLayer = GameObject.Layer;
        GameObject.Layer = RushLayer;
        if (colliderParent is not null)
        {
            colliderLayer = colliderParent.Layer;
            colliderParent.Layer = RushLayer;
        }
        direction = RushDirection(target - Transform.Position);
        rushTimer = 0f;
        rushing = true;
    }

    /// <summary>The way of the rush, given the vector to the survivor.</summary>
    protected abstract Vector3 RushDirection(Vector3 toPlayer);

    /// <summary>The speed of one physics step of the rush.</summary>
    protected abstract float RushSpeed(float rushTimer);

    /// <summary>Extra velocity change of a step (keeping to the ground).</summary>
    protected virtual Vector3 StepCorrection() => Vector3.Zero;

    protected override void FixedUpdate()
    {
        if (!rushing) return;
        rushTimer += Time.FixedDeltaTime;
        if (rushTimer >= totalAttackTimer)
        {
            EndRush();
            return;
        }
        if (rb is null) return;
        // Cancelling the current velocity first makes the next line set the speed outright,
        // independent of mass: at (3, 0, 1) with (2, 0, 0) wanted, the changes (-3, 0, -1) and (2,
        // 0, 0) leave (2, 0, 0). It also wipes any fall speed gained since the last step.
        rb.AddForce(-rb.Velocity, ForceMode.VelocityChange);
        rb.AddForce(RushSpeed(rushTimer) * direction + StepCorrection(), ForceMode.VelocityChange);
    }

    async void EndRush()
    {
        // Cleared before the wait, so the next physics step neither pushes the body nor ends the
        // rush again.
        rushing = false;
        Animation?.SetBool(AttackHash, false);
        Animation?.SetBool(StunAction, true);
        Show(playerDamagerParent, false);
        Show(trailRend, false);
        if (rb is not null)
        {
            // Stopped while the body is still dynamic, before its saved kinematic state returns.
            rb.Velocity = Vector3.Zero;
            rb.Drag = drag;
            rb.IsKinematic = wasKinematic;
            rb.Constraints = constraints;
        }
        GameObject.Layer = ownLayer;
        if (colliderParent is not null) colliderParent.Layer = colliderLayer;
        Show(stunParent, true);
        await Wait.Seconds(totalStunTimer, this);
        if (States is { } states) states.IsSwinging = false;
        Show(stunParent, false);
        Animation?.SetBool(StunAction, false);
        StopForAttack = false;
        if (agent is not null)
        {
            // Enabled first, mirroring BeginRush, so IsStopped is touched only while the agent is
            // enabled.
            agent.Enabled = true;
            agent.IsStopped = false;
        }
        // Released last, so Update cannot begin another rush before the daze is over and the agent
        // is back.
        isSwinging = false;
    }

    static void Show(GameObject? go, bool on)
    {
        if (go.IsLive()) go!.SetActive(on);
    }
}

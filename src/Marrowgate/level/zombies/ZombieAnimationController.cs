using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// The zombie's body: its animator (moving, swings, flinches, rising from the ground or stepping out of a door),
/// the sleep marker over an idle zombie, and at death the ragdoll, the parts that fly off and the dead colours.
/// The animator sits on the model under the zombie; the model's clip events come here.
/// </summary>
public class ZombieAnimationController : Engine.Core.Component, IEnemyAnimation
{
    public enum IdleAnimationType
    {
        Sleeping = 0,
        None = 1,
    }

    /// <summary>Layer of the ragdoll's colliders and the loose parts: sensors that keep away from the survivor.</summary>
    public const int BodyPartsLayer = 13;

    public static readonly int hitHash = Animator.StringToHash(ZombieGraph.Hit);
    public static readonly int attackHash = Animator.StringToHash(ZombieGraph.Attack);
    public static readonly int attackStationaryHash = Animator.StringToHash(ZombieGraph.AttackStationary);

    public event Action? OnSwingCompleted;
    public event Action? OnSwingStarted;

    Animator? anim;
    HumanoidRig? rig;
    ZombieSleepMarker? idleSystem;
    bool isRagdoll;
    bool chaseAfterExitGround;
    Animator? listened;

    /// <summary>Detachable parts (helmets, weapons) that fly off at death.</summary>
    public List<Rigidbody> additionalRigidbodies = new();
    /// <summary>Further shapes that take the dead colour.</summary>
    public List<ShapeRenderer> additionalKillRenderers = new();
    public static readonly Color DeadColor = new(0.32f, 0.3f, 0.28f);

    /// <summary>The colour of the dead body's shapes.</summary>
    public Color killColor = DeadColor;
    public bool doDestroyAnim = true;
    public bool isStationaryForAttacking;
    public IdleAnimationType idleAnimation = IdleAnimationType.Sleeping;

    public ZombieController? TargetableEnemyController { get; set; }
    public Animator? Animator => anim.OrNull();
    public HumanoidRig? Rig => rig.OrNull();
    public bool IsRagdoll => isRagdoll;
    public ZombieSleepMarker? SleepMarker => idleSystem.OrNull();

    protected override void Awake()
    {
        additionalRigidbodies = new(additionalRigidbodies);
        additionalKillRenderers = new(additionalKillRenderers);
        rig = GetComponentInChildren<HumanoidRig>(true);
        anim = rig?.GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        if (anim is not null)
        {
            anim.EventFired += ClipEvent;
            listened = anim;
        }
    }

    protected override void Start()
    {
        SetRagdollStatus(false);
        foreach (var part in additionalRigidbodies)
        {
            if (!part.IsLive()) continue;
            part.GameObject.Layer = BodyPartsLayer;
            part.IsKinematic = true;
        }
    }

    protected override void OnDestroy()
    {
        if (listened is not null) listened.EventFired -= ClipEvent;
    }

    void ClipEvent(AnimationEvent e)
    {
        switch (e.FunctionName)
        {
            case ZombieClips.SwingHitEvent: OnSwingAnimationCompleted(); break;
            case ZombieClips.SwingEndEvent: TargetableEnemyController.OrNull()?.ZombieCombatController.OrNull()?.AttackFinished(); break;
            case ZombieClips.RiseEndEvent: OnExitGroundCompleted(); break;
            case ZombieClips.LaserEvent:
                if (TargetableEnemyController.OrNull()?.ZombieCombatController.OrNull() is SniperZombieCombatController sniper) sniper.ReactivateLaser();
                break;
        }
    }

    public void SetMovingStatus(bool moving) => Animator?.SetBool(ZombieGraph.Chasing, moving);

    public void SetBool(int id, bool value) => Animator?.SetBool(id, value);

    /// <summary>The animator's pace; a zombie that starts moving wakes, so its sleep marker fades away.</summary>
    public void SetMovementSpeed(float value)
    {
        if (value > 0f && idleSystem.IsLive())
        {
            idleSystem!.StopAndDestroyWhenDone();
            idleSystem = null;
        }
        Animator?.SetFloat(ZombieGraph.MovementSpeed, value);
    }

    public void Rebind() => Animator?.Rebind();

    public void Attack()
    {
        if (Animator is { } a) a.SetTrigger(isStationaryForAttacking ? attackStationaryHash : attackHash);
        OnSwingStarted?.Invoke();
    }

    public void OnHit() => Animator?.SetTrigger(hitHash);

    /// <summary>The swing reached its hit moment.</summary>
    public void OnSwingAnimationCompleted() => OnSwingCompleted?.Invoke();

    public void RiseFromGround(bool chaseAfterExit)
    {
        if (!CanLeaveCover()) return;
        Animator!.SetTrigger(ZombieGraph.FromGround);
        TargetableEnemyController!.ZombieStateManager?.AddMovementBlocker(this);
        chaseAfterExitGround = chaseAfterExit;
    }

    public void ExitFromDoor(Vector3 endingPosition)
    {
        if (!CanLeaveCover()) return;
        Animator!.ResetTrigger(ZombieGraph.FromGround);
        Animator.Play(ZombieGraph.ExitShelter, 0, 0f);
        if (GetComponent<Rigidbody>() is { } body) body.DetectCollisions = false;
        TargetableEnemyController!.ZombieStateManager?.AddMovementBlocker(this);
        var facing = endingPosition - Transform.Position;
        facing.Y = 0f;
        if (facing.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(facing, Vector3.UnitY);
        if (GetComponent<Engine.Navigation.NavMeshAgent>() is { } agent) agent.Warp(endingPosition);
        else Transform.Position = endingPosition;
        chaseAfterExitGround = true;
    }

    bool CanLeaveCover()
    {
        if (TargetableEnemyController.OrNull() is null) return false;
        if (Animator is not null) return true;
        Log.Error("Tried to rise zombie from ground when they don't have an animator! " + Name);
        return false;
    }

    public void OnExitGroundCompleted()
    {
        var states = TargetableEnemyController.OrNull()?.ZombieStateManager;
        states?.RemoveMovementBlocker(this);
        if (GetComponent<Rigidbody>() is { } body) body.DetectCollisions = true;
        if (chaseAfterExitGround) states?.SetState(EnemyState.Chasing);
    }

    /// <summary>Shows the sleep marker over a zombie that idles asleep.</summary>
    public void AttachToHealthForIdleAnimation(EnemyHealthController health)
    {
        if (idleAnimation != IdleAnimationType.Sleeping || idleSystem.IsLive()) return;
        idleSystem = ZombieSleepMarker.Create(health.SkullSpawnTransform);
    }

    /// <summary>
    /// On: the model leaves the zombie and falls as a ragdoll (which clears itself away later), the loose parts fly
    /// free and every shape takes the dead colour. Off: the model is animated again.
    /// </summary>
    public void SetRagdollStatus(bool status)
    {
        if (Animator is { } a && (doDestroyAnim || !status)) a.Enabled = !status;
        if (!status)
        {
            if (Rig is { IsRagdoll: true } r) r.SetRagdoll(false);
            return;
        }
        if (isRagdoll) return;
        foreach (var part in additionalRigidbodies)
        {
            if (!part.IsLive()) continue;
            part.Transform.SetParent(null);
            part.IsKinematic = false;
        }
        isRagdoll = true;
        if (SleepMarker is { } marker) marker.GameObject.Destroy();
        var model = Rig?.GameObject ?? Animator?.GameObject;
        if (model is null) return;
        foreach (var shape in model.GetComponentsInChildren<ShapeRenderer>(true)) shape.Color = killColor;
        foreach (var shape in additionalKillRenderers) if (shape.IsLive()) shape.Color = killColor;
        model.Transform.SetParent(null);
        if (Rig is { } rigNow)
        {
            var physics = rigNow.GetComponent<HumanoidRagdoll>() ?? rigNow.AddComponent<HumanoidRagdoll>();
            physics.Layer = BodyPartsLayer;
            rigNow.SetRagdoll(true);
            var despawn = model.AddComponent<ZombieDelayDespawn>();
            despawn.Initialize(physics.Bodies, physics.Colliders);
        }
        else
        {
            model.AddComponent<ZombieDelayDespawn>();
        }
        if (doDestroyAnim && Animator is { } animator) animator.Destroy();
    }

    /// <summary>The death blow: loose parts spin off with half of it, the ragdoll takes all of it at the hit point.</summary>
    public void AddRagdollForce(Vector3 point, Vector3 velocity)
    {
        foreach (var part in additionalRigidbodies)
        {
            if (!part.IsLive()) continue;
            part.AddForce(-part.Velocity, ForceMode.VelocityChange);
            part.AddTorque(-part.AngularVelocity, ForceMode.VelocityChange);
            part.AddForceAtPosition(velocity * 0.5f, point, ForceMode.VelocityChange);
            part.AddTorque(-0.95f * part.AngularVelocity, ForceMode.VelocityChange);
            var despawn = part.GameObject.AddComponent<ZombieDelayDespawn>();
            despawn.Initialize([part], part.GameObject.GetComponentsInChildren<Collider>(true));
        }
        Rig?.AddRagdollForce(point, velocity);
    }

    /// <summary>The loose parts stop colliding (a harpoon pulls the zombie through the level).</summary>
    public void DeactivateCollision()
    {
        foreach (var part in additionalRigidbodies) if (part.IsLive()) part.DetectCollisions = false;
    }

    /// <summary>The ragdoll's chest body, once the zombie has fallen; none before.</summary>
    public Rigidbody? GetBaseRigidbody() => Rig?.GetComponent<HumanoidRagdoll>() is { Bodies.Count: > 0 } r ? r.Bodies[0] : null;
}

/*
 * Drives a simple enemy on foot: each frame it measures the flat distance to the survivor and,
 * once chasing, turns, steps closer and bites when in reach. The chase starts by distance, by a
 * health change that ends below the maximum, or by a call from outside, and nothing here ends it.
 * Its own steps and the push-back from the enemy's health both go through Move, which stops at
 * walls. Blockers and the game state hold back only the walking and biting; a push still moves it.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// A plain zombie's legs and teeth: stands until the survivor comes near (or it or a neighbour is hit), then walks straight
/// at the survivor, pressing against walls in the way, and bites whenever it touches. Moves only while the level
/// is being played and nothing holds it still.
/// </summary>
public sealed class ChaserZombie : Component, IEnemyStateMachine, IEnemyMover
{
    /// <summary>Layers the legs cannot pass: the level's walls.</summary>
    public const int BlockingMask = 1 << 16;

    public float speed = 3.2f;
    public float aggroRange = 9f;
    public float touchRange = 1.1f;
    public double touchDamage = 10;
    public float attackInterval = 1f;
    public float bodyRadius = 0.35f;
    public float turnSpeed = 540f;

    /// <summary>
    /// Each owner is listed once, so a single removal releases it however often it was added.
    /// </summary>
    readonly List<object> movementBlockers = new();
    double speedMultiplier = 1;
    float attackTimer;
    Animator? animator;

    public bool IsChasing { get; private set; }
    public bool IsStopped => movementBlockers.Count > 0;
    public double CurrentSpeed => speed * speedMultiplier;

    EnemyHealthController? health;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>();
        health = GetComponent<EnemyHealthController>();
        if (health is not null) health.OnHealthChanged += Hurt;
    }

    protected override void OnDestroy()
    {
        if (health is not null) health.OnHealthChanged -= Hurt;
    }

    /// <summary>A zombie that is hurt comes for the one who hurt it.</summary>
    void Hurt(double value)
    {
        if (health is not null && value < health.MaxHealth) IsChasing = true;
    }

    /// <summary>
    /// Factors pile up and are not reset: 1.5 and then 2 leaves three times the base speed.
    /// </summary>
    public void MultiplySpeedValue(double multiplier) => speedMultiplier *= multiplier;

    public void AddMovementBlocker(object owner)
    {
        if (!movementBlockers.Contains(owner)) movementBlockers.Add(owner);
    }

    public void RemoveMovementBlocker(object owner) => movementBlockers.Remove(owner);

    public void WakeToChase() => IsChasing = true;

    public void Move(Vector3 offset)
    {
        offset.Y = 0;
        var length = offset.Length();
        if (length < 1e-6f || !MathX.IsFinite(offset)) return;
        var direction = offset / length;
        // A wall hit at 0.5 cuts a move of 0.8 to 0.49; the floor of 0 keeps a wall closer than
        // the 0.01 gap from turning the move backwards.
        if (Physics.SphereCast(Transform.Position + Vector3.UnitY * 0.8f, bodyRadius, direction, out var hit, length, BlockingMask))
            length = MathF.Max(0f, hit.Distance - 0.01f);
        Transform.Position += direction * length;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        attackTimer = MathF.Max(0f, attackTimer - dt);
        var moving = 0f;
        if (!IsStopped && GameManager.Instance is { CurrentGameState: GameState.InGame } && PlayerController.Instance is { } survivor)
        {
            var to = survivor.Transform.Position - Transform.Position;
            to.Y = 0;
            var distance = to.Length();
            if (!IsChasing && distance <= aggroRange) IsChasing = true;
            if (IsChasing && distance > 1e-4f)
            {
                var direction = to / distance;
                Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(direction, Vector3.UnitY), turnSpeed * dt);
                // The walk ends at 0.8 of touchRange, 0.88 by default, so the zombie settles
                // inside biting distance; from 0.9 away the step is at most 0.02.
                var step = MathF.Min((float)CurrentSpeed * dt, MathF.Max(0f, distance - touchRange * 0.8f));
                if (step > 0f)
                {
                    Move(direction * step);
                    moving = 1f;
                }
                // The distance is the one measured before this frame's step, so a zombie that just
                // stepped into reach bites on a later frame.
                if (distance <= touchRange && attackTimer <= 0f) Bite(survivor, direction);
            }
        }
        animator?.SetFloat("Speed", moving * 0.6f);
    }

    void Bite(PlayerController survivor, Vector3 direction)
    {
        // Damage is passed as a negative health change.
        attackTimer = attackInterval;
        survivor.PlayerHealthController?.HurtThis(-touchDamage, survivor.Transform.Position + Vector3.UnitY, direction,
            HealthController.DamageType.Base, true);
    }
}

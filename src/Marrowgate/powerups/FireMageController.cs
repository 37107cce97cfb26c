/*
 * Adds a ranged attack to the monster mode. Each frame Update refreshes the enemy in reach and,
 * once the cooldown has passed, triggers a throw and queues the hand it comes from.
 * OnAttackAnimationFinished then takes one hand off the queue and launches the fireball, called
 * either by Update itself or from outside.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>Monster mode throwing fireballs, hand by hand, at the nearest target within reach.</summary>
public sealed class FireMageController : MonsterModeController
{
    public const float Reach = 15f;
    public const double FireballDamage = 5000;
    public const string AttackLeft = "Attack Left", AttackRight = "Attack Right";

    public GameObject? fireballPrefab;
    public Transform? spawnAttackTransformLeftHand, spawnAttackTransformRightHand;
    public float attackTime = 0.5f;
    public PlayerTargetingController? targetingController;
    public float attackTimer;
    public int attackOn;
    public ITargetableEnemy? enemy;
    public readonly Queue<Transform> attackQueue = new();
    public int attackLeftHash = Engine.Animation.Animator.StringToHash(AttackLeft);
    public int attackRightHash = Engine.Animation.Animator.StringToHash(AttackRight);

    /// <summary>The animator calls this when a throw's hand comes forward; without one the attack completes at once.</summary>
    public bool throwWithoutAnimation = true;

    protected override void Update()
    {
        // The timer keeps running while nobody is in reach, so an enemy who comes near after a
        // quiet spell is attacked at once.
        attackTimer += Time.DeltaTime;
        targetingController ??= player?.PlayerTargetingController;
        // A nearest target that is dead or farther than 15 counts as none, and enemy is cleared.
        enemy = targetingController?.LastNearestTarget is { IsAlive: true } nearest
            && System.Numerics.Vector3.Distance(nearest.Transform.Position, Transform.Position) <= Reach ? nearest : null;
        if (attackTimer < attackTime || enemy is null) return;
        // Odd counts throw left, even ones right, so the first throw, with attackOn at 0, is a
        // right one.
        var left = attackOn % 2 == 1;
        anim?.SetTrigger(left ? attackLeftHash : attackRightHash);
        if ((left ? spawnAttackTransformLeftHand : spawnAttackTransformRightHand) is { } hand) attackQueue.Enqueue(hand);
        attackTimer = 0f;
        attackOn++;
        if (throwWithoutAnimation) OnAttackAnimationFinished();
    }

    public void OnAttackAnimationFinished()
    {
        if (attackQueue.Count == 0) return;
        // The enemy is the one found by the latest Update, not the one present when the throw
        // began. If it is gone, all waiting throws are dropped so they don't fire later at
        // somebody else.
        if (enemy is null || !enemy.IsAlive)
        {
            attackQueue.Clear();
            return;
        }
        var hand = attackQueue.Dequeue();
        if (fireballPrefab is null || !hand.IsLive()) return;
        var ball = GameObject.Instantiate(fireballPrefab, hand.Position, hand.Rotation);
        // Aims at the position the enemy has at this moment.
        ball.GetComponent<ProjectileController>()?.FireThis(enemy.Transform.Position, 0f, FireballDamage, true, null, -1, -1);
    }
}

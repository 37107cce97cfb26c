/*
 * Turns the survivor into a monster for as long as this object is active. Activate puts blockers
 * for damage, weapons and graphics on the survivor and subscribes to its animation events; trigger
 * contacts go to Hit, which kills and sometimes plays a punch. The exit event calls Deactivate,
 * which lifts the blockers and destroys the object, and OnDestroy drops the subscriptions.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The survivor as a monster from a power bottle: immune and unarmed, its skin hidden, killing every enemy it
/// touches with alternating punches, until the survivor goes down the exit.
/// </summary>
public class MonsterModeController : Component, ITriggerEnterHandler
{
    public const string RunParameter = "Run";
    public const string PunchLeft = "Punch Left", PunchRight = "Punch Right";
    public const float PunchInterval = 0.35f;
    public const float PunchFacing = 0.6f;
    public const float KnockBack = 10f;

    public Animator? anim;
    public EventReference impactReference = SynthBank.Hit;
    public float movementAnimationMultiplier = 2f;
    public int movementHash = Animator.StringToHash(RunParameter);
    public int hitIndexOn;
    public PlayerController? player;
    /// <summary>
    /// Negative infinity lets the first punch pass the interval check whatever the game time is.
    /// </summary>
    public float lastPunchTimer = float.NegativeInfinity;

    Action<float>? onMovement;
    Action? onExit;
    /// <summary>
    /// Remembers the object Activate subscribed to, so OnDestroy unsubscribes from that one without
    /// going through player, which may be gone by then.
    /// </summary>
    PlayerAnimationController? subscribed;

    public void Activate(PlayerController player)
    {
        this.player = player;
        // The blockers are registered under this instance, so Deactivate has to pass the same
        // instance to remove them.
        player.PlayerHealthController?.AddInvincibilityBlocker(this, true);
        player.PlayerWeaponManagementController?.AddWeaponBlocker(this);
        if (player.PlayerAnimationController is { } animation)
        {
            onMovement = MovementChanged;
            onExit = Deactivate;
            animation.OnMovmentAmountChanged += onMovement;
            animation.OnExit += onExit;
            animation.AddGFXHider(this);
            subscribed = animation;
        }
        player.IsMonsterMode = true;
    }

    void MovementChanged(float value) => anim?.SetFloat(movementHash, movementAnimationMultiplier * value);

    public void OnTriggerEnter(Collider other)
    {
        // Looks on the rigidbody rather than the collider, so a hit on a child collider still
        // finds its enemy. Colliders without a rigidbody are ignored.
        if (other.AttachedRigidbody?.GetComponent<TargetableEnemyController>() is not { } enemy) return;
        Hit(enemy);
    }

    /// <summary>Kills an enemy touched, and punches it when the last punch is long enough ago and it stands in front.</summary>
    public void Hit(TargetableEnemyController enemy)
    {
        var u = enemy.Transform.Position - Transform.Position;
        // An enemy at the very same position gives a zero direction: it is thrown straight up and
        // gets no punch, as the facing value is then 0.
        u = u.LengthSquared() > 1e-10f ? Vector3.Normalize(u) : Vector3.Zero;
        // The upward push is a fixed 10 and the flat part follows the direction: (0.6, 0, 0.8)
        // gives (6, 10, 8).
        enemy.HealthController?.HurtThis(double.NegativeInfinity, Transform.Position, new Vector3(KnockBack * u.X, KnockBack, KnockBack * u.Z),
            HealthController.DamageType.Critical, true);
        if (!impactReference.IsNull) AudioManager.Instance?.PlayOneShot(impactReference, Transform.Position);
        CameraControl.Instance?.PlayFeedback(false);
        var f = Transform.Forward;
        // Limits only the animation; the damage above has already been dealt. The dot product must
        // exceed 0.6, roughly within 53 degrees of forward for an enemy at equal height.
        if (Time.GameTime - lastPunchTimer <= PunchInterval || u.X * f.X + u.Z * f.Z <= PunchFacing) return;
        anim?.SetTrigger(hitIndexOn % 2 == 0 ? PunchRight : PunchLeft);
        hitIndexOn++;
        lastPunchTimer = Time.GameTime;
    }

    public void Deactivate()
    {
        // A survivor already destroyed has nothing to restore, but this object must still go.
        if (player.IsLive())
        {
            player!.PlayerHealthController?.RemoveInvincibilityBlocker(this);
            player.PlayerWeaponManagementController?.RemoveWeaponBlocker(this);
            player.PlayerAnimationController?.RemoveGFXHider(this);
            player.IsMonsterMode = false;
        }
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.OnMovmentAmountChanged -= onMovement;
        subscribed.OnExit -= onExit;
    }
}

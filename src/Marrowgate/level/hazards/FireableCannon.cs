/*
 * Turns time spent in the zone into shots. The trigger callbacks only set playerInCircle; Update
 * reads it each frame to fill or drain playerTimer and calls FireThis once the timer passes 1.
 * FireThis resets the timer, starts the cooldown and triggers the animation, at whose end
 * OnFireAnimationCompleted launches the ball and awaits its flight. The cooldown counts from the
 * shot and does not wait for the explosion.
 */
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A cannon the survivor fires by standing in its circle until it fills: the ball flies along a curve to the target
/// and explodes there. After a shot the cannon waits 1 s, and the next needs a full circle again.
/// </summary>
public sealed class FireableCannon : WorldGroundPlayerTrigger
{
    public const float Cooldown = 1f;

    public GameObject? cannonBall;
    public GameObject? explodeObject;
    public ChestProgressCircle? chestCircle;
    public Transform? spawnTransform;
    public Transform? endTransform;
    public Animator? anim;
    public AnimationCurve? yCurve;
    public AnimationCurve? xzCurve;
    public float travelSpeed = 12f;
    /// <summary>
    /// Fill per second in the circle: 1 fires after just over 1 s, 0.5 after just over 2 s.
    /// Draining ignores it and runs at 1 per second.
    /// </summary>
    public float fillTimerIncrement = 1f;
    public EventReference fireSoundEventReference;
    public EventReference explodeSoundEventReference;
    public bool playerInCircle;
    public float playerTimer;
    public float cooldown;

    public int BallsFired { get; private set; }

    protected override void PlayerEnterTrigger() => playerInCircle = true;

    protected override void PlayerInZoneTrigger() => playerInCircle = true;

    protected override void PlayerExitTrigger() => playerInCircle = false;

    protected override void Update()
    {
        base.Update();
        var dt = Time.DeltaTime;
        // During the cooldown the timer neither fills nor drains, but the callbacks still update
        // playerInCircle, so a survivor who stayed starts filling on the frame after it runs out.
        if (cooldown > 0f)
        {
            cooldown -= dt;
            return;
        }
        if (!CanBeActivated) return;
        if (playerInCircle)
        {
            playerTimer += dt * fillTimerIncrement;
            chestCircle?.SetProgress(Math.Clamp(playerTimer, 0f, 1f));
            if (playerTimer > 1f) FireThis();
        }
        else if (playerTimer > 0f)
        {
            playerTimer = Math.Max(0f, playerTimer - dt);
            chestCircle?.SetProgress(playerTimer);
        }
    }

    public void FireThis()
    {
        playerTimer = 0f;
        cooldown = Cooldown;
        chestCircle?.SetProgress(0f);
        anim?.SetTrigger("Fire");
        if (!fireSoundEventReference.IsNull) AudioManager.Instance?.PlayOneShot(fireSoundEventReference, Transform.Position);
        // Without an animator there is no animation to end, so the ball is launched at once.
        if (anim is null) OnFireAnimationCompleted();
    }

    /// <summary>The end of the firing animation: the ball leaves the muzzle.</summary>
    public async void OnFireAnimationCompleted()
    {
        if (cannonBall is null) return;
        var muzzle = spawnTransform.IsLive() ? spawnTransform! : Transform;
        var target = endTransform.IsLive() ? endTransform! : Transform;
        var ball = GameObject.Instantiate(cannonBall, muzzle.Position, muzzle.Rotation);
        BallsFired++;
        var end = target.Position;
        // Each axis has its own tween, timed by its own distance: at speed 12, 24 units in X take
        // 2 s and 6 in Y take 0.5 s, so the wait below lasts as long as the slowest.
        var x = ball.Transform.DoMoveX(end.X, travelSpeed).SetSpeedBased();
        var y = ball.Transform.DoMoveY(end.Y, travelSpeed).SetSpeedBased();
        var z = ball.Transform.DoMoveZ(end.Z, travelSpeed).SetSpeedBased();
        if (xzCurve is not null)
        {
            _ = x.SetEase(xzCurve);
            _ = z.SetEase(xzCurve);
        }
        if (yCurve is not null) _ = y.SetEase(yCurve);
        await Task.WhenAll(x.AsTask(), y.AsTask(), z.AsTask());
        if (!ball.IsLive()) return;
        if (explodeObject is not null) GameObject.Instantiate(explodeObject, target.Position, target.Rotation).SetActive(true);
        if (!explodeSoundEventReference.IsNull) AudioManager.Instance?.PlayOneShot(explodeSoundEventReference, target.Position);
        // Detached before the ball is destroyed, so the fades outlive it and remove themselves
        // when they end.
        foreach (var fade in ball.GetComponentsInChildren<FadeEffect>())
        {
            fade.Transform.SetParent(null);
            fade.destroyAtEnd = true;
        }
        ball.Destroy();
    }
}

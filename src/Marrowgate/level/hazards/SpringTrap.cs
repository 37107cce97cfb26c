/*
 * Throws the survivor on entering or staying, both through Spring, which does nothing while
 * delayReactivate is above 0. Spring starts that countdown before the jump, and Update runs it
 * down and raises the animator's Active flag again.
 */
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Loop;

namespace Marrowgate.GeneralGameplay;

/// <summary>A jump pad: standing on it throws the survivor into a smash-down jump; then it rests 4 s (or its own time).</summary>
public sealed class SpringTrap : WorldGroundPlayerTrigger
{
    public const float DefaultCooldownTimer = 4f;
    public const float JumpForce = 25f;

    public Animator? anim;
    public EventReference reference;
    public bool overrideReactivateTime;
    /// <summary>
    /// Seconds of rest, read only while overrideReactivateTime is set.
    /// </summary>
    public float overrideReactivateTimer = -1f;
    public float delayReactivate;

    public bool IsReady => delayReactivate <= 0f;

    protected override void Start()
    {
        base.Start();
        // Stay calls let a survivor who never steps off be thrown again after the rest.
        doUseTriggerStay = true;
        anim?.SetBool("Active", true);
    }

    protected override void PlayerEnterTrigger() => Spring();

    protected override void PlayerInZoneTrigger() => Spring();

    protected override void PlayerExitTrigger() { }

    void Spring()
    {
        if (delayReactivate > 0f || player is null) return;
        delayReactivate = overrideReactivateTime ? overrideReactivateTimer : DefaultCooldownTimer;
        anim?.SetBool("Active", false);
        anim?.SetTrigger("Jump");
        if (!reference.IsNull) Managers.AudioManager.Instance?.PlayOneShot(reference, Transform.Position);
        _ = player.PlayerAnimationController?.DoSmashDownJump(JumpForce);
    }

    protected override void Update()
    {
        base.Update();
        if (delayReactivate <= 0f) return;
        delayReactivate -= Time.DeltaTime;
        // Reached once per rest, on the frame it runs out: 0.01 s left less a 0.02 s frame gives
        // -0.01.
        if (delayReactivate <= 0f) anim?.SetBool("Active", true);
    }
}

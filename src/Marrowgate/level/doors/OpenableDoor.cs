using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A door the survivor opens by standing in front of it until the circle fills. It may let a horde out, and a
/// blocking door holds the exit closed until it opens.
/// </summary>
public class OpenableDoor : WorldGroundPlayerTrigger
{
    public const string OpenParameter = "Open";
    /// <summary>Without an animator the door stands open this long before it goes.</summary>
    public const float OpeningSeconds = 0.8f;

    public float fillTimerIncrement = 1f;
    public ChestProgressCircle? chestCircle;
    public Animator? anim;
    public HordeManager? hordeTrigger;
    public bool doBlockPlayerFromLeaving;
    public AudioEmitter? eventEmitterStart;
    public AudioEmitter? eventEmitterOpen;

    protected bool playerInCircle;
    protected float playerTimer;

    public float Progress => playerTimer;
    public bool IsOpened { get; private set; }

    protected override void Start()
    {
        base.Start();
        forceAlwaysRecheckWithoutTimer = true;
        doUseTriggerStay = true;
        if (doBlockPlayerFromLeaving) ExitHole.Instance?.AddBlocker(this);
    }

    protected override void PlayerEnterTrigger() => playerInCircle = true;
    protected override void PlayerInZoneTrigger() => playerInCircle = true;
    protected override void PlayerExitTrigger() => playerInCircle = false;

    protected override void Update()
    {
        base.Update();
        if (!CanBeActivated) return;
        playerTimer = ChestProgressCircle.Advance(playerTimer, playerInCircle, fillTimerIncrement, Time.DeltaTime, chestCircle);
        if (playerTimer <= 1f) return;
        CanBeActivated = false;
        if (chestCircle.IsLive()) chestCircle!.GameObject.Destroy();
        TriggerThis();
    }

    /// <summary>Opens the door. A horde behind it takes hold of the exit before the door lets go, so a finished
    /// level's exit does not open and close again in one frame.</summary>
    public virtual void TriggerThis()
    {
        IsOpened = true;
        if (anim.IsLive()) anim!.SetBool(OpenParameter, true);
        else _ = GoAfterOpening();
        if (hordeTrigger.IsLive())
        {
            ChestLinks.Current.RaidWarning();
            hordeTrigger!.ActivateThis();
        }
        if (doBlockPlayerFromLeaving) ExitHole.Instance?.RemoveBlocker(this);
        eventEmitterStart?.Play();
    }

    async Task GoAfterOpening()
    {
        await Wait.Seconds(OpeningSeconds, this);
        OnOpen();
        OnExitAnimationCompleted();
    }

    /// <summary>The door is fully open.</summary>
    public void OnOpen()
    {
        eventEmitterStart?.Stop();
        eventEmitterOpen?.Play();
    }

    public void OnExitAnimationCompleted()
    {
        if (GameObject.IsAlive) GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (doBlockPlayerFromLeaving) ExitHole.Instance?.RemoveBlocker(this);
    }
}

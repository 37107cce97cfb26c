using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Advertising;

/// <summary>
/// A walk-in circle that grants something for a rewarded ad: standing in it fills it in two seconds, then its ad
/// button is pressed (a ticket spent or the ad started). A free circle grants the moment the survivor steps in.
/// </summary>
public abstract class Ground3DRVInteractionZone : WorldGroundPlayerTrigger
{
    public const string IsFillingParameter = "Is Filling";
    public const string FillAmountParameter = "Fill Amount";

    public Animator? anim;
    public RewardedADButton? adButton;
    public float timerIncrement = 0.5f;
    public bool playerInCircle;
    public float playerTimer;
    public bool isFree;

    Action? onCompleted;

    protected override void Awake()
    {
        onCompleted = OnADCompleted;
        if (adButton is not null) adButton.OnADViewCompleted += onCompleted;
    }

    protected override void OnDestroy()
    {
        if (adButton is not null) adButton.OnADViewCompleted -= onCompleted;
    }

    protected override void PlayerEnterTrigger()
    {
        playerInCircle = true;
        if (isFree) OnADCompleted();
    }

    protected override void PlayerExitTrigger() => playerInCircle = false;

    protected override void PlayerInZoneTrigger()
    {
        if (!playerInCircle) playerInCircle = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!CanBeActivated || !IsAlive) return;
        if (playerInCircle)
        {
            anim?.SetBool(IsFillingParameter, true);
            playerTimer += Time.DeltaTime * timerIncrement;
            anim?.SetFloat(FillAmountParameter, playerTimer);
            if (playerTimer <= 1f) return;
            playerTimer = 0f;
            anim?.SetFloat(FillAmountParameter, 0f);
            // The press skips the button's own checks, so one made while an ad covers the screen would queue a second ad.
            if (!isFree && ADManager.Instance?.FullScreenADShowing != true) adButton?.OnButtonPressCompleted();
            return;
        }
        anim?.SetBool(IsFillingParameter, false);
        if (playerTimer <= 0f) return;
        playerTimer = MathF.Max(0f, playerTimer - Time.DeltaTime * timerIncrement);
        anim?.SetFloat(FillAmountParameter, playerTimer);
    }

    public abstract void OnADCompleted();
}

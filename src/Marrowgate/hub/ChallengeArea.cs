using Marrowgate.Engine.Animation;

namespace Marrowgate.SewerGameplay;

/// <summary>The challenge board's station: its gate shows open while the station can be used.</summary>
public sealed class ChallengeArea : SewerZoneTrigger
{
    public const string OpenParameter = "Open";

    public Animator? anim;
    public string screenName = "";

    protected override void Start()
    {
        base.Start();
        OnCanActivateStatusChanged += ShowOpen;
        ShowOpen(CanBeActivated);
    }

    protected override void OnDestroy() => OnCanActivateStatusChanged -= ShowOpen;

    void ShowOpen(bool open) => anim?.SetBool(OpenParameter, open);

    public override void TriggerThis() => HubScreenCatalog.TryOpen(screenName);
}

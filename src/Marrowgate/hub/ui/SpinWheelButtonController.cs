using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hub's daily-wheel button: its dot tells that the free spin is waiting, and it shows itself with a little
/// celebration the first time the wheel's place is opened up.
/// </summary>
public sealed class SpinWheelButtonController : Component
{
    public const string FirstUnlockTrigger = "FirstUnlock";
    public const string DotActiveParameter = "Active";

    public Animator? anim;
    public Animator? dotAnimator;
    public GameObject? particleSystemRoot;

    /// <summary>Whether the dot shows; the dot's picture follows it, as its animator may have no graph to do so.</summary>
    public bool DotActive { get; private set; }

    // The free spin may be taken or refilled in the same frame the button appears, so the dot reads it at the end.
    protected override void OnEnable() => _ = RefreshDotAtEndOfFrame();

    async Task RefreshDotAtEndOfFrame()
    {
        await Wait.NextFrame(this);
        if (!IsAlive || dotAnimator is null) return;
        DotActive = Prefs.GetInt(SewerSpinWheelController.HasDoneFreeSpinKey, 0) == 0;
        dotAnimator.SetBool(DotActiveParameter, DotActive);
        dotAnimator.GameObject.SetActive(DotActive);
    }

    public void OnFirstUnlock()
    {
        GameObject.SetActive(true);
        anim?.SetTrigger(FirstUnlockTrigger);
    }

    public void OnAnimationCompleted() => particleSystemRoot?.SetActive(false);
}

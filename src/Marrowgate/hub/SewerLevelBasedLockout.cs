using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// Keeps an area of the hub closed until the player's progress reaches a level, with a label naming it; the first
/// visit that finds it reached plays the opening once (holding the survivor), after any offer popup has gone.
/// </summary>
public sealed class SewerLevelBasedLockout : Component
{
    public const float OpeningDelaySeconds = 0.5f;

    public int levelTarget;
    public GameObject? deactivateParent;
    public GameObject? activateParent;
    public Label? unlocksInLabel;
    public LocalizedString? unlocksInString;
    public bool doAnimate;
    public Animator? anim;
    public string uniqueIDForAnimation = "";

    public bool IsOpeningPlaying { get; private set; }

    static int Progress => GameWorldManager.Instance?.MaxLevelProgress ?? 0;

    protected override void Start()
    {
        if (doAnimate && Prefs.GetInt(uniqueIDForAnimation, 0) != 1)
        {
            if (Progress < levelTarget)
            {
                deactivateParent?.SetActive(true);
                activateParent?.SetActive(false);
            }
            else _ = Opening();
        }
        else OnAnimationCompleted();
        if (unlocksInString is not null && unlocksInLabel is not null)
        {
            unlocksInLabel.LocalizedText = unlocksInString.Set("n", GameWorldManager.Instance?.GetUnlockTextForLevel(levelTarget) ?? "");
            unlocksInLabel.RefreshLocalizedText();
        }
    }

    async Task Opening()
    {
        await Wait.Seconds(OpeningDelaySeconds, this);
        await Wait.Frames(2, this);
        await Wait.While(() => Meta.IAP.IAPFullScreenPopupManager.IsPopupDisplayed, this);
        if (!IsAlive) return;
        if (anim is not null) anim.Enabled = true;
        IsOpeningPlaying = true;
        PlayerController.Instance?.PlayerMovementController?.AddMovementBlocker(this, false);
        Prefs.SetInt(uniqueIDForAnimation, 1);
    }

    /// <summary>The end of the opening (or the start, when none is due): the state the progress calls for.</summary>
    public void OnAnimationCompleted()
    {
        if (anim is not null) anim.Enabled = false;
        if (doAnimate) PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        IsOpeningPlaying = false;
        deactivateParent?.SetActive(Progress < levelTarget);
        activateParent?.SetActive(Progress >= levelTarget);
    }

    protected override void OnDestroy() => PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
}

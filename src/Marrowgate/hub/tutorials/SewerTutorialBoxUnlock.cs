using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Player.Tutorial;

/// <summary>
/// Sends the player to the present station once, when the first present waits: an arrow points there until the
/// survivor steps in. Stepping in arms the pointers inside the presents screens, which show the way to open it.
/// </summary>
public sealed class SewerTutorialBoxUnlock : Component
{
    public const string CompletedKey = "PresentOpenTutorial";
    /// <summary>While 1, the presents screen and the present's detail point at the way to open the first present.</summary>
    public const string InsideKey = SewerGameplay.UI.PresentTutorialInside.Key;
    public const int PointerPriority = 10;
    public const float CompleteDelay = 1f;

    public PresentOpenArea? presentOpenArea;
    public bool didTrigger;

    bool followsEnabled, followsActivation;

    protected override async void Start()
    {
        if (presentOpenArea is null) return;
        presentOpenArea.OnEnabled += TryActivate;
        followsEnabled = true;
        await Wait.Frames(2, this);
        if (!IsAlive || !presentOpenArea.IsAlive) return;
        if (presentOpenArea.IsActiveAndEnabled && presentOpenArea.CanBeActivated) TryActivate();
    }

    /// <summary>Starts the tutorial when it never ran and a present waits; the station calls it whenever it shows or gives a present.</summary>
    public void TryActivate()
    {
        if (didTrigger || presentOpenArea is null || Prefs.GetInt(CompletedKey, 0) != 0 || (GiftManager.Instance?.NumberOwnedGift() ?? 0) <= 0) return;
        didTrigger = true;
        PlayerController.Instance?.PlayerTutorialController?.EnqueueTutorialTarget(presentOpenArea, PointerPriority, arrowType: PlayerTutorialController.ArrowType.Gold);
        presentOpenArea.OnActivationStatusChanged += StationActivation;
        followsActivation = true;
        StopFollowingEnabled();
    }

    void StationActivation(bool status)
    {
        if (!status) return;
        StopFollowingActivation();
        // Armed before the presents screen first opens, so it shows its pointer the first time.
        Prefs.SetInt(InsideKey, 1);
        _ = Complete();
    }

    async Task Complete()
    {
        await Wait.Seconds(CompleteDelay, this);
        if (IsAlive) Prefs.SetInt(CompletedKey, 1);
    }

    void StopFollowingEnabled()
    {
        if (followsEnabled && presentOpenArea is not null) presentOpenArea.OnEnabled -= TryActivate;
        followsEnabled = false;
    }

    void StopFollowingActivation()
    {
        if (followsActivation && presentOpenArea is not null) presentOpenArea.OnActivationStatusChanged -= StationActivation;
        followsActivation = false;
    }

    protected override void OnDestroy()
    {
        StopFollowingEnabled();
        StopFollowingActivation();
    }
}

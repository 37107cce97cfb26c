using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Holds the start of the first levels until the player has tapped a weapon slot of the heads-up display once:
/// the survivor cannot move (so no touch starts the level), the hand points at the slot over a black fill, and the
/// tap starts the level.
/// </summary>
public sealed class EquipWeaponTutorial : Component
{
    public const string CompletedKey = "EquipWeaponTutorial";
    /// <summary>Levels after this one start without the tutorial.</summary>
    public const int LastLevelProgress = 4;
    public const int PointerPriority = 10;
    public static readonly Vector3 PointerOffset = new(75f, 50f, 0f);

    public WeaponSlot? targetSlot;

    SimpleButtonTutorial? target;
    bool completed;

    public bool IsWaiting => target is not null && !completed;

    protected override async void Start()
    {
        await Wait.Frames(2, this);
        if (!IsAlive || targetSlot is not { IsAlive: true } slot) return;
        if (Prefs.GetInt(CompletedKey, 0) != 0 || (GameWorldManager.Instance?.MaxLevelProgress ?? 0) > LastLevelProgress || slot.CurrentWeapon is null) return;
        var player = PlayerController.Instance;
        player?.PlayerMovementController?.AddMovementBlocker(this, false);
        target = slot.GameObject.AddComponent<SimpleButtonTutorial>();
        target.OnTutorialCompleted += TutorialCompleted;
        TutorialDictionary.Start(TutorialDictionary.EquipUzi);
        player?.PlayerTutorialController?.EnqueueTutorialTarget(target, PointerPriority, offset: PointerOffset, hasBlackFill: true,
            blackFillPosition: slot.Transform.Position, blackFillScale: 1f);
    }

    void TutorialCompleted(ITutorialTarget tapped)
    {
        tapped.OnTutorialCompleted -= TutorialCompleted;
        if (completed) return;
        completed = true;
        PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
        Prefs.SetInt(CompletedKey, 1);
        GameAnalyticsEventManager.CompleteTutorialStep();
        GameManager.Instance?.SetGameState(GameState.InGame);
    }

    protected override void OnDestroy()
    {
        if (target is not null) target.OnTutorialCompleted -= TutorialCompleted;
        if (!completed && target is not null) PlayerController.Instance?.PlayerMovementController?.RemoveMovementBlocker(this);
    }
}

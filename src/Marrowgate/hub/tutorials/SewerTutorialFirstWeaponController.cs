using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;

namespace Marrowgate.Player.Tutorial;

/// <summary>
/// The hub's first guided visit to the weapon smith: walk there (20), tap the best weapon (19), equip it (18) and
/// take a free upgrade (17). The best weapon is made worth equipping by taking a weapon off the belt first: the best
/// itself when it is worn, else the weakest worn one, which leaves it a free slot. While it runs the screen cannot
/// be left, only the best tile takes taps and the merge controls and the level start stay hidden.
/// </summary>
public sealed class SewerTutorialFirstWeaponController : Component
{
    public const string CompletedKey = EquipmentManArea.WeaponActivateUpgradeTutorialKey;
    public const int SmithPriority = 20, BestTilePriority = 19, EquipPriority = 18, UpgradePriority = 17;
    public static readonly Vector3 TileOffset = new(75f, 50f, 0f);
    /// <summary>The hand's fingertip on the detail panel's buttons: a little left of and below the centre, clear of the label.</summary>
    public static readonly Vector3 ButtonOffset = new(-40f, 15f, 0f);
    /// <summary>The hand on the detail panel's buttons hangs below its point and reaches up to the left.</summary>
    public static readonly Vector2 ButtonHandUp = new(-1f, 1f);
    /// <summary>Seconds after the last step before the tutorial counts as over for the rest of the hub.</summary>
    public const float EndDelay = 1f;

    /// <summary>Whether the tutorial runs now, in this game.</summary>
    public static bool Active
    {
        get => HostState<State>.Current.Active;
        private set => HostState<State>.Current.Active = value;
    }

    sealed class State
    {
        public bool Active;
    }

    public WeaponSmithArea? weaponSmithArea;
    public WeaponDisplayController? displayController;
    public WeaponInventoryCanvas? inventoryCanvas;
    public Button? upgradeButton, equipButton;
    public GameObject? exitButton, mergeRoot, startButtonParent;
    public readonly List<PlayerTutorialController.TutorialDetail> allDetails = new();
    public int internalStepOn;
    public SimpleButtonTutorial? equipButtonTutorial;
    public SelectableWeaponButton? buttonToRemove, bestButton;

    WeaponInventoryManager.WeaponLoadout? followedLoadout;
    bool followsScreen;

    public int StepOn => internalStepOn;

    protected override async void Start()
    {
        await Wait.Frames(2, this);
        if (!IsAlive || Prefs.GetInt(CompletedKey, 0) != 0 || inventoryCanvas is not { } screen) return;
        screen.Initialize();
        if (!screen.TryGetWeaponButton(0, WeaponInventoryCanvas.GroupType.Both, WeaponInventoryCanvas.SortingType.HighPowerFirst, out var best)
            || !screen.TryGetWeaponButton(0, WeaponInventoryCanvas.GroupType.InLoadout, WeaponInventoryCanvas.SortingType.HighPowerFirst, out var bestEquipped))
            return;
        screen.TryGetWeaponButton(0, WeaponInventoryCanvas.GroupType.InLoadout, WeaponInventoryCanvas.SortingType.LowPowerFirst, out var weakest);
        bestButton = best;
        buttonToRemove = ReferenceEquals(best, bestEquipped) ? best : weakest;

        internalStepOn = 0;
        screen.IsRunningTutorial = true;
        Active = true;
        startButtonParent?.SetActive(false);

        var pointers = PlayerController.Instance?.PlayerTutorialController;
        if (pointers is not null && weaponSmithArea is not null) allDetails.Add(pointers.EnqueueTutorialTarget(weaponSmithArea, SmithPriority));
        if (screen.GameObject.ActiveInHierarchy) CanvasActivated();
        else
        {
            screen.OnActivated += CanvasActivated;
            followsScreen = true;
        }
        if (pointers is not null)
        {
            allDetails.Add(pointers.EnqueueTutorialTarget(Marker(best!.GameObject), BestTilePriority, IncrementForEquip, TileOffset));
            if (equipButton is not null)
            {
                equipButtonTutorial = Marker(equipButton.GameObject);
                allDetails.Add(pointers.EnqueueTutorialTarget(equipButtonTutorial, EquipPriority, SetUpgradeToFree, ButtonOffset, overridePointVector: ButtonHandUp));
            }
            if (upgradeButton is not null)
                allDetails.Add(pointers.EnqueueTutorialTarget(Marker(upgradeButton.GameObject), UpgradePriority, SetUpgradeToPaid, ButtonOffset, overridePointVector: ButtonHandUp));
        }
        TutorialDictionary.Start(TutorialDictionary.SwapWeapon);
        exitButton?.SetActive(false);
        mergeRoot?.SetActive(false);
    }

    static SimpleButtonTutorial Marker(GameObject on) => on.GetComponent<SimpleButtonTutorial>() ?? on.AddComponent<SimpleButtonTutorial>();

    /// <summary>The weapon screen opened: the arrow to the smith has done its work.</summary>
    public void CanvasActivated()
    {
        StopFollowingScreen();
        if (weaponSmithArea is not null) PlayerController.Instance?.PlayerTutorialController?.ForceClearTutorial(weaponSmithArea);
        _ = RemoveWeapon();
    }

    public async Task RemoveWeapon()
    {
        await Wait.NextFrame(this);
        if (!IsAlive) return;
        if (buttonToRemove?.Weapon is { } taken) WeaponInventoryManager.Instance?.LoadoutEquipped.TryRemoveWeapon(taken.InstanceID);
        await Wait.NextFrame(this);
        if (!IsAlive || inventoryCanvas is null) return;
        inventoryCanvas.DeselectAllButtons();
        inventoryCanvas.LockButtons(bestButton);
        IncrementTutorial();
    }

    /// <summary>The best tile was tapped: the next change of the belt (normally equipping it) finishes the equip step.</summary>
    public void IncrementForEquip()
    {
        StopFollowingLoadout();
        if (WeaponInventoryManager.Instance?.LoadoutEquipped is { } loadout)
        {
            followedLoadout = loadout;
            loadout.OnLoadoutChanged += RemoveTutorial;
        }
        IncrementTutorial();
    }

    public void IncrementTutorial() => internalStepOn++;

    /// <summary>The belt changed: the equip step is done, however the weapon went onto the belt.</summary>
    public void RemoveTutorial(WeaponInventoryManager.WeaponLoadout loadout)
    {
        StopFollowingLoadout();
        equipButtonTutorial?.OnAdditionalCallback();
    }

    public void SetUpgradeToFree()
    {
        displayController?.SetFreeStatus(true);
        Prefs.SetInt(CompletedKey, 1);
        IncrementTutorial();
    }

    public void SetUpgradeToPaid()
    {
        displayController?.SetFreeStatus(false);
        RunExitTutorial();
    }

    public void RunExitTutorial()
    {
        startButtonParent?.SetActive(true);
        GameAnalyticsEventManager.CompleteTutorialStep();
        exitButton?.SetActive(true);
        mergeRoot?.SetActive(true);
        if (inventoryCanvas is not null) inventoryCanvas.IsRunningTutorial = false;
        Prefs.SetInt(CompletedKey, 1);
        displayController?.SetFreeStatus(false);
        inventoryCanvas?.ClearLock();
        _ = EndLater();
    }

    async Task EndLater()
    {
        await Wait.Seconds(EndDelay, this);
        if (IsAlive) Active = false;
    }

    void StopFollowingLoadout()
    {
        if (followedLoadout is not null) followedLoadout.OnLoadoutChanged -= RemoveTutorial;
        followedLoadout = null;
    }

    void StopFollowingScreen()
    {
        if (followsScreen && inventoryCanvas is not null) inventoryCanvas.OnActivated -= CanvasActivated;
        followsScreen = false;
    }

    protected override void OnDestroy()
    {
        StopFollowingLoadout();
        StopFollowingScreen();
        // A hub left mid-way (the game closed, say) does not leave the rest of the game thinking the tutorial runs.
        if (HostState<State>.Existing is { } state) state.Active = false;
    }
}

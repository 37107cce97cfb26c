using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// One of the hub's two manholes into the levels, the normal or the hard one. A full ring (or the hub's start button,
/// for the manhole of the current mode) starts the next level after the one-time hard-mode warning, a fade, a
/// possible interstitial and the hub's reload. The manhole of the current mode also receives the survivor when the
/// hub opens, where the kind of level just left says, and sends a player whose weapons are too weak to the weapon screen.
/// </summary>
public sealed partial class LevelStartArea : SewerZoneTrigger
{
    public const string LastLevelResultKey = "LastLevelResult";
    public const string ChallengeScreen = "ChallengeCanvas";
    public const string MissionScreen = "MissionManCanvas";
    public const string WeaponScreen = "WeaponInventoryCanvas";
    /// <summary>Seconds the survivor is held where the hub placed it.</summary>
    public const float ArrivalHold = 1f;
    /// <summary>Real seconds between the fade and the reload.</summary>
    public const float LeaveDelay = 0.5f;
    /// <summary>More weak equipped weapons than this send the player to the weapon screen.</summary>
    public const int WeakWeaponsAllowed = 2;

    /// <summary>Set when a run ends to the kind of the bonus level that just ended; the hub reads it once.</summary>
    public static GameWorldManager.BonusLevelType LastMissionType { get => State.LastMissionType; set => State.LastMissionType = value; }

    /// <summary>Set by the fail screen's continue: the hub opens the weapon screen on the next return from an ordinary level.</summary>
    public static bool ForceWeaponUpgradeMenu { get => State.ForceWeaponUpgradeMenu; set => State.ForceWeaponUpgradeMenu = value; }

    sealed class Slots
    {
        public GameWorldManager.BonusLevelType LastMissionType;
        public bool ForceWeaponUpgradeMenu;
    }

    static Slots State => HostState<Slots>.Current;

    public Label? worldDisplayText;
    public Transform? playerSpawnPositionForSewer;
    public Transform? playerSpawnPositionForMission;
    public Transform? playerSpawnPositionForChallenge;
    public Transform? playerSpawnPositionForDashTutorial;
    /// <summary>Whether this manhole starts hard-mode levels.</summary>
    public bool isHardMode;
    public HardModeToggle? toggle;

    bool isLeaving;

    /// <summary>While false the station does not start a level.</summary>
    public bool IsOpen { get; set; } = true;

    public bool IsLeaving => isLeaving;

    /// <summary>Where the survivor stands after an ordinary level.</summary>
    public Transform? PlayerBasePosition => playerSpawnPositionForSewer;

    /// <summary>Fill of the ring, 0 to 1.</summary>
    public float Progress => fillCircle?.Progress ?? 0f;

    /// <summary>The label of the level this manhole starts.</summary>
    public string LevelLabel => GameWorldManager.Instance?.GetWorldDisplayString(true, isHardMode) ?? "";

    /// <summary>How many weak-weapon checks opened the weapon screen on this visit.</summary>
    public int WeaponScreenOpenings { get; private set; }

    GameWorldManager? shownWorlds;

    protected override void Start()
    {
        base.Start();
        if (GameWorldManager.CurrentHardMode == isHardMode) ReceiveSurvivor();
        ShowLevel();
        // A world picked in the world selection changes the level this manhole starts.
        shownWorlds = GameWorldManager.Instance;
        if (shownWorlds is not null) shownWorlds.OnGameWorldChanged += ShowLevel;
    }

    void ShowLevel(ScriptableGameWorld world) => ShowLevel();

    void ShowLevel()
    {
        if (worldDisplayText is not null) worldDisplayText.Text = LevelLabel;
    }

    /// <summary>Places the survivor by the kind of level just left, and holds it there a moment.</summary>
    void ReceiveSurvivor()
    {
        var player = PlayerController.Instance;
        var animation = player?.PlayerAnimationController;
        switch (LastMissionType)
        {
            case GameWorldManager.BonusLevelType.DashTutorial:
                Place(player, playerSpawnPositionForDashTutorial);
                animation?.AnimationTrigger("Revive");
                break;
            case GameWorldManager.BonusLevelType.Challenge:
                Place(player, playerSpawnPositionForChallenge);
                animation?.AnimationTrigger("SewerExit");
                HubScreenCatalog.TryOpen(ChallengeScreen);
                break;
            case GameWorldManager.BonusLevelType.Mission:
                Place(player, playerSpawnPositionForMission);
                animation?.AnimationTrigger("Revive");
                HubScreenCatalog.TryOpen(MissionScreen);
                break;
            default:
                animation?.AnimationTrigger("SewerExit");
                Place(player, playerSpawnPositionForSewer);
                _ = WeakWeaponCheck();
                break;
        }
        player?.PlayerHealthController?.DeactivateThis();
        LastMissionType = GameWorldManager.BonusLevelType.None;
        if (player?.PlayerMovementController is { } movement)
        {
            movement.AddMovementBlocker(this, false);
            _ = ReleaseSurvivor(movement);
        }
    }

    static void Place(PlayerController? player, Transform? spawn)
    {
        if (player is null || spawn is null) return;
        player.Transform.Position = spawn.Position;
        player.Transform.Rotation = spawn.Rotation;
    }

    async Task ReleaseSurvivor(PlayerMovementController movement)
    {
        await Wait.Seconds(ArrivalHold, this);
        if (movement.IsLive()) movement.RemoveMovementBlocker(this);
    }

    /// <summary>After a lost level, with too many weak weapons equipped, or when the fail screen asked, the weapon screen opens.</summary>
    async Task WeakWeaponCheck()
    {
        await Wait.Frames(2, this);
        var weak = WeaponInventoryManager.Instance is { } weapons ? WeakEquipped(weapons) : 0;
        if (Prefs.GetInt(LastLevelResultKey, 1) != 1 || weak > WeakWeaponsAllowed || ForceWeaponUpgradeMenu)
        {
            WeaponScreenOpenings++;
            HubScreenCatalog.TryOpen(WeaponScreen);
        }
        ForceWeaponUpgradeMenu = false;
    }

    /// <summary>Equipped weapons whose status is Weak; empty slots and weapons that cannot be found are skipped.</summary>
    public static int WeakEquipped(WeaponInventoryManager weapons)
    {
        var count = 0;
        foreach (var (save, controller) in LoadoutWeapons.Equipped(weapons))
            if (controller.GetWeaponStatus(save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel, false, false) == WeaponController.WeaponStatus.Weak) count++;
        return count;
    }

    /// <summary>The hub's start button starts only the manhole of the stored mode.</summary>
    public void OnStartButtonPressed()
    {
        if (Prefs.GetInt(GameWorldManager.HardModeKey) == (isHardMode ? 1 : 0)) TriggerThis();
    }

    public override void TriggerThis() => _ = Leave();

    /// <summary>Into the level: the hard manhole asks for the warning until it was accepted once; a decline keeps the player here.</summary>
    async Task Leave()
    {
        if (!IsOpen || isLeaving) return;
        if (isHardMode && Prefs.GetInt(GameWorldManager.HasAcceptedHardModeWarningKey) == 0)
        {
            // The answer may take long; meanwhile this manhole is busy, so a second entry or press starts nothing.
            isLeaving = true;
            var accepted = toggle is not null && await toggle.ToggleThis();
            isLeaving = false;
            if (!accepted) return;
        }
        if (toggle is not null) toggle.SetHardModeStatus(isHardMode);
        else if (GameWorldManager.Instance is { } worlds)
        {
            worlds.HardModeEnabled = isHardMode;
            Prefs.SetInt(GameWorldManager.HardModeKey, isHardMode ? 1 : 0);
        }
        isLeaving = true;
        TransitionCanvas.Instance?.TransitionOut();
        await Wait.Realtime(LeaveDelay, this);
        if (ADManager.Instance?.OnInterstitialTrigger(true) == true) ADManager.InterstitialADClosed += ReloadGame;
        else SewerBuilderWorldManager.Instance?.ReloadGame();
    }

    public void ReloadGame()
    {
        ADManager.InterstitialADClosed -= ReloadGame;
        SewerBuilderWorldManager.Instance?.ReloadGame();
    }

    protected override void OnDestroy()
    {
        if (shownWorlds is not null) shownWorlds.OnGameWorldChanged -= ShowLevel;
        ADManager.InterstitialADClosed -= ReloadGame;
        base.OnDestroy();
    }
}

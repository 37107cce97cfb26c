using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player.Tutorial;
using Marrowgate.Utility;

namespace Marrowgate.Player;

/// <summary>
/// The survivor's hub: the one registered player of the scene, through which the rest of the game reaches the
/// player's components. A component the object does not carry reads as empty.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>The registered player, or null when none lives.</summary>
    public static PlayerController? Instance => SingleInstance.Live<PlayerController>();

    PlayerInputController? playerInputController;
    PlayerMovementController? playerMovementController;
    PlayerAnimationController? playerAnimationController;
    PlayerInteractionController? playerInteractionController;
    PlayerTargetingController? playerTargetingController;
    PlayerCombatController? playerCombatController;
    PlayerHealthController? playerHealthController;
    PlayerWeaponManagementController? playerWeaponManagementController;
    PlayerTutorialController? playerTutorialController;

    public PlayerInputController? PlayerInputController => playerInputController.OrNull();
    public PlayerMovementController? PlayerMovementController => playerMovementController.OrNull();
    public PlayerAnimationController? PlayerAnimationController => playerAnimationController.OrNull();
    public PlayerInteractionController? PlayerInteractionController => playerInteractionController.OrNull();
    public PlayerTargetingController? PlayerTargetingController => playerTargetingController.OrNull();
    public PlayerCombatController? PlayerCombatController => playerCombatController.OrNull();
    public PlayerHealthController? PlayerHealthController => playerHealthController.OrNull();
    public PlayerWeaponManagementController? PlayerWeaponManagementController => playerWeaponManagementController.OrNull();
    public PlayerTutorialController? PlayerTutorialController => playerTutorialController.OrNull();

    /// <summary>True while the survivor dashes (a dash breaks planks and hits what it passes).</summary>
    public bool IsDashing => PlayerMovementController?.IsDashing ?? false;

    /// <summary>True while monster mode runs; chests open at once then.</summary>
    public bool IsMonsterMode { get; set; }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        playerInputController = GetComponent<PlayerInputController>();
        playerMovementController = GetComponent<PlayerMovementController>();
        playerAnimationController = GetComponent<PlayerAnimationController>();
        playerInteractionController = GetComponent<PlayerInteractionController>();
        playerTargetingController = GetComponent<PlayerTargetingController>();
        playerCombatController = GetComponent<PlayerCombatController>();
        playerHealthController = GetComponent<PlayerHealthController>();
        playerWeaponManagementController = GetComponent<PlayerWeaponManagementController>();
        playerTutorialController = GetComponent<PlayerTutorialController>();
    }

    /// <summary>In a level in hard mode the survivor gets the sight of the darkness; running power-ups come with it.</summary>
    protected override void Start()
    {
        if (GameManager.Instance is { } level && GameLinks.Current.HardModeEnabled()) level.ConvertPlayerToHardMode(GameObject);
        // Running power-ups follow the survivor into every level and sub-level.
        TimedPowerupManager.Instance?.TryActivatePowerupsForPlayer(this);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);
}

using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Platform;
using Marrowgate.Player;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The settings overlay, kept for the whole game: a cog opens a panel with the two volumes, haptics, the movement
/// indicator, the community link and a close button. While it is open the survivor stands, the music is muffled
/// and time stands still; in the hub the back key closes it.
/// </summary>
public sealed class ConstantCanvas : UICanvasElement
{
    public const string CommunityAddressError = "The community address is not a secure web address; it was not opened: ";

    sealed class Slots
    {
    }

    static Slots State => HostState<Slots>.Current;

    public Toggle? hapticToggle;
    public GameObject? hapticToggleOn, hapticToggleOff;
    public Slider? volumeSlider;
    public Slider? musicSlider;
    public Toggle? movementToggle;
    public GameObject? movementToggleOn, movementToggleOff;
    public GameObject? settingsParent;
    /// <summary>Where the community button leads; only an https address is opened.</summary>
    public string communityAddress = "https://community.marrowgate.example/";

    bool isOpen;
    /// <summary>The level's game manager the overlay holds paused, so closing releases the same one.</summary>
    GameManager? pausedGame;
    PlayerMovementController? blockedMovement;

    public static ConstantCanvas? Instance => SingleInstance.Live<ConstantCanvas>();

    public bool IsOpen => isOpen;

    protected override void Awake()
    {
        if (settingsParent is { ActiveSelf: true }) settingsParent.SetActive(false);
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        // Made from a bare template, the overlay puts its own controls together, bound to itself.
        if (settingsParent is null) Content.SettingsOverlayKit.Build(this);
    }

    protected override void Start()
    {
        if (volumeSlider is not null) volumeSlider.OnValueChanged += OnSFXSliderChanged;
        if (musicSlider is not null) musicSlider.OnValueChanged += OnMusicSliderChanged;
        if (hapticToggle is not null) hapticToggle.OnValueChanged += OnHapticToggleChanged;
        if (movementToggle is not null) movementToggle.OnValueChanged += OnMovementToggleChanged;
        RefreshControls();
    }

    protected override void OnDestroy()
    {
        if (volumeSlider is not null) volumeSlider.OnValueChanged -= OnSFXSliderChanged;
        if (musicSlider is not null) musicSlider.OnValueChanged -= OnMusicSliderChanged;
        if (hapticToggle is not null) hapticToggle.OnValueChanged -= OnHapticToggleChanged;
        if (movementToggle is not null) movementToggle.OnValueChanged -= OnMovementToggleChanged;
        SingleInstance.Unregister(this);
    }

    /// <summary>Shows the stored settings on every control without raising their change events.</summary>
    public void RefreshControls()
    {
        ShowToggle(hapticToggle, hapticToggleOn, hapticToggleOff, WorldGameSettingsHandler.IsHapticEnabled);
        ShowToggle(movementToggle, movementToggleOn, movementToggleOff, WorldGameSettingsHandler.IsMovementEnabled);
        volumeSlider?.SetValueWithoutNotify(WorldGameSettingsHandler.SFXLevel);
        musicSlider?.SetValueWithoutNotify(WorldGameSettingsHandler.MusicLevel);
    }

    static void ShowToggle(Toggle? toggle, GameObject? on, GameObject? off, bool value)
    {
        toggle?.SetIsOnWithoutNotify(value);
        if (on.IsLive()) on!.SetActive(value);
        if (off.IsLive()) off!.SetActive(!value);
    }

    public void OnSettingsCogPressed() => Activate();

    public void OnExitButtonPressed() => Deactivate();

    public void OnSFXSliderChanged(float value) => WorldGameSettingsHandler.SetVolumeLevel(value);

    public void OnMusicSliderChanged(float value) => WorldGameSettingsHandler.SetMusicVolumeLevel(value);

    public void OnHapticToggleChanged(bool status)
    {
        WorldGameSettingsHandler.SetHapticActivationStatus(status);
        ShowToggle(hapticToggle, hapticToggleOn, hapticToggleOff, WorldGameSettingsHandler.IsHapticEnabled);
    }

    public void OnMovementToggleChanged(bool status)
    {
        WorldGameSettingsHandler.SetMovementActivationStatus(status);
        ShowToggle(movementToggle, movementToggleOn, movementToggleOff, WorldGameSettingsHandler.IsMovementEnabled);
    }

    /// <summary>Opens the community page in the browser; an address that is not https is refused and logged.</summary>
    public void OnCommunityButtonPressed()
    {
        if (!Uri.TryCreate(communityAddress, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error(CommunityAddressError + communityAddress);
            return;
        }
        PlatformServices.Current.Browser.Open(address);
    }

    /// <summary>
    /// Opens the panel: the survivor stops, the music muffles and time stops. In a level the pause is one of the
    /// game manager's holders, so closing cannot run time while an advertisement or the quit panel still holds
    /// it; in the hub, with no holders, time is stopped directly and the back key closes the panel.
    /// </summary>
    public override void Activate()
    {
        if (isOpen) return;
        isOpen = true;
        RefreshControls();
        if (settingsParent.IsLive()) settingsParent!.SetActive(true);
        blockedMovement = PlayerController.Instance?.PlayerMovementController;
        blockedMovement?.AddMovementBlocker(this, false);
        AudioManager.Instance?.AddMuffler(this);
        pausedGame = GameManager.Instance;
        if (pausedGame is not null) pausedGame.AddPause(this);
        else
        {
            Time.TimeScale = 0f;
            ExitMenuCanvasController.Instance?.AddElementToStack(this, true);
        }
    }

    public override void Deactivate()
    {
        if (!isOpen) return;
        isOpen = false;
        if (settingsParent.IsLive()) settingsParent!.SetActive(false);
        if (blockedMovement.IsLive()) blockedMovement!.RemoveMovementBlocker(this);
        blockedMovement = null;
        AudioManager.Instance?.RemoveMuffler(this);
        if (pausedGame is not null)
        {
            if (pausedGame.IsLive()) pausedGame.RemovePause(this);
            pausedGame = null;
        }
        else
        {
            Time.TimeScale = 1f;
            ExitMenuCanvasController.Instance?.RemoveElementFromStack(this);
        }
    }
}

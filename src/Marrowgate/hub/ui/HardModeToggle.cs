using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The hub's switch between normal and hard mode. The first switch to hard mode asks for the warning until the
/// player has accepted it once; switching writes the mode to the game and to the save.
/// </summary>
public sealed class HardModeToggle : Component
{
    public const string HasShownHardModeKey = "HasShownHardMode";
    public const string AcceptedCheckpoint = "AcceptedHardWarning";
    public const string DeclinedCheckpoint = "DeclinedHardWarning";
    public const string ActiveParameter = "Active";
    public const string HardState = "Hard Active";
    public const string NormalState = "Normal Active";

    public Animator? anim;
    public HardModeActivationMenu? activationMenu;

    bool isOn;

    /// <summary>Raised with the new state whenever the switch is set, and once at start.</summary>
    public event Action<bool>? OnStatusChanged;

    public bool IsOn => isOn;

    protected override void Start()
    {
        if (Prefs.GetInt(HasShownHardModeKey) == 0) Prefs.SetInt(HasShownHardModeKey, 1);
        isOn = GameWorldManager.CurrentHardMode;
        ShowState();
        OnStatusChanged?.Invoke(isOn);
    }

    protected override void OnEnable() => ShowState();

    void ShowState()
    {
        if (anim is null) return;
        anim.SetBool(ActiveParameter, isOn);
        anim.Play(isOn ? HardState : NormalState, 0, 1f);
    }

    /// <summary>Sets the switch without any warning.</summary>
    public void SetHardModeStatus(bool status)
    {
        isOn = status;
        anim?.SetBool(ActiveParameter, status);
        if (GameWorldManager.Instance is { } worlds) worlds.HardModeEnabled = isOn;
        Prefs.SetInt(GameWorldManager.HardModeKey, isOn ? 1 : 0);
        OnStatusChanged?.Invoke(isOn);
    }

    /// <summary>Flips the switch, after the warning when hard mode is switched on before it was ever accepted; false when it was declined.</summary>
    public async Task<bool> ToggleThis()
    {
        if (isOn || Prefs.GetInt(GameWorldManager.HasAcceptedHardModeWarningKey) != 0)
        {
            SetHardModeStatus(!isOn);
            return true;
        }
        var answer = new TaskCompletionSource<bool>();
        if (activationMenu is not null) activationMenu.Activate(answer);
        else answer.TrySetResult(false);
        if (!await answer.Task)
        {
            GameAnalyticsEventManager.OnCheckpoint(DeclinedCheckpoint);
            return false;
        }
        Prefs.SetInt(GameWorldManager.HasAcceptedHardModeWarningKey, 1);
        GameAnalyticsEventManager.OnCheckpoint(AcceptedCheckpoint);
        SetHardModeStatus(!isOn);
        return true;
    }

    public void OnToggleButtonPressed() => _ = ToggleThis();
}

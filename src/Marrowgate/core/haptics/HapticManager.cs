using System.Collections.Frozen;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.Platform;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// Short vibrations for collecting, pressing buttons, firing and melee hits: at most one every 0.075 s of game
/// time, and only while both the haptics switch and the player's setting are on. One per scene; it makes every
/// button and toggle of the scene's screens buzz when pressed.
/// </summary>
public sealed class HapticManager : Component
{
    public enum HapticType { CollectItem = 0, PressButton = 1, FireWeapon = 2, HitMelee = 3 }

    /// <summary>One constant vibration: amplitude and frequency on the motor's 0..1 scales, duration in seconds.</summary>
    public readonly record struct Pattern(float Amplitude, float Frequency, float Duration);

    /// <summary>A haptic asked for sooner than this after the last one is dropped.</summary>
    public const float MinimumGap = 0.075f;

    public static readonly FrozenDictionary<HapticType, Pattern> Patterns = new Dictionary<HapticType, Pattern>
    {
        [HapticType.CollectItem] = new(0.05f, 0.1f, 0.05f),
        [HapticType.PressButton] = new(0.075f, 0.1f, 0.05f),
        [HapticType.FireWeapon] = new(0.035f, 0.1f, 0.012f),
        [HapticType.HitMelee] = new(0.05f, 0.1f, 0.012f),
    }.ToFrozenDictionary();

    sealed class Slots
    {
        public bool IsActive = true;
        public float LastHapticTime = float.NegativeInfinity;
    }

    static Slots State => HostState<Slots>.Current;

    /// <summary>The scene's manager; when none is registered the loaded scenes are searched (inactive objects too).</summary>
    public static HapticManager? Instance
    {
        get
        {
            if (SingleInstance.Live<HapticManager>() is { } live) return live;
            var found = GameObject.FindObjectOfType<HapticManager>(includeInactive: true);
            if (found is not null) SingleInstance.Set(found);
            return found;
        }
    }

    /// <summary>The haptics switch of this game, set from the stored setting at boot and by the setting's setter.</summary>
    public static bool IsActive => State.IsActive;

    /// <summary>Game time of the last haptic played.</summary>
    public static float LastHapticTime => State.LastHapticTime;

    public static void SetHapticActiveStatus(bool status) => State.IsActive = status;

    /// <summary>Plays the type's vibration unless haptics are off or the last one played less than 0.075 s ago.</summary>
    public static void PlayHaptic(HapticType type)
    {
        var state = State;
        if (!state.IsActive || !WorldGameSettingsHandler.IsHapticEnabled) return;
        var now = Time.GameTime;
        if (now < state.LastHapticTime + MinimumGap) return;
        state.LastHapticTime = now;
        var pattern = Patterns[type];
        PlatformServices.Current.Haptics.PlayConstant(pattern.Amplitude, pattern.Frequency, pattern.Duration);
    }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        PlatformServices.Current.Haptics.Initialize();
    }

    protected override void Start()
    {
        if (UICanvasManager.Instance is not { } registry) return;
        foreach (var button in registry.GameObject.GetComponentsInChildren<Button>(includeInactive: true)) button.OnClick += PlayPress;
        foreach (var toggle in registry.GameObject.GetComponentsInChildren<Toggle>(includeInactive: true)) toggle.OnValueChanged += PlayPress;
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    static void PlayPress() => PlayHaptic(HapticType.PressButton);

    static void PlayPress(bool _) => PlayHaptic(HapticType.PressButton);
}

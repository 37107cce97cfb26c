using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Platform;

namespace Marrowgate.Managers;

/// <summary>
/// The player's settings (sound and music volume, haptics, the movement indicator) and the two device settings
/// chosen at boot (graphics quality and the frame cap). Loaded once when the boot scene's loader is created,
/// applied to the buses, the renderer and the frame cap, stored at every change and announced by events.
/// </summary>
public static class WorldGameSettingsHandler
{
    public const string SFXLevelKey = "SFXLevel";
    public const string MusicLevelKey = "MusicLevel";
    public const string QualityLevelKey = "QualityLevel";
    public const string MovementEnabledKey = "MovementEnabled";
    public const string HapticEnabledKey = "HapticEnabled";
    public const int HighestQualityLevel = 2;
    /// <summary>The quality level a fresh game assumes until boot has chosen one.</summary>
    public const int DefaultQualityLevel = 1;
    public const int MaxFrameRate = 60;

    sealed class Settings
    {
        public Action<float>? OnMusicValueChanged, OnSFXValueChanged;
        public Action<bool>? OnMovementEnabledStatusChanged, OnHapticStatusChanged;
        public int QualityLevel = DefaultQualityLevel;
        public float MusicLevel = 1f, SFXLevel = 1f;
        public bool IsHapticEnabled = true, IsMovementEnabled = true, IsMuted, IsInitialized;
        public Bus? musicBus, sfxBus;
    }

    static Settings State => HostState<Settings>.Current;

    public static event Action<float>? OnMusicValueChanged { add => State.OnMusicValueChanged += value; remove => State.OnMusicValueChanged -= value; }
    public static event Action<float>? OnSFXValueChanged { add => State.OnSFXValueChanged += value; remove => State.OnSFXValueChanged -= value; }
    public static event Action<bool>? OnMovementEnabledStatusChanged { add => State.OnMovementEnabledStatusChanged += value; remove => State.OnMovementEnabledStatusChanged -= value; }
    public static event Action<bool>? OnHapticStatusChanged { add => State.OnHapticStatusChanged += value; remove => State.OnHapticStatusChanged -= value; }

    /// <summary>The stored quality level (0..2 is applied; a stored value outside is kept as stored).</summary>
    public static int QualityLevel => State.QualityLevel;
    public static float MusicLevel => State.MusicLevel;
    public static float SFXLevel => State.SFXLevel;
    public static bool IsHapticEnabled => State.IsHapticEnabled;
    public static bool IsMovementEnabled => State.IsMovementEnabled;
    /// <summary>True while both buses are silenced for an advertisement.</summary>
    public static bool IsMuted => State.IsMuted;
    /// <summary>True once the stored settings have been applied in this game.</summary>
    public static bool SettingsApplied => State.IsInitialized;

    static Bus MusicBus => State.musicBus ??= Audio.GetBus(SynthBank.MusicBus);
    static Bus SfxBus => State.sfxBus ??= Audio.GetBus(SynthBank.SfxBus);

    /// <summary>Loads every setting and applies it: buses, quality, frame cap.</summary>
    public static void Initialize()
    {
        var s = State;
        s.sfxBus = Audio.GetBus(SynthBank.SfxBus);
        s.musicBus = Audio.GetBus(SynthBank.MusicBus);
        s.SFXLevel = Level(Prefs.GetFloat(SFXLevelKey, 1f));
        s.MusicLevel = Level(Prefs.GetFloat(MusicLevelKey, 1f));

        var device = PlatformServices.Current.GraphicsDevice;
        var quality = Prefs.GetInt(QualityLevelKey, -1);
        if (quality == -1) quality = ChooseQualityLevel(device);
        s.QualityLevel = quality;
        Prefs.SetInt(QualityLevelKey, quality);
        var applied = Math.Clamp(quality, 0, HighestQualityLevel);
        device.ApplyQualityLevel(applied, applyExpensiveChanges: true);
        var frameRate = TargetFrameRate(device.RefreshRate);
        device.SetTargetFrameRate(frameRate);
        Log.Info($"Graphics quality level {applied} and a cap of {frameRate} frames per second applied.");

        s.IsMuted = false;
        ApplyBusVolumes();
        s.IsMovementEnabled = Prefs.GetInt(MovementEnabledKey, 1) == 1;
        s.IsHapticEnabled = Prefs.GetInt(HapticEnabledKey, 1) == 1;
        HapticManager.SetHapticActiveStatus(s.IsHapticEnabled);
        s.IsInitialized = true;
    }

    /// <summary>The first boot's choice: the middle level on a Vulkan device that draws shadows, else the lowest.</summary>
    public static int ChooseQualityLevel(IGraphicsDevice device) => device.IsVulkan && device.SupportsShadows ? 1 : 0;

    /// <summary>The whole part of the screen's refresh rate, at most 60; the cap of 60 when the rate is unknown.</summary>
    public static int TargetFrameRate((int Numerator, int Denominator) refresh)
    {
        if (refresh.Denominator <= 0 || refresh.Numerator <= 0) return MaxFrameRate;
        return (int)Math.Min(refresh.Numerator / (long)refresh.Denominator, MaxFrameRate);
    }

    public static void SetVolumeLevel(float value01)
    {
        var s = State;
        s.SFXLevel = Level(value01);
        Prefs.SetFloat(SFXLevelKey, s.SFXLevel);
        s.OnSFXValueChanged?.Invoke(s.SFXLevel);
        SfxBus.Volume = s.SFXLevel;
    }

    public static void SetMusicVolumeLevel(float value01)
    {
        var s = State;
        s.MusicLevel = Level(value01);
        Prefs.SetFloat(MusicLevelKey, s.MusicLevel);
        s.OnMusicValueChanged?.Invoke(s.MusicLevel);
        MusicBus.Volume = s.MusicLevel;
    }

    /// <summary>
    /// True silences both buses, false gives them the stored levels again; the levels themselves stay. A level
    /// changed while muted is heard at once: its setter sets the bus.
    /// </summary>
    public static void SetMuteStatus(bool status)
    {
        State.IsMuted = status;
        if (status)
        {
            MusicBus.Volume = 0f;
            SfxBus.Volume = 0f;
        }
        else ApplyBusVolumes();
    }

    public static void SetMovementActivationStatus(bool status)
    {
        var s = State;
        Prefs.SetInt(MovementEnabledKey, status ? 1 : 0);
        s.IsMovementEnabled = status;
        s.OnMovementEnabledStatusChanged?.Invoke(status);
    }

    public static void SetHapticActivationStatus(bool status)
    {
        var s = State;
        Prefs.SetInt(HapticEnabledKey, status ? 1 : 0);
        s.IsHapticEnabled = status;
        // The haptics' own switch follows at once, so switching back on plays without waiting for the next launch.
        HapticManager.SetHapticActiveStatus(status);
        s.OnHapticStatusChanged?.Invoke(status);
    }

    static void ApplyBusVolumes()
    {
        SfxBus.Volume = State.SFXLevel;
        MusicBus.Volume = State.MusicLevel;
    }

    /// <summary>A volume in 0..1; a value that is not a number counts as silence.</summary>
    static float Level(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}

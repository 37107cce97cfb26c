/*
 * Checks the stored settings against a memory store, a headless graphics device and the two audio
 * buses, without stepping through any scene. The constructor makes a host on the store; a test
 * then fills the store if it needs to and calls Boot, which installs the device and initializes
 * the settings handler. Values have to be stored before Boot, because that is when they are read
 * and applied. The store outlives the host, which lets a test start a second game on what the
 * first one saved.
 */
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Platform;

namespace Marrowgate.Tests.Settings;

/// <summary>The stored settings: what boot chooses and applies, the clamped setters and their events, the mute.</summary>
[Collection("Game")]
public sealed class SettingsTests : IDisposable
{
    readonly MemoryPrefsStore store = new();
    /// <summary>
    /// Not readonly, because the restart test replaces it; Dispose then releases whichever host is
    /// current.
    /// </summary>
    GameHost host;

    public SettingsTests()
    {
        host = new GameHost(store);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Both buses are looked up at each use, so a read after the host has been replaced does not go
    /// to a bus kept from the earlier one.
    /// </summary>
    static Bus MusicBus => Engine.Audio.Audio.GetBus(SynthBank.MusicBus);
    static Bus SfxBus => Engine.Audio.Audio.GetBus(SynthBank.SfxBus);

    /// <summary>
    /// The device must be in place before Initialize, which picks the quality level from it and
    /// sets its frame cap.
    /// </summary>
    HeadlessGraphicsDevice Boot(HeadlessGraphicsDevice? device = null)
    {
        device ??= new HeadlessGraphicsDevice();
        PlatformServices.Current.GraphicsDevice = device;
        WorldGameSettingsHandler.Initialize();
        return device;
    }

    /// <summary>Stored level (null: never chosen), the device, then the level applied and the level stored after boot.</summary>
    public static TheoryData<int?, bool, bool, int, int> Qualities() => new()
    {
        { null, true, true, 1, 1 },
        { null, true, false, 0, 0 },
        { null, false, true, 0, 0 },
        { 2, false, false, 2, 2 },
        { 5, true, true, 2, 5 },
        { -3, false, false, 0, -3 },
    };

    /// <summary>
    /// With nothing stored, the device decides: level 1 if it has both Vulkan and shadows,
    /// otherwise 0, and the choice is stored. A stored level wins over the device, so 2 stays 2 on
    /// one with neither. Clamping affects only what is applied: a stored 5 is applied as 2 but
    /// remains 5 in the store and in QualityLevel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Qualities))]
    public void QualityIsChosenOnceByTheDeviceAndAppliedClamped(int? stored, bool vulkan, bool shadows, int applied, int storedAfter)
    {
        if (stored is { } level) store.SetInt(WorldGameSettingsHandler.QualityLevelKey, level);
        var device = Boot(new HeadlessGraphicsDevice { IsVulkan = vulkan, SupportsShadows = shadows });
        Assert.Equal(applied, device.AppliedQualityLevel);
        Assert.Equal(storedAfter, store.GetInt(WorldGameSettingsHandler.QualityLevelKey));
        Assert.Equal(storedAfter, WorldGameSettingsHandler.QualityLevel);
    }

    /// <summary>
    /// 60000/1001 is 59.94 and gives 59, cut down and not rounded. 144 is limited to 60 and 30 is
    /// kept. A zero rate or a zero denominator falls back to 60.
    /// </summary>
    public static TheoryData<int, int, int> Refreshes() => new()
    {
        { 60000, 1001, 59 },
        { 120, 1, 60 },
        { 144, 1, 60 },
        { 30, 1, 30 },
        { 0, 1, 60 },
        { 60, 0, 60 },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void TheFrameCapIsTheWholeRefreshRateAtMostSixty(int numerator, int denominator, int cap)
    {
        var device = Boot(new HeadlessGraphicsDevice { RefreshRate = (numerator, denominator) });
        Assert.Equal(cap, device.TargetFrameRate);
    }

    /// <summary>
    /// NaN needs a case of its own: its comparisons are all false, so a plain clamp would let it
    /// through. Here it has to end as 0.
    /// </summary>
    public static TheoryData<float, float> Volumes() => new()
    {
        { 1.3f, 1f },
        { -0.2f, 0f },
        { 0.35f, 0.35f },
        { float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void VolumesAreClampedThenStoredAnnouncedAndHeard(float value, float expected)
    {
        Boot();
        var music = new List<float>();
        var sfx = new List<float>();
        WorldGameSettingsHandler.OnMusicValueChanged += music.Add;
        WorldGameSettingsHandler.OnSFXValueChanged += sfx.Add;

        WorldGameSettingsHandler.SetMusicVolumeLevel(value);
        WorldGameSettingsHandler.SetVolumeLevel(value);

        // Each event fires exactly once and carries the clamped value, so 1.3 is announced as 1.
        Assert.Equal([expected], music);
        Assert.Equal([expected], sfx);
        Assert.Equal(expected, store.GetFloat(WorldGameSettingsHandler.MusicLevelKey));
        Assert.Equal(expected, store.GetFloat(WorldGameSettingsHandler.SFXLevelKey));
        Assert.Equal(expected, MusicBus.Volume);
        Assert.Equal(expected, SfxBus.Volume);
    }

    /// <summary>
    /// Muting sets the bus volumes to 0 but leaves the stored levels alone, and unmuting takes the
    /// volumes from those levels. That is why music comes back at the 0.5 set during the mute and
    /// not at the 0.4 it had before.
    /// </summary>
    [Fact]
    public void MuteSilencesBothBusesAndUnmuteGivesBackTheStoredLevels()
    {
        store.SetFloat(WorldGameSettingsHandler.MusicLevelKey, 0.4f);
        store.SetFloat(WorldGameSettingsHandler.SFXLevelKey, 0.7f);
        Boot();
        Assert.Equal((0.4f, 0.7f), (MusicBus.Volume, SfxBus.Volume));

        AudioManager.SetAudioMuteStatus(true);
        Assert.Equal((0f, 0f), (MusicBus.Volume, SfxBus.Volume));
        Assert.True(AudioManager.IsMuted);
        // A level changed during the mute is heard at once on its bus; the other stays silent.
        WorldGameSettingsHandler.SetMusicVolumeLevel(0.5f);
        Assert.Equal((0.5f, 0f), (MusicBus.Volume, SfxBus.Volume));

        AudioManager.SetAudioMuteStatus(false);
        Assert.Equal((0.5f, 0.7f), (MusicBus.Volume, SfxBus.Volume));
        Assert.Equal(0.7f, store.GetFloat(WorldGameSettingsHandler.SFXLevelKey));
    }

    /// <summary>
    /// Plays two games on one store: the first switches both settings off, the second has to read
    /// them back.
    /// </summary>
    [Fact]
    public void SwitchesAreStoredAnnouncedAndReadBackByTheNextGame()
    {
        Boot();
        Assert.True(WorldGameSettingsHandler.IsMovementEnabled);
        Assert.True(WorldGameSettingsHandler.IsHapticEnabled);
        var movement = new List<bool>();
        var haptics = new List<bool>();
        WorldGameSettingsHandler.OnMovementEnabledStatusChanged += movement.Add;
        WorldGameSettingsHandler.OnHapticStatusChanged += haptics.Add;

        WorldGameSettingsHandler.SetMovementActivationStatus(false);
        WorldGameSettingsHandler.SetHapticActivationStatus(false);
        WorldGameSettingsHandler.SetMusicVolumeLevel(0.25f);
        Assert.Equal([false], movement);
        Assert.Equal([false], haptics);
        Assert.Equal(0, store.GetInt(WorldGameSettingsHandler.MovementEnabledKey));

        host.Dispose();
        host = new GameHost(store);
        // Before Boot the new game shows the default, true, and not the false left by the first
        // game. The false read after Boot therefore comes from the store and not from leftover
        // static state.
        Assert.True(WorldGameSettingsHandler.IsMovementEnabled);
        Boot();
        Assert.False(WorldGameSettingsHandler.IsMovementEnabled);
        Assert.False(WorldGameSettingsHandler.IsHapticEnabled);
        Assert.Equal(0.25f, WorldGameSettingsHandler.MusicLevel);
        Assert.Equal(0.25f, MusicBus.Volume);
    }
}

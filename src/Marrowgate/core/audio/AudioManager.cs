using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived owner of music and sound: which music plays (hub or level), the global pause of the audio
/// output while the loading screen shows, the mute of both buses while an advertisement plays.
/// </summary>
public sealed class AudioManager : Component
{
    sealed class Slots
    {
        public bool IsAudioPaused;
        public bool IsMuted;
        public Action? OnOutputStateChanged;
    }

    static Slots State => HostState<Slots>.Current;

    public static AudioManager? Instance => SingleInstance.Live<AudioManager>();

    /// <summary>True while the engine's audio output is paused (the loading screen pauses it).</summary>
    public static bool IsAudioPaused { get => State.IsAudioPaused; private set => State.IsAudioPaused = value; }

    /// <summary>True while both buses are muted.</summary>
    public static bool IsMuted { get => State.IsMuted; private set => State.IsMuted = value; }

    /// <summary>True while the hub music is selected, false for the level music.</summary>
    public bool IsHubMusic { get; private set; }

    /// <summary>Raised when the output pause or the mute changes, for the host's audio output.</summary>
    public static event Action? OnOutputStateChanged { add => State.OnOutputStateChanged += value; remove => State.OnOutputStateChanged -= value; }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    public static void SetAudioPaused(bool paused)
    {
        if (IsAudioPaused == paused) return;
        IsAudioPaused = paused;
        State.OnOutputStateChanged?.Invoke();
    }

    public static void SetAudioMuteStatus(bool muted)
    {
        if (IsMuted == muted) return;
        IsMuted = muted;
        State.OnOutputStateChanged?.Invoke();
    }

    /// <summary>Selects the hub music (true) or the level music (false).</summary>
    public void SetMusic(bool isHub) => IsHubMusic = isHub;

    /// <summary>Stops what the level left playing before the scene is left.</summary>
    public void CleanUp() { }
}

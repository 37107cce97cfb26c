using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The game's one way to sound: the hub and level music with their cross-fade, the music's muffling while a
/// screen asks for it, one-shots at world positions, the instances and emitters handed out to the scene (stopped
/// at the next reload, or sooner when their owner goes), the pause of the whole output while the loading screen
/// shows and the mute of both buses around advertisements. Long-lived, made by the boot scene.
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Volume per second of game time a music fade moves: a full fade takes 2 s.</summary>
    public const float MusicFadeRate = 0.5f;
    /// <summary>Muffle per second of real time: muffling works while the game is paused.</summary>
    public const float MuffleRate = 1f;

    sealed class Slots
    {
        public bool IsAudioPaused;
        public Action? OnOutputStateChanged;
    }

    /// <summary>A fade of one music instance towards on (1) or off (0), stepped each frame while it runs.</summary>
    struct MusicFade
    {
        public bool Running;
        public float Target;
    }

    /// <summary>An instance handed out with the component it belongs to, if one was named.</summary>
    readonly record struct OwnedInstance(EventInstance Instance, Component? Owner);

    static Slots State => HostState<Slots>.Current;

    public EventReference inGameTrack = SynthBank.LevelMusic;
    public EventReference sewerTrack = SynthBank.HubMusic;

    readonly List<OwnedInstance> eventInstances = new();
    readonly List<AudioEmitter> eventEmitters = new();
    readonly List<object> musicMufflers = new();
    EventInstance? inGameTrackInstance;
    EventInstance? sewerTrackInstance;
    MusicFade inGameFade, sewerFade;
    float targetMusicMuffle;
    float currentMusicMuffle;
    bool hasInitializedMusic;
    bool isCurrentlyInSewer;

    public static AudioManager? Instance => SingleInstance.Live<AudioManager>();

    /// <summary>True while the engine's audio output is paused (the loading screen pauses it).</summary>
    public static bool IsAudioPaused => HostState<Slots>.Existing?.IsAudioPaused ?? false;

    /// <summary>True while both buses are muted.</summary>
    public static bool IsMuted => WorldGameSettingsHandler.IsMuted;

    /// <summary>Raised when the output pause or the mute changes.</summary>
    public static event Action? OnOutputStateChanged { add => State.OnOutputStateChanged += value; remove => State.OnOutputStateChanged -= value; }

    /// <summary>True while the hub music is chosen, false for the level music.</summary>
    public bool IsHubMusic => isCurrentlyInSewer;
    public EventInstance? InGameTrackInstance => inGameTrackInstance;
    public EventInstance? SewerTrackInstance => sewerTrackInstance;
    public float TargetMusicMuffle => targetMusicMuffle;
    public float CurrentMusicMuffle => currentMusicMuffle;
    /// <summary>Instances and emitters that the next clean-up would stop.</summary>
    public int RegisteredSoundCount => eventInstances.Count + eventEmitters.Count;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => CreateTracks();

    /// <summary>The two music instances, made once and not started.</summary>
    void CreateTracks()
    {
        inGameTrackInstance ??= Audio.CreateInstance(inGameTrack);
        sewerTrackInstance ??= Audio.CreateInstance(sewerTrack);
    }

    protected override void OnDestroy()
    {
        SingleInstance.Unregister(this);
    }

    protected override void Update()
    {
        StepFade(inGameTrackInstance, ref inGameFade, Time.DeltaTime);
        StepFade(sewerTrackInstance, ref sewerFade, Time.DeltaTime);
        StepMuffle(Time.UnscaledDeltaTime);
        StopOrphans();
    }

    public static void SetAudioPaused(bool paused)
    {
        var state = State;
        if (state.IsAudioPaused == paused) return;
        state.IsAudioPaused = paused;
        Audio.GetBus(AudioSystem.MasterBus).Paused = paused;
        state.OnOutputStateChanged?.Invoke();
    }

    /// <summary>Silences both buses (true) or gives them their stored levels again (false).</summary>
    public static void SetAudioMuteStatus(bool status)
    {
        if (WorldGameSettingsHandler.IsMuted == status) return;
        WorldGameSettingsHandler.SetMuteStatus(status);
        State.OnOutputStateChanged?.Invoke();
    }

    /// <summary>Fires a sound once at a world position; nothing is kept.</summary>
    public void PlayOneShot(EventReference eventReference, Vector3 worldPosition)
    {
        if (eventReference.IsNull) return;
        Audio.PlayOneShot(eventReference, worldPosition);
    }

    /// <summary>
    /// A new instance, not started, stopped at the next clean-up. Named with its <paramref name="owner"/>, it also
    /// stops as soon as that owner is destroyed, so a looping sound never outlives the weapon that made it.
    /// </summary>
    public EventInstance CreateInstance(EventReference eventReference, Component? owner = null)
    {
        var instance = Audio.CreateInstance(eventReference);
        if (instance.IsValid) eventInstances.Add(new OwnedInstance(instance, owner));
        return instance;
    }

    /// <summary>The object's emitter (added when it has none) set to the sound, stopped at the next clean-up.</summary>
    public AudioEmitter InitializeEventEmitter(EventReference eventReference, GameObject owner)
    {
        var emitter = owner.GetComponent<AudioEmitter>() ?? owner.AddComponent<AudioEmitter>();
        emitter.Event = eventReference;
        if (!eventEmitters.Contains(emitter)) eventEmitters.Add(emitter);
        return emitter;
    }

    /// <summary>Cross-fades to the hub music (true) or the level music (false); the current choice again does nothing.</summary>
    public void SetMusic(bool inSewer)
    {
        if (hasInitializedMusic && inSewer == isCurrentlyInSewer) return;
        hasInitializedMusic = true;
        isCurrentlyInSewer = inSewer;
        CreateTracks();
        StartFade(sewerTrackInstance, ref sewerFade, inSewer);
        StartFade(inGameTrackInstance, ref inGameFade, !inSewer);
    }

    public void AddMuffler(object owner)
    {
        if (!musicMufflers.Contains(owner)) musicMufflers.Add(owner);
        targetMusicMuffle = 1f;
    }

    public void RemoveMuffler(object owner)
    {
        if (!musicMufflers.Remove(owner)) return;
        if (musicMufflers.Count == 0) targetMusicMuffle = 0f;
    }

    /// <summary>Stops, at once, every instance and emitter handed out since the last clean-up; the music plays on.</summary>
    public void CleanUp()
    {
        foreach (var (instance, _) in eventInstances)
        {
            instance.Stop(StopMode.Immediate);
            instance.Release();
        }
        foreach (var emitter in eventEmitters)
            if (emitter.IsLive()) emitter.Stop(StopMode.Immediate);
        eventInstances.Clear();
        eventEmitters.Clear();
    }

    static void StartFade(EventInstance? instance, ref MusicFade fade, bool on)
    {
        fade = new MusicFade { Running = true, Target = on ? 1f : 0f };
        // Starting a track that is already sounding would jump it back to its first bar.
        if (on && instance is { IsValid: true, State: not PlaybackState.Playing }) instance.Start();
    }

    static void StepFade(EventInstance? instance, ref MusicFade fade, float deltaTime)
    {
        if (!fade.Running || instance is null) return;
        var value = instance.Volume;
        if (value == fade.Target)
        {
            if (fade.Target == 0f) instance.Stop(StopMode.Immediate);
            fade.Running = false;
            return;
        }
        instance.Volume = MathX.MoveTowards(value, fade.Target, MusicFadeRate * deltaTime);
    }

    void StepMuffle(float unscaledDeltaTime)
    {
        if (currentMusicMuffle == targetMusicMuffle) return;
        currentMusicMuffle = MathX.MoveTowards(currentMusicMuffle, targetMusicMuffle, MuffleRate * unscaledDeltaTime);
        inGameTrackInstance?.SetParameter(SynthBank.MuffleParameter, currentMusicMuffle);
        sewerTrackInstance?.SetParameter(SynthBank.MuffleParameter, currentMusicMuffle);
    }

    /// <summary>Sounds whose owner has gone stop now rather than at the next reload; emitters gone with theirs are forgotten.</summary>
    void StopOrphans()
    {
        for (var i = eventInstances.Count - 1; i >= 0; i--)
        {
            var (instance, owner) = eventInstances[i];
            if (owner is null || owner.IsLive()) continue;
            instance.Stop(StopMode.Immediate);
            instance.Release();
            eventInstances.RemoveAt(i);
        }
        for (var i = eventEmitters.Count - 1; i >= 0; i--)
            if (!eventEmitters[i].IsLive()) eventEmitters.RemoveAt(i);
    }
}

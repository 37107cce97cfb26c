using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Audio;

/// <summary>Plays a sound event at its object, following it; it stops when disabled and lets go when destroyed.</summary>
public sealed class AudioEmitter : Component
{
    EventInstance? instance;

    public EventReference Event { get; set; }

    public EventInstance? Instance => instance;

    public bool IsPlaying => instance is { IsValid: true, State: not PlaybackState.Stopped };

    /// <summary>Starts the event (from the start when it was playing); an event changed since then is made anew.</summary>
    public void Play()
    {
        if (Event.IsNull) return;
        if (instance is null || instance.Path != Event.Path || !instance.IsValid)
        {
            instance?.Stop(StopMode.Immediate);
            instance?.Release();
            instance = GameHost.Current.GetSystem<AudioSystem>().CreateInstance(Event);
        }
        instance.AttachedTo = Transform;
        instance.Set3DAttributes(Transform.Position);
        instance.Start();
    }

    public void Stop(StopMode mode = StopMode.AllowFadeout) => instance?.Stop(mode);

    public void SetParameter(string name, float value) => instance?.SetParameter(name, value);

    protected internal override void OnDisable() => instance?.Stop(StopMode.Immediate);

    protected internal override void OnDestroy()
    {
        instance?.Stop(StopMode.Immediate);
        instance?.Release();
        instance = null;
    }
}

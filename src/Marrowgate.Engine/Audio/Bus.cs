namespace Marrowgate.Engine.Audio;

/// <summary>A mixer bus ("bus:/SFX"): its volume, mute and pause hold for every sound on it and on the buses below it.</summary>
public sealed class Bus
{
    float volume = 1f;

    internal Bus(string path, Bus? parent)
    {
        Path = path;
        Parent = parent;
    }

    public string Path { get; }
    public Bus? Parent { get; }

    /// <summary>0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Mute { get; set; }
    public bool Paused { get; set; }

    /// <summary>The gain after every bus up to the master.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var b = this; b is not null; b = b.Parent) v *= b.Mute ? 0f : b.volume;
            return v;
        }
    }

    public bool IsEffectivelyPaused
    {
        get
        {
            for (var b = this; b is not null; b = b.Parent) if (b.Paused) return true;
            return false;
        }
    }

    public void SetVolume(float value) => Volume = value;
    public void SetPaused(bool paused) => Paused = paused;
    public void SetMute(bool mute) => Mute = mute;
}

namespace Marrowgate.Engine.Audio;

/// <summary>
/// One sound event of a bank: its "event:/..." path, the bus it plays on, whether it is placed in the world, its
/// parameters with their defaults, and how its sound is made (rendered once, on first use).
/// </summary>
public sealed class AudioEventDescription
{
    readonly Lazy<SoundClip> clip;

    public AudioEventDescription(string path, string bus, Func<SoundClip> render)
    {
        Path = path;
        Bus = bus;
        clip = new Lazy<SoundClip>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Path { get; }
    public string Bus { get; }
    /// <summary>Placed in the world: quieter with distance from the listener and panned to its side.</summary>
    public bool Is3D { get; init; } = true;
    public float Volume { get; init; } = 1f;
    /// <summary>Full volume up to this distance, silent from <see cref="MaxDistance"/>.</summary>
    public float MinDistance { get; init; } = 2f;
    public float MaxDistance { get; init; } = 40f;
    /// <summary>Seconds a stop with fade-out takes.</summary>
    public float FadeOut { get; init; } = 0.25f;
    public IReadOnlyDictionary<string, float> Parameters { get; init; } = new Dictionary<string, float>();
    /// <summary>A parameter in 0..1 that closes a low-pass over the sound (0 open, 1 muffled), if any.</summary>
    public string? LowPassParameter { get; init; }
    /// <summary>The gain at full muffle (that parameter at 1): a muffled sound is also further away, not only duller.</summary>
    public float MuffledGain { get; init; } = 1f;

    /// <summary>The sound, rendered on first use (or by <see cref="AudioBank.PrewarmAsync"/>).</summary>
    public SoundClip Clip => clip.Value;
}

namespace Marrowgate.Engine.Audio;

/// <summary>Mono PCM in memory, floats in −1..1 at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip
{
    public const int SampleRate = 44100;

    public SoundClip(float[] samples, bool loop)
    {
        Samples = samples;
        Loop = loop;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

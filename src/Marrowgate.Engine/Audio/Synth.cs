namespace Marrowgate.Engine.Audio;

public enum Wave { Sine, Square, Saw, Triangle }

/// <summary>
/// A small additive synthesiser: tones with a pitch sweep and noise bursts with a low-pass, each with an attack and
/// an exponential decay, mixed into a buffer. Noise is seeded, so every render of a sound is the same.
/// </summary>
public sealed class Synth
{
    readonly float[] buffer;
    uint seed = 0x9E3779B9u;

    public Synth(float seconds) { buffer = new float[Math.Max(1, (int)(seconds * SoundClip.SampleRate))]; }

    public float Seconds => buffer.Length / (float)SoundClip.SampleRate;

    /// <summary>A tone from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponential sweep).</summary>
    public Synth Tone(float start, float duration, float fromHz, float toHz, Wave wave, float volume, float attack = 0.005f, float decay = 0f)
    {
        var (first, count) = Span(start, duration);
        var phase = 0.0;
        var sweep = MathF.Abs(toHz - fromHz) > 1e-3f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SoundClip.SampleRate;
            var hz = sweep ? fromHz * MathF.Pow(toHz / fromHz, t / duration) : fromHz;
            phase += hz / SoundClip.SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var v = wave switch
            {
                Wave.Sine => MathF.Sin(2f * MathF.PI * p),
                Wave.Square => p < 0.5f ? 0.7f : -0.7f,
                Wave.Saw => (2f * p - 1f) * 0.7f,
                _ => 4f * MathF.Abs(p - 0.5f) - 1f,
            };
            buffer[first + i] += v * volume * Envelope(t, duration, attack, decay);
        }
        return this;
    }

    /// <summary>White noise through a one-pole low-pass at <paramref name="lowPassHz"/>.</summary>
    public Synth Noise(float start, float duration, float volume, float lowPassHz, float attack = 0.002f, float decay = 0f)
    {
        var (first, count) = Span(start, duration);
        var a = 1f - MathF.Exp(-2f * MathF.PI * lowPassHz / SoundClip.SampleRate);
        var y = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SoundClip.SampleRate;
            y += a * (NextNoise() - y);
            buffer[first + i] += y * volume * Envelope(t, duration, attack, decay) * 1.5f;
        }
        return this;
    }

    /// <summary>Notes one after another (Hz, 0 for a rest), each <paramref name="step"/> seconds apart.</summary>
    public Synth Notes(float start, float step, float length, Wave wave, float volume, float decay, params float[] hz)
    {
        for (var i = 0; i < hz.Length; i++)
            if (hz[i] > 0f) Tone(start + i * step, length, hz[i], hz[i], wave, volume, 0.004f, decay);
        return this;
    }

    /// <summary>The mix as a clip, limited to −1..1.</summary>
    public SoundClip Build(bool loop = false)
    {
        var samples = new float[buffer.Length];
        for (var i = 0; i < buffer.Length; i++) samples[i] = MathF.Tanh(buffer[i]);
        return new SoundClip(samples, loop);
    }

    (int First, int Count) Span(float start, float duration)
    {
        var first = Math.Clamp((int)(start * SoundClip.SampleRate), 0, buffer.Length);
        var count = Math.Clamp((int)(duration * SoundClip.SampleRate), 0, buffer.Length - first);
        return (first, count);
    }

    static float Envelope(float t, float duration, float attack, float decay)
    {
        var rise = attack <= 0f ? 1f : MathF.Min(t / attack, 1f);
        var tail = MathF.Min(1f, (duration - t) / 0.004f);
        return rise * MathF.Exp(-decay * t) * MathF.Max(tail, 0f);
    }

    float NextNoise()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Equal-tempered pitch of a note number (69 is A4, 440 Hz; 60 middle C).</summary>
    public static float Note(int number) => 440f * MathF.Pow(2f, (number - 69) / 12f);
}

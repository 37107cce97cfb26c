namespace Marrowgate.Desktop.Audio;

/// <summary>
/// Keeps the mix in step with the game: each frame it mixes exactly as much sound as the frame lasted, so a sound
/// is mixed to its end before the game's timeline lets it go, and queues it for the device, which takes it in
/// whole buffers at its own pace. When the device runs ahead the gap is silence; when the game runs ahead the
/// oldest sound is dropped, so the delay never grows past <see cref="MaxQueuedFrames"/>.
/// </summary>
public sealed class AudioFeed
{
    readonly Action<Span<float>> mix;
    readonly int sampleRate;
    readonly float[] queue;
    float[] scratch = [];
    int head, count;
    double owed;

    /// <param name="mix">Fills interleaved stereo samples, continuing where the last call ended.</param>
    public AudioFeed(Action<Span<float>> mix, int sampleRate, int maxQueuedFrames)
    {
        this.mix = mix;
        this.sampleRate = sampleRate;
        MaxQueuedFrames = maxQueuedFrames;
        queue = new float[maxQueuedFrames * 2];
    }

    public int MaxQueuedFrames { get; }
    /// <summary>Stereo frames mixed and not yet handed to the device.</summary>
    public int QueuedFrames => count / 2;

    /// <summary>Mixes the sound of <paramref name="seconds"/> of game time (fractions of a frame carry over).</summary>
    public void Advance(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        owed += seconds * sampleRate;
        var frames = (int)owed;
        owed -= frames;
        if (frames == 0) return;
        if (scratch.Length < frames * 2) scratch = new float[frames * 2];
        var mixed = scratch.AsSpan(0, frames * 2);
        mix(mixed);
        // Past the queue's room only the newest sound is worth keeping.
        if (mixed.Length > queue.Length) mixed = mixed[^queue.Length..];
        var overflow = count + mixed.Length - queue.Length;
        if (overflow > 0) Drop(overflow);
        foreach (var sample in mixed)
        {
            queue[(head + count) % queue.Length] = sample;
            count++;
        }
    }

    /// <summary>Fills a device buffer from the queue, the rest with silence.</summary>
    public void Fill(Span<float> stereo)
    {
        var take = Math.Min(count, stereo.Length);
        for (var i = 0; i < take; i++) stereo[i] = queue[(head + i) % queue.Length];
        stereo[take..].Clear();
        Drop(take);
    }

    void Drop(int samples)
    {
        head = (head + samples) % queue.Length;
        count -= samples;
    }
}

namespace Marrowgate.Engine.Audio;

/// <summary>Sound events by path; the game hands its own to the audio system.</summary>
public sealed class AudioBank
{
    readonly Dictionary<string, AudioEventDescription> events = new(StringComparer.Ordinal);

    public AudioBank Add(AudioEventDescription description)
    {
        events[description.Path] = description;
        return this;
    }

    public AudioEventDescription? Find(string path) => events.GetValueOrDefault(path);

    public IEnumerable<string> Paths => events.Keys;

    /// <summary>
    /// Renders every event's sound on a worker so the first play of a long one (the music) does not stall a frame.
    /// A play that comes first simply waits for its own sound.
    /// </summary>
    public Task PrewarmAsync()
    {
        var all = events.Values.ToArray();
        return Task.Run(() =>
        {
            foreach (var e in all) _ = e.Clip;
        });
    }

    /// <summary>Every bus path the events use.</summary>
    public IEnumerable<string> Buses => events.Values.Select(e => e.Bus).Distinct();
}

using Marrowgate.Engine.Logging;

namespace Marrowgate.Utility;

/// <summary>
/// A content file read on a worker thread while the game starts up, so it is ready when the game first asks for
/// it. The reading logs nothing: it holds its error lines back with the value, and taking the value logs them on
/// the game's thread, as a reading there would have.
/// </summary>
public sealed class ContentReadAhead<T> where T : class
{
    Task<(T Value, List<string> Held)>? reading;

    /// <summary>Starts <paramref name="read"/> on a worker thread unless one is under way; it holds its error lines in the list it is given.</summary>
    public void Start(Func<List<string>, T> read) =>
        reading ??= Task.Run(() =>
        {
            var held = new List<string>();
            return (read(held), held);
        });

    /// <summary>The value read ahead, its lines logged now (a failure of the reading is thrown here); null when none was started.</summary>
    public T? Take()
    {
        if (reading is not { } started) return null;
        reading = null;
        var (value, held) = started.GetAwaiter().GetResult();
        foreach (var line in held) Log.Error(line);
        return value;
    }
}

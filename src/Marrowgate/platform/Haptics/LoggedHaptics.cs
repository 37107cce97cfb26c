using System.Globalization;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Platform;

/// <summary>The desktop has no motor: each vibration is written to the log instead, so it can be seen and checked.</summary>
public sealed class LoggedHaptics : IHaptics
{
    public const string VibrationPrefix = "Vibration: ";

    public void Initialize() { }

    public void PlayConstant(float amplitude, float frequency, float duration)
    {
        // A gun vibrates on every shot with the same few patterns: their lines are made once.
        var key = (amplitude, frequency, duration);
        if (!lines.TryGetValue(key, out var line))
        {
            if (lines.Count >= LinesKept) lines.Clear();
            lines[key] = line = Message(amplitude, frequency, duration);
        }
        Log.Info(line);
    }

    const int LinesKept = 64;
    readonly Dictionary<(float, float, float), string> lines = new();

    /// <summary>The log line of one vibration.</summary>
    public static string Message(float amplitude, float frequency, float duration) =>
        string.Format(CultureInfo.InvariantCulture, "{0}amplitude {1}, frequency {2}, {3} s", VibrationPrefix, amplitude, frequency, duration);
}

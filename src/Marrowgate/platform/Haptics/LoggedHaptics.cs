using System.Globalization;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Platform;

/// <summary>The desktop has no motor: each vibration is written to the log instead, so it can be seen and checked.</summary>
public sealed class LoggedHaptics : IHaptics
{
    public const string VibrationPrefix = "Vibration: ";

    public void Initialize() { }

    public void PlayConstant(float amplitude, float frequency, float duration) => Log.Info(Message(amplitude, frequency, duration));

    /// <summary>The log line of one vibration.</summary>
    public static string Message(float amplitude, float frequency, float duration) =>
        string.Format(CultureInfo.InvariantCulture, "{0}amplitude {1}, frequency {2}, {3} s", VibrationPrefix, amplitude, frequency, duration);
}

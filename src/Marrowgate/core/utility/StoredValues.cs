using System.Globalization;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;

namespace Marrowgate.Utility;

/// <summary>
/// Range checks for values read back from the save, where the game uses them: a value outside its range is logged
/// once with its key and the neutral value is used instead, so a damaged entry can neither crash the game nor
/// spread into later saves.
/// </summary>
public static class StoredValues
{
    /// <summary><paramref name="value"/> when it lies in [<paramref name="min"/>, <paramref name="max"/>], else <paramref name="neutral"/>.</summary>
    public static int InRange(string key, int value, int min, int max, int neutral)
    {
        if (value >= min && value <= max) return value;
        Report(key, value.ToString(CultureInfo.InvariantCulture), neutral.ToString(CultureInfo.InvariantCulture));
        return neutral;
    }

    /// <summary><paramref name="value"/> moved into [<paramref name="min"/>, <paramref name="max"/>] when it lies outside.</summary>
    public static int Clamped(string key, int value, int min, int max) =>
        value >= min && value <= max ? value : InRange(key, value, min, max, Math.Clamp(value, min, max));

    /// <summary>A count or counter: never negative (0 instead).</summary>
    public static int Count(string key, int value) => InRange(key, value, 0, int.MaxValue, 0);

    /// <summary>The count stored under <paramref name="key"/>, checked by <see cref="Count(string, int)"/>.</summary>
    public static int ReadCount(string key, int defaultValue = 0) => Count(key, Prefs.GetInt(key, defaultValue));

    /// <summary><paramref name="value"/> when it is finite and in [<paramref name="min"/>, <paramref name="max"/>], else <paramref name="neutral"/>.</summary>
    public static double InRange(string key, double value, double min, double max, double neutral)
    {
        if (double.IsFinite(value) && value >= min && value <= max) return value;
        Report(key, value.ToString("R", CultureInfo.InvariantCulture), neutral.ToString("R", CultureInfo.InvariantCulture));
        return neutral;
    }

    /// <summary>An amount (play time, damage, currency): finite and not negative, 0 instead.</summary>
    public static double Amount(string key, double value) => InRange(key, value, 0, double.MaxValue, 0);

    /// <summary>The amount stored as decimal text; text that is not a number is logged like a value out of range.</summary>
    public static double Amount(string key, string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return Amount(key, value);
        Report(key, "'" + text + "'", "0");
        return 0;
    }

    /// <summary>Logs a stored value that cannot be used, once per key and value, and keeps the save as it was read.</summary>
    public static void Report(string key, string value, string used)
    {
        if (value.Length > 60) value = value[..60] + "...";
        Log.ErrorOnce("stored:" + key + "=" + value, $"The saved value of '{key}' ({value}) is damaged or out of range; {used} is used instead.");
        if (GameHost.CurrentOrNull is not null) Prefs.KeepDamagedCopy();
    }
}

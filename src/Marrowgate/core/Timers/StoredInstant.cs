using System.Globalization;

namespace Marrowgate.Utility;

/// <summary>
/// Instants as stored text: ISO 8601 round-trip in universal time, so neither the device's language, calendar nor
/// daylight saving can move a stored instant. Older saves hold the platform's default text in the device's culture;
/// those are still read.
/// </summary>
public static class StoredInstant
{
    public static string Format(DateTime utc) =>
        DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc)
            .ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored instant into universal time. <paramref name="legacyTextIsUniversal"/> says whether old
    /// culture-formatted text held universal time (true) or the device's local time (false).
    /// </summary>
    public static bool TryParse(string? text, bool legacyTextIsUniversal, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
        {
            if (exact.Kind == DateTimeKind.Utc) { utc = exact; return true; }
            if (exact.Kind == DateTimeKind.Local) { utc = exact.ToUniversalTime(); return true; }
        }
        var legacy = legacyTextIsUniversal ? DateTimeStyles.AssumeUniversal : DateTimeStyles.AssumeLocal;
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, legacy | DateTimeStyles.AdjustToUniversal, out var old)) return false;
        utc = DateTime.SpecifyKind(old, DateTimeKind.Utc);
        return true;
    }
}

using System.Text.Json;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Managers;

/// <summary>
/// Display texts of the "worlds" localization table. The localization system installs <see cref="Resolve"/> and
/// calls <see cref="NotifyLocaleChanged"/> when the player picks another language; until then the English table is read.
/// </summary>
public static class WorldTexts
{
    public const string Table = "worlds";

    static Dictionary<string, string>? english;

    public static Func<string, string> Resolve { get; set; } = English;

    public static event Action? LocaleChanged;

    public static void NotifyLocaleChanged() => LocaleChanged?.Invoke();

    /// <summary>The English text of a key, or the key itself when the table lacks it.</summary>
    public static string English(string key)
    {
        english ??= ReadEnglish();
        return english.TryGetValue(key, out var text) ? text : key;
    }

    static Dictionary<string, string> ReadEnglish()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "localization", "en", Table + ".json");
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"The world texts could not be read from {path}: {e.Message}");
            return new();
        }
    }

    internal static void Reset()
    {
        Resolve = English;
        LocaleChanged = null;
    }
}

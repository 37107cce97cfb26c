/*
 * Reads the random pad settings from JSON and falls back to the defaults, with a logged error,
 * when the file is unreadable or out of range.
 */
using System.Text.Json;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Managers;

/// <summary>When random power-up pads start to appear and how far apart they come; read once from the content folder.</summary>
public sealed record TimedPowerupSettings
{
    public const string FileName = "powerup_drops.json";
    public const string ReadError = "The power-up drop settings could not be read; the defaults stand: ";

    public int startingLevelForRandomDrops { get; init; } = 3;
    public float durationBetweenRandomDrops { get; init; } = 240f;

    public static TimedPowerupSettings Load(string itemsFolder)
    {
        var path = Path.Combine(itemsFolder, FileName);
        try
        {
            // A property missing from the file keeps its initializer, so a partial file is
            // accepted.
            var read = JsonSerializer.Deserialize<TimedPowerupSettings>(File.ReadAllText(path));
            // A JSON null fails this pattern too. One bad value discards the whole file, not just
            // that value.
            if (read is { startingLevelForRandomDrops: >= 0, durationBetweenRandomDrops: > 0f }) return read;
            Log.Error(ReadError + path);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Error(ReadError + path);
        }
        return new TimedPowerupSettings();
    }
}

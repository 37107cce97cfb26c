using System.Text.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Utility;

namespace Marrowgate.Platform;

/// <summary>
/// The desktop's notifications: nothing pops up, so each scheduled one is logged and added to
/// notifications.json in the save folder (a list of records, kept across runs). Without a folder it only logs.
/// The desktop never asks for permission, so it counts as granted.
/// </summary>
public sealed class LocalNotificationScheduler(string? folder) : INotificationScheduler
{
    public const string FileName = "notifications.json";

    readonly List<ScheduledNotification> scheduled = new();

    public bool HasPermission => true;

    /// <summary>What this run scheduled, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    public void Initialize() { }

    public void Schedule(string title, string body, TimeSpan delay, string smallIcon, string largeIcon, string customData)
    {
        var entry = new ScheduledNotification(title, body, WallClock.UtcNow + delay, smallIcon, largeIcon, customData);
        scheduled.Add(entry);
        Log.Info($"Notification scheduled for {entry.DeliverAt:u}: {title} - {body}");
        if (FilePath is { } path) Append(path, entry);
    }

    static void Append(string path, ScheduledNotification entry)
    {
        try
        {
            var list = File.Exists(path) ? Read(path) : new List<ScheduledNotification>();
            list.Add(entry);
            File.WriteAllText(path, JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notification could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>The stored list; a file that does not parse starts a new list (and is reported) rather than stopping the schedule.</summary>
    public static List<ScheduledNotification> Read(string path)
    {
        try { return JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(path)) ?? new(); }
        catch (JsonException e)
        {
            Log.Error($"The notifications in {path} could not be read and are written anew: {e.Message}");
            return new();
        }
    }
}

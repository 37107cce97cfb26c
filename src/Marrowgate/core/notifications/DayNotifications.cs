using Marrowgate.Engine.Localization;

namespace Marrowgate.Managers;

/// <summary>The game's day reminders: three pairs of texts of the "notifications" table, repeated over the five days.</summary>
public static class DayNotifications
{
    public const string Table = "notifications";
    public const int Count = 3;

    public static NotificationManager.Notification[] Create() =>
        Enumerable.Range(1, Count)
            .Select(n => new NotificationManager.Notification(new LocalizedString(Table, $"Day{n}Title"), new LocalizedString(Table, $"Day{n}Body")))
            .ToArray();
}

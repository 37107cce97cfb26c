using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// Schedules, once per installation, a reminder for each of the first five days: 20 s after it starts (20 s
/// more when notifications are not allowed, then anyway), the day texts in turn, repeated when there are fewer.
/// Kept for the whole game.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string QueuedKey = "HasQueuedNotifications";
    public const float FirstWait = 20f;
    public const float PermissionWait = 20f;
    public const int Days = 5;
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>One day's reminder: a localized title and body.</summary>
    public sealed record Notification(LocalizedString Title, LocalizedString Body);

    /// <summary>The day texts; day d uses entry d mod the count.</summary>
    public Notification[] dayNotifications = Array.Empty<Notification>();

    public static NotificationManager? Instance => SingleInstance.Live<NotificationManager>();

    /// <summary>The routine of this run, for whoever wants to wait for it.</summary>
    public Task? Scheduling { get; private set; }

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (SingleInstance.IsRegistered(this)) Scheduling = ScheduleOnce();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    async Task ScheduleOnce()
    {
        var service = PlatformServices.Current.Notifications;
        service.Initialize();
        await Wait.Realtime(FirstWait, this);
        if (!service.HasPermission) await Wait.Realtime(PermissionWait, this);
        if (Prefs.GetInt(QueuedKey, 0) != 0) return;
        Prefs.SetInt(QueuedKey, 1);
        if (dayNotifications.Length == 0) return;
        for (var d = 0; d < Days; d++)
        {
            var entry = dayNotifications[d % dayNotifications.Length];
            service.Schedule(entry.Title.GetLocalizedString(), entry.Body.GetLocalizedString(), TimeSpan.FromDays(d + 1), SmallIcon, LargeIcon, "");
        }
    }
}

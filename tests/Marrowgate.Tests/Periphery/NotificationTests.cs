/*
 * Checks the day reminders by running NotificationManager in a GameHost and reading what a
 * recording scheduler was given. Launch builds one start of the game: an in-memory string table,
 * the scheduler set in PlatformServices, then the manager with its texts; the tests step frames
 * past its waits. Launches within a test share one prefs store, so a second Launch acts as a later
 * start of the same installation. The last test leaves the manager out and writes through
 * LocalNotificationScheduler into a temporary folder. The shared "Game" collection keeps xUnit
 * from running these tests beside others that set the same static services.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Platform;
using Notification = Marrowgate.Managers.NotificationManager.Notification;

namespace Marrowgate.Tests.Periphery;

/// <summary>The day reminders: their waits, the texts in turn over five days, and once per installation.</summary>
[Collection("Game")]
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the store starts empty there but
    /// keeps its keys from one Launch to the next.
    /// </summary>
    readonly MemoryPrefsStore store = new();
    readonly List<GameHost> hosts = new();

    public void Dispose()
    {
        foreach (var host in hosts) host.Dispose();
    }

    sealed class Scheduler(bool permission) : INotificationScheduler
    {
        public readonly List<(string Title, string Body, TimeSpan Delay, string Small, string Large)> Scheduled = new();
        /// <summary>
        /// The answer stays fixed for the scheduler's life, so the reminders in the no-permission
        /// test are scheduled while this is still false.
        /// </summary>
        public bool HasPermission => permission;
        public void Initialize() { }
        public void Schedule(string title, string body, TimeSpan delay, string smallIcon, string largeIcon, string customData) =>
            Scheduled.Add((title, body, delay, smallIcon, largeIcon));
    }

    /// <summary>A launch on the shared store with <paramref name="texts"/> day texts; returns its host and scheduler.</summary>
    (GameHost Host, Scheduler Scheduler) Launch(int texts, bool permission = true)
    {
        var host = new GameHost(store);
        hosts.Add(host);
        var scheduler = new Scheduler(permission);
        host.Invoke(() =>
        {
            var source = new MemoryStringTableSource().AddLocale(new Locale("en", "English"));
            // With two texts this gives "T1": "Title 1", "B1": "Body 1", "T2": "Title 2", "B2":
            // "Body 2"; with none the range is empty and the table becomes {}, which is still
            // valid JSON.
            var table = string.Join(",", Enumerable.Range(1, texts).Select(n => $"\"T{n}\": \"Title {n}\", \"B{n}\": \"Body {n}\""));
            source.AddTable("en", "days", "{" + table + "}");
            Localizer.Initialize(source, "en");
            PlatformServices.Current.Notifications = scheduler;
            var go = new GameObject("NotificationManager");
            // Kept inactive until dayNotifications is filled, so the manager is activated with its
            // texts and the scheduler already in place.
            go.SetActive(false);
            go.AddComponent<NotificationManager>().dayNotifications = Enumerable.Range(1, texts)
                .Select(n => new Notification(new LocalizedString("days", $"T{n}"), new LocalizedString("days", $"B{n}"))).ToArray();
            go.SetActive(true);
        });
        return (host, scheduler);
    }

    [Fact]
    public void ThreeTextsFillFiveDaysInTurnAfterTwentySecondsAndASecondLaunchSchedulesNothing()
    {
        var (host, scheduler) = Launch(3);
        // 190 frames of 0.1 s make 19 s, just short of the wait; the 15 after them reach 20.5 s.
        host.Run(19 * 10, 0.1f);
        Assert.Empty(scheduler.Scheduled);
        host.Run(15, 0.1f);
        // Five days over three texts wrap round: day 4 takes the first text again and day 5 the
        // second.
        Assert.Equal(["Title 1", "Title 2", "Title 3", "Title 1", "Title 2"], scheduler.Scheduled.Select(s => s.Title));
        Assert.Equal(["Body 1", "Body 2", "Body 3", "Body 1", "Body 2"], scheduler.Scheduled.Select(s => s.Body));
        Assert.Equal(Enumerable.Range(1, 5).Select(d => TimeSpan.FromDays(d)), scheduler.Scheduled.Select(s => s.Delay));
        Assert.All(scheduler.Scheduled, s => Assert.Equal(("icon_0", "icon_1"), (s.Small, s.Large)));
        Assert.Equal(1, store.GetInt(NotificationManager.QueuedKey));

        var (next, again) = Launch(3);
        // 500 frames are 50 s, longer than the wait with permission (20 s) and without it (40 s),
        // so the stored key is what holds the second launch back.
        next.Run(500, 0.1f);
        Assert.Empty(again.Scheduled);
    }

    [Fact]
    public void WithoutPermissionTheyAreScheduledAfterTwentySecondsMore()
    {
        var (host, scheduler) = Launch(2, permission: false);
        // 35 s lies past the first wait but before the second ends at 40 s; the 60 frames below
        // bring the time to 41 s.
        host.Run(35 * 10, 0.1f);
        Assert.Empty(scheduler.Scheduled);
        host.Run(60, 0.1f);
        Assert.Equal(5, scheduler.Scheduled.Count);
    }

    [Fact]
    public void NoTextsScheduleNothingButTheKeyIsSet()
    {
        var (host, scheduler) = Launch(0);
        host.Run(25 * 10, 0.1f);
        Assert.Empty(scheduler.Scheduled);
        // The key records that the queueing has been done, not that anything was scheduled.
        Assert.Equal(1, store.GetInt(NotificationManager.QueuedKey));
    }

    [Fact]
    public void TheLocalSchedulerKeepsEveryNotificationInTheSaveFolder()
    {
        var folder = Directory.CreateTempSubdirectory("marrowgate-notifications").FullName;
        try
        {
            var host = new GameHost(store);
            hosts.Add(host);
            host.Invoke(() =>
            {
                // Two separate schedulers write to one folder, so A survives only if the second
                // adds to the stored file instead of replacing it.
                new LocalNotificationScheduler(folder).Schedule("A", "a", TimeSpan.FromDays(1), "icon_0", "icon_1", "");
                new LocalNotificationScheduler(folder).Schedule("B", "b", TimeSpan.FromDays(2), "icon_0", "icon_1", "");
            });
            var stored = LocalNotificationScheduler.Read(Path.Combine(folder, LocalNotificationScheduler.FileName));
            Assert.Equal(["A", "B"], stored.Select(s => s.Title));
            // Two days less one day is 24 hours; the margin of 0.01 hours, 36 seconds, takes up
            // the time between the two calls.
            Assert.InRange((stored[1].DeliverAt - stored[0].DeliverAt).TotalHours, 23.99, 24.01);
            Assert.Contains(host.Logs.Entries, e => e.Message.Contains("Notification scheduled") && e.Message.Contains("A - a"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

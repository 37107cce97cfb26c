namespace Marrowgate.Platform;

/// <summary>One notification as the local scheduler keeps it: its texts, when it is due (universal time) and its icons.</summary>
public sealed record ScheduledNotification(string Title, string Body, DateTime DeliverAt, string SmallIcon, string LargeIcon, string CustomData);

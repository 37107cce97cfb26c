namespace Marrowgate.Platform;

/// <summary>The device's local notifications: a permission and notifications scheduled for later.</summary>
public interface INotificationScheduler
{
    /// <summary>Gets the service ready.</summary>
    void Initialize();

    /// <summary>Whether the player allowed notifications.</summary>
    bool HasPermission { get; }

    /// <summary>Schedules one notification, delivered <paramref name="delay"/> from now.</summary>
    void Schedule(string title, string body, TimeSpan delay, string smallIcon, string largeIcon, string customData);
}

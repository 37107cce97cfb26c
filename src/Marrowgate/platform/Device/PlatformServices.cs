using Marrowgate.Engine.Loop;

namespace Marrowgate.Platform;

/// <summary>
/// The running game's links to its platform: the graphics device, the browser, the vibration motor, the local
/// notifications, the store's review and the store that sells the offers. A host that has a window or a desktop sets them before the game boots;
/// without that the game gets a headless device, the local opener and the offline stand-ins.
/// </summary>
public sealed class PlatformServices
{
    public IGraphicsDevice GraphicsDevice { get; set; } = new HeadlessGraphicsDevice();
    public IBrowserLauncher Browser { get; set; } = new LocalBrowserLauncher();
    public IHaptics Haptics { get; set; } = new LoggedHaptics();
    /// <summary>Without a save folder the notifications are only logged; the desktop gives its folder.</summary>
    public INotificationScheduler Notifications { get; set; } = new LocalNotificationScheduler(null);
    public IReviewService Review { get; set; } = new LocalReviewService();
    /// <summary>The store that sells the offers; the test store, which charges nothing, unless a host sets another.</summary>
    public Store.IPurchaseService Store { get; set; } = new Store.LocalTestStore();

    /// <summary>The current host's links.</summary>
    public static PlatformServices Current => HostState<PlatformServices>.Current;
}

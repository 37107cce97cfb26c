using Marrowgate.Engine.Loop;

namespace Marrowgate.Platform;

/// <summary>
/// The running game's links to its platform: the graphics device and the browser. A host that has a window or a
/// desktop sets them before the game boots; without that the game gets a headless device and the local opener.
/// </summary>
public sealed class PlatformServices
{
    public IGraphicsDevice GraphicsDevice { get; set; } = new HeadlessGraphicsDevice();
    public IBrowserLauncher Browser { get; set; } = new LocalBrowserLauncher();

    /// <summary>The current host's links.</summary>
    public static PlatformServices Current => HostState<PlatformServices>.Current;
}

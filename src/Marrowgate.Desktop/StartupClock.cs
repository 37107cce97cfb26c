using System.Diagnostics;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;

namespace Marrowgate.Desktop;

/// <summary>
/// Logs once how long after the process started the first scene after the boot scene (the first level, or the
/// hub for a returning player) was drawn: the loading screen still covers it then, but the game under it runs.
/// </summary>
public sealed class StartupClock
{
    readonly GameHost host;
    readonly Action check;
    bool logged;

    public StartupClock(GameHost host)
    {
        this.host = host;
        check = Check;
    }

    /// <summary>Call after each drawn frame; costs nothing once the line is logged.</summary>
    public void AfterDraw()
    {
        if (!logged) host.Invoke(check);
    }

    void Check()
    {
        if (host.Scenes.GetSceneByName(SceneLoadManager.BootSceneName) is not null || host.Scenes.ActiveScene is not { } scene) return;
        logged = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info($"The first scene, {scene.Name}, was drawn {since.TotalMilliseconds:F0} ms after process start.");
    }
}

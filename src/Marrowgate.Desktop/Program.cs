/*
 * Takes the desktop game from its command line to a running window. Main settles everything that
 * can refuse a start, in order: options, help, save folder, display, log file. It then builds the
 * host over the save store and hands the window a callback into Start, which either boots the game
 * or loads one named scene. Each refusal prints to the error stream, because the host's log does
 * not exist yet, and has its own exit code: 2, 3 or 4.
 */
using Marrowgate.Content;
using Marrowgate.Managers;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;

namespace Marrowgate.Desktop;

public static class Program
{
    public const string LogFileName = "marrowgate.log";
    /// <summary>The interface's sample of every kind of element, for checking how it draws.</summary>
    public const string InterfaceSampleScene = "InterfaceSample";

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        // Answered before the folder and display checks, so help also works with no HOME and no
        // DISPLAY.
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        var folder = SaveFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        if (folder is null)
        {
            Console.Error.WriteLine("Marrowgate found no folder for its saves: HOME is not set. Pass --data-dir DIR.");
            return 2;
        }
        if (!GameWindow.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine("Marrowgate needs an X display and DISPLAY is not set. Start it from a desktop " +
                "session (under Wayland with XWayland), or under xvfb-run for a test run.");
            return 3;
        }

        // Declared outside the try so that only opening the file is guarded; exceptions other than
        // the two filtered kinds still propagate.
        TextLogSink fileLog;
        try { fileLog = TextLogSink.ToFile(Path.Combine(folder, LogFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Marrowgate cannot write to its save folder {folder}: {e.Message}");
            return 4;
        }
        // Disposal runs in reverse: analytics, then the host, then this file, so whatever the host
        // logs while closing still has an open sink.
        using (fileLog)
        {
            var consoleLog = new TextLogSink(Console.Out);
            // OpenStore runs before this host exists and borrows the same two sinks, which are
            // added here again for the rest of the run.
            using var host = new GameHost(OpenStore(folder, consoleLog, fileLog));
            host.Logs.AddSink(consoleLog);
            host.Logs.AddSink(fileLog);
            host.Invoke(() => Log.Info($"Saves and the log are kept in {folder}."));
            using var analytics = Analytics.UseSaveFolder(folder);
            host.Invoke(() => Platform.PlatformServices.Current.Notifications = new Platform.LocalNotificationScheduler(folder));
            // Read while the window opens rather than after.
            host.Invoke(MarrowgateGame.ReadAhead);
            return new GameWindow(options).Run(host, () => Start(host, options.Scene, options.Development));
        }
    }

    /// <summary>Installs the game and loads the boot scene, or the scene the command line names.</summary>
    static bool Start(GameHost host, string? scene, bool development)
    {
        // Without a scene name only the normal boot happens: no sample scene is registered and the
        // development flag goes unused.
        if (scene is null)
        {
            MarrowgateGame.Boot(host);
            return true;
        }
        // Set inside the callback and read straight after Invoke, so this relies on Invoke
        // finishing the callback before it returns.
        var started = false;
        host.Invoke(() =>
        {
            MarrowgateGame.Install(host);
            host.Scenes.Register(DemoScene.Name, DemoScene.Build);
            host.Scenes.Register(InterfaceSampleScene, _ => SampleScreen.Build());
            host.Scenes.Register(SpriteSheetScene.Name, SpriteSheetScene.Build);
            CheckScenes.Register(host, development);
            FindModeChecks.Register(host);
            HubChecks.Register(host);
            SkinPreviewCheck.Register(host);
            TutorialChecks.Register(host);
            HubPieceChecks.Register(host);
            HubBoardChecks.Register(host);
            host.Scenes.Register(WinScreenScene.Name, WinScreenScene.Build);
            host.Scenes.Register(WinScreenScene.MissedName, WinScreenScene.BuildMissed);
            host.Scenes.Register(WinScreenScene.PaidName, WinScreenScene.BuildPaid);
            FailScreenScene.Register(host);
            PowerupChecks.Register(host);
            ServiceChecks.Register(host);
            CrowdChecks.Register(host);
            ShopScenes.Register(host);
            // Checked only after every Register call, since a name is known only once registered;
            // an unknown one leaves started false and is reported below.
            if (!host.Scenes.IsRegistered(scene)) return;
            host.Scenes.LoadNow(scene);
            started = true;
        });
        if (!started) Console.Error.WriteLine($"Marrowgate has no scene named '{scene}'.");
        return started;
    }

    /// <summary>
    /// Opens the save file. The store reports an unreadable file while it opens, before the game's host exists,
    /// so a short-lived host carries that report to the console and the log file.
    /// </summary>
    static FilePrefsStore OpenStore(string folder, params ILogSink[] sinks)
    {
        // The store is constructed before this host is disposed on return, so the host is alive
        // for the whole opening.
        using var opening = new GameHost();
        foreach (var sink in sinks) opening.Logs.AddSink(sink);
        return new FilePrefsStore(folder);
    }
}

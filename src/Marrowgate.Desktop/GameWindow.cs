using Marrowgate.Desktop.Audio;
using Marrowgate.Desktop.Input;
using Marrowgate.Desktop.Rendering;
using Marrowgate.Desktop.Rendering.Fog;
using Marrowgate.Desktop.Rendering.Interface;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Raylib_cs;

namespace Marrowgate.Desktop;

/// <summary>The game's window: opens it, steps the host once per displayed frame, draws, and closes cleanly.</summary>
public sealed class GameWindow
{
    public const string Title = "Marrowgate";
    /// <summary>The frame cap when the display reports no refresh rate (software GL under a virtual display).</summary>
    public const int FallbackFrameRate = 60;

    readonly DesktopOptions options;
    volatile bool interrupted;

    public GameWindow(DesktopOptions options) { this.options = options; }

    /// <summary>
    /// Whether a window can be opened at all: without a display GLFW fails inside native code and takes the process
    /// down. The window library speaks X11 only, so a Wayland session needs its X server (XWayland) to set DISPLAY.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> environment) => !string.IsNullOrEmpty(environment("DISPLAY"));

    /// <summary>
    /// Opens the window, then starts the game with <paramref name="start"/> (false ends the run with exit code 2),
    /// and runs until the window closes, Ctrl+C, or the frame limit; returns the process exit code. The game starts
    /// only once the window is open, because its settings read the screen and set the frame cap.
    /// </summary>
    public int Run(GameHost host, Func<bool> start)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.MultisampleFor(Environment.GetEnvironmentVariable)
            ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint
            : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowSize.DefaultWidth, WindowSize.DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Marrowgate could not open its window (no usable display or OpenGL 3.3 driver).");
            return 3;
        }
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        FitToScreen();
        var device = new RaylibGraphicsDevice();
        host.Invoke(() => Platform.PlatformServices.Current.GraphicsDevice = device);
        if (!start())
        {
            Raylib.CloseWindow();
            return 2;
        }
        Console.CancelKeyPress += OnCancel;

        var exitCode = 0;
        try
        {
            using var sound = DesktopAudioOutput.Open();
            using var fonts = new FontLibrary();
            using var renderer = new Renderer(fonts);
            using var pointer = new DesktopInputSource();
            using var statics = new StaticBatchMeshes();
            var shadows = new ShadowPass(statics);
            renderer.Add(shadows);
            renderer.Add(new WorldPass(device, shadows, statics));
            renderer.Add(new ParticlePass());
            var fog = new FogOfWarPass();
            renderer.Add(fog.Capture);
            renderer.Add(fog.Resolve);
            renderer.Add(new ScreenTextPass());
            renderer.Add(new InterfacePass());
            var input = host.GetSystem<InputSystem>();
            var ui = host.GetSystem<UISystem>();
            input.Source = pointer;
            ui.TextMeasurer = new FontTextMeasurer(fonts);
            try { exitCode = Loop(host, renderer, sound); }
            finally
            {
                // Quit callbacks still see the window's fonts; nothing reads the window once it is gone.
                host.Quit();
                input.Source = null;
                ui.TextMeasurer = ApproximateTextMeasurer.Instance;
            }
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Pixels between the frame-rate counter and the window's top-left corner.</summary>
    const int StatsMargin = 8;

    int Loop(GameHost host, Renderer renderer, DesktopAudioOutput? sound)
    {
        var audio = host.GetSystem<AudioSystem>();
        bool focused = Raylib.IsWindowFocused();
        var frames = 0;
        var times = new FrameTimes();
        var startup = new StartupClock(host);
        // Made once: a closure made inside the loop would be garbage every frame.
        Action draw = () => renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Action feed = () => sound?.Feed(audio, host.Clock.UnscaledDeltaTime);
        while (!interrupted && !Raylib.WindowShouldClose() && (options.Frames is not { } limit || frames < limit))
        {
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                host.SetFocus(focused);
            }
            if (options.Development && Raylib.IsKeyPressed(KeyboardKey.F1)) host.Invoke(() => Utility.DebugCanvasController.Toggle());
            var frameTime = Raylib.GetFrameTime();
            // The first frame carries the start-up's loading, not play.
            if (frames >= (options.TimeFrom ?? 1)) times.Record(frameTime);
            host.Step(frameTime);
            frames++;
            if (sound is not null) host.Invoke(feed);
            Raylib.BeginDrawing();
            host.Invoke(draw);
            if (options.Stats) Raylib.DrawFPS(StatsMargin, StatsMargin);
            Raylib.EndDrawing();
            startup.AfterDraw();
        }
        host.Invoke(() => Log.Info(times.Describe()));
        return options.Screenshot is { } file && !WriteScreenshot(host, renderer, file) ? 1 : 0;
    }

    /// <summary>
    /// Draws the final state once more and reads it back before the buffers swap, the one moment the picture is
    /// certainly in the back buffer.
    /// </summary>
    static bool WriteScreenshot(GameHost host, Renderer renderer, string file)
    {
        var path = Path.GetFullPath(file);
        var ok = false;
        Raylib.BeginDrawing();
        host.Invoke(() =>
        {
            renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var image = Raylib.LoadImageFromScreen();
                ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The screenshot {path} could not be written: {e.Message}");
                return;
            }
            if (ok) Log.Info($"Screenshot written to {path}.");
            else Log.Error($"The screenshot {path} could not be written.");
        });
        Raylib.EndDrawing();
        return ok;
    }

    void FitToScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var screenWidth = Raylib.GetMonitorWidth(monitor);
        var screenHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowSize.Fit(screenWidth, screenHeight, options.Width, options.Height);
        Raylib.SetWindowSize(width, height);
        if (screenWidth > 0 && screenHeight > 0)
            Raylib.SetWindowPosition(Math.Max(0, (screenWidth - width) / 2), Math.Max(0, (screenHeight - height) / 2));
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(refresh > 0 ? refresh : FallbackFrameRate);
    }

    void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        interrupted = true;
    }
}

using System.Globalization;

namespace Marrowgate.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "Usage: Marrowgate.Desktop [--data-dir DIR] [--scene NAME] [--frames N] [--screenshot FILE] [--width PX] [--height PX] [--multisample on|off] [--time-from N] [--debug] [--stats]";

    /// <summary>Overrides the save folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Start in this scene instead of the boot scene (checks of one scene).</summary>
    public string? Scene { get; init; }
    /// <summary>Quit after this many frames (smoke runs).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// The frame the frame-time summary starts at, to time a settled scene past its loading and first seconds; unset,
    /// the second (the first carries the start-up).
    /// </summary>
    public int? TimeFrom { get; init; }
    /// <summary>Write the last frame to this PNG file.</summary>
    public string? Screenshot { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>A development run: F1 shows and hides the debug panel.</summary>
    public bool Development { get; init; }
    /// <summary>Draws the frame rate in a corner.</summary>
    public bool Stats { get; init; }
    /// <summary>Smooths edges by multisampling; unset, it is on except under software OpenGL, where it costs most of a frame.</summary>
    public bool? Multisample { get; init; }

    /// <summary>Whether to multisample: the option when given, else off under software OpenGL (LIBGL_ALWAYS_SOFTWARE).</summary>
    public bool MultisampleFor(Func<string, string?> environment) =>
        Multisample ?? environment("LIBGL_ALWAYS_SOFTWARE") is not { Length: > 0 } software || software is "0" or "false";

    /// <summary>The options, or null with a message naming the first argument that is not understood.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                options = options with { ShowHelp = true };
                continue;
            }
            if (name == "--debug")
            {
                options = options with { Development = true };
                continue;
            }
            if (name == "--stats")
            {
                options = options with { Stats = true };
                continue;
            }
            if (name is not ("--data-dir" or "--scene" or "--frames" or "--screenshot" or "--width" or "--height" or "--multisample" or "--time-from"))
            {
                error = $"Unknown option '{name}'.";
                return null;
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"Option '{name}' needs a value.";
                return null;
            }
            var value = args[++i];
            switch (name)
            {
                case "--data-dir": options = options with { DataDir = value }; break;
                case "--scene": options = options with { Scene = value }; break;
                case "--screenshot": options = options with { Screenshot = value }; break;
                case "--multisample" when value is "on" or "off": options = options with { Multisample = value == "on" }; break;
                case "--multisample":
                    error = $"Option '--multisample' needs 'on' or 'off', not '{value}'.";
                    return null;
                default:
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = $"Option '{name}' needs a positive whole number, not '{value}'.";
                        return null;
                    }
                    options = name switch
                    {
                        "--frames" => options with { Frames = n },
                        "--width" => options with { Width = n },
                        "--time-from" => options with { TimeFrom = n },
                        _ => options with { Height = n },
                    };
                    break;
            }
        }
        return options;
    }
}

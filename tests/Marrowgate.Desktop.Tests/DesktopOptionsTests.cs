/*
 * Checks the command-line parser: which arguments become which option values, which message a bad
 * argument gives, and when multisampling is on. Parse returns the options or null and hands its
 * error out separately, so the rejection test looks at both. Theory rows hold a whole command line
 * in one string, with '|' between the arguments.
 */
namespace Marrowgate.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var options = DesktopOptions.Parse(
            ["--data-dir", "/tmp/saves", "--scene", "Demo", "--frames", "60", "--debug", "--stats", "--screenshot", "out/shot.png", "--width", "540", "--height", "960", "--time-from", "200"], out var error);

        Assert.Null(error);
        // The two objects are compared by value, so one option missed or read into the wrong
        // property fails the test. The bare flags "--debug" and "--stats" take no value: the
        // argument after each is read as the next option.
        Assert.Equal(new DesktopOptions { DataDir = "/tmp/saves", Scene = "Demo", Frames = 60, Screenshot = "out/shot.png", Width = 540, Height = 960, TimeFrom = 200, Development = true, Stats = true }, options);
    }

    [Fact]
    public void NoArgumentsMeansPlay() => Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([], out _));

    [Theory]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'.")]
    [InlineData("--frames", "Option '--frames' needs a value.")]
    [InlineData("--frames|", "Option '--frames' needs a value.")]
    [InlineData("--frames|ten", "Option '--frames' needs a positive whole number, not 'ten'.")]
    [InlineData("--frames|0", "Option '--frames' needs a positive whole number, not '0'.")]
    [InlineData("--time-from|soon", "Option '--time-from' needs a positive whole number, not 'soon'.")]
    [InlineData("--width|-5", "Option '--width' needs a positive whole number, not '-5'.")]
    [InlineData("--height|99999999999", "Option '--height' needs a positive whole number, not '99999999999'.")]
    [InlineData("--data-dir", "Option '--data-dir' needs a value.")]
    [InlineData("--scene|", "Option '--scene' needs a value.")]
    [InlineData("--multisample|yes", "Option '--multisample' needs 'on' or 'off', not 'yes'.")]
    public void RejectsWhatItCannotUse(string joined, string expected)
    {
        // "--frames|" splits into the option and an empty argument, "--frames" into the option
        // alone; both must give the same "needs a value" message.
        Assert.Null(DesktopOptions.Parse(joined.Split('|'), out var error));
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData("", null, true)]
    [InlineData("", "1", false)]
    [InlineData("", "true", false)]
    [InlineData("", "0", true)]
    [InlineData("--multisample|on", "1", true)]
    [InlineData("--multisample|off", null, false)]
    public void MultisamplingIsOffByDefaultOnlyUnderSoftwareOpenGl(string joined, string? software, bool expected)
    {
        // Splitting an empty string would give one empty argument, not none, so that row passes an
        // empty list instead.
        var options = DesktopOptions.Parse(joined.Length == 0 ? [] : joined.Split('|'), out _)!;
        Assert.Equal(expected, options.MultisampleFor(name => name == "LIBGL_ALWAYS_SOFTWARE" ? software : null));
    }
}

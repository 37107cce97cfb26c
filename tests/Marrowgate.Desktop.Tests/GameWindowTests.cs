/*
 * Checks two things the window needs before it can draw: a display to open on, and a font list
 * with the characters the texts use. HasDisplay gets its variables through a lookup function, so
 * the rows never depend on the machine's own environment.
 */
using Marrowgate.Desktop.Rendering;

namespace Marrowgate.Desktop.Tests;

public class GameWindowTests
{
    [Theory]
    [InlineData(":0", null, true)]
    // The window library has no Wayland support: without XWayland's DISPLAY it would crash opening the window.
    [InlineData(null, "wayland-0", false)]
    [InlineData(":1", "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void NeedsADisplay(string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, GameWindow.HasDisplay(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void TheFontCarriesTheGlyphsBeyondAscii()
    {
        var codepoints = FontLibrary.Codepoints();
        foreach (var c in "Aä€×ß„…←↑→↓") Assert.Contains((int)c, codepoints);
        // A codepoint listed twice fails here.
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }
}

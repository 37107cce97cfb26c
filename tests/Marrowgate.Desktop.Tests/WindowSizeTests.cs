/*
 * Checks the size chosen for the window: a portrait shape that fits the screen, the asked size if
 * there is one, and the default when the screen's size is unknown and given as 0.
 */
namespace Marrowgate.Desktop.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1080, 1920, 918, 1632)]
    [InlineData(800, 1280, 612, 1088)]
    [InlineData(600, 1280, 509, 906)]
    public void FitsPortraitInsideTheScreen(int screenWidth, int screenHeight, int width, int height)
    {
        // The rows fit 85% of the screen at 9:16, rounded down. On 1920 by 1080 the height is 918
        // and the width 516; on 600 by 1280 the width of 510 limits it, giving a height of 906.
        var size = WindowSize.Fit(screenWidth, screenHeight, null, null);
        Assert.Equal((width, height), size);
        Assert.True(size.Width < screenWidth && size.Height < screenHeight);
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(540, null, 540, 960)]
    [InlineData(null, 960, 540, 960)]
    public void TheCommandLineWins(int? askedWidth, int? askedHeight, int width, int height) =>
        Assert.Equal((width, height), WindowSize.Fit(1920, 1080, askedWidth, askedHeight));

    [Fact]
    public void AnUnknownScreenGetsTheDefault() =>
        Assert.Equal((WindowSize.DefaultWidth, WindowSize.DefaultHeight), WindowSize.Fit(0, 0, null, null));
}

/*
 * Checks the geometry an Image derives from its fill settings, without drawing anything. Straight
 * fills are read back as a rectangle from FilledRect, radial ones as a start angle and a sweep
 * from RadialSweep.
 */
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.UI;

public sealed class ImageTests : UITest
{
    /// <summary>
    /// On the 200 × 100 bar, a quarter from the end is a strip 50 wide starting at 150. Method None
    /// ignores the amount, and NaN counts as empty instead of spreading into the rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, FillOrigin.Start, 0.25f, 0, 0, 200, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 0.25f, 150, 0, 50, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0.5f, 0, 0, 200, 50)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 0.5f, 0, 50, 200, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 7f, 0, 0, 200, 100)]   // clamped to full
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, float.NaN, 0, 0, 0, 100)]
    public void StraightFillsShowAStripFromTheirOrigin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var image = MakeImage(MakeCanvas(), "Bar", 0, 0, 200, 100);
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.Equal(new Rect(x, y, w, h), image.FilledRect(image.Rect));
    }

    /// <summary>
    /// The sweep is the amount times 360, negative when counterclockwise: half a turn that way is
    /// -180. Start begins at -90 and End on the opposite side, at 90.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Start, true, 0.25f, -90f, 90f)]
    [InlineData(FillOrigin.Start, false, 0.5f, -90f, -180f)]
    [InlineData(FillOrigin.End, true, 1f, 90f, 360f)]
    public void ARadialFillIsAPieFromTheTop(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var image = MakeImage(MakeCanvas(), "Dial", 0, 0, 100, 100);
        image.FillMethod = FillMethod.Radial;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        Assert.Equal((start, sweep), image.RadialSweep());
    }
}

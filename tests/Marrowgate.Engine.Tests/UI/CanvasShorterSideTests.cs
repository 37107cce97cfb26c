namespace Marrowgate.Engine.Tests.UI;

public class CanvasShorterSideTests : UITest
{
    /// <summary>Window size, the scale matching the shorter side gives, and the whole reference layout fits inside.</summary>
    public static TheoryData<float, float, float> Windows => new()
    {
        { 540f, 960f, 0.5f },
        { 1080f, 1920f, 1f },
        // Taller than the reference: the width decides.
        { 540f, 1200f, 0.5f },
        // Landscape: the height decides, so the portrait layout sits in a band of the window's height.
        { 1920f, 1080f, 1080f / 1920f },
        { 3000f, 900f, 900f / 1920f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheScaleFollowsTheShorterSideAndTheReferenceLayoutFits(float width, float height, float scale)
    {
        Resize(width, height);
        var canvas = MakeCanvas();
        canvas.MatchShorterSide = true;
        Assert.Equal(scale, canvas.ScaleFactor, 5);
        Assert.True(canvas.Rect.Width >= canvas.ReferenceResolution.X - 1e-3f && canvas.Rect.Height >= canvas.ReferenceResolution.Y - 1e-3f);
    }
}

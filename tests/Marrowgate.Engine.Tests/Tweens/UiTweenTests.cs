/*
 * Checks the tween shortcuts for UI components: fading a CanvasGroup or a graphic, and changing an
 * image's colour. Values are compared halfway and at the end, and one target is destroyed in
 * mid-fade.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Tests.Tweens;

public class UiTweenTests : HostTest
{
    [Fact]
    public void FadesAndColourTweensReachTheirValuesAtChosenTimes()
    {
        var screen = new GameObject("screen");
        var group = screen.AddComponent<CanvasGroup>();
        var image = screen.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 1f);
        group.DoFade(0f, 1f).SetEase(Ease.Linear);
        image.DoColor(new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);
        Step(30);
        Assert.Equal(0.5f, group.Alpha, 0.01f);
        Assert.Equal(0.5f, image.Color.R, 0.01f);
        Assert.Equal(0.5f, image.Color.B, 0.01f);
        // Alpha is tweened with the other channels: halfway from 1 to 0.5 is 0.75.
        Assert.Equal(0.75f, image.Color.A, 0.01f);
        Step(31);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), image.Color);
    }

    [Fact]
    public void FadingAGraphicKeepsItsColourAndEndsQuietlyWhenItIsDestroyed()
    {
        var label = new GameObject("label").AddComponent<Image>();
        label.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = label.DoFade(0f, 1f).SetEase(Ease.Linear);
        Step(30);
        // The expected colour borrows the current alpha, so only red, green and blue are tested,
        // and they must be exactly unchanged.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, label.Color.A), label.Color);
        label.GameObject.Destroy();
        // Together with the first 30 frames this passes the one-second duration, so a tween still
        // writing to the dead label would have had time to fail.
        Step(40);
        Assert.False(fade.IsActive);
        Assert.Empty(Host.Logs.Errors);
    }
}

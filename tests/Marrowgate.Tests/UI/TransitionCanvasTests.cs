/*
 * Checks that a fade in begun partway through a fade out leaves the static IsTransitioning flag
 * true until the fade in has finished.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.UI;

[Collection("Game")]
public sealed class TransitionCanvasTests
{
    [Fact]
    public void AFadeInStartedBeforeTheFadeOutEndedKeepsTheTransitionUntilItEnds()
    {
        using var game = new GameTestHost(boot: false);
        var fades = game.Get(() => new GameObject("Transition").AddComponent<TransitionCanvas>());
        game.Do(fades.TransitionOut);
        game.Step(5);
        Assert.True(TransitionCanvas.IsTransitioning);

        game.Do(fades.TransitionIn);
        Assert.True(TransitionCanvas.IsTransitioning);
        game.Step(5);
        Assert.True(TransitionCanvas.IsTransitioning);

        // The frames of one whole fade plus five spare, counted after the five already stepped.
        game.Step((int)(TransitionCanvas.FadeSeconds / GameTestHost.Frame) + 5);
        Assert.False(TransitionCanvas.IsTransitioning);
    }
}

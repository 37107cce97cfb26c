/*
 * Presses the back key twice over an interstitial shown in a level, once before its countdown ends
 * and once after. The first press must change nothing and the second must close the ad, and
 * neither may reach the quit panel underneath.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Platform.Ads;

namespace Marrowgate.Tests.Advertising;

/// <summary>The back key while a house ad covers the game.</summary>
[Collection("Game")]
public sealed class BackKeyOverAdTests
{
    [Fact]
    public void TheBackKeyClosesAnAdOnlyOnceItMayCloseAndNeverOpensTheQuitPanelUnderIt()
    {
        using var ads = new AdGame(inLevel: true);
        var panel = ads.Get(() => ExitMenuCanvasController.Instance!.exitGameObject!);
        ads.Game.Do(() => HostState<TallowkitAdState>.Current.Service.ShowInterstitial("test", null));
        Assert.NotNull(ads.Screen);

        ads.Game.Input.PressBack();
        ads.Game.Step(2);
        Assert.NotNull(ads.Screen);
        Assert.False(ads.Get(() => panel.ActiveSelf));

        // Runs the whole countdown at 60 frames a second plus six spare frames, so rounding cannot
        // leave the ad still locked.
        ads.Game.Step((int)(HouseAdScreen.CountdownSeconds * 60f) + 6);
        ads.Game.Input.PressBack();
        ads.Game.Step(2);
        Assert.Null(ads.Screen);
        Assert.False(ads.Get(() => panel.ActiveSelf));
    }
}

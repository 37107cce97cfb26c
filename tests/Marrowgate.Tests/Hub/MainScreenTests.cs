/*
 * Checks the main screen against saved world progress, against its list of bottom-bar blockers and
 * against the popup for a newly unlocked world. Progress is planted in the prefs before HubGame
 * boots, because the screen builds its title, dots and popup from it on the way in. The popup test
 * then follows one chain: the popup holds the survivor and hides the bar, a late enough tap closes
 * it, and both come back.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.UI;
using static Marrowgate.SewerGameplay.UI.SewerLevelDisplayElement;

namespace Marrowgate.Tests.Hub;

/// <summary>The hub's main screen: the world title and dots, the bottom bar's blockers and the new-world popup.</summary>
[Collection("Game")]
public sealed class MainScreenTests
{
    static SewerBaseCanvasController MainScreen() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!;

    [Fact]
    public void TheTitleAndDotsShowTheWorldsLevelsWithStaggeredBounces()
    {
        // Levels count from zero, so a stored 2 means the third dot is current, the two before it
        // are past and the last two still ahead.
        using var hub = new HubGame(setUp: p => p.SetInt("Sewers_LevelOnCurrent", 2));
        var game = hub.Game;
        Assert.True(game.Get(() => MainScreen().GameObject.ActiveInHierarchy), "The hub did not open on its main screen.");
        var dots = game.Get(() => MainScreen().AllIndicators.Select(d => d.GetComponent<SewerLevelDisplayElement>()!).ToList());
        Assert.Equal([Pacing.Past, Pacing.Past, Pacing.Current, Pacing.Future, Pacing.Future], dots.Select(d => d.Pace));
        // Each dot starts a tenth of a second after the one before, from one second on. Rounding
        // to three places takes out float error in the sums.
        Assert.Equal([1f, 1.1f, 1.2f, 1.3f, 1.4f], dots.Select(d => MathF.Round(d.BounceDelay, 3)));
        Assert.Equal([true, true, false, false, false], dots.Select(d => d.pastLevelObject!.ActiveSelf));
        Assert.Equal([false, false, true, false, false], dots.Select(d => d.currentLevelObject!.ActiveSelf));
        // The title is the world's number, a full stop and the name with no space between.
        Assert.Matches(@"^1\.\S", game.Get(() => MainScreen().worldNameText!.Text));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheBottomBarShowsOnlyWithoutBlockers()
    {
        using var hub = new HubGame();
        hub.Game.Do(() =>
        {
            var main = MainScreen();
            object a = new(), b = new();
            main.AddBottomBlocker(a);
            main.AddBottomBlocker(b);
            // Adding the same blocker twice counts once: the single removal below clears it, and
            // only b then keeps the bar hidden.
            main.AddBottomBlocker(a);
            main.RemoveBottomBlocker(a);
            Assert.False(main.bottomButtons!.ActiveSelf);
            // Removing an object that was never added must not release anybody else's block.
            main.RemoveBottomBlocker(new object());
            Assert.False(main.bottomButtons.ActiveSelf);
            main.RemoveBottomBlocker(b);
            Assert.True(main.bottomButtons.ActiveSelf);
        });
    }

    [Fact]
    public void TheNewWorldPopupTakesATapOnlyAfterHalfASecondAndThenMarksTheWorldShown()
    {
        using var hub = new HubGame(setUp: p =>
        {
            // Unlocked but not yet shown is the pair that brings up the popup.
            p.SetInt("Sewers_Unlocked", 1);
            p.SetInt("Sewers_UnlockShown", 0);
        });
        var game = hub.Game;
        Assert.True(game.StepUntil(() => MainScreen().IsShowingPopup, 30));
        var popup = game.Get(() => MainScreen().zoneUnlockPopup!);
        // The popup came up while the loading screen still covered the hub; its half second counts from now.
        game.Do(() => popup.delay = 0f);
        Assert.False(game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));
        Assert.False(game.Get(() => MainScreen().bottomButtons!.ActiveSelf));
        // Sixteen frames are about 0.27 s, still inside the half second in which taps are ignored.
        game.Step(16);
        game.Tap(new Vector2(270f, 480f));
        Assert.True(popup.GameObject.ActiveSelf, "A tap 0.3 s after the popup appeared closed it.");
        // Together with the 16 before, this makes at least 30 frames, or 0.5 s at 60 a second.
        game.Step(14);
        game.Tap(new Vector2(270f, 480f));
        Assert.False(popup.GameObject.ActiveSelf);
        // The save mark and the release of survivor and bar are read two frames after the popup
        // has gone.
        game.Step(2);
        Assert.Equal(1, game.Prefs.GetInt("Sewers_UnlockShown"));
        Assert.True(game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));
        Assert.True(game.Get(() => MainScreen().bottomButtons!.ActiveSelf && MainScreen().startLevelParent!.ActiveSelf));
    }
}

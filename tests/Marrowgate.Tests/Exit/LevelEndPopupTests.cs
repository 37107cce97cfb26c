/*
 * Tests the two popups that can stand between the exit and the win. With the gift slots full,
 * walking in brings up a question that holds the level's end until an ad is watched or the gift is
 * declined. The popup is also closed with no exit given to it. The boss summary is created
 * directly on the UI canvas and sampled every frame while its kill count runs up.
 */
using System.Numerics;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;
using Marrowgate.UI;

namespace Marrowgate.Tests.Exit;

/// <summary>The popups of a level's end: a present finding every gift slot taken, and the summary after a boss.</summary>
[Collection("Game")]
public sealed class LevelEndPopupTests
{
    /// <summary>
    /// One number serves for both slots and gifts, because a watched ad adds exactly one slot and
    /// the gift fills it at once. Declining changes neither.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 0, false)]
    public void AFullShelfAsksAndTheAdAddsASlotAndStoresTheGiftWhileDecliningLetsItGo(bool watch, int slotsAdded, bool claimed)
    {
        // These values have to be in the store before the level is made, since the game boots from
        // them.
        var prefs = new MemoryPrefsStore();
        prefs.SetInt("DoneTutorial", 1);
        prefs.SetInt("TutorialGift", 1);
        prefs.SetInt(GameWorldManager.MaxLevelProgressKey, 10);
        using var level = new PickupLevel(prefs: prefs);
        var game = level.Game;
        var exit = ExitHole.Instance!;
        var gifts = GiftManager.Instance!;
        // Fills the slots through the same check the game offers, so the test does not depend on
        // their number. The loop ends only because each added gift takes a slot.
        game.Do(() =>
        {
            while (gifts.CanAddGift()) gifts.TryAddGift(ItemCatalog.Current.Gifts[0]);
        });
        // Counted after the filling and before the exit is entered, so the comparison at the end
        // sees only what the popup did.
        var (slots, owned) = game.Get(() => (gifts.NumGifts, gifts.NumberOwnedGift()));
        game.Do(() =>
        {
            exit.LevelFinished();
            level.Survivor.Transform.Position = exit.Transform.Position + new Vector3(1f, 0f, 0f);
            level.Survivor.GetComponent<PlayerMovementController>()!.CurrentMovement = new Vector3(-2f, 0f, 0f);
        });
        Assert.True(game.StepUntil(() => UICanvasManager.Instance!.GetCanvasOfType<CantHoldExtraGiftCanvas>()!.GameObject.ActiveSelf, 200));
        var popup = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<CantHoldExtraGiftCanvas>()!);
        Assert.NotNull(game.Get(() => popup.Gift));
        // A second without an answer must not win the level: the popup is holding it.
        game.Step(60);
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));

        game.Do(watch ? popup.OnRewardedADCompleted : popup.OnNoThanksPressed);
        // Either answer has to hide the popup within the call itself, while the win may take some
        // frames more.
        Assert.False(game.Get(() => popup.GameObject.ActiveSelf));
        Assert.True(game.StepUntil(() => GameManager.Instance!.CurrentGameState == GameState.WinGame, 200));
        Assert.Equal(claimed, exit.packageController!.LastClaimed);
        Assert.Equal((slots + slotsAdded, owned + slotsAdded), game.Get(() => (gifts.NumGifts, gifts.NumberOwnedGift())));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void DecliningWithNoExitKnownStillClosesThePopup()
    {
        using var level = new PickupLevel();
        var game = level.Game;
        var popup = game.Get(() => UICanvasManager.Instance!.ActivateCanvas<CantHoldExtraGiftCanvas>()!);
        // The null stands for the exit that would be waiting for the answer. Declining must work
        // without it.
        game.Do(() => popup.Initialize(ItemCatalog.Current.Gifts[0], null));
        Assert.True(game.Get(() => popup.GameObject.ActiveSelf));
        game.Do(popup.OnNoThanksPressed);
        Assert.False(game.Get(() => popup.GameObject.ActiveSelf));
        // Hiding the object is not enough. The manager has to drop the popup from its open
        // canvases too.
        Assert.DoesNotContain(popup, game.Get(() => UICanvasManager.Instance!.OpenCanvases.ToList()));
    }

    /// <summary>
    /// With levels left the summary shows the part that counts them, and with 0 it shows the final
    /// part instead, never both.
    /// </summary>
    [Theory]
    [InlineData(3, true, false)]
    [InlineData(0, false, true)]
    public void TheBossSummaryCountsKillsUpInWholeNumbersToExactlyTheTotalAndShowsTheRightNextWorldPart(int levelsLeft, bool notFinal, bool final)
    {
        using var level = new PickupLevel();
        var game = level.Game;
        var summary = game.Get(() => BossDefeatedCanvas.Create(UICanvasManager.Instance!.Transform));
        game.Do(() => summary.Initialize(120, 5000, 7, levelsLeft, "icon_Gems"));
        Assert.Equal((notFinal, final), game.Get(() => (summary.notFinalLevelParent!.ActiveSelf, summary.isFinalLevelParent!.ActiveSelf)));
        if (notFinal) Assert.Contains("3", game.Get(() => summary.nextWorldInLevels!.Text));
        var shown = new List<int>();
        // Four seconds are sampled frame by frame, because a jump past the total would not show in
        // the final value.
        for (var frame = 0; frame < 240; frame++)
        {
            game.Step();
            shown.Add(game.Get(() => summary.ShownKills));
        }
        // A list equal to its own sorted copy never went down. Together with the range and the
        // last value, this means the count climbs to 120 without overshooting.
        Assert.Equal(shown.OrderBy(k => k), shown);
        Assert.Equal(120, shown[^1]);
        Assert.All(shown, k => Assert.InRange(k, 0, 120));
        Assert.Equal("Kills: 120", game.Get(() => summary.enemyKilledText!.Text));
        Assert.Equal("Best combo: 7x", game.Get(() => summary.bestMultiKillText!.Text));
    }
}

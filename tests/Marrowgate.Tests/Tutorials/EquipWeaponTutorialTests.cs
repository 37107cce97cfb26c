/*
 * Plays the first level as a new player and checks that the tutorial holds the level until the
 * pointed weapon slot is tapped. A game host boots with the guided start, the tests send touches
 * to it, and they read the game state, the player and the prefs. The second test swaps in a fresh
 * tutorial to find the level progress from which no tap is asked for any more.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Tutorials;

public class EquipWeaponTutorialTests
{
    const string CurrentStepKey = "com.devuzevorez.tallowkit.current_tutorial_step";
    static readonly Vector2 MiddleOfTheWindow = new(270f, 480f);

    static GameTestHost NewPlayerInTheFirstLevel()
    {
        var game = new GameTestHost(placeSurvivor: true, guidedStart: true);
        Assert.True(game.StepUntilBooted());
        // The load screen must be gone before a test sends touches; three more steps let the
        // level's first frames run.
        Assert.True(game.StepUntil(() => LoadScreenControl.Instance is null, 120));
        game.Step(3);
        return game;
    }

    static WeaponSlot FirstSlot() => InGameUICanvasController.Current!.weaponSlots[0];

    static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void ANewPlayerIsHeldUntilThePointedSlotIsTappedAndASecondTapChangesNothing()
    {
        using var game = NewPlayerInTheFirstLevel();
        var slot = game.Get(FirstSlot);
        // The pointer must sit on the very slot the HUD lists first, with the back fill on and the
        // tutorial's own priority, so another pointer cannot pass for it.
        Assert.True(game.Get(() => PlayerController.Instance!.PlayerTutorialController!.CurrentTarget is { } shown
            && shown.Target is SimpleButtonTutorial t && t.GameObject == slot.GameObject && shown.HasBackFill && shown.Prioirty == EquipWeaponTutorial.PointerPriority));
        Assert.Equal(TutorialDictionary.TutorialStepDictionary[TutorialDictionary.EquipUzi], game.Prefs.GetInt(CurrentStepKey));

        // A touch elsewhere, a drag included, neither moves the survivor nor starts the level.
        var start = game.Get(() => PlayerController.Instance!.Transform.Position);
        game.Tap(MiddleOfTheWindow);
        game.Input.Press(MiddleOfTheWindow);
        game.Step(5);
        // The finger stays 120 units off its start for 20 steps, long enough for free movement to
        // show as a distance over 0.05.
        game.Input.MoveTo(MiddleOfTheWindow + new Vector2(0f, -120f));
        game.Step(20);
        game.Input.Release();
        game.Step();
        Assert.Equal(GameState.PreGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        Assert.True(Vector3.Distance(start, game.Get(() => PlayerController.Instance!.Transform.Position)) < 0.05f);

        game.Tap(game.Get(() => Centre(slot)));
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        Assert.Equal(1, game.Prefs.GetInt(EquipWeaponTutorial.CompletedKey));
        Assert.True(game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));
        Assert.Null(game.Get(() => PlayerController.Instance!.PlayerTutorialController!.CurrentTarget));
        // Kept for the comparison after the second tap: completing the step again 120 steps later
        // would write a later time.
        var completedAt = game.Prefs.GetString("com.devuzevorez.tallowkit.tutorial_step_completed_5_at_gameplay_seconds");
        Assert.NotEqual("", completedAt);

        // Later in the level the slot only selects its weapon.
        game.Step(120);
        game.Tap(game.Get(() => Centre(slot)));
        game.Step(5);
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        Assert.Equal(completedAt, game.Prefs.GetString("com.devuzevorez.tallowkit.tutorial_step_completed_5_at_gameplay_seconds"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Progress counts from 0, so 4 is the fifth level and the last that waits; 5 is the first that
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void OnlyTheLevelsUpToTheFifthWaitForTheTap(int progress, bool waits)
    {
        using var game = NewPlayerInTheFirstLevel();
        var again = game.Get(() =>
        {
            // The scene's own tutorial ran at progress 0; a fresh one on the same slot reads the progress set here.
            var hud = InGameUICanvasController.Current!;
            hud.GetComponent<EquipWeaponTutorial>()!.Destroy();
            GameWorldManager.Instance!.MaxLevelProgress = progress;
            var tutorial = hud.GameObject.AddComponent<EquipWeaponTutorial>();
            // Set before the next Step, so the tutorial has its slot by the time its first frame
            // runs.
            tutorial.targetSlot = hud.weaponSlots[0];
            return tutorial;
        });
        game.Step(4);
        Assert.Equal(waits, game.Get(() => again.IsWaiting));
        Assert.Equal(!waits, game.Get(() => PlayerController.Instance!.PlayerMovementController!.CanMove));
    }
}

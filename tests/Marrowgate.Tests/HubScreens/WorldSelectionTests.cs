/*
 * Drives the world selection popup, the hard-mode switch and the globe drum inside a running hub
 * game and checks what they do frame by frame. A test builds a HubGame, with saved preferences
 * written first where the case needs them, and opens the popup through the hub's own title button
 * rather than directly. It then drags, clicks or calls the controllers and steps the game so that
 * glides, animations and answers can move on. Results are read from the controllers, the animator
 * flags, the stored preferences and the recorded analytics checkpoints.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Hub;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.HubScreens;

/// <summary>
/// The world selection opened from the world title of the hub: it opens on the active world, a let-go strip glides to
/// the tile a quarter of its speed ahead, the play button takes only unlocked worlds; and the hard-mode switch with
/// its one-time warning.
/// </summary>
[Collection("Game")]
public sealed class WorldSelectionTests
{
    /// <summary>
    /// Distance between the centres of two neighbouring tiles. The drag and flick numbers below are
    /// built from it, so they stay right if the tile width changes, but the 60 has to match the gap
    /// the popup lays out.
    /// </summary>
    const float TileStep = Content.WorldSelectionKit.TileWidth + 60f;

    /// <summary>
    /// Presses the button on the parent of the hub's display image, then steps until the popup has
    /// a target tile. Callers read CurrentTarget straight away, so returning before that would hand
    /// them null.
    /// </summary>
    static FullScreenLevelSelectionPopupController OpenFromTheWorldTitle(HubGame hub)
    {
        var game = hub.Game;
        var main = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!);
        var title = game.Get(() => main.displayImage!.Transform.Parent!.GameObject.GetComponent<Button>()!);
        new Autopilot(game).ClickButton(title);
        var popup = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<FullScreenLevelSelectionPopupController>()!);
        Assert.True(game.StepUntil(() => popup.CurrentTarget is not null, 10), "The world title did not open the world selection.");
        return popup;
    }

    /// <summary>
    /// Horizontal distance from the popup's centre to the tile's centre: positive while the tile
    /// lies to the right, zero once it has settled.
    /// </summary>
    static float Offset(GameTestHost game, FullScreenLevelSelectionPopupController popup, SelectableLevelController tile) =>
        game.Get(() => tile.GetComponent<RectTransform>()!.Rect.Center.X - popup.centerTransform!.Rect.Center.X);

    /// <summary>
    /// Both rows store level 3, so the differing text comes from the completion count alone: once
    /// the world has been completed, the level count gives way to "World completed".
    /// </summary>
    [Theory]
    [InlineData(false, 3, "3 of 5 levels cleared")]
    [InlineData(true, 3, "World completed")]
    public void ItOpensOnTheActiveWorldWithItsTitleAndProgress(bool completed, int levelOn, string progress)
    {
        using var hub = new HubGame(setUp: p =>
        {
            p.SetInt("Sewers_LevelOnCurrent", levelOn);
            if (completed) p.SetInt("Sewers_NumTimesCompleted", 1);
        });
        var game = hub.Game;
        var popup = OpenFromTheWorldTitle(hub);
        var tile = popup.CurrentTarget!;
        Assert.Same(game.Get(() => GameWorldManager.Instance!.ActiveWorld), tile.World);
        Assert.Equal(0f, Offset(game, popup, tile), 2);
        Assert.Equal(0f, popup.CurrentMove);
        Assert.Equal(("1.Drowned Sewers", progress), game.Get(() => (popup.zoneTitle!.Text, popup.zoneLengthProgress!.Text)));
        Assert.True(game.Get(() => popup.anim!.GetBool(FullScreenLevelSelectionPopupController.ButtonActiveParameter)));
        Assert.False(game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.bottomButtons!.ActiveSelf), "The tab bar shows over the world selection.");
        // ProgressText is checked by itself with 3 and 10, because the hub case above only covers
        // a world of 5 levels.
        Assert.Equal("{n} of {maxLevel} levels cleared".Replace("{n}", "3").Replace("{maxLevel}", "10"), FullScreenLevelSelectionPopupController.ProgressText("{n} of {maxLevel} levels cleared", 3, 10));
    }

    /// <summary>
    /// The stop is the tile nearest to a quarter of the speed ahead, held within the row. A speed
    /// of -600 reaches 150 units, too little to leave tile 0; -4 steps a second reaches one whole
    /// step, tile 1; +4 steps a second points before the first tile, so it stays at 0.
    /// </summary>
    public static TheoryData<string, float, int> Flicks => new()
    {
        // Why; the strip's speed (canvas units a second) when it is let go; the tile it stops at.
        { "let go still", 0f, 0 },
        { "a slow push", -600f, 0 },
        { "a flick", -TileStep * 4f, 1 },
        { "a flick the other way", TileStep * 4f, 0 },
    };

    [Theory]
    [MemberData(nameof(Flicks))]
    public void ALetGoStripGlidesToTheTileAQuarterOfItsSpeedAhead(string why, float velocity, int stop)
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var popup = OpenFromTheWorldTitle(hub);
        // The speed is set between start and stop because OnDragStop reads it to choose the target
        // and leaves it at zero. Otherwise the strip would go on scrolling while it glides.
        game.Do(() =>
        {
            popup.OnDragStart();
            popup.scroll!.Velocity = new Vector2(velocity, 0f);
            popup.OnDragStop();
        });
        var target = popup.AllSelectionLevels[stop];
        Assert.Same(target, popup.CurrentTarget);
        Assert.Equal(Vector2.Zero, game.Get(() => popup.scroll!.Velocity));
        Assert.True(game.StepUntil(() => MathF.Abs(popup.CurrentMove) <= FullScreenLevelSelectionPopupController.GlideEnd, 120), why);
        // The wait ends when the remaining move is within GlideEnd, which need not be zero. One
        // more frame lets the glide finish before the tile is measured.
        game.Step();
        Assert.Equal(0f, Offset(game, popup, target), 1);
    }

    [Fact]
    public void AGlideCoversAnEighthOfItsWayAFrameAndShowsTheWorldOnceTwentyAreLeftAndALockedWorldCannotBePlayed()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var popup = OpenFromTheWorldTitle(hub);
        var locked = popup.AllSelectionLevels[1];
        Assert.False(locked.IsUnlocked);
        // Dragged a tile and a hundred units on: the information hides while it moves.
        game.Do(() =>
        {
            // Moving the strip left by a step less 100 leaves tile 1 100 units right of the
            // centre, so 100 units to the left remain when it is let go.
            popup.OnDragStart();
            popup.spawnTransform!.AnchoredPosition -= new Vector2(TileStep - 100f, 0f);
        });
        game.Step();
        Assert.False(game.Get(() => popup.anim!.GetBool(FullScreenLevelSelectionPopupController.ActiveParameter)));
        game.Do(() => popup.OnDragStop());
        Assert.Same(locked, popup.CurrentTarget);
        Assert.Equal(-100f, popup.CurrentMove, 2);
        // The position is taken before the step, so the next check measures a single frame: 100 ×
        // 8 / 60, about 13.33 units to the left.
        var before = game.Get(() => popup.spawnTransform!.AnchoredPosition.X);
        game.Step();
        Assert.Equal(-100f * 8f / 60f, game.Get(() => popup.spawnTransform!.AnchoredPosition.X) - before, 2);
        var left = new List<(float Move, bool Shown)>();
        // The condition also records a sample each time it is evaluated, pairing the remaining
        // move with the information flag of the same moment. The check after it then covers the
        // glide on both sides of InfoDistance.
        Assert.True(game.StepUntil(() =>
        {
            left.Add((popup.CurrentMove, popup.anim!.GetBool(FullScreenLevelSelectionPopupController.ActiveParameter)));
            return MathF.Abs(popup.CurrentMove) <= FullScreenLevelSelectionPopupController.GlideEnd;
        }, 120));
        Assert.All(left, l => Assert.Equal(MathF.Abs(l.Move) <= FullScreenLevelSelectionPopupController.InfoDistance, l.Shown));
        // The glide has ended on a locked world, so the play button stays inactive even though the
        // information is showing again.
        Assert.False(game.Get(() => popup.anim!.GetBool(FullScreenLevelSelectionPopupController.ButtonActiveParameter)));

        // The play button on a locked world does nothing; back on the first world it makes it the active one and closes.
        var play = game.Get(() => popup.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Play"));
        var pilot = new Autopilot(game);
        pilot.ClickButton(play);
        Assert.True(game.Get(() => popup.GameObject.ActiveSelf));
        Assert.NotSame(locked.World, game.Get(() => GameWorldManager.Instance!.ActiveWorld));
        // The jump skips the glide, so the button state is refreshed by hand before the play
        // button is pressed again.
        game.Do(() => popup.JumpToPosition(popup.AllSelectionLevels[0]));
        game.Do(() => popup.CheckButtonStateOnStop());
        game.Step(2);
        pilot.ClickButton(play);
        game.Step(2);
        Assert.False(game.Get(() => popup.GameObject.ActiveSelf));
        Assert.Same(popup.AllSelectionLevels[0].World, game.Get(() => GameWorldManager.Instance!.ActiveWorld));
        Assert.Empty(game.Errors);
    }

    /// <summary>The switch's answer once it has one; none while the question is open.</summary>
    static bool? Outcome(Task<bool> answer) => answer.IsCompletedSuccessfully ? answer.Result : null;

    /// <summary>
    /// Inactive objects are searched too, since the switch can sit inside a popup that is not open
    /// yet.
    /// </summary>
    static HardModeToggle Toggle(GameTestHost game) => game.Get(() => UICanvasManager.Instance!.GetComponentInChildren<HardModeToggle>(includeInactive: true)!);

    static HardModeActivationMenu Warning(GameTestHost game) => game.Get(() => GameObject.FindObjectOfType<HardModeActivationMenu>(includeInactive: true)!);

    /// <summary>
    /// Ids of the recorded checkpoint events in the tracker's order. The cast needs the in-memory
    /// tracker to be installed and throws with any other.
    /// </summary>
    static List<string> Checkpoints(GameTestHost game) =>
        game.Get(() => ((MemoryAnalyticsTracker)global::Analytics.Tracker).Named("checkpoint").Select(r => (string)r["id"]!).ToList());

    [Fact]
    public void AWarningAskedAgainBeforeAnAnswerAnswersTheFirstAskerNo()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var toggle = Toggle(game);
        var warning = Warning(game);
        // Both questions are asked before the game steps, so the second arrives while the first is
        // still open. The first then ends with false and one declined checkpoint, and the warning
        // stays up for the second.
        var first = game.Get(() => toggle.ToggleThis());
        var second = game.Get(() => toggle.ToggleThis());
        game.Step();
        Assert.Equal(false, Outcome(first));
        Assert.Null(Outcome(second));
        Assert.True(game.Get(() => warning.IsShowing));
        Assert.Single(Checkpoints(game), HardModeToggle.DeclinedCheckpoint);
        game.Do(() => warning.OnYesPressed());
        game.Step();
        Assert.Equal(true, Outcome(second));
        Assert.True(game.Get(() => toggle.IsOn && GameWorldManager.CurrentHardMode));
        // Accepting stores three separate flags: the warning was accepted, the mode is on, and
        // hard mode has been shown.
        Assert.Equal((1, 1, 1), (hub.Game.Prefs.GetInt(GameWorldManager.HasAcceptedHardModeWarningKey), hub.Game.Prefs.GetInt(GameWorldManager.HardModeKey),
            hub.Game.Prefs.GetInt(HardModeToggle.HasShownHardModeKey)));
        Assert.Contains(HardModeToggle.AcceptedCheckpoint, Checkpoints(game));
    }

    [Fact]
    public void OnceAcceptedAndFromHardToNormalTheSwitchNeverWarnsAndTheTilesFollowTheMode()
    {
        // With the acceptance already stored, switching to hard mode has nothing left to ask.
        using var hub = new HubGame(setUp: p => p.SetInt(GameWorldManager.HasAcceptedHardModeWarningKey, 1));
        var game = hub.Game;
        var toggle = Toggle(game);
        var warning = Warning(game);
        var popup = OpenFromTheWorldTitle(hub);
        var button = game.Get(() => popup.normalModeButton!.GetComponent<Button>()!);
        new Autopilot(game).ClickButton(button);
        game.Step(2);
        Assert.False(game.Get(() => warning.IsShowing));
        Assert.True(game.Get(() => toggle.IsOn && GameWorldManager.CurrentHardMode));
        Assert.True(game.Get(() => popup.hardModeBackground!.ActiveSelf && !popup.normalModeBackground!.ActiveSelf));
        // The flag changes at once but the animator needs time to reach its hard state, hence the
        // 30 frames before the state name is read.
        game.Step(30);
        Assert.Equal((true, HardModeToggle.HardState), game.Get(() => (toggle.anim!.GetBool(HardModeToggle.ActiveParameter), toggle.anim.GetCurrentAnimatorStateInfo(0).Name)));
        // The tiles were made again with the hard mode's locks.
        Assert.Equal(game.Get(() => popup.AllSelectionLevels.Select(t => t.World!.GetUnlockedStatus(GameWorldManager.HardSuffix)).ToList()),
            game.Get(() => popup.AllSelectionLevels.Select(t => t.IsUnlocked).ToList()));
        // The answer tells whether the switch went through, not which mode is now on: going back
        // to normal answers true while hard mode ends up off.
        var back = game.Get(() => toggle.ToggleThis());
        game.Step();
        Assert.Equal(true, Outcome(back));
        Assert.False(game.Get(() => warning.IsShowing || toggle.IsOn || GameWorldManager.CurrentHardMode));
        Assert.Equal(0, game.Prefs.GetInt(GameWorldManager.HardModeKey));
        Assert.DoesNotContain(Checkpoints(game), c => c is HardModeToggle.AcceptedCheckpoint or HardModeToggle.DeclinedCheckpoint);
    }

    [Fact]
    public void TheGlobeDrumFollowsTheFingerAndLetGoKeepsTurningItsMomentumFadingToTheSlowTurn()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var popup = OpenFromTheWorldTitle(hub);
        var drum = game.Get(() => popup.GameObject.GetComponentInChildren<UIImageSlideMover>()!);
        var at = game.Get(() => drum.GetComponent<RectTransform>()!.ScreenRect.Center);
        // The drum's turn, read from the animator parameter that it drives.
        float Turn() => game.Get(() => drum.anim!.GetFloat(drum.animationParameter));
        game.Input.Press(at);
        game.Step();
        var pressed = Turn();
        for (var i = 1; i <= 6; i++)
        {
            // Positions are counted from the first press, so each frame moves the finger 10 pixels
            // further, 60 in all.
            game.Input.MoveTo(at + new Vector2(-10f * i, 0f));
            game.Step();
        }
        // Six moves of 10 pixels to the left while held: the drum followed the finger and stood still otherwise.
        Assert.Equal(pressed + 6 * 10f * -drum.movementMultiplier, Turn(), 3);
        game.Input.Release();
        game.Step();
        var inertia = new List<float>();
        var turns = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            // Turn and momentum are read before the step, so equal indexes in the two lists belong
            // to the same frame.
            turns.Add(Turn());
            inertia.Add(game.Get(() => drum.CurrentInertia));
            game.Step();
        }
        const float Dt = GameTestHost.Frame;
        Assert.True(inertia[0] > 0.5f, $"No momentum after the drag: {inertia[0]}");
        // The momentum loses the share 4 × Dt each frame, so it shrinks by a constant factor and
        // not by a constant amount.
        Assert.All(inertia.Zip(inertia.Skip(1)), p => Assert.Equal(p.First * (1f - 4f * Dt), p.Second, 4));
        // Each frame turns it by the base speed and what is left of the momentum.
        Assert.All(Enumerable.Range(1, turns.Count - 1), i => Assert.Equal(turns[i - 1] + (drum.baseRotationSpeed + inertia[i]) * Dt, turns[i], 3));
        // After 89 fading steps at most a hundredth of the momentum is left, which leaves the drum
        // at close to its base speed.
        Assert.InRange(inertia[^1], 0f, inertia[0] * 0.01f);
    }
}

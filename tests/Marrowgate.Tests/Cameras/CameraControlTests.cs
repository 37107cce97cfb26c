/*
 * Checks the camera rig by booting the hub or the first level, switching views or game state,
 * stepping a set number of frames and reading back the live tag, blend, field of view or shake.
 * Boot chooses the place and waits until the level is shown; Live and Brain then read the rig
 * through CameraControl.Instance. Frame counts stand for time at 60 a second, so adding or
 * removing a step moves the moment that is sampled. The tests share the "Game" collection because
 * that instance is static, and xUnit runs a collection's tests one after another.
 */
using Marrowgate.Content;
using Marrowgate.Engine.Cameras;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Cameras;

/// <summary>The camera rig of the booted hub and first level: which view is live, blends and cuts, fields of view, shakes.</summary>
[Collection("Game")]
public sealed class CameraControlTests
{
    /// <summary>
    /// The tutorial flag decides where the game starts: set, it opens in the hub; absent, in the
    /// first level. It has to be in the prefs before the host is built, since the constructor
    /// already boots the game.
    /// </summary>
    static GameTestHost Boot(bool inHub)
    {
        var prefs = new MemoryPrefsStore();
        if (inHub) prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var game = new GameTestHost(prefs);
        Assert.True(game.StepUntilLevelShown());
        return game;
    }

    /// <summary>
    /// Gives null when no camera is current, so a comparison with a tag fails plainly instead of
    /// throwing.
    /// </summary>
    static string? Live(GameTestHost game) => game.Get(() => CameraControl.Instance!.CurrentCam?.CameraTag);

    /// <summary>
    /// Some callers use this inside their own game.Get, so Get has to allow nested calls.
    /// </summary>
    static CameraBrain Brain(GameTestHost game) => game.Get(() => CameraControl.Instance!.Brain!);

    [Fact]
    public void TheHubStaysOnItsOpeningViewWhichFollows()
    {
        using var game = Boot(inHub: true);
        game.Step(120);
        Assert.Equal(CameraControl.PreGameTag, Live(game));
        // In the hub the opening camera doubles as the in-game camera, so starting play there has
        // no other view to switch to.
        Assert.Same(game.Get(() => CameraControl.Instance!.GetCamera(CameraControl.PreGameTag)!.Camera),
            game.Get(() => CameraControl.Instance!.inGameCamera));
    }

    [Theory]
    [InlineData(true, CameraControl.InGameTag)]
    [InlineData(false, CameraControl.PreGameTag)]
    public void ALevelOpensOnPreGameAndPlayBlendsToInGameUnlessTurnedOff(bool activateOnPlay, string liveAfterStart)
    {
        using var game = Boot(inHub: false);
        Assert.Equal(CameraControl.PreGameTag, Live(game));
        Assert.False(game.Get(() => CameraControl.Instance!.GetCamera(ExitHoleKit.ExitCameraTag)!.Camera!.Enabled), "The exit's view is live before the exit is reached.");
        // The opening view is recorded while it is still live, as the upper bound for the height
        // check at the end.
        var preGame = game.Get(() => Brain(game).Output);
        game.Do(() =>
        {
            // The flag must be set before the state changes, because the change to InGame is what
            // triggers the switch.
            CameraControl.Instance!.DoActivateInGameCameraOnPlay = activateOnPlay;
            GameManager.Instance!.SetGameState(GameState.InGame);
        });
        // Half a second lands inside the blend, and the 60 frames further down bring it to 1.5 s,
        // past its end. A longer or shorter blend time would need both counts adjusted.
        game.Step(30);
        Assert.Equal(liveAfterStart, Live(game));
        if (!activateOnPlay) return;
        Assert.True(game.Get(() => Brain(game).IsBlending));
        var halfway = game.Get(() => Brain(game).Output);
        game.Step(60);
        Assert.False(game.Get(() => Brain(game).IsBlending));
        var inGame = game.Get(() => Brain(game).Output);
        // Halfway through the blend the view stands between the still opening view and the following one.
        Assert.InRange(halfway.Position.Y, inGame.Position.Y + 0.1f, preGame.Position.Y - 0.1f);
    }

    /// <summary>
    /// The gap starts at 60 - 40 = 20 and keeps 29/30 of itself each frame. After 30 frames about
    /// 0.362 of it is left, or 7.2 degrees, which gives the 52.8 checked below.
    /// </summary>
    [Fact]
    public void TheFieldOfViewClosesAThirtiethOfTheGapEachFrameAtSixtyFramesASecond()
    {
        using var game = Boot(inHub: false);
        game.Do(() =>
        {
            var live = CameraControl.Instance!.CurrentCam!;
            live.CurrentFOV = 40f;
            CameraControl.Instance.SetActiveCameraFOV(60f);
        });
        game.Step(30);
        var details = game.Get(() => CameraControl.Instance!.CurrentCam!);
        Assert.Equal(60f - 20f * MathF.Pow(29f / 30f, 30f), details.CurrentFOV, 2);
        Assert.Equal(52.8f, details.CurrentFOV, 0.1f);
        // The eased value must also reach the camera itself, not just the rig's record of it.
        Assert.Equal(details.CurrentFOV, game.Get(() => details.Camera!.FieldOfView));
    }

    /// <summary>
    /// A special switch changes the brain's default blend for a while and a delayed restore puts it
    /// back, so two switches close together could let the first restore overwrite the second's
    /// setting.
    /// </summary>
    [Fact]
    public void ASecondSpecialSwitchStopsTheFirstRestoreAndTheBlendTimeIsRestoredOnceAfterIt()
    {
        using var game = Boot(inHub: false);
        var standard = game.Get(() => CameraControl.Instance!.DefaultTransitionDuration);
        Assert.Equal(CameraRigKit.BlendSeconds, standard);
        // The cut shows in the default blend at once and is back to easing within two frames, so
        // later switches do not cut as well.
        game.Do(() => CameraControl.Instance!.SetActiveCamera(CameraControl.InGameTag, doCut: true));
        Assert.Equal(CameraBlendStyle.Cut, Brain(game).DefaultBlend.Style);
        game.Step(2);
        Assert.Equal(CameraBlendStyle.EaseInOut, Brain(game).DefaultBlend.Style);

        game.Step(30);
        game.Do(() => CameraControl.Instance!.SetActiveCamera(CameraControl.PreGameTag, doCut: false, transitionDuration: 0.3f));
        Assert.Equal(new CameraBlend(CameraBlendStyle.EaseInOut, 0.3f), Brain(game).DefaultBlend);
        // Past the moment the first cut's restore would have run, the second's own blend time holds.
        game.Step(60);
        // The second restore is still pending after 60 frames and done by 80, so it runs 1 to 1.33
        // s after its switch, well beyond the 0.3 s blend it must not disturb.
        Assert.Equal(0.3f, Brain(game).DefaultBlend.Time);
        Assert.True(game.Get(() => CameraControl.Instance!.IsRestorePending));
        game.Step(20);
        Assert.Equal(new CameraBlend(CameraBlendStyle.EaseInOut, standard), Brain(game).DefaultBlend);
        Assert.False(game.Get(() => CameraControl.Instance!.IsRestorePending));
        Assert.Equal(CameraControl.PreGameTag, Live(game));
    }

    /// <summary>
    /// Both shakes are sampled three frames after they start, so their lengths compare like with
    /// like.
    /// </summary>
    [Fact]
    public void HitsAndShotsShakeTheView()
    {
        using var game = Boot(inHub: false);
        Assert.Equal(System.Numerics.Vector3.Zero, game.Get(() => Brain(game).ShakeOffset));
        game.Do(() => CameraControl.Instance!.PlayFeedback(true));
        game.Step(3);
        var big = game.Get(() => Brain(game).ShakeOffset.Length());
        // A second passes so that the big shake can die down; whatever was left of it would add to
        // the shot's reading.
        game.Step(60);
        game.Do(() => GameLinks.Current.CameraShot());
        game.Step(3);
        var shot = game.Get(() => Brain(game).ShakeOffset.Length());
        Assert.True(big > shot && shot > 0f, $"big hit {big}, shot {shot}");
    }
}

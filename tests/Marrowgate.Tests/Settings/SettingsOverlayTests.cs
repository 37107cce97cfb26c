/*
 * Drives the settings overlay through taps, drags and the back key on a running headless game,
 * then reads the game's state to see what followed. Boot starts the game in the hub or in a level,
 * and the tap helpers look a control up by name and tap the centre of its screen rectangle. Most
 * tests open the overlay with the cog first, because the buttons TapButton looks for sit under the
 * overlay's own parent. The last test needs no game and only inspects the start info built for the
 * desktop browser.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Platform;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.UI;

namespace Marrowgate.Tests.Settings;

/// <summary>The settings overlay of the booted game, opened by its cog as a player would.</summary>
[Collection("Game")]
public sealed class SettingsOverlayTests
{
    /// <summary>
    /// Stands in for the platform's browser: it keeps each address it is given and reports success,
    /// so a test can see what would have been opened.
    /// </summary>
    sealed class RecordingBrowser : IBrowserLauncher
    {
        public readonly List<Uri> Opened = new();

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    /// <summary>
    /// The stored tutorial flag decides where the game starts: with it set the first scene is the
    /// hub, without it another one. The scene is asserted here so that a test fails at once when it
    /// starts in the wrong place. The caller disposes the game.
    /// </summary>
    static GameTestHost Boot(bool inHub)
    {
        var prefs = new MemoryPrefsStore();
        if (inHub) prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var game = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        Assert.Equal(inHub, game.ActiveScene!.Name == SceneLoadManager.HubSceneName);
        return game;
    }

    /// <summary>
    /// The lookup runs inside game.Get at the time of the tap, so the position is the control's
    /// current one. A control that is missing throws instead of tapping an empty spot.
    /// </summary>
    static Vector2 CentreOf(GameTestHost game, Func<Component> find) =>
        game.Get(() => find().GetComponent<RectTransform>()!.ScreenRect.Center);

    static void TapCog(GameTestHost game) =>
        game.Tap(CentreOf(game, () => ConstantCanvas.Instance!.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Settings Cog")));

    static void TapButton(GameTestHost game, string name) =>
        game.Tap(CentreOf(game, () => ConstantCanvas.Instance!.settingsParent!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == name)));

    /// <summary>
    /// Opening in the hub has four effects: time at 0, music muffled, the player stopped and the
    /// overlay on the exit menu's stack. Closing has to undo the first three.
    /// </summary>
    [Fact]
    public void InTheHubTheCogStopsTimeAndMufflesAndTheBackKeyClosesIt()
    {
        using var game = Boot(inHub: true);
        TapCog(game);
        var overlay = game.Get(() => ConstantCanvas.Instance!);
        Assert.True(game.Get(() => overlay.IsOpen && overlay.settingsParent!.ActiveSelf));
        Assert.Equal(0f, game.Get(() => Time.TimeScale));
        Assert.Equal(1f, game.Get(() => AudioManager.Instance!.TargetMusicMuffle));
        Assert.True(game.Get(() => PlayerController.Instance!.PlayerMovementController!.IsStopped));
        Assert.Contains(overlay, game.Get(() => ExitMenuCanvasController.Instance!.NonManagedStack.ToList()));

        // The slider's new value must reach the store at once, while the overlay is still open.
        game.Do(() => overlay.musicSlider!.Value = 0.3f);
        Assert.Equal(0.3f, game.Prefs.GetFloat(WorldGameSettingsHandler.MusicLevelKey));

        game.Input.PressBack();
        game.Step(2);
        Assert.False(game.Get(() => overlay.IsOpen || overlay.settingsParent!.ActiveSelf));
        Assert.Equal(1f, game.Get(() => Time.TimeScale));
        Assert.Equal(0f, game.Get(() => AudioManager.Instance!.TargetMusicMuffle));
        Assert.False(game.Get(() => PlayerController.Instance!.PlayerMovementController!.IsStopped));
        // One press may only close the overlay; if it were handled a second time, the quit prompt
        // would show. A missing prompt object counts as not shown.
        Assert.False(game.Get(() => ExitMenuCanvasController.Instance!.exitGameObject?.ActiveSelf ?? false), "The back key also asked to quit.");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Pauses are held per owner object. The advertisement takes one before the overlay opens, so
    /// closing the overlay must leave time at 0 until that same object is handed to RemovePause.
    /// </summary>
    [Fact]
    public void InALevelClosingTheOverlayLeavesAnAdvertisementsPauseStanding()
    {
        using var game = Boot(inHub: false);
        var advertisement = new object();
        game.Do(() => GameManager.Instance!.AddPause(advertisement));
        TapCog(game);
        var overlay = game.Get(() => ConstantCanvas.Instance!);
        Assert.True(game.Get(() => overlay.IsOpen));
        // Unlike in the hub, the overlay does not join the exit menu's stack in a level.
        Assert.Empty(game.Get(() => ExitMenuCanvasController.Instance!.NonManagedStack.ToList()));

        TapButton(game, "CLOSE");
        Assert.False(game.Get(() => overlay.IsOpen));
        Assert.Equal(0f, game.Get(() => Time.TimeScale));
        Assert.True(game.Get(() => GameManager.Instance!.IsPaused));

        game.Do(() => GameManager.Instance!.RemovePause(advertisement));
        Assert.Equal(1f, game.Get(() => Time.TimeScale));
        Assert.Equal(GameState.PreGame, game.Get(() => GameManager.Instance!.CurrentGameState));
    }

    [Fact]
    public void TurningTheMovementStickOffHidesTheStickButTheSurvivorStillWalks()
    {
        using var game = Boot(inHub: true);
        TapCog(game);
        game.Tap(CentreOf(game, () => ConstantCanvas.Instance!.movementToggle!));
        Assert.False(game.Get(() => WorldGameSettingsHandler.IsMovementEnabled));
        Assert.True(game.Get(() => ConstantCanvas.Instance!.movementToggleOff!.ActiveSelf && !ConstantCanvas.Instance.movementToggleOn!.ActiveSelf));
        Assert.Equal(0, game.Prefs.GetInt(WorldGameSettingsHandler.MovementEnabledKey));
        // The overlay has to be closed before the walk, since the player is stopped while it is
        // open in the hub.
        TapButton(game, "CLOSE");

        var start = game.Get(() => PlayerController.Instance!.Transform.Position);
        game.Input.Press(new Vector2(270f, 700f));
        game.Step();
        // Holds the finger 80 units from where it was pressed for 40 steps, long enough for the
        // survivor to cover more than the distance of 1 asserted below.
        for (var i = 0; i < 40; i++)
        {
            game.Input.MoveTo(new Vector2(270f, 620f));
            game.Step();
        }
        // Read while the finger is still down, so that the stick is hidden because of the setting
        // and not because the drag has ended.
        Assert.False(game.Get(() => PlayerMovementIndicatorCanvas.Instance!.IsShown));
        game.Input.Release();
        game.Step();
        Assert.True(Vector3.Distance(start, game.Get(() => PlayerController.Instance!.Transform.Position)) > 1f, "The survivor did not walk.");
    }

    /// <summary>
    /// Only the https address is expected to open. Plain http, other schemes, text without a scheme
    /// and an empty address must each be refused.
    /// </summary>
    public static TheoryData<string, bool> Addresses() => new()
    {
        { "https://community.marrowgate.example/invite", true },
        { "http://community.marrowgate.example/", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "community.marrowgate.example; rm -rf ~", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void OnlyAnHttpsCommunityAddressReachesTheBrowser(string address, bool opened)
    {
        using var game = Boot(inHub: true);
        var browser = new RecordingBrowser();
        game.Do(() =>
        {
            PlatformServices.Current.Browser = browser;
            ConstantCanvas.Instance!.communityAddress = address;
        });
        TapCog(game);
        TapButton(game, "COMMUNITY");
        // The Uri is built only for the accepted address; building it from the empty one would
        // throw. A refusal must leave the browser uncalled and log the community address error
        // exactly once.
        Assert.Equal(opened ? [new Uri(address)] : [], browser.Opened);
        Assert.Equal(opened ? 0 : 1, game.Errors.Count(e => e.Contains(ConstantCanvas.CommunityAddressError)));
    }

    /// <summary>
    /// Checks the start info without starting a process. The space becomes %20, while &amp; and
    /// $(id) stay literal inside a single list item. Arguments has to stay empty, because
    /// ProcessStartInfo takes either that string or the list, not both.
    /// </summary>
    [Fact]
    public void TheDesktopOpenerGetsTheAddressAsOneArgumentWithoutAShell()
    {
        var info = LocalBrowserLauncher.StartInfo(new Uri("https://community.marrowgate.example/a b?x=1&y=$(id)"));
        Assert.Equal(LocalBrowserLauncher.Opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://community.marrowgate.example/a%20b?x=1&y=$(id)"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }
}

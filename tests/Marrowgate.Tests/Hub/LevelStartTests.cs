/*
 * Plays the way into the hub and out of it through a manhole, on the real game with an in-memory
 * save. What the hub decides on arrival comes from stored prefs and from static fields of
 * LevelStartArea, so a test plants these through Boot before the game starts. Leaving is then
 * asked for by button, by walking onto the ring or by TriggerThis. It is confirmed by waiting for
 * the hub scene to go and only then for a level to be shown, since the hub itself also satisfies
 * StepUntilLevelShown.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.SewerGameplay.UI;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Playthrough;
using Marrowgate.UI;

namespace Marrowgate.Tests.Hub;

/// <summary>
/// The two manholes: where the hub puts the survivor back and which screen it opens, the weapon screen for weak
/// weapons, the start button, the hard-mode warning on the way into a hard level, and one start however often asked.
/// </summary>
[Collection("Game")]
public sealed class LevelStartTests
{
    /// <summary>A game that boots into the hub, with what the test wants set before.</summary>
    static GameTestHost Boot(MemoryPrefsStore prefs, Action? before = null)
    {
        // Without this flag the game would not count the tutorial as done, and these tests need it
        // to open the hub.
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        // The host is built unbooted so that the caller's action can set static state after the
        // host exists but before the hub reads it. Setting it after Boot would be too late for the
        // arrival.
        var game = new GameTestHost(prefs, boot: false, placeSurvivor: true);
        if (before is not null) game.Do(before);
        game.Boot();
        return game;
    }

    /// <summary>
    /// Single makes this throw unless exactly one manhole has the wanted mode.
    /// </summary>
    static LevelStartArea Manhole(GameTestHost game, bool hard) =>
        game.Get(() => GameObject.FindObjectsOfType<LevelStartArea>().Single(m => m.isHardMode == hard));

    /// <summary>
    /// False when there is no canvas manager, no such canvas, or one that exists but is switched
    /// off.
    /// </summary>
    static bool Open<T>() where T : UICanvasElement => UICanvasManager.Instance?.GetCanvasOfType<T>() is { } screen && screen.GameObject.ActiveSelf;

    /// <summary>
    /// The kind of level left is looked at before the result: a result of 0 opens the weapon screen
    /// after an ordinary level, but nothing after the dash tutorial. The fail screen's ask is used
    /// up only by a return from an ordinary level, as in the last row, where it opens the weapon
    /// screen despite a result of 1. After a challenge or the dash tutorial it stays pending.
    /// </summary>
    public static TheoryData<string, GameWorldManager.BonusLevelType, bool, int, string, string, string?, bool> Returns => new()
    {
        // Why; the level just left; the fail screen asked for the weapon screen; "LastLevelResult"; the return place
        // of the manhole; the survivor's move; the screen that opens; whether the fail screen's ask is still pending.
        { "back from a challenge", GameWorldManager.BonusLevelType.Challenge, true, 1, "Challenge Return", "SewerExit", nameof(ChallengeCanvas), true },
        { "back from a mission", GameWorldManager.BonusLevelType.Mission, false, 1, "Mission Return", "Revive", nameof(MissionManCanvas), false },
        { "back from the dash tutorial", GameWorldManager.BonusLevelType.DashTutorial, true, 0, "Dash Tutorial Return", "Revive", null, true },
        { "back from a won level", GameWorldManager.BonusLevelType.None, false, 1, "Sewer Return", "SewerExit", null, false },
        { "back from a lost level", GameWorldManager.BonusLevelType.None, false, 0, "Sewer Return", "SewerExit", nameof(WeaponInventoryCanvas), false },
        { "the fail screen asked", GameWorldManager.BonusLevelType.None, true, 1, "Sewer Return", "SewerExit", nameof(WeaponInventoryCanvas), false },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void TheManholeOfTheModeReceivesTheSurvivorByTheLevelJustLeft(string why, GameWorldManager.BonusLevelType left, bool force, int lastResult,
        string place, string move, string? screen, bool forceKept)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(LevelStartArea.LastLevelResultKey, lastResult);
        // Both values are static and read on arrival, so they go in through the action that Boot
        // runs first.
        using var game = Boot(prefs, () =>
        {
            LevelStartArea.LastMissionType = left;
            LevelStartArea.ForceWeaponUpgradeMenu = force;
        });
        // Collects the name of each action-layer state seen on the way, because the return move
        // may be over by the time the hub has loaded.
        var moves = new HashSet<string>();
        int? blockedFrom = null, freeFrom = null;
        var frame = 0;
        // The condition doubles as a per-frame recorder: it notes animation states and movement
        // changes as the frames pass, and gives up after 900 frames.
        Assert.True(game.StepUntil(() =>
        {
            frame++;
            if (PlayerController.Instance?.PlayerAnimationController?.PlayerGFXAnimator is { } skin)
                moves.Add(skin.GetCurrentAnimatorStateInfo(Content.PlayerSkinGraph.ActionLayer).Name);
            var canMove = PlayerController.Instance?.PlayerMovementController?.CanMove;
            // Only the first blocked frame with the hub present is kept, so a block from before
            // the hub's manager exists does not count. The release is looked for only after that.
            // If either is never seen, the difference is null and becomes -1, which fails the
            // range check.
            if (canMove == false && SewerBuilderWorldManager.Instance is not null) blockedFrom ??= frame;
            if (canMove == true && blockedFrom is not null) freeFrom ??= frame;
            // Runs on for 90 frames past the block, because the hold lasts about 60 and its end
            // has to fall inside the recording.
            return SewerBuilderWorldManager.Instance?.HasLoaded == true && frame > (blockedFrom ?? 0) + 90;
        }, 900), why);
        // The save holds no hard mode, so the survivor comes back at the normal manhole.
        var manhole = Manhole(game, hard: false);
        Assert.InRange(game.Get(() => Vector3.Distance(manhole.Transform.Find(place)!.Position, PlayerController.Instance!.Transform.Position)), 0f, 0.05f);
        Assert.Equal(screen == nameof(ChallengeCanvas), game.Get(Open<ChallengeCanvas>));
        Assert.Equal(screen == nameof(MissionManCanvas), game.Get(Open<MissionManCanvas>));
        Assert.Equal(screen == nameof(WeaponInventoryCanvas), game.Get(Open<WeaponInventoryCanvas>));
        Assert.Equal(forceKept, game.Get(() => LevelStartArea.ForceWeaponUpgradeMenu));
        // The hub uses up the level type on arrival; left standing, it would steer the next return
        // as well.
        Assert.Equal(GameWorldManager.BonusLevelType.None, game.Get(() => LevelStartArea.LastMissionType));
        // Held a second of game time where it was put (a screen that opens holds the survivor itself while it is open).
        if (screen is null) Assert.InRange(freeFrom - blockedFrom ?? -1, 59, 62);
        Assert.Contains(move, moves);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void MoreThanTwoWeakWeaponsEquippedSendThePlayerToTheWeaponScreen(int weak, bool opens)
    {
        var prefs = new MemoryPrefsStore();
        // A first visit builds the loadout through the real inventory and saves it. The second
        // game then boots from the same prefs, as the check happens on arrival.
        using (var setUp = Boot(prefs))
        {
            Assert.True(setUp.StepUntilLevelShown());
            setUp.Do(() =>
            {
                var inventory = WeaponInventoryManager.Instance!;
                // An ID of -1 marks an empty slot. Dropping those leaves the weapons really
                // equipped, and the loop below tops them up to the wanted number, so with one
                // weapon equipped and 3 wanted it adds two.
                var ids = inventory.LoadoutEquipped.WeaponInstanceIDs.Where(id => id != -1).ToList();
                while (ids.Count < weak) ids.Add(inventory.AddWeaponAndSave(inventory.GetWeaponFromID("pistol_service")!, 1, 0, false, 0, 0, ItemFlowReason.Progression).InstanceID);
                inventory.LoadoutEquipped.ReplaceLoadout(ids);
                inventory.Save();
            });
            // Quits the first game before the second one starts on its store.
            setUp.Host.Quit();
        }
        // The levels ahead are far beyond a first pistol.
        using var game = Boot(prefs, () => WeaponTables.Current.StatusLevel = (_, _) => 150);
        Assert.True(game.StepUntil(() => SewerBuilderWorldManager.Instance?.HasLoaded == true));
        // Gives the hub a few frames after loading to open the screen, or to show that it does
        // not.
        game.Step(3);
        // Confirms the set-up itself: with the level forced to 150, all the added pistols count as
        // weak. Two stay under the limit, and the third crosses it.
        Assert.Equal(weak, game.Get(() => LevelStartArea.WeakEquipped(WeaponInventoryManager.Instance!)));
        Assert.Equal(opens, game.Get(Open<WeaponInventoryCanvas>));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStartButtonStartsOnlyTheManholeOfTheStoredModeAndOnlyOnce(bool hard)
    {
        var prefs = new MemoryPrefsStore();
        if (hard)
        {
            // With the warning already accepted and hard mode stored, the hard manhole starts
            // without asking.
            prefs.SetInt(GameWorldManager.HasAcceptedHardModeWarningKey, 1);
            prefs.SetInt(GameWorldManager.HardModeKey, 1);
        }
        using var game = Boot(prefs);
        Assert.True(game.StepUntilLevelShown());
        // Seventy frames outlast the 60 or so for which a returning survivor is held at the
        // manhole.
        game.Step(70);
        var boots = 0;
        // Subscribed only once the hub is up, so the first boot is not counted. Entering a level
        // loads the boot scene again, which makes this a count of starts.
        game.Do(() => game.Host.Scenes.SceneLoaded += (scene, _) => { if (scene.Name == SceneLoadManager.BootSceneName) boots++; });
        var pilot = new Autopilot(game);
        var play = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<SewerBaseCanvasController>()!.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Play Button"));
        pilot.ClickButton(play);
        // The manhole of the stored mode is leaving and the other is not.
        Assert.Equal((hard == false, hard), game.Get(() => (Manhole(game, false).IsLeaving, Manhole(game, true).IsLeaving)));
        // Pressed again during the fade, and the ring asked too: still one start.
        pilot.ClickButton(play);
        game.Do(() => Manhole(game, hard).TriggerThis());
        // The scene change has to come first: the hub already counts as a shown level, so the
        // second wait alone would end at once.
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name != SceneLoadManager.HubSceneName) && game.StepUntilLevelShown());
        Assert.Equal(1, boots);
        Assert.Equal(hard, game.Get(() => GameWorldManager.CurrentHardMode));
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHardManholeAsksForTheWarningTheFirstTime(bool accept)
    {
        var prefs = new MemoryPrefsStore();
        using var game = Boot(prefs);
        Assert.True(game.StepUntilLevelShown());
        var pilot = new Autopilot(game);
        var hard = Manhole(game, true);
        var at = game.Get(() => hard.Transform.Position);
        // The menu is hidden until the manhole asks for it, so the search has to include inactive
        // objects.
        var warning = game.Get(() => GameObject.FindObjectOfType<HardModeActivationMenu>(includeInactive: true)!);
        // Walks the survivor to the manhole's position, for at most 600 frames, until the ring
        // itself brings up the warning.
        Assert.True(pilot.Drive(() => at, () => warning.IsShowing, 60 * 10), "The hard manhole did not ask for the warning.");
        // Ends the steering touch before the button is clicked.
        pilot.Lift();
        // Standing on the ring does not switch the mode; only the answer does.
        Assert.False(game.Get(() => GameWorldManager.CurrentHardMode));
        var button = game.Get(() => warning.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == (accept ? "Yes" : "No")));
        pilot.ClickButton(button);
        game.Step(2);
        Assert.False(game.Get(() => warning.IsShowing));
        var checkpoints = game.Get(() => ((MemoryAnalyticsTracker)global::Analytics.Tracker).Named("checkpoint").Select(r => (string)r["id"]!).ToList());
        if (!accept)
        {
            Assert.Contains(HardModeToggle.DeclinedCheckpoint, checkpoints);
            // A second's worth of frames shows that declining starts no delayed reload.
            game.Step(60);
            Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene!.Name);
            Assert.False(game.Get(() => GameWorldManager.CurrentHardMode));
            Assert.Equal(0, prefs.GetInt(GameWorldManager.HasAcceptedHardModeWarningKey));
            return;
        }
        Assert.Contains(HardModeToggle.AcceptedCheckpoint, checkpoints);
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name != SceneLoadManager.HubSceneName) && game.StepUntilLevelShown());
        Assert.True(game.Get(() => GameWorldManager.CurrentHardMode));
        // Accepting stores both the consent and the mode, the same pair the start button test
        // plants to get past the warning.
        Assert.Equal((1, 1), (prefs.GetInt(GameWorldManager.HasAcceptedHardModeWarningKey), prefs.GetInt(GameWorldManager.HardModeKey)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AnInterstitialDueOnTheWayOutHoldsTheReloadUntilItCloses()
    {
        using var ads = new Advertising.AdGame();
        // Makes an interstitial due, so that leaving the hub has to show one.
        ads.CountdownOver();
        var game = ads.Game;
        var manhole = Manhole(game, hard: false);
        game.Do(() => manhole.TriggerThis());
        Assert.True(game.StepUntil(() => ads.Ads.InterstitialShowing, 60), "No interstitial on the way into the level.");
        // The fade ran first, half a second before the ad.
        Assert.True(game.Get(() => TransitionCanvas.Instance!.DidTransitionOut));
        // The ad stays open for 60 frames, and in that time the hub neither changes scene nor
        // begins to reload.
        game.Step(60);
        Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene!.Name);
        Assert.False(game.Get(() => SewerBuilderWorldManager.Instance!.IsReloading));
        // Closing the ad is what lets the reload go on; the wait below would otherwise run out
        // after 600 frames.
        ads.WatchAndClose(Marrowgate.Platform.Ads.HouseAdScreen.CountdownSeconds);
        Assert.True(game.StepUntil(() => game.ActiveScene?.Name != SceneLoadManager.HubSceneName, 600), "The hub did not reload once the ad closed.");
        Assert.True(game.StepUntilLevelShown());
        Assert.NotNull(game.Get(() => GameManager.Instance));
    }
}

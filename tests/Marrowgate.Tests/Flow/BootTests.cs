/*
 * Boots the game through FlowWorld and checks which scene the loader ends on, how it reports
 * progress, and what it pays out and stores on the way. A test seeds the prefs through the
 * FlowWorld constructor, sets the game's static fields inside Do, calls Boot, and then steps
 * frames until the boot scene is gone. That order matters, because the loader makes its choice
 * from the prefs and statics it finds while booting. The theory covers the ordinary choices, and
 * the facts cover fallbacks, progress, queued payouts, missing localization and the first build's
 * version.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Tests.Flow;

/// <summary>
/// The game keeps state in statics such as SceneLoadManager.LaunchSewer and
/// GameWorldManager.BonusLevelCurrent. xUnit does not run tests of one collection in parallel, so
/// sharing "Game" keeps these tests from overwriting each other's choice.
/// </summary>
[Collection("Game")]
public sealed class BootTests
{
    /// <summary>
    /// Each row holds a label, a seed for the prefs, a setup for the statics, and the scene
    /// expected to be active. The seed runs before the host exists and the setup runs after it, so
    /// stored choices and static ones enter at different moments.
    /// </summary>
    public static TheoryData<string, Action<MemoryPrefsStore>, Action, string> Choices => new()
    {
        // A first launch plays the tutorial even though the hub is asked for.
        { "tutorial forced", _ => { }, () => SceneLoadManager.LaunchSewer = true, "Tutorial-1a" },
        { "hub", p => p.SetInt("DoneTutorial", 1), () => SceneLoadManager.LaunchSewer = true, FlowWorld.Hub },
        { "hub wins over a bonus level", p => p.SetInt("DoneTutorial", 1),
            () => { SceneLoadManager.LaunchSewer = true; GameWorldManager.BonusLevelCurrent = FlowWorld.Bonus(GameWorldManager.BonusLevelType.Mission); }, FlowWorld.Hub },
        { "bonus level at its sub-level", p => p.SetInt("DoneTutorial", 1),
            () => { SceneLoadManager.LaunchSewer = false; GameWorldManager.BonusLevelCurrent = FlowWorld.Bonus(GameWorldManager.BonusLevelType.Challenge, 1); }, "Bonus-b" },
        { "world level", p => { p.SetInt("DoneTutorial", 1); p.SetString("ActiveGameWorld", "Docks"); },
            () => SceneLoadManager.LaunchSewer = false, "Docks-1a" },
        { "world sub-level", p => { p.SetInt("DoneTutorial", 1); p.SetInt("Sewers_SubLevelOnCurrent", 1); },
            () => SceneLoadManager.LaunchSewer = false, "Sewers-1b" },
        { "hard mode reads the hard keys", p =>
            {
                p.SetInt("DoneTutorial", 1);
                p.SetInt("HasAcceptedHardModeWarning", 1);
                p.SetInt("HardMode", 1);
                // This normal-mode key is a decoy: read in hard mode, it would lead to Sewers-1b,
                // as in the row above. Only the "_Hard" key may count, and its 1 is a zero-based
                // level index, which gives Sewers-2a.
                p.SetInt("Sewers_SubLevelOnCurrent", 1);
                p.SetInt("Sewers_LevelOnCurrent_Hard", 1);
            }, () => SceneLoadManager.LaunchSewer = false, "Sewers-2a" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheBootChoosesTheEnvironment(string name, Action<MemoryPrefsStore> seed, Action setUp, string expected)
    {
        using var game = new FlowWorld(seed);
        // The statics are set after the host is built and before Boot, so the loader sees them
        // when it chooses.
        game.Do(setUp);
        game.Boot();
        // The row's label is the failure message, so a boot that hangs names its case.
        Assert.True(game.StepUntilBooted(), name);
        Assert.Equal(expected, game.ActiveSceneName);
        Assert.Empty(game.Host.Logs.Errors);
    }

    [Fact]
    public void AnUnknownEnvironmentFallsBackToTheHubAndSaysSo()
    {
        using var game = new FlowWorld(p => p.SetInt("DoneTutorial", 1));
        game.Do(() =>
        {
            // With LaunchSewer off and the tutorial done, the bonus level is what the loader
            // picks. Its only scene, "Nowhere", is one FlowWorld never registers, so the choice
            // can't be loaded.
            SceneLoadManager.LaunchSewer = false;
            GameWorldManager.BonusLevelCurrent = new GameWorldManager.BonusLevel(
                new ScriptableGameWorld.GameLevel { AllScenes = [new ScriptableGameWorld.GameScene { SceneName = "Nowhere" }] },
                GameWorldManager.BonusLevelType.Mission, 1, "Lost");
        });
        game.Boot();
        Assert.True(game.StepUntilBooted());
        Assert.Equal(FlowWorld.Hub, game.ActiveSceneName);
        // The quoted name must appear in the error log, so a fallback can be traced to the scene
        // that was asked for.
        Assert.Contains(game.Host.Logs.Errors, e => e.Contains("\"Nowhere\""));
    }

    [Fact]
    public void AnUnknownEnvironmentBeforeTheTutorialFallsBackToTheTutorial()
    {
        // No seed is given, so DoneTutorial is absent and the fallback has to be the tutorial and
        // not the hub.
        using var game = new FlowWorld();
        game.Do(() =>
        {
            GameWorldManager.BonusLevelCurrent = new GameWorldManager.BonusLevel(
                new ScriptableGameWorld.GameLevel { AllScenes = [new ScriptableGameWorld.GameScene { SceneName = "" }] },
                GameWorldManager.BonusLevelType.Mission, 1, "Lost");
        });
        game.Boot();
        Assert.True(game.StepUntilBooted());
        Assert.Equal("Tutorial-1a", game.ActiveSceneName);
    }

    [Fact]
    public void ProgressFollowsTheFormulaAndOnlyTheHoldFrameFinishes()
    {
        using var game = new FlowWorld(p => p.SetInt("DoneTutorial", 1));
        game.Boot();
        var progress = new List<float>();
        var finished = new List<int>();
        // One frame passes before the handler is attached. The handler stores the number of
        // progress samples taken so far, one entry per call, so the length of the list is the
        // number of times loading finished.
        game.Step();
        game.Do(() => game.Loader!.OnFinishedLoading += () => finished.Add(progress.Count));
        // The loop ends when the boot scene is unloaded, with 60 frames as a limit against a load
        // that hangs.
        for (var frame = 0; frame < 60 && game.BootSceneLoaded; frame++)
        {
            game.Step();
            // The loader goes away with the boot scene, so it is asked for its progress only while
            // it is alive.
            if (game.Loader is { } loader && loader.IsAlive) progress.Add(loader.CurrentTotalLoadProgress);
        }

        // (2 + 1 + d) / 4 with d climbing to the 0.9 hold.
        Assert.All(progress, p => Assert.InRange(p, 0.75f, 3.9f / 4f + 1e-6f));
        // Assert.All passes on an empty list, so this line also proves that samples were taken.
        // The hold value, 3.9 / 4 = 0.975, must be among them and not just be the upper bound.
        Assert.Contains(progress, p => Math.Abs(p - 3.9f / 4f) < 1e-5f);
        Assert.Single(finished);
        Assert.True(LoadScreenControl.GameLoaded);
        Assert.True(SceneLoadManager.IsEnvironmentLoaded);
    }

    [Fact]
    public void ManyActivationStepsSwitchOnceAndPayOnce()
    {
        using var game = new FlowWorld(p =>
        {
            p.SetInt("DoneTutorial", 1);
            // Two offers wait in the queue, separated by commas and with a leading comma. Both
            // must be paid, in this order, and the empty entry before the first comma must pay
            // nothing.
            p.SetString(IAPManager.PayoutQueueKey, ",starter,gems");
        });
        var paid = new List<string>();
        var activeChanges = 0;
        game.Do(() =>
        {
            // Two offers that each drop one charm, so every drop is seen where the pickups would be made.
            OfferCatalog.Current = OfferCatalog.FromTexts([("offers.json", """
                { "Offers": [
                  { "ID": "starter", "IAPStatusString": "IAP_Starter", "ProductIDAndroid": "starter", "ProductType": 1, "AssociatedLoot": { "Charms": ["charm_piercer"] } },
                  { "ID": "gems", "IAPStatusString": "IAP_Gems", "ProductIDAndroid": "gems", "AssociatedLoot": { "Charms": ["charm_scope"] } } ] }
                """)], ItemCatalog.Current);
            // The pickup factory is replaced by a recorder that notes the charm and whether it
            // came from an offer. It returns null, so no pickup object is made.
            GeneralGameplay.LootPickups.Current.Charm = (charm, _, _, offer) =>
            {
                paid.Add(charm.ID + (offer ? " (offer)" : ""));
                return null;
            };
            // The hub is registered again, now with a PlayerController in it. This has to happen
            // before Boot, which starts the load that leads to the hub.
            game.Host.Scenes.Register(FlowWorld.Hub, _ => new GameObject("Player").AddComponent<PlayerController>());
        });
        game.Boot();
        // The handler is attached after Boot, so a change made by loading the boot scene itself
        // isn't counted, only the switch to the environment.
        game.Do(() => game.Host.Scenes.ActiveSceneChanged += (_, _) => activeChanges++);
        Assert.True(game.StepUntilBooted());
        // Five more frames give a second switch or a second payout time to show up before the
        // counts are checked.
        game.Step(5);

        Assert.Equal(new[] { "charm_piercer (offer)", "charm_scope (offer)" }, paid);
        // The queue key is removed once paid; if it stayed, the next boot would find the same
        // offers again.
        Assert.False(game.Prefs.HasKey(IAPManager.PayoutQueueKey));
        Assert.Equal(1, activeChanges);
        Assert.Equal(FlowWorld.Hub, game.ActiveSceneName);
    }

    [Fact]
    public void WithoutLocalizationTheLoadNeverReportsFinished()
    {
        // With localized set to false, FlowWorld leaves the localization system uninitialized.
        using var game = new FlowWorld(p => p.SetInt("DoneTutorial", 1), localized: false);
        var finished = 0;
        game.Boot();
        game.Do(() => game.Loader!.OnFinishedLoading += () => finished++);
        // The boot still completes and the hub becomes active. Only the finished event and
        // GameLoaded hold back, so code that waits for either must not take an active scene as
        // proof of them.
        Assert.True(game.StepUntilBooted());
        Assert.Equal(0, finished);
        Assert.False(LoadScreenControl.GameLoaded);
        Assert.Equal(FlowWorld.Hub, game.ActiveSceneName);
    }

    [Fact]
    public void FirstBuildKeepsTheFirstLaunchVersion()
    {
        // A version is already stored, as after an earlier launch. Booting may write this key only
        // when it is missing, so the old value must survive.
        using var game = new FlowWorld(p => p.SetString("FirstBuild", "0.0.1"));
        game.Boot();
        game.Step(2);
        Assert.Equal("0.0.1", game.Prefs.GetString("FirstBuild"));
    }
}

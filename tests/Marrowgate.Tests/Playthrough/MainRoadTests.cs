using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.UI;
using Marrowgate.UI;
using Marrowgate.Zombies;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// The player's main road with nothing done in code that a player could not do: the joystick walks the survivor
/// from the hub onto the level-start station, towards the zombies (its weapons aim and kill on their own), over
/// their drops and into the exit; the win panel's button leads back to the hub, and a restarted game on the same
/// save finds what was won.
/// </summary>
[Collection("Game")]
public sealed class MainRoadTests(ITestOutputHelper output)
{
    /// <summary>How close the survivor walks to a zombie before it stands and lets its guns work.</summary>
    const float FightDistance = 5f;

    /// <summary>Frames the player stands in the hub before walking to the level start.</summary>
    const int LookRoundFrames = 12;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FromTheHubThroughALevelAndBackWithTheRewardsKeptOverARestart(bool hardMode)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        if (hardMode)
        {
            // What the hub's switch leaves behind once the player accepted the warning and turned hard mode on.
            prefs.SetInt(GameWorldManager.HasAcceptedHardModeWarningKey, 1);
            prefs.SetInt(GameWorldManager.HardModeKey, 1);
        }
        // The hero power chosen on an earlier visit to the hub, and skulls kept from earlier levels.
        prefs.SetString(DashInventoryManager.CurrentDashKey, "dash_energy");
        prefs.SetString(CurrencyManager.SkullsID, SkullsSaved.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Holdings won;
        using (var game = new GameTestHost(prefs, placeSurvivor: true, guidedStart: true))
        {
            var pilot = new Autopilot(game);
            Assert.True(game.StepUntilLevelShown());
            Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene!.Name);
            if (hardMode) game.Do(() => UpgradeEveryWeapon(HardModeUpgrades));
            var before = game.Get(Holdings.Read);
            // A moment's look round the hub first: with the host's fixed seed the level's zombies then carry
            // tickets besides cash, so the win pays a kind that waits for the end of the level.
            game.Step(LookRoundFrames);

            EnterTheFirstLevel(game, pilot);
            Assert.True(game.Get(() => InGameUICanvasController.Current!.weaponSlots[0].CurrentWeapon == PlayerController.Instance!.PlayerWeaponManagementController!.Weapons[0]),
                "The display's first slot does not show the belt's first weapon.");
            var bar = new CurrencyBarWatch();
            Assert.True(game.StepUntil(() => LevelTrackHasTakenOver(), 60 * 3), "The level's music did not take over from the hub's.");
            var darkness = new DarknessSeen();
            ClearTheLevel(game, pilot, () => { darkness.Look(); return bar.Look(); });
            OpenTheChestByStandingInIt(game, pilot);
            DashOnce(game, pilot);

            if (hardMode)
            {
                output.WriteLine($"Darkness: {darkness}.");
                Assert.True(darkness.FogOn && darkness.MostPoints > 2, $"The level did not turn dark around the survivor's sight: {darkness}.");
                Assert.True(darkness.MostHidden > 0, "No zombie was ever out of sight.");
                Assert.Equal(0, darkness.HiddenTargets);
            }
            else Assert.False(darkness.FogOn, "A normal level turned dark.");

            var pickups = game.Get(() => GameObject.FindObjectsOfType<GroundCollectable>().Count(p => !p.IsCollected && p.GameObject.ActiveInHierarchy));
            var logged = game.Host.Logs.Entries.Count;
            Assert.True(pilot.Drive(() => NearestPickup(game), () => bar.Look() || NearestPickup(game) is null, 60 * 60),
                $"Drops still on the ground: {string.Join(", ", Lying().Select(p => $"{p.GameObject.Name} at {p.Transform.Position}"))}; survivor at {SurvivorAt(game)}.");
            game.Step(60);
            AssertOneCollectBuzzPerPickup(game.Host.Logs.Entries.Skip(logged), pickups);
            var collected = game.Get(() => EndGameCanvas.HeldRewards.Count);
            Assert.Contains(FirstChestWeapon, game.Get(() => EndGameCanvas.HeldWeapons.Select(w => w.Weapon.ID).ToList()));
            Assert.True(collected > 0, "The zombies dropped nothing that reached the held rewards.");
            Assert.Empty(bar.Faults);
            Assert.True(bar.CoinsSeenRising > 0, "No cash coin was seen landing in the bar.");
            output.WriteLine($"The bar's cash rose with {bar.CoinsSeenRising} coins.");

            var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
            pilot.Avoid = null;
            Assert.True(pilot.Drive(() => exit, () => GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 30),
                $"The exit did not end the level (open: {game.Get(() => ExitHole.Instance!.IsOpen)}, blockers: {game.Get(() => ExitHole.Instance!.Blockers.Count)}); survivor at {SurvivorAt(game)}, exit at {exit}.");
            pilot.Lift();

            var win = game.Get(() => UICanvasManager.Instance!.GetCanvasOfType<WinGameCanvas>()!);
            Assert.True(game.StepUntil(() => win.GameObject.ActiveInHierarchy, 300), "The win panel did not open.");
            Assert.Same(game.Get(() => ExitHole.Instance!.cam), game.Get(() => CameraControl.Instance!.Brain!.ActiveCamera));
            Assert.Empty(game.Get(() => EndGameCanvas.HeldRewards.Where(r => r.IsMissing).Select(r => r.DisplayText).ToList()));
            Assert.True(game.StepUntil(() => WinScreenWatch.LootSold(win) && win.ShownTiles.All(t => t.Activated), 60 * 10), "The win screen's loot did not sell.");
            var tiles = game.Get(() => win.ShownTiles.Select(t => (t.Reward.Source, t.frame!.Sprite, t.title!.Text)).ToList());
            Assert.Equal(game.Get(() => EndGameCanvas.HeldRewards.ToList()), tiles.Select(t => t.Source!));
            Assert.All(tiles, t => Assert.StartsWith("frame_rarity_", t.Sprite));
            var shown = string.Join(", ", tiles.Select(t => t.Text));
            // Tickets wait for the win to be paid, and the chest always gives a weapon; armour drops by chance.
            Assert.True(game.Get(() => EndGameCanvas.HeldCurrencies.Any(c => CurrencyManager.Instance!.AllArmorTickets.Contains(c.Currency))
                    && EndGameCanvas.HeldWeapons.Count > 0),
                $"The run won less than tickets and a weapon: {shown}");
            output.WriteLine($"Won {collected} rewards: {shown}");
            var sold = game.Get(Holdings.Read);
            // Every kind the screen lists is in the inventories now: items, every currency (tickets too) and the loot sold for cash.
            var expected = game.Get(() => before with
            {
                Weapons = before.Weapons + EndGameCanvas.HeldWeapons.Count(w => !w.IsMissing),
                Armor = before.Armor + EndGameCanvas.HeldArmor.Count(a => !a.IsMissing),
                Charms = before.Charms + EndGameCanvas.HeldCharms.Count(c => !c.IsMissing),
                Currencies = Holdings.Amounts(c => before.Amount(c)
                    + EndGameCanvas.HeldCurrencies.Where(h => !h.IsMissing && h.Currency == c).Sum(h => h.Amount)
                    + (c == CurrencyManager.Instance!.Cash ? EndGameCanvas.HeldLoot.Sum(l => l.PaidCash) : 0)),
            });
            Assert.Equal(expected, sold);

            // Nothing was missed, so the wheel is offered: stop it and watch the ad to the end.
            Assert.False(game.Get(() => win.OffersGetMissed));
            var adButton = game.Get(() => win.multiplierButton!.GetComponent<Button>()!);
            pilot.ClickButton(adButton);
            Assert.True(game.StepUntil(() => Marrowgate.Advertising.ADManager.Instance!.RewardedShowing, 60), "The multiplier's ad did not start.");
            var multiplier = game.Get(() => win.currentMultiplier);
            var cashBeforeAd = game.Get(() => win.totalCash);
            game.Step((int)MathF.Ceiling(Marrowgate.Platform.Ads.HouseAdScreen.CountdownSeconds * 60f) + 5);
            var adScreen = game.Get(() => GameObject.FindObjectOfType<Marrowgate.Platform.Ads.HouseAdScreen>()!);
            pilot.ClickButton(game.Get(() => adScreen.closeButton!));
            Assert.True(game.StepUntil(() => win.displayedMultipliers.All(l => l.GameObject.ActiveSelf), 120), "The multiplier was not granted.");
            Assert.All(game.Get(() => win.displayedMultipliers.Select(l => l.Text).ToList()), t => Assert.Equal(WinGameCanvas.MultiplierText(multiplier), t));
            game.Step(60 * 3);
            won = game.Get(Holdings.Read);
            var cash = game.Get(() => CurrencyManager.Instance!.Cash);
            // The bank keeps whole units: half a unit from the multiplier is rounded up when it is stored.
            Assert.Equal(ScriptableCurrency.WholeRoundedUp(sold.Amount(cash) + cashBeforeAd * (multiplier - 1)), won.Amount(cash), 6);
            output.WriteLine($"The wheel stopped at {WinGameCanvas.MultiplierText(multiplier)}: cash {sold.Amount(cash)} became {won.Amount(cash)}.");

            var button = game.Get(() => win.GameObject.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "CONTINUE"));
            pilot.ClickButton(button);
            Assert.True(game.StepUntil(() => SewerBuilderWorldManager.Instance is not null && PlayerController.Instance?.PlayerMovementController is { CanMove: false }, 900),
                "The win panel's button did not lead back to the hub.");
            BackOutOfTheManholeItLeftBy(game, hardMode);
            Assert.True(game.StepUntil(() => game.ActiveScene?.Name == SceneLoadManager.HubSceneName && LoadScreenControl.Instance is null, 900));
            game.Step(60);
            Assert.False(game.Get(() => Marrowgate.Advertising.ADManager.Instance!.InterstitialShowing));
            Assert.Equal(won, game.Get(Holdings.Read));
            PayTheFirstSpot(game, pilot);
            won = game.Get(Holdings.Read);
            Assert.Empty(game.Errors);
        }

        using var restarted = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(restarted.StepUntilLevelShown());
        Assert.Equal(SceneLoadManager.HubSceneName, restarted.ActiveScene!.Name);
        Assert.Equal(won, restarted.Get(Holdings.Read));
        Assert.True(restarted.Get(() => FirstSpot().EntranceCompleted), "The paid spot was not kept over the restart.");
        // Back in the hub the daily wheel's free spin adds its prize to the inventories.
        var thumb = new Autopilot(restarted);
        Wheels.DailyWheelPlay.SpinFree(restarted, thumb);
        Wheels.DailyWheelPlay.Close(restarted, thumb);
        Assert.NotEqual(won, restarted.Get(Holdings.Read));
        Assert.Empty(restarted.Errors);
    }

    /// <summary>Skulls the save holds from earlier levels, enough for the hub's first spot.</summary>
    const int SkullsSaved = 50;

    static UnlockableGroundSpot FirstSpot() =>
        GameObject.FindObjectsOfType<UnlockableGroundSpot>(includeInactive: true).Single(s => s.GameObject.Name == "SewerSpot_Passage_1");

    /// <summary>Back in the hub the survivor stands at the return place of the manhole it left by, held there for a second.</summary>
    void BackOutOfTheManholeItLeftBy(GameTestHost game, bool hardMode)
    {
        var manhole = game.Get(() => GameObject.FindObjectsOfType<LevelStartArea>().Single(m => m.isHardMode == hardMode));
        var place = game.Get(() => manhole.PlayerBasePosition!.Position);
        Assert.InRange(game.Get(() => Vector3.Distance(PlayerController.Instance!.Transform.Position, place)), 0f, 0.1f);
        var openings = game.Get(() => manhole.WeaponScreenOpenings);
        var held = 0;
        Assert.True(game.StepUntil(() =>
        {
            held++;
            return PlayerController.Instance!.PlayerMovementController!.CanMove || manhole.WeaponScreenOpenings > openings;
        }, 120));
        if (game.Get(() => manhole.WeaponScreenOpenings) > openings)
        {
            // Weapons the run brought onto the belt are weak for this mode, so the hub sends the player to the smith first.
            output.WriteLine($"Back in the hub at the manhole's return place; the weak belt opened the weapon screen after {held} frames.");
            game.Step(30);
            game.Input.PressBack();
            Assert.True(game.StepUntil(() => PlayerController.Instance!.PlayerMovementController!.CanMove, 120), "Closing the weapon screen did not free the survivor.");
            return;
        }
        output.WriteLine($"Back in the hub at the manhole's return place, held {held} frames.");
        Assert.InRange(held, 55, 62);
    }

    /// <summary>The survivor walks onto the hub's first pay-down spot and stands there until its skulls have paid it.</summary>
    void PayTheFirstSpot(GameTestHost game, Autopilot pilot)
    {
        var spot = game.Get(FirstSpot);
        var at = game.Get(() => spot.Transform.Position);
        var skulls = game.Get(() => CurrencyManager.Instance!.Skulls.Value);
        Assert.True(pilot.Drive(() => at, () => spot.PlayerInZone, 60 * 20), $"The survivor did not reach the first spot; it stands at {SurvivorAt(game)}.");
        Assert.True(pilot.Drive(() => null, () => spot.EntranceCompleted, 60 * 20), $"The first spot was not paid ({game.Get(() => spot.NumberOn)} left).");
        pilot.Lift();
        game.Step(90);
        var price = game.Get(() => spot.AllDetails[0].NumberRequired);
        Assert.Equal(skulls - price, game.Get(() => CurrencyManager.Instance!.Skulls.Value));
        output.WriteLine($"Paid {price} of {skulls} skulls into the first spot.");
    }

    /// <summary>The belt of the weapons that fight by area: a blade, a bomb, a flamethrower and a laser.</summary>
    static readonly string[] AreaBelt = ["melee_machete", "bomb_pipe", "minigun_flamethrower", "sniper_laser"];

    [Fact]
    public void TheFirstLevelFallsToABladeABombAFlamethrowerAndALaser()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        using var game = new GameTestHost(prefs, placeSurvivor: true);
        var pilot = new Autopilot(game);
        Assert.True(game.StepUntilLevelShown());
        game.Get(() =>
        {
            var inventory = WeaponInventoryManager.Instance!;
            var ids = AreaBelt.Select(id => inventory.AddWeaponAndSave(inventory.GetWeaponFromID(id)!, 1, 0, false, 0, 0, ItemFlowReason.Progression).InstanceID);
            inventory.LoadoutEquipped.ReplaceLoadout(ids.ToList());
            return 0;
        });

        EnterTheFirstLevel(game, pilot);
        game.Step(5);
        Assert.Equal(AreaBelt, game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!.Weapons.Take(AreaBelt.Length).Select(w => w?.thisWeapon?.ID).ToArray()));
        Assert.Equal(AreaBelt, game.Get(() => InGameUICanvasController.Current!.weaponSlots.Select(s => s.CurrentWeapon?.thisWeapon?.ID).ToArray()));
        ClearTheLevel(game, pilot);
        foreach (var weapon in game.Get(() => PlayerController.Instance!.PlayerWeaponManagementController!.Weapons.Take(AreaBelt.Length).ToList()))
            output.WriteLine($"{weapon!.thisWeapon!.ID}: {weapon.KillCount} kills");
        Assert.Empty(game.Errors);
    }

    /// <summary>From the hub onto the level-start station and into the level it starts, which is the sewers' first.</summary>
    void EnterTheFirstLevel(GameTestHost game, Autopilot pilot)
    {
        // The manhole of the mode the save holds.
        var station = game.Get(() => GameObject.FindObjectsOfType<LevelStartArea>().Single(m => m.isHardMode == GameWorldManager.CurrentHardMode).Transform.Position);
        Assert.True(pilot.Drive(() => station, () => GameManager.Instance is not null, 60 * 20),
            $"The survivor did not reach the level-start station; it stands at {SurvivorAt(game)}, the station at {station}.");
        Assert.True(game.StepUntil(ClimbingOutOfTheManhole, 30), "The survivor did not climb out of the manhole.");
        pilot.Lift();
        Assert.True(game.StepUntilLevelShown());
        var level = game.ActiveScene!.Name;
        Assert.Equal("Sewers_1", level);
        pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);
        pilot.Layout = LevelScene.LayoutFor(level, Path.Combine(game.Setup.ContentFolder, "levels"));
        output.WriteLine($"Level {level} after {pilot.Frames} frames.");
        if (game.Prefs.GetInt(EquipWeaponTutorial.CompletedKey) == 0) TapThePointedWeaponSlot(game, pilot);
    }

    /// <summary>A new player's first level waits, the survivor held, until the weapon slot the hand points at is tapped.</summary>
    static void TapThePointedWeaponSlot(GameTestHost game, Autopilot pilot)
    {
        var slot = game.Get(() => InGameUICanvasController.Current!.weaponSlots[0]);
        Assert.True(game.StepUntil(() => game.Get(() => PlayerController.Instance!.PlayerTutorialController!.CurrentTarget?.Target is SimpleButtonTutorial t
            && t.GameObject == slot.GameObject), 30), "The hand does not point at the first weapon slot.");
        game.Step(10);
        Assert.Equal(GameState.PreGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        pilot.ClickButton(game.Get(() => slot.GetComponent<Button>()!));
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        Assert.Equal(1, game.Prefs.GetInt(EquipWeaponTutorial.CompletedKey));
    }

    /// <summary>What the level's chest drops the first time it is ever opened.</summary>
    const string FirstChestWeapon = "shotgun_sawnoff";

    /// <summary>Walks to the level's chest and stands in it until its circle has filled and it has opened.</summary>
    void OpenTheChestByStandingInIt(GameTestHost game, Autopilot pilot)
    {
        var chest = game.Get(() => GameObject.FindObjectOfType<OpenableChest>()!);
        var at = game.Get(() => chest.Transform.Position);
        Assert.True(pilot.Drive(() => at, () => !chest.IsLive() || !chest.CanBeActivated, 60 * 30),
            $"The chest did not open (progress {game.Get(() => chest.IsLive() ? chest.Progress : -1f):0.##}); survivor at {SurvivorAt(game)}, chest at {at}.");
        pilot.Lift();
        Assert.Equal(1, game.Get(() => Engine.Prefs.Prefs.GetInt("FirstChest_Sewers_1", 0)));
        output.WriteLine($"The chest opened after {pilot.Frames} frames.");
    }

    /// <summary>The level's manhole lies under the survivor, its lid open, and the survivor's skin plays the climb.</summary>
    static bool ClimbingOutOfTheManhole() =>
        ManholeEntranceController.Instance is { IsOpen: true } manhole && PlayerController.Instance is { } player
        && Vector3.Distance(manhole.HoleTransform.Position, player.Transform.Position) < 1f
        && player.PlayerAnimationController?.PlayerGFXAnimator is { } skin
        && (skin.GetCurrentAnimatorStateInfo(PlayerSkinGraph.ActionLayer).IsName(PlayerSkinGraph.ManholeClimb)
            || skin.GetNextAnimatorStateInfo(PlayerSkinGraph.ActionLayer).IsName(PlayerSkinGraph.ManholeClimb));

    /// <summary>A flick back the way the survivor came: the equipped dash runs its course with its effect and recharges from empty.</summary>
    void DashOnce(GameTestHost game, Autopilot pilot)
    {
        var start = game.Get(() => ManholeEntranceController.Instance!.HoleTransform.Position);
        var from = game.Get(() => PlayerController.Instance!.Transform.Position);
        pilot.Flick(new Vector2(start.X - from.X, -(start.Z - from.Z)));
        Assert.True(game.StepUntil(() => PlayerController.Instance!.IsDashing, 5), game.Get(() => PlayerController.Instance!.PlayerMovementController is { } m
            ? $"The flick did not dash (dash {m.Dash?.AnimatorStateName}, charge {m.DashCooldown} of {m.DashCooldownMax}, can move {m.CanMove})." : "no survivor"));
        Assert.Equal("dash_energy", game.Get(() => ((DashDefinition)PlayerController.Instance!.PlayerMovementController!.Dash!).Source.ID));
        // The dash sets off on the physics step after the flick, with the energy dash's effect around the survivor.
        Assert.True(game.StepUntil(() => PlayerController.Instance!.GameObject.GetComponentInChildren<BaseDashController>() is EnergyDashController, 5));
        Assert.True(game.StepUntil(() => !PlayerController.Instance!.IsDashing, 60), "The dash did not end.");
        Assert.Null(game.Get(() => PlayerController.Instance!.GameObject.GetComponentInChildren<BaseDashController>()));
        Assert.True(game.Get(() => PlayerController.Instance!.PlayerMovementController!.DashCooldown) < 1f);
        output.WriteLine($"Dashed from {from} to {SurvivorAt(game)}.");
    }

    /// <summary>Fights until no zombie stands, the survivor alive and the level still being played.</summary>
    void ClearTheLevel(GameTestHost game, Autopilot pilot, Func<bool>? watch = null)
    {
        var lowest = double.MaxValue;
        Assert.True(pilot.Drive(() =>
            {
                lowest = Math.Min(lowest, PlayerController.Instance?.PlayerHealthController?.Health ?? lowest);
                return Fight(game);
            }, () => (watch?.Invoke() ?? false) || LiveZombies().Count == 0 || Lost(), 60 * 180),
            $"Zombies still standing after {pilot.Frames} frames: {string.Join(", ", LiveZombies().Select(Describe))}; survivor at {SurvivorAt(game)}.");
        Assert.False(game.Get(Lost), "The survivor died in the fight.");
        Assert.Equal(GameState.InGame, game.Get(() => GameManager.Instance!.CurrentGameState));
        output.WriteLine($"Zombies dead after {pilot.Frames} frames; the survivor's health fell to {lowest:0.#} of {game.Get(() => PlayerController.Instance!.PlayerHealthController!.MaxHealth):0.#}.");
    }

    /// <summary>
    /// The collect vibration plays once per pickup taken (a cash pickup's burst into the bar lands in the same gap)
    /// and never twice within 0.075 s, 4.5 frames at 60 frames a second.
    /// </summary>
    void AssertOneCollectBuzzPerPickup(IEnumerable<Engine.Logging.LogEntry> entries, int pickups)
    {
        var pattern = HapticManager.Patterns[HapticManager.HapticType.CollectItem];
        var buzzes = entries.Where(e => e.Message == Marrowgate.Platform.LoggedHaptics.Message(pattern.Amplitude, pattern.Frequency, pattern.Duration)).Select(e => e.Frame).ToList();
        output.WriteLine($"{buzzes.Count} collect vibrations for {pickups} pickups.");
        Assert.InRange(buzzes.Count, 1, pickups);
        Assert.All(buzzes.Zip(buzzes.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 4, $"Collect vibrations at frames {pair.First} and {pair.Second}."));
    }

    [Fact]
    public void TheSurvivorRunsFasterWithTheRemoteSpeedFactor()
    {
        var (normal, normalFrames) = RunToTheStation(null);
        var file = Path.Combine(Directory.CreateTempSubdirectory("marrowgate-remote").FullName, Marrowgate.Platform.LocalRemoteConfiguration.FileName);
        try
        {
            File.WriteAllText(file, "{ \"F_MOVEMENT_SPEED\": 1.2 }");
            var (faster, fasterFrames) = RunToTheStation(file);
            output.WriteLine($"Top speed {normal} and {faster}; the station reached in {normalFrames} and {fasterFrames} frames.");
            Assert.Equal(7.65f, normal, 3);
            Assert.Equal((8f * 1.2f + 1f) * 0.85f, faster, 3);
            Assert.True(fasterFrames < normalFrames, $"The station took {fasterFrames} frames at 1.2 and {normalFrames} at 1.");
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, recursive: true); }
    }

    /// <summary>From the hub's start to within a unit of the level-start station: the survivor's top speed and the frames it took.</summary>
    static (float TopSpeed, int Frames) RunToTheStation(string? remoteValues)
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        using var game = new GameTestHost(prefs, placeSurvivor: true, remoteValues: remoteValues);
        var pilot = new Autopilot(game);
        Assert.True(game.StepUntilLevelShown());
        var station = game.Get(() => GameObject.FindObjectOfType<LevelStartArea>()!.Transform.Position);
        var speed = game.Get(() => PlayerController.Instance!.PlayerMovementController!.MaxMovementSpeed);
        var start = pilot.Frames;
        Assert.True(pilot.Drive(() => station, () => SurvivorAt(game) is { } at && Vector3.Distance(at, station) < 1f, 60 * 20));
        return (speed, pilot.Frames - start);
    }

    [Fact]
    public void TheFirstLevelClearedTwiceTheSameWayRepeatsExactly()
    {
        var first = ClearTheFirstLevel();
        var second = ClearTheFirstLevel();

        Assert.NotEmpty(first.Kills);
        Assert.Equal(first.Kills, second.Kills);
        Assert.Equal(first.Path.Count, second.Path.Count);
        Assert.Equal(first.Path, second.Path);
    }

    /// <summary>
    /// What ran before in the process must not matter: between the two runs another game plays, many objects take
    /// their hash codes and physics numbers are used up, so anything ordered by object identity or drawn from a shared source shows.
    /// </summary>
    [Fact]
    public void TheFirstLevelRepeatsExactlyWhateverRanBeforeIt()
    {
        var first = ClearTheFirstLevel();
        RunToTheStation(null);
        var hashed = new object[50_000];
        for (var i = 0; i < hashed.Length; i++) hashed[i] = new object();
        foreach (var o in hashed) System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);
        _ = Random.Shared.Next();
        // As the physics objects of games before would: the library's numbering goes on across the process.
        _ = Jitter2.World.RequestId(7919);
        var second = ClearTheFirstLevel();

        Assert.Equal(first.Kills, second.Kills);
        Assert.Equal(first.Path, second.Path);
    }

    /// <summary>
    /// The same run in another process must end the same way; the ordinary run cannot start a second process, so
    /// this writes the run frame by frame to compare:
    /// <c>MARROWGATE_TRACE=/tmp/a.txt dotnet test tests/Marrowgate.Tests --filter "FullyQualifiedName~TheFirstLevelTraced"</c>,
    /// again to /tmp/b.txt, then <c>cmp /tmp/a.txt /tmp/b.txt</c> names the first frame that differs.
    /// </summary>
    [TraceFact]
    public void TheFirstLevelTraced()
    {
        var trace = new RunTrace();
        var (path, kills) = ClearTheFirstLevel(trace);
        trace.Write(Environment.GetEnvironmentVariable(RunTrace.Variable)!);
        output.WriteLine($"{path.Count} frames traced; kills at {string.Join(", ", kills.Select(k => $"{k.Item1} {k.Item2}"))}.");
    }

    /// <summary>
    /// On a fresh save with the host's clock and seed fixed, the pilot clears the first level and walks into the
    /// exit: the survivor's position every frame and the frame of every kill.
    /// </summary>
    static (List<Vector3> Path, List<(string, int)> Kills) ClearTheFirstLevel(RunTrace? trace = null)
    {
        {
            using var game = new GameTestHost(boot: false, placeSurvivor: true);
            if (trace is not null) game.Host.Random = trace.Random;
            game.Do(() => Marrowgate.Utility.WallClock.Current = new Platform.FakeWallClock());
            game.Prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
            SceneLoadManager.LaunchSewer = false;
            game.Boot();
            Assert.True(game.StepUntilLevelShown());
            var pilot = new Autopilot(game);
            pilot.Layout = LevelScene.LayoutFor(game.ActiveScene!.Name, Path.Combine(game.Setup.ContentFolder, "levels"));
            pilot.Avoid = game.Get(() => ExitHole.Instance!.Transform.Position);
            var path = new List<Vector3>();
            var kills = new List<(string, int)>();
            var watched = new HashSet<TargetableEnemyController>();
            bool Record()
            {
                foreach (var zombie in ZombieManager.Instance?.AllZombies ?? [])
                    if (watched.Add(zombie)) zombie.HealthController!.OnKilled += killed => kills.Add((killed.GameObject.Name, path.Count));
                path.Add(SurvivorAt(game) ?? Vector3.Zero);
                trace?.Look(path.Count);
                return false;
            }
            Assert.True(pilot.Drive(() => Fight(game), () => Record() || LiveZombies().Count == 0 || Lost(), 60 * 180));
            Assert.True(pilot.Drive(() => NearestPickup(game), () => Record() || NearestPickup(game) is null, 60 * 60));
            var exit = game.Get(() => ExitHole.Instance!.Transform.Position);
            pilot.Avoid = null;
            Assert.True(pilot.Drive(() => exit, () => Record() || GameManager.Instance!.CurrentGameState == GameState.WinGame, 60 * 30));
            return (path, kills);
        }
    }

    /// <summary>What a player owns, as the hub's inventories and counters show it: item counts and every currency's amount.</summary>
    sealed record Holdings(int Weapons, int Armor, int Charms, string Currencies)
    {
        public static Holdings Read() => new(WeaponInventoryManager.Instance!.AllWeapons.Count, ArmorInventoryManager.Instance!.AllArmorSaves.Count,
            WeaponInventoryManager.Instance.AllCharmsInInventory.Count, Amounts(c => c.Value));

        /// <summary>Each currency's identifier and amount, in the manager's order.</summary>
        public static string Amounts(Func<ScriptableCurrency, double> amount) =>
            string.Join(" ", CurrencyManager.Instance!.AllCurrencies.Select(c => $"{c.ID}={Math.Round(amount(c), 6):0.######}"));

        public double Amount(ScriptableCurrency currency) =>
            double.Parse(Currencies.Split(' ').First(p => p.StartsWith(currency.ID + "=", StringComparison.Ordinal))[(currency.ID.Length + 1)..],
                System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The level's track plays at full volume and the hub's has faded out and stopped.</summary>
    static bool LevelTrackHasTakenOver() => AudioManager.Instance is { IsHubMusic: false } audio
        && audio.InGameTrackInstance is { State: Engine.Audio.PlaybackState.Playing, Volume: 1f }
        && audio.SewerTrackInstance is { State: Engine.Audio.PlaybackState.Stopped };

    /// <summary>Hard-mode enemies take a player who has upgraded the weapons that many times on the weapon screen.</summary>
    const int HardModeUpgrades = 60;

    internal static void UpgradeEveryWeapon(int times)
    {
        var inventory = WeaponInventoryManager.Instance!;
        foreach (var weapon in inventory.AllWeapons)
            for (var i = 0; i < times; i++) inventory.Upgrade(weapon, weapon.WeaponID, wasRewarded: false);
        inventory.Save();
    }

    /// <summary>
    /// The belt's weapons upgraded that many times and saved in an earlier visit to the save, before the level is
    /// played afresh: a level arms the survivor as it starts, so upgrades bought once it runs come too late for it.
    /// </summary>
    internal static void UpgradeEveryWeaponBefore(MemoryPrefsStore prefs, int times)
    {
        using var earlier = new GameTestHost(prefs, placeSurvivor: true);
        Assert.True(earlier.StepUntilLevelShown());
        earlier.Do(() => UpgradeEveryWeapon(times));
    }

    /// <summary>What the fight showed of the darkness, looked at every frame on the game's thread.</summary>
    sealed class DarknessSeen
    {
        public bool FogOn;
        public int MostPoints;
        public int MostHidden;
        public int HiddenTargets;

        public void Look()
        {
            FogOn |= FOW.FogOfWarWorld.instance is { Enabled: true };
            if (PlayerController.Instance?.GetComponent<FOW.FogOfWarRevealer3D>() is { IsRegistered: true } sight)
                MostPoints = Math.Max(MostPoints, sight.NumberOfPoints);
            MostHidden = Math.Max(MostHidden, LiveZombies().Count(z => !z.IsVisibleForDarkMode));
            if (PlayerController.Instance?.PlayerTargetingController?.CurrentTarget is { IsVisibleForDarkMode: false }) HiddenTargets++;
        }

        public override string ToString() => $"fog on {FogOn}, most sight points {MostPoints}, most zombies hidden {MostHidden}, frames aiming at a hidden one {HiddenTargets}";
    }

    static bool Lost() => GameManager.Instance?.CurrentGameState == GameState.FailGame;

    static List<TargetableEnemyController> LiveZombies() =>
        ZombieManager.Instance?.AllZombies.Where(z => z.IsLive() && z.GameObject.ActiveInHierarchy && (z.HealthController?.Health ?? 1) > 0).ToList() ?? [];

    static string Describe(TargetableEnemyController z) => $"{z.GameObject.Name} at {z.Transform.Position} ({z.HealthController?.Health:0.#} hp)";

    /// <summary>Within this distance of a zombie the survivor backs away from it.</summary>
    const float TooClose = 2.5f;

    /// <summary>Towards the nearest zombie until it is within a gun's comfortable reach, then stand; back off from one that comes too close.</summary>
    static Vector3? Fight(GameTestHost game)
    {
        if (SurvivorAt(game) is not { } at) return null;
        var nearest = LiveZombies().OrderBy(z => Vector3.Distance(z.Transform.Position, at)).FirstOrDefault();
        if (nearest is null) return null;
        var distance = Vector3.Distance(nearest.Transform.Position, at);
        if (distance < TooClose && distance > 1e-3f) return at + (at - nearest.Transform.Position) / distance * FightDistance;
        return distance > FightDistance ? nearest.Transform.Position : null;
    }

    static IEnumerable<GroundCollectable> Lying() =>
        GameObject.FindObjectsOfType<GroundCollectable>().Where(p => p.IsCollectable && !p.IsCollected && !p.IsBeingCollected && p.GameObject.ActiveInHierarchy && p.Transform.Position.Y > -5f);

    static Vector3? NearestPickup(GameTestHost game)
    {
        if (SurvivorAt(game) is not { } at) return null;
        return Lying().OrderBy(p => Vector3.Distance(p.Transform.Position, at)).Select(p => (Vector3?)p.Transform.Position).FirstOrDefault();
    }

    static Vector3? SurvivorAt(GameTestHost game) =>
        PlayerController.Instance is { } p && p.GameObject.ActiveInHierarchy ? p.Transform.Position : null;
}

/*
 * Exercises OpenableChest in a running level: its drop, its filling circle, its instant openings
 * and its hold on the exit. The constructor replaces the level's survivor with one that has a
 * body, Chest builds a chest with a trigger zone, and Enter and Leave move the survivor in and out
 * of it. Moves and settings show their effect only once the game is stepped, so tests set links
 * and player state first, then make the chest, then enter and step. The events list records the
 * order in which the chest raises its tutorial and opened events.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.Tests.Pickups;

namespace Marrowgate.Tests.Chests;

/// <summary>A chest in a played level, opened by a survivor with a body that walks into its zone.</summary>
[Collection("Game")]
public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// The saved value under this key decides between the forced and the normal table: 0 until a
    /// first chest has been opened, 1 afterwards.
    /// </summary>
    const string FirstKey = "TestChestFirstOpening";
    static readonly Vector3 ChestAt = new(-4f, 0f, 4f);
    static readonly Vector3 Outside = new(8f, 0.1f, 8f);

    readonly PickupLevel level = new();
    readonly List<string> events = new();
    Transform survivor = null!;

    /// <summary>
    /// A table with a single entry leaves nothing to chance, so the item in a chest's drop tells
    /// which table it came from.
    /// </summary>
    static ScriptableLootTable Table(string id, ScriptableLootTable.DropRarity drop) => new() { ID = id, allDrops = { drop } };

    /// <summary>
    /// Holds only loot, while the forced table holds only a weapon, so the two cannot be confused.
    /// </summary>
    readonly ScriptableLootTable Normal;
    readonly ScriptableLootTable Forced;

    public ChestTests()
    {
        Normal = level.Game.Get(() => Table("TestNormal", new ScriptableLootTable.DropRarity { DisplayedRarity = ItemRarity.Common, LootDrops = { PickupLevel.Loot } }));
        Forced = level.Game.Get(() => Table("TestForced", new ScriptableLootTable.DropRarity { DisplayedRarity = ItemRarity.Rare, WeaponDrops = { PickupLevel.Weapon } }));
        level.Game.Do(() =>
        {
            PlayerController.Instance!.GameObject.Destroy();
            var made = PickupLevel.MakeSurvivor(Outside);
            var body = made.GameObject.AddComponent<Rigidbody>();
            // Kinematic, so that only the tests' own position changes move the survivor and
            // physics does not push it about.
            body.IsKinematic = true;
            made.GameObject.AddComponent<SphereCollider>().Radius = 0.4f;
            survivor = made.Transform;
        });
        level.Game.Step();
    }

    /// <summary>
    /// Builds a chest at ChestAt and steps once, after which its drop can be read. The set-up
    /// action runs after the defaults and before activation, so it can override any of them in time
    /// for the chest to start with them.
    /// </summary>
    OpenableChest Chest(Action<OpenableChest>? setUp = null)
    {
        var chest = level.Game.Get(() =>
        {
            var go = new GameObject("Test Chest");
            go.Transform.Position = ChestAt;
            go.SetActive(false);
            var zone = go.AddComponent<SphereCollider>();
            zone.Radius = 1f;
            zone.IsTrigger = true;
            var c = go.AddComponent<OpenableChest>();
            c.lootTable = Normal;
            c.firstForcedLootTable = Forced;
            c.firstLootDropUniqueID = FirstKey;
            c.chestCircle = ChestProgressCircle.Create(go.Transform, 2f, new Engine.Rendering.Color(1f, 1f, 0f));
            ((ITutorialTarget)c).OnTutorialCompleted += _ => events.Add("tutorial");
            c.OnOpened += _ => events.Add("opened");
            setUp?.Invoke(c);
            go.SetActive(true);
            return c;
        });
        level.Game.Step();
        return chest;
    }

    /// <summary>
    /// Sets the position directly; the chest notices the survivor only in a later step.
    /// </summary>
    void Enter() => level.Game.Do(() => survivor.Position = ChestAt + new Vector3(0f, 0.5f, 0f));
    void Leave() => level.Game.Do(() => survivor.Position = Outside);
    /// <summary>
    /// An opened chest may already be destroyed, so liveness is tested first and CanBeActivated is
    /// read only on a live one.
    /// </summary>
    bool Opened(OpenableChest chest) => level.Game.Get(() => !chest.IsLive() || !chest.CanBeActivated);

    [Fact]
    public void TheFirstOpeningEverIsForcedAndKeyedARestartBeforeItIsForcedAgainAndLaterOnesAreNormal()
    {
        var first = Chest(c => c.firstLootDropDifferent = true);
        Assert.Equal("pistol_service", Assert.Single(level.Game.Get(() => first.Drop!.WeaponDrops.Select(w => w.ID).ToList())));
        // The chest goes away unopened. Its forced drop was chosen but the key was not written, so
        // the next chest is forced as well.
        level.Game.Do(() => first.GameObject.Destroy());

        var again = Chest(c => c.firstLootDropDifferent = true);
        Assert.Single(level.Game.Get(() => again.Drop!.WeaponDrops));
        Assert.Equal(0, level.Game.Get(() => Prefs.GetInt(FirstKey, 0)));
        // Opening is what writes the key, and it raises the tutorial event before the opened
        // event.
        level.Game.Do(again.OpenNow);
        Assert.Equal(1, level.Game.Get(() => Prefs.GetInt(FirstKey, 0)));
        Assert.Equal(["tutorial", "opened"], events);

        var later = Chest(c => c.firstLootDropDifferent = true);
        Assert.Equal("loot_pocket_watch", Assert.Single(level.Game.Get(() => later.Drop!.LootDrops.Select(l => l.ID).ToList())));
        Assert.Empty(level.Game.Get(() => later.Drop!.WeaponDrops));
    }

    [Fact]
    public void StandingFillsAtOneASecondAndTheZonesEntryIsNotTheChestsTutorialStep()
    {
        var chest = Chest();
        Enter();
        level.Game.Step(30);
        Assert.False(Opened(chest));
        // Thirty frames of a sixtieth are half a second, so progress is near 0.5. The range leaves
        // room for the frames that pass before the entry is noticed.
        Assert.InRange(level.Game.Get(() => chest.Progress), 0.4f, 0.55f);
        Assert.Empty(events);
        // About half a second, or 30 frames, is left to fill, and the limit of 40 allows a few
        // more.
        Assert.True(level.Game.StepUntil(() => Opened(chest), 40));
        Assert.Equal(["tutorial", "opened"], events);
    }

    [Fact]
    public void LeavingAtHalfDrainsAtOneASecondAndComingBackGoesOnFromWhatIsLeft()
    {
        var chest = Chest();
        Enter();
        level.Game.Step(30);
        Leave();
        Assert.True(level.Game.StepUntil(() => !level.Game.Get(() => chest.PlayerInCircle), 30));
        var left = level.Game.Get(() => chest.Progress);
        // Turns what is left into frames at one unit a second: 0.5 gives 30. After 28 of them some
        // progress must remain, and after 31 it must be exactly zero, never below.
        var frames = (int)MathF.Ceiling(left * 60f);
        level.Game.Step(frames - 2);
        Assert.True(level.Game.Get(() => chest.Progress) > 0f);
        level.Game.Step(3);
        Assert.Equal(0f, level.Game.Get(() => chest.Progress));

        Enter();
        level.Game.Step(20);
        Leave();
        Assert.True(level.Game.StepUntil(() => !level.Game.Get(() => chest.PlayerInCircle), 30));
        level.Game.Step(6);
        // Roughly a third was filled and six frames drained about a tenth of a second's worth, so
        // something is left. Progress that restarted from zero on entry would fall below this
        // value.
        var remaining = level.Game.Get(() => chest.Progress);
        Enter();
        level.Game.Step(2);
        Assert.True(level.Game.Get(() => chest.Progress) >= remaining);
        Assert.False(Opened(chest));
    }

    [Fact]
    public void WithInstantLootAtLevelSixTheChestOpensTheFrameAfterEntry()
    {
        // Set before the chest is made, since the chest already has its infinite fill rate by the
        // time Chest returns. At level six the perk hits on the highest draw tested, 0.999, so the
        // outcome does not vary.
        level.Game.Do(() => GameLinks.Current.PremiumPerkLevel = perk => perk == PremiumArmorStat.Stat.InstantLoot ? 6 : 0);
        var chest = Chest();
        Assert.True(float.IsPositiveInfinity(level.Game.Get(() => chest.fillTimerIncrement)));
        Enter();
        level.Game.Step(2);
        Assert.True(Opened(chest));
    }

    /// <summary>
    /// A draw hits only when it is strictly below the chance: at level 1, 0.09 hits and 0.1 does
    /// not. Level 0 misses even a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, false)]
    [InlineData(1, 0.09, true)]
    [InlineData(1, 0.1, false)]
    [InlineData(2, 0.19, true)]
    [InlineData(3, 0.39, true)]
    [InlineData(4, 0.6, false)]
    [InlineData(5, 0.79, true)]
    [InlineData(5, 0.8, false)]
    [InlineData(6, 0.999, true)]
    public void TheInstantLootPerkHitsBelowItsLevelsChance(int perk, double draw, bool hits) =>
        Assert.Equal(hits, OpenableChest.InstantLootHits(perk, draw));

    /// <summary>
    /// Levels outside the table are clamped: -1 counts as no perk, and 9 gets the 0.5 of level 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-1, 0f)]
    [InlineData(1, 0.02f)]
    [InlineData(4, 0.15f)]
    [InlineData(6, 0.5f)]
    [InlineData(9, 0.5f)]
    public void GoldenTagsHaveTheirLevelsChanceAndNoneWithoutThePerk(int perk, float chance) =>
        Assert.Equal(chance, OpenableChest.GoldenTagsChanceFor(perk));

    /// <summary>
    /// Jumping or monster mode opens a chest at entry only if it is instantly lootable. The running
    /// power-up ignores that flag, as the fourth row shows, and the last row shows that the flag
    /// alone opens nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, true, false, true)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, false, false, true, true)]
    [InlineData(false, false, true, false, false)]
    public void JumpingMonsterModeOrTheInstantLootPowerUpOpenAtEntry(bool jumping, bool monster, bool lootable, bool powerUp, bool opensAtOnce)
    {
        level.Game.Do(() =>
        {
            ChestLinks.Current.InstantLootRunning = () => powerUp;
            var player = PlayerController.Instance!;
            player.IsMonsterMode = monster;
            player.PlayerMovementController!.Jumping = jumping;
        });
        var chest = Chest(c => c.isInstantLootable = lootable);
        Enter();
        // Two frames are far too short for the one-second fill, so an open chest here was opened
        // at entry.
        level.Game.Step(2);
        Assert.Equal(opensAtOnce, Opened(chest));
    }

    [Fact]
    public void ABlockingChestOpenedEarlyKeepsTheExitShutUntilTheLevelIsFinished()
    {
        var chest = Chest(c => c.doBlockPlayerFromLeaving = true);
        var exit = level.Game.Get(() => ExitHole.Instance!);
        Assert.Contains(chest, level.Game.Get(() => exit.Blockers.ToList()));
        level.Game.Do(chest.OpenNow);
        // Opening takes the chest off the blockers at once, yet the exit still waits for the level
        // to be finished. Both conditions have to be met.
        Assert.DoesNotContain(chest, level.Game.Get(() => exit.Blockers.ToList()));
        Assert.False(level.Game.Get(() => exit.IsOpen));
        level.Game.Do(exit.LevelFinished);
        Assert.True(level.Game.Get(() => exit.IsOpen));
    }

    [Fact]
    public void AClosedBlockingChestHoldsTheFinishedLevelsExitAndGetsTheGoldPointer()
    {
        var pointed = new List<ITutorialTarget>();
        // Swaps the pointing action for one that only records its target, so the test can see what
        // was pointed at and how often.
        level.Game.Do(() => ChestLinks.Current.PointAtWithGoldArrow = pointed.Add);
        var chest = Chest(c => c.doBlockPlayerFromLeaving = true);
        var exit = level.Game.Get(() => ExitHole.Instance!);
        level.Game.Do(() =>
        {
            foreach (var zombie in Managers.ZombieManager.Instance!.AllZombies.ToList()) zombie.GameObject.Destroy();
        });
        level.Game.Step(2);
        // Two frames have passed since the enemies were destroyed, and the chest is still pointed
        // at only once.
        Assert.Equal([chest], pointed);
        Assert.False(level.Game.Get(() => exit.IsOpen));
        level.Game.Do(chest.OpenNow);
        // The level is already finished, so losing its last blocker opens the exit without a
        // further step.
        Assert.True(level.Game.Get(() => exit.IsOpen));
    }

    [Fact]
    public void TheExitListsTheWholeDropOfEveryChestLeftClosedAsMissedAndNothingOfAnOpenedOne()
    {
        var closed = Chest(c => c.firstLootDropDifferent = true);
        var opened = Chest(c => c.firstLootDropUniqueID = "");
        level.Game.Do(opened.OpenNow);
        level.Game.Do(() => Marrowgate.UI.UICanvasManager.Instance!.GetCanvasOfType<Marrowgate.UI.WinGameCanvas>()!.FindAndAddAllMissingLootItems());
        // Keeps only the rewards marked as missing. The single one left must be the closed chest's
        // forced pistol, so nothing from the opened chest was listed.
        var missed = level.Game.Get(() => Marrowgate.UI.EndGameCanvas.HeldRewards.Where(r => r.IsMissing).ToList());
        var weapon = Assert.IsType<Marrowgate.UI.OnScreenRewardWeapon>(Assert.Single(missed));
        Assert.Equal("pistol_service", weapon.Weapon.ID);
        Assert.Equal(level.Game.Get(() => Managers.GameObjectReferenceManager.Instance!.GetRandomWeaponLevel(Managers.GameManager.RawLevelsPlayed * 40)), weapon.Level);
    }

    [Fact]
    public void AContainerLetsItsEnemiesOutAtTheSpotsFarthestFromTheSurvivor()
    {
        // With the survivor at x 2, the spots are 1, 5 and about 5.39 away, so the two farthest
        // are z 5 and then x -3. Without a survivor, asking for five gives only the three spots
        // there are, with none used twice.
        Vector3[] offsets = [new(1f, 0f, 0f), new(-3f, 0f, 0f), new(0f, 0f, 5f)];
        var points = OpenableZombieContainer.PopOutPoints(Vector3.Zero, offsets, new Vector3(2f, 0f, 0f), 2).ToList();
        Assert.Equal([new Vector3(0f, 0f, 5f), new Vector3(-3f, 0f, 0f)], points);
        Assert.Equal(3, OpenableZombieContainer.PopOutPoints(Vector3.Zero, offsets, null, 5).Count());
    }

    public void Dispose() => level.Dispose();
}

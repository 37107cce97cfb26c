/*
 * Checks that what one game changes cannot be seen by the next host in the same process. For whole
 * games, Snapshot turns the visible state into text, Play changes that state, and the texts of two
 * hosts are compared. For single functions and services, LinkFields and Hooks feed theories that
 * replace one of them under a first host and read the same place under a second. The first host is
 * disposed before the next is made, because the reads go through statics that belong to whichever
 * game is running.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Meta;
using Marrowgate.Player;
using Marrowgate.Tests.Platform;
using Marrowgate.UI;
using Marrowgate.Utility;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Hosting;

/// <summary>
/// Games booted one after another in one process, with nothing reset between them: each new host is a fresh game.
/// </summary>
[Collection("Game")]
public sealed class FreshGameTests
{
    /// <summary>What a freshly booted game shows of its currencies, inventories, worlds, registries, pools and timers.</summary>
    static string Snapshot(GameTestHost game) => game.Get(() =>
    {
        // Read inside Get, so the managers are those of the host passed in, and the result is
        // plain text that can still be compared after that host is disposed.
        var worlds = GameWorldManager.Instance!;
        var pool = ResourceManager.Instance!;
        // Lists keep their own order, so a changed order counts as a difference too. Pools count
        // only live objects that are inactive, which means one taken out for use is missing from
        // its number.
        return string.Join("\n",
            "scene " + game.ActiveScene?.Name,
            "currencies " + string.Join(",", CurrencyManager.Instance!.AllCurrencies.Select(c => $"{c.ID}={c.Value}")),
            "weapons " + string.Join(",", WeaponInventoryManager.Instance!.AllWeapons.Select(w => $"{w.WeaponID}@{w.WeaponLevel}")),
            "next weapon id " + WeaponInventoryManager.InstanceIDOn,
            "armour " + ArmorInventoryManager.Instance!.AllArmorSaves.Count + " next " + ArmorInventoryManager.InstanceIDOn,
            $"world {worlds.ActiveWorld?.ID} progress {worlds.MaxLevelProgress} bonus {GameWorldManager.BonusLevelCurrent is not null}",
            "zombies " + ZombieManager.Instance!.AllZombies.Count,
            "pools " + string.Join(",", pool.pools.Select(p => $"{p.tag}={pool.GetObjectReferenceList(p.tag).Count(o => o.IsLive() && !o.ActiveSelf)}")),
            "timers " + TimerManager.Instance!.AllActiveTimers.Count + " playtime " + TimerManager.CurrentPlaytime,
            "held " + EndGameCanvas.HeldRewards.Count,
            $"pending {GameManager.PendingKillsAdder} {GameManager.PendingDamageDoneAdder} {GameManager.PendingHighestMultiplier}",
            $"loot offset {EnemyHealthController.LootOffset} sorting {EnemyHealthController.SortingLayerOn}",
            "queued flows " + GameAnalyticsEventManager.AllEvents.Count,
            "analytics level " + global::Analytics.CurrentLevel);
    });

    static GameTestHost BootedLevel()
    {
        var game = new GameTestHost(placeSurvivor: true);
        // Waiting for the loading screen to go brings the compared games to the same point, and
        // the host's fixed random seed makes their chance rolls repeat.
        Assert.True(game.StepUntilLevelShown());
        return game;
    }

    /// <summary>Changes what a played game changes: money, inventories, pools, timers, held rewards, counters, links.</summary>
    static void Play(GameTestHost game)
    {
        // The host marks the guided weapon step as done, so this touch starts the level; one test
        // relies on the game being in play afterwards.
        game.Tap(new Vector2(270, 700));
        game.Step(30);
        game.Do(() =>
        {
            var currencies = CurrencyManager.Instance!;
            currencies.Cash.IncrementValue(500, "Test", "Test", ResourceFlowReason.Progression);
            WeaponInventoryManager.Instance!.AddWeaponAndSave(ItemCatalog.Current.Weapons[0], 3, 0, false, 0, 0, ItemFlowReason.Progression);
            var pool = ResourceManager.Instance!;
            // Takes one object from each pool, so a pool carried over into the next game would
            // show in its idle count.
            foreach (var p in pool.pools) pool.SpawnFromPool(p.tag, Vector3.Zero);
            TimerManager.Instance!.AddTimer(new IndividualTimer("Fresh"), 600);
            PickupRouting.WinScreen!.TrySpawnCurrencyElement(currencies.Cash, 5, false);
            GameManager.PendingKillsAdder += 4;
            EnemyHealthController.LootOffset += 7;
            GameWorldManager.BonusLevelCurrent = Flow.FlowWorld.Bonus(GameWorldManager.BonusLevelType.Mission);
            // Snapshot does not show this link, so the test of a game disposed mid-level calls it
            // on the next host, where it must answer 1 and not 9.
            LootLinks.Current.Luck = () => 9;
        });
        // Makes sure a reward is really held; otherwise the held line of the snapshot would prove
        // nothing.
        Assert.NotEmpty(game.Get(() => EndGameCanvas.HeldRewards));
    }

    [Fact]
    public void TwoGamesBootedOneAfterTheOtherStartFromTheSameFreshState()
    {
        string fresh;
        using (var first = BootedLevel())
        {
            fresh = Snapshot(first);
            Play(first);
            // Guards the test itself: if Play changed nothing that Snapshot shows, the equality
            // below would hold even with state leaking.
            Assert.NotEqual(fresh, Snapshot(first));
        }

        // Booted only after the block above has disposed the first game.
        using var second = BootedLevel();
        Assert.Equal(fresh, Snapshot(second));
        Assert.Empty(second.Errors);
    }

    [Fact]
    public void AGameDisposedMidLevelLeavesNothingTheNextOneSees()
    {
        string fresh;
        GameManager manager;
        PlayerController survivor;
        // A separate game supplies the fresh text, so the one under test goes from play to
        // disposal without a snapshot taken from it.
        using (var reference = BootedLevel()) fresh = Snapshot(reference);

        var first = BootedLevel();
        // The manager and survivor are kept in locals beyond their game, so the next game's
        // objects can be told from them by reference.
        Play(first);
        (manager, survivor) = first.Get(() => (GameManager.Instance!, PlayerController.Instance!));
        Assert.Equal(GameState.InGame, first.Get(() => manager.CurrentGameState));
        first.Dispose();

        // Checked while no host exists: the link table and the instances must be gone at disposal,
        // not merely replaced by the next boot.
        Assert.Null(HostState<GameLinks>.Existing);
        Assert.Null(GameManager.Instance);
        Assert.Null(PlayerController.Instance);

        using var second = BootedLevel();
        Assert.Equal(fresh, Snapshot(second));
        second.Do(() =>
        {
            Assert.NotSame(manager, GameManager.Instance);
            Assert.NotSame(survivor, PlayerController.Instance);
            // The search includes inactive objects, so an old manager that was only switched off
            // would be found as well.
            Assert.DoesNotContain(manager, GameObject.FindObjectsOfType<GameManager>(includeInactive: true));
            Assert.Equal(GameState.PreGame, GameManager.Instance!.CurrentGameState);
            Assert.Equal(1, LootLinks.Current.Luck());
        });
        Assert.Empty(second.Errors);
    }

    /// <summary>Every replaceable function of every link table.</summary>
    public static TheoryData<Type, string> LinkFields()
    {
        var data = new TheoryData<Type, string>();
        // Reflection picks up each public instance field of a delegate type, so a new link in
        // these tables is tested without a change here. A new table has to be added to the list.
        foreach (var table in new[] { typeof(GameLinks), typeof(ItemLinks), typeof(LootLinks), typeof(ZombieLinks), typeof(LootPickups), typeof(CombatPhysics), typeof(WeaponTables) })
            foreach (var field in table.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType)))
                data.Add(table, field.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(LinkFields))]
    public void ALinkChangedInOneGameIsNotSeenInTheNext(Type table, string name)
    {
        var field = table.GetField(name)!;
        var current = table.GetProperty("Current", BindingFlags.Public | BindingFlags.Static)!;
        // Asks the Current property anew on each call, because a table object kept from the first
        // host would go on showing the changed function.
        Delegate Read() => (Delegate)field.GetValue(current.GetValue(null))!;
        var changed = Answering(field.FieldType);
        MethodInfo installed;

        using (new GameTestHost(boot: false))
        {
            // Even without a boot the host installs the game, so this is the function a fresh game
            // starts with.
            installed = Read().Method;
            field.SetValue(current.GetValue(null), changed);
            Assert.Same(changed, Read());
        }

        using var next = new GameTestHost(boot: false);
        Assert.NotSame(changed, Read());
        // Compares methods rather than delegates, as the new game may hold another delegate object
        // for the same function.
        Assert.Equal(installed, Read().Method);
    }

    /// <summary>A function of the delegate's type that answers the return type's default.</summary>
    static Delegate Answering(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        // The parameters are copied from the delegate's Invoke method, so any signature fits. A
        // Func<double> becomes a function that returns 0, and for a void delegate the default
        // expression does nothing.
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    /// <summary>The game's other replaceable hooks and installed services, each set on one game and read on the next.</summary>
    public static TheoryData<string, Action, Func<bool>> Hooks()
    {
        // These values are made once and captured by both the setter and the check of a row, so
        // most checks can compare by reference.
        var clock = new FakeWallClock();
        var random = new Random(1);
        Func<ScriptableWeapon, GameObject?> factory = _ => null;
        Action<string> clipboard = _ => { };
        Func<(bool, bool)> visit = () => (true, true);
        Func<DropCatalogue> drops = () => DropCatalogue.Empty;
        Func<double> roll = () => 0.5;
        var tracker = new MemoryAnalyticsTracker();
        var offers = OfferCatalog.FromTexts([], ItemCatalog.FromTexts([]));
        Action<object> pause = _ => { };
        // Two rows compare content instead. The item catalogue is built inside its setter and
        // recognised by having no weapons, and the remote variable by the number 3, so both need a
        // fresh game to hold something else.
        return new()
        {
            { "wall clock", () => WallClock.Current = clock, () => WallClock.Current == clock },
            { "combat random", () => CombatRandom.Source = random, () => CombatRandom.Source == random },
            { "weapon templates", () => ScriptableWeapon.TemplateFactory = factory, () => ScriptableWeapon.TemplateFactory == factory },
            { "clipboard", () => MiscUtility.Clipboard = clipboard, () => MiscUtility.Clipboard == clipboard },
            { "hub visit", () => UICanvasManager.HubVisit = visit, () => UICanvasManager.HubVisit == visit },
            { "drop catalogue", () => DropCatalogue.Source = drops, () => DropCatalogue.Source == drops },
            { "gift roll", () => GiftManager.RandomValue = roll, () => GiftManager.RandomValue == roll },
            { "analytics tracker", () => global::Analytics.Tracker = tracker, () => global::Analytics.Tracker == tracker },
            { "offer catalogue", () => OfferCatalog.Current = offers, () => OfferCatalog.Current == offers },
            { "level pause", () => ExitMenuCanvasController.AddLevelPause = pause, () => ExitMenuCanvasController.AddLevelPause == pause },
            { "item catalogue", () => ItemCatalog.Current = ItemCatalog.FromTexts([]), () => ItemCatalog.Current.Weapons.Count == 0 },
            { "remote variable", () => Tunevault.LootFactor.Value = 3, () => Tunevault.LootFactor.Value == 3 },
        };
    }

    [Theory]
    [MemberData(nameof(Hooks))]
    public void AHookSetInOneGameIsNotSeenInTheNext(string _, Action set, Func<bool> isSet)
    {
        using (new GameTestHost(boot: false))
        {
            set();
            // Shows that the setter works and the check notices it, without which the false result
            // under the next host would mean little.
            Assert.True(isSet());
        }

        using var next = new GameTestHost(boot: false);
        Assert.False(isSet());
    }
}

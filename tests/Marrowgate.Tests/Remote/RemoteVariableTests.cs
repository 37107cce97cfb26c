/*
 * Tests the remotely tunable variables: their defaults, their change notifications, the readiness
 * event and the loading of delivered values from a JSON file. Tunevault properties and the typed
 * tables in Config.TunevaultDatabase lead to the same observables, so a value set through a table
 * reaches subscribers of the property. LocalRemoteConfiguration.Start fills those tables from the
 * file and then marks the configuration ready, also when the file is absent or unreadable.
 */
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Platform;

namespace Marrowgate.Tests.Remote;

[Collection("Game")]
public sealed class RemoteVariableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with a host of its
    /// own.
    /// </summary>
    readonly GameHost host = new();
    readonly string file = Path.Combine(Path.GetTempPath(), "remote-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        host.Dispose();
        // Deleting a file that was never written does not throw, so tests without a file need no
        // special case.
        File.Delete(file);
    }

    [Fact]
    public void VariablesReadTheirDefaultsAndHandOutOneObservable()
    {
        Assert.Equal(0.75, (double)Tunevault.WinLossMultiplier);
        // One shared instance is what lets a later delivery reach those who subscribed earlier.
        Assert.Same(Tunevault.WinLossMultiplier, Tunevault.WinLossMultiplier);
        Assert.Equal(1, Tunevault.InterstitialPlacement.Value);
        Assert.True(Tunevault.NoadPopupEnable);
        Assert.False(Config.Initialized);

        var zombies = Tunevault.ZombieStats.Value.Split(',');
        Assert.Equal(39, zombies.Select(z => z.Split(':')[0]).Distinct().Count());
        Assert.All(zombies, z => Assert.Matches("^[0-9a-f]{32}:[0-9]+:[0-9]+:[0-9]+$", z));
        // The id takes 32 characters and the colon one, so the numbers start at index 33.
        Assert.Equal("60:5:25", zombies[0][33..]);
        var levels = Tunevault.LevelDifficultyHard.Value.Split(',');
        Assert.Equal(("1:0:0:0:0:0", "90:0:0:0:0:0"), (levels[0], levels[^1]));
        Assert.Equal(90, levels.Length);
    }

    /// <summary>
    /// The list gets 1.25 on subscribing and 2 on the first set. The repeated 2 is no change, and
    /// the 3 comes after unsubscribing.
    /// </summary>
    [Fact]
    public void ImmediateSubscribersHearTheDefaultThenOnlyRealChanges()
    {
        var heard = new List<double>();
        Tunevault.HardModeSpeed.Subscribe(heard.Add, callImmediately: true);
        Tunevault.HardModeSpeed.Subscribe(null, callImmediately: true);

        Config.TunevaultDatabase.Doubles.AddOrSet("F_HARD_MODE_SPEED", 2);
        Config.TunevaultDatabase.Doubles.AddOrSet("F_HARD_MODE_SPEED", 2);
        // This is a new delegate, but delegates with the same target and method are equal, so it
        // removes the earlier one.
        Tunevault.HardModeSpeed.Unsubscribe(heard.Add);
        Config.TunevaultDatabase.Doubles.AddOrSet("F_HARD_MODE_SPEED", 3);

        Assert.Equal([1.25, 2], heard);
        Assert.Equal(3, Tunevault.HardModeSpeed.Value);
    }

    [Fact]
    public void ReadyHandlersRunOnceWhetherSubscribedBeforeOrAfterReadiness()
    {
        var runs = 0;
        Action handler = () => runs++;
        Config.OnInitialized += handler;
        // Adding the same handler twice must still give one run.
        Config.OnInitialized += handler;
        Config.OnInitialized -= () => { };

        Config.MarkInitialized();
        Config.MarkInitialized();
        Assert.Equal(1, runs);

        // After readiness a subscriber is called at once, which makes the second run.
        Config.OnInitialized += handler;
        Assert.Equal(2, runs);
    }

    [Fact]
    public void TheKeyPrefixKeepsTheTypesApart()
    {
        // Uses an integer's key in the table of doubles: the two entries stay separate, so the
        // integer keeps its default of 7.
        var asDouble = Config.TunevaultDatabase.Doubles.GetOrCreate("I_FIRST_IS_LEVEL", 9.5);
        Assert.Equal(7, Tunevault.FirstIsLevel.Value);
        Assert.Equal(9.5, asDouble.Value);
    }

    [Fact]
    public void WithoutAFileTheDefaultsHoldAndTheConfigurationIsReady()
    {
        var ready = false;
        // The handler reads a variable itself, which shows that values are usable when readiness
        // is announced.
        Config.OnInitialized += () => ready = Tunevault.LootFactor.Value == 1;
        new LocalRemoteConfiguration(file).Start();
        Assert.True(ready);
        Assert.True(Config.Initialized);
        Assert.Empty(host.Logs.Errors);
    }

    [Fact]
    public void DeliveredValuesReachEarlyAndLateReadersAndWrongTypesKeepTheDefault()
    {
        File.WriteAllText(file, """
            { "I_FIRST_IS_LEVEL": 3, "F_LOOT_FACTOR": 1.5, "B_IS_ON_FAIL": true, "S_LEVEL_DIFFICULTY": "1:1:0:0:0:0",
              "I_IS_INTERVAL": "soon", "F_HARD_MODE_PUSH": false, "B_NOAD_POPUP_ENABLE": 0, "I_RV_COOLDOWN_IS": 1.5, "X_ODD": 1 }
            """);
        var early = new List<int>();
        Tunevault.FirstIsLevel.Subscribe(early.Add, callImmediately: true);

        new LocalRemoteConfiguration(file).Start();

        Assert.Equal([7, 3], early);
        Assert.Equal(1.5, Tunevault.LootFactor.Value);
        Assert.True(Tunevault.IsOnFail);
        Assert.Equal("1:1:0:0:0:0", Tunevault.LevelDifficulty.Value);
        Assert.Equal((200, 0.5, true, 360), (Tunevault.IsInterval.Value, Tunevault.HardModePush.Value, Tunevault.NoadPopupEnable.Value, Tunevault.RvCooldownIs.Value));
        var errors = host.Logs.Errors.ToList();
        // Four keys carry a JSON type that does not fit their prefix, even 0 for a boolean and 1.5
        // for an integer; X_ODD has a prefix that names no type. Each must be named in an error.
        foreach (var key in new[] { "I_IS_INTERVAL", "F_HARD_MODE_PUSH", "B_NOAD_POPUP_ENABLE", "I_RV_COOLDOWN_IS", "X_ODD" })
            Assert.Contains(errors, e => e.Contains(key));
        Assert.True(Config.Initialized);
    }

    /// <summary>
    /// The second text is valid JSON, but its root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void AnUnreadableFileIsReportedAndTheDefaultsHold(string text)
    {
        File.WriteAllText(file, text);
        new LocalRemoteConfiguration(file).Start();
        Assert.Single(host.Logs.Errors);
        Assert.True(Config.Initialized);
        Assert.Equal(0.75, Tunevault.WinLossMultiplier.Value);
    }
}

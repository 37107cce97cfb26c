/*
 * Checks loading, activation, unloading and object ownership of scenes through Host.Scenes. The
 * constructor registers two scenes by name with a callback that builds their objects. LoadNow
 * gives a scene at once, while LoadAsync returns an operation that moves on only as the test steps
 * frames. Marker and Spawner record waking, destruction and spawning, so the tests can see what
 * happened to the objects.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Engine.Tests.Scenes;

public class SceneTests : HostTest
{
    sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it keeps counting across tests; compare it with a value read beforehand, not
        /// with a fixed number.
        /// </summary>
        public static int Destroyed;
        public bool WasAwoken;
        protected internal override void Awake() => WasAwoken = true;
        protected internal override void OnDestroy() => Destroyed++;
    }

    /// <summary>Makes another object while it wakes, as a spawn point does.</summary>
    sealed class Spawner : Component
    {
        public GameObject? Made;
        protected internal override void Awake() => Made = new GameObject("Spawned");
    }

    public SceneTests()
    {
        // The order of registration matters: Level comes second, and a test expects its BuildIndex
        // to be 1.
        Host.Scenes.Register("Boot", _ => new GameObject("BootThing").AddComponent<Marker>());
        Host.Scenes.Register("Level", _ =>
        {
            var root = new GameObject("LevelRoot");
            new GameObject("Child", root.Transform).AddComponent<Marker>();
        });
    }

    [Fact]
    public void AdditiveLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        Host.Scenes.LoadNow("Boot");
        var op = Host.Scenes.LoadAsync("Level", LoadSceneMode.Additive)!;
        // Set before the first Step, so the load can't activate before the test has seen it hold.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (var i = 0; i < 10; i++) { Step(); seen.Add(op.Progress); }

        Assert.Equal(0.9f, seen[^1]);
        // The last sample shows that the load stays at 0.9; this one shows that it got there
        // within LoadFrames steps.
        Assert.Contains(0.9f, seen.Take(SceneSystem.LoadFrames));
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("Child"));

        var completed = 0;
        // Subscribed while the load is held, so the single call counted below can only come from
        // the activation.
        op.Completed += _ => completed++;
        op.AllowSceneActivation = true;
        Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.True(GameObject.Find("Child")!.GetComponent<Marker>()!.WasAwoken);
        // An additive load leaves the active scene alone; Level becomes active only through
        // SetActiveScene.
        Assert.Equal("Boot", Host.Scenes.ActiveScene!.Name);
        Assert.True(Host.Scenes.SetActiveScene(op.Scene));
        Assert.Equal(1, op.Scene.BuildIndex);
    }

    [Fact]
    public void ObjectsMadeWhileAnAdditiveSceneWakesBelongToIt()
    {
        Spawner? spawner = null;
        Host.Scenes.Register("Arena", _ => spawner = new GameObject("Spawn Point").AddComponent<Spawner>());
        Host.Scenes.LoadNow("Boot");
        var op = Host.Scenes.LoadAsync("Arena", LoadSceneMode.Additive)!;
        // The extra step beyond LoadFrames leaves room for the activation.
        Step(SceneSystem.LoadFrames + 1);

        Assert.True(op.IsDone);
        // Boot is still the active scene while Arena wakes. If new objects simply went to the
        // active scene, Made would belong to Boot and die when Boot is unloaded below.
        Assert.Equal("Arena", spawner!.Made!.Scene!.Name);
        Host.Scenes.UnloadAsync("Boot");
        Step();
        Assert.True(spawner.Made.IsAlive);
    }

    [Fact]
    public void UnloadDestroysTheScenesObjectsButNotSurvivors()
    {
        var boot = Host.Scenes.LoadNow("Boot")!;
        var survivor = new GameObject("Manager");
        survivor.AddComponent<Marker>();
        GameObject.DontDestroyOnLoad(survivor);
        var thing = GameObject.Find("BootThing")!;
        Host.Scenes.LoadNow("Level", LoadSceneMode.Additive);

        // Three Markers are alive here: on BootThing, on the survivor and on Level's Child. Only
        // the one on BootThing may add to the count.
        var before = Marker.Destroyed;
        Host.Scenes.UnloadAsync(boot);
        Step();
        Assert.False(thing.IsLive());
        Assert.False(boot.IsValid);
        Assert.True(survivor.IsLive());
        // Boot was active, so unloading it must hand that role to the remaining scene.
        Assert.Equal("Level", Host.Scenes.ActiveScene!.Name);
        Assert.Equal(before + 1, Marker.Destroyed);

        // Loaded without the additive mode, Boot replaces Level, yet the survivor must outlive
        // this as well.
        Host.Scenes.LoadNow("Boot");
        Assert.True(survivor.IsLive());
        Assert.Null(Host.Scenes.GetSceneByName("Level"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndNothingLoads()
    {
        Assert.Null(Host.Scenes.LoadAsync("Nowhere"));
        Assert.Contains(Host.Logs.Errors, e => e.Contains("Nowhere"));
        Step(5);
        Assert.Empty(Host.Scenes.Scenes);
    }

    [Fact]
    public void AwaitedLoadResumesAfterActivation()
    {
        Host.Scenes.LoadNow("Boot");
        var log = new List<string>();
        Host.Invoke(async () =>
        {
            var op = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive)!;
            await op.Task;
            // Looks for Child at the moment of resuming, so the log shows that the scene's objects
            // exist before the awaiting code goes on.
            log.Add($"loaded {GameObject.Find("Child") is not null}");
        });
        Step(SceneSystem.LoadFrames + 1);
        Assert.Equal(new[] { "loaded True" }, log);
    }
}

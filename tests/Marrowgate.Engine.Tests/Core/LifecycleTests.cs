/*
 * Checks which lifecycle callbacks a component receives, in which order and in which frame. Probe
 * writes each callback as "id:name" into one journal shared by all probes of a test, so the order
 * between objects can be checked as well as the order within one. Tests build probes with Make,
 * advance frames with Step and compare the journal, clearing it where only the later part matters.
 * Where the journal is compared in full, the fixed time step is set first, as it decides how many
 * fixed updates fall into a frame.
 */
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Core;

public class LifecycleTests : HostTest
{
    /// <summary>Records every callback it receives into a shared journal.</summary>
    sealed class Probe : Component
    {
        public List<string> Journal = new();
        public string Id = "";
        public Action<Probe>? OnUpdate;
        void Note(string what) => Journal.Add($"{Id}:{what}");
        protected internal override void Awake() => Note("awake");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void Start() => Note("start");
        protected internal override void FixedUpdate() => Note("fixed");
        /// <summary>
        /// The note comes before the hook, so an update is on record even if the hook throws or
        /// destroys something.
        /// </summary>
        protected internal override void Update() { Note("update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Note("late");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    readonly List<string> journal = new();

    Probe Make(string id, Transform? parent = null, bool active = true)
    {
        var go = parent is null ? new GameObject(id) : new GameObject(id, parent);
        // The active state is set before the probe is added, so a probe on an inactive object does
        // not wake on being added.
        go.SetActive(active);
        // The probe is handed over already filled in, because adding it to an active object runs
        // Awake at once, and Awake needs the journal and the id.
        return (Probe)go.AddComponent(new Probe { Journal = journal, Id = id });
    }

    [Fact]
    public void CallbacksRunInEngineOrderThroughAWholeLife()
    {
        // A fixed step as long as a frame gives exactly one fixed update in the first frame.
        Host.Clock.FixedDeltaTime = 1f / 60f;
        var a = Make("a");
        Step();
        // The object is gone from the loop at once, so the second frame adds only disable and
        // destroy, with no further update.
        a.GameObject.Destroy();
        Step();

        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:fixed", "a:update", "a:late", "a:disable", "a:destroy" }, journal);
    }

    [Fact]
    public void ObjectsCreatedDuringUpdateStartNextFrameAndDestroyedOnesStopAtOnce()
    {
        // A fixed step of 1 s is far longer than the few frames run here, so no fixed update gets
        // into the journal.
        Host.Clock.FixedDeltaTime = 1f;
        Probe? child = null;
        var spawner = Make("s");
        spawner.OnUpdate = p =>
        {
            if (child is not null) return;
            child = Make("c");
            p.OnUpdate = null;
        };
        Step();
        // The child wakes inside the spawner's update, but its start and first update wait for the
        // next frame, where start comes before anyone's update.
        Assert.Contains("c:awake", journal);
        Assert.DoesNotContain("c:update", journal);
        journal.Clear();

        Step();
        Assert.Equal(new[] { "c:start", "s:update", "c:update", "s:late", "c:late" }, journal);

        journal.Clear();
        spawner.OnUpdate = _ => child!.GameObject.Destroy();
        Step();
        // The child comes after the spawner, so it is already absent when its turn comes.
        Assert.DoesNotContain("c:update", journal);
        // The spawner's late update precedes the child's disable, which shows that the destruction
        // itself waits until the end of the frame.
        Assert.Equal(new[] { "s:update", "s:late", "c:disable", "c:destroy" }, journal);
    }

    [Fact]
    public void ChildrenOfAnInactiveParentWakeOnlyWhenTheParentActivates()
    {
        var parent = Make("p", active: false);
        var child = Make("c", parent.Transform);
        Step();
        Assert.Empty(journal);
        Assert.False(child.GameObject.ActiveInHierarchy);

        parent.GameObject.SetActive(true);
        // No Step comes between: activation runs the callbacks during the call, all of the
        // parent's before the child's.
        Assert.Equal(new[] { "p:awake", "p:enable", "c:awake", "c:enable" }, journal);

        journal.Clear();
        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "p:disable", "c:disable" }, journal);
        Assert.False(child.IsActiveAndEnabled);
    }

    [Fact]
    public void DisabledComponentIsAwokenButNotStartedUntilEnabled()
    {
        var go = new GameObject("x");
        // While the object is inactive the probe does not wake, which leaves room to disable it
        // first. Activating the object then gives a disabled component its Awake and nothing more.
        go.SetActive(false);
        var p = (Probe)go.AddComponent(new Probe { Journal = journal, Id = "x" });
        p.Enabled = false;
        go.SetActive(true);
        Step();
        Assert.Equal(new[] { "x:awake" }, journal);

        p.Enabled = true;
        Step();
        // The fixed step is left at its default here, so the number of fixed updates is not part
        // of what is checked, and they are filtered out.
        Assert.Equal(new[] { "x:awake", "x:enable", "x:start", "x:update", "x:late" }, journal.Where(j => j != "x:fixed"));
    }

    [Fact]
    public void DestroyIsDeferredButTheObjectIsAbsentAtOnce()
    {
        var p = Make("a");
        Step();
        p.GameObject.Destroy();

        Assert.False(p.GameObject.IsLive());
        Assert.False(p.IsLive());
        // Searches skip the object from the moment Destroy is called, though its OnDestroy only
        // runs in the next step.
        Assert.Null(GameObject.FindObjectOfType<Probe>());
        Assert.DoesNotContain("a:destroy", journal);

        Step();
        Assert.Contains("a:destroy", journal);
        Assert.Empty(p.GameObject.Scene!.GetRootGameObjects());
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        // Made first, so it is updated before the good probe, and its exception would stop that
        // one if the loop did not catch it.
        var bad = Make("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = Make("good");
        Step();
        Assert.Contains("good:update", journal);
        Assert.Contains(Host.Logs.Errors, e => e.Contains("boom"));
    }
}

/*
 * Drives trigger events through real scene objects: bodies and zones are placed, the world is
 * stepped, and the text logs of recording components are compared with what should have been
 * heard. Changes to position, size, layer, enabled state or handlers are made between steps and
 * show in the events of a following step, so the tests act, step and then assert. Both sides of a
 * pair are told, each with the other's name, which makes object names part of the expected
 * results. Later tests compare sensors kept to chosen layers with plain triggers, and check the
 * order in which an object's handlers are called.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Jitter2.Collision.Shapes;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

using Physics = Marrowgate.Engine.Physics.Physics;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with one another.
/// </summary>
[Collection(PhysicsLibraryAlone.Name)]
public class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Logs events in arrival order as the kind followed by the other collider's name. Count
    /// matches whole entries, so "enter walker" does not count "enter walker 1".
    /// </summary>
    sealed class Recorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public readonly List<string> Seen = new();
        public void OnTriggerEnter(Collider other) => Seen.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => Seen.Add("stay " + other.Name);
        public void OnTriggerExit(Collider other) => Seen.Add("exit " + other.Name);
        public int Count(string what) => Seen.Count(s => s == what);
    }

    (BoxCollider Zone, Recorder ZoneLog) Zone(Vector3 at, float size = 2f)
    {
        var zone = Box(at, new Vector3(size), name: "zone");
        zone.IsTrigger = true;
        return (zone, zone.AddComponent<Recorder>());
    }

    /// <summary>
    /// Without gravity the ball stays where a test puts it, so only the test's own moves decide
    /// what it overlaps.
    /// </summary>
    static Rigidbody Walker(Vector3 at)
    {
        var rb = Ball(at, 0.3f, name: "walker");
        rb.UseGravity = false;
        return rb;
    }

    [Fact]
    public void EnterStayAndExitFollowMovesAndReentryIsANewEnter()
    {
        var (_, log) = Zone(Vector3.Zero);
        var walker = Walker(new Vector3(10, 0, 0));
        var walkerLog = walker.AddComponent<Recorder>();
        Step(3);
        Assert.Empty(log.Seen);

        // The zone spans -1 to 1 on each axis, so 0.5 is inside and 10 is well outside.
        walker.Transform.Position = new Vector3(0.5f, 0, 0);
        Step(1, 0.02f);
        // Comparing the whole list also shows that the step of the enter brings no stay; the five
        // steps after it bring one stay each.
        Assert.Equal(["enter walker"], log.Seen);
        Assert.Equal(["enter zone"], walkerLog.Seen);
        Step(5, 0.02f);
        Assert.Equal(5, log.Count("stay walker"));

        walker.Transform.Position = new Vector3(10, 0, 0);
        // Three steps pass outside the zone, yet only one exit may be logged: it belongs to the
        // leaving, not to being outside.
        Step(3, 0.02f);
        Assert.Equal(1, log.Count("exit walker"));
        walker.Transform.Position = Vector3.Zero;
        Step(1, 0.02f);
        Assert.Equal(2, log.Count("enter walker"));
        Assert.Equal(1, walkerLog.Count("exit zone"));
    }

    [Fact]
    public void OverlapsThatAlreadyExistAreEnteredWhenEitherSideAppears()
    {
        var walker = Walker(Vector3.Zero);
        var log = walker.AddComponent<Recorder>();
        // Here the trigger appears over a waiting body; below, a body appears inside a waiting
        // trigger. The second pair stands 20 away so that the first cannot add to its log.
        Zone(new Vector3(0.5f, 0, 0));
        Step(1, 0.02f);
        Assert.Equal(["enter zone"], log.Seen);

        var (_, zoneLog) = Zone(new Vector3(20, 0, 0));
        Walker(new Vector3(20, 0.5f, 0));
        Step(1, 0.02f);
        Assert.Equal(["enter walker"], zoneLog.Seen);
    }

    [Fact]
    public void GrowingATriggerEntersWhatItNowReaches()
    {
        var (zone, log) = Zone(Vector3.Zero, 1f);
        // The ball's near side is at 1.7. A zone of size 1 reaches 0.5 and misses it, and size 4
        // reaches 2 and meets it.
        Walker(new Vector3(2, 0, 0));
        Step(2, 0.02f);
        Assert.Empty(log.Seen);
        zone.Size = new Vector3(4, 4, 4);
        Step(1, 0.02f);
        Assert.Equal(["enter walker"], log.Seen);
        // Scale works on top of Size: 4 * 0.25 gives an edge of 1 again, so the reach falls back
        // to 0.5 and the walker is left outside without having moved.
        zone.Transform.LocalScale = new Vector3(0.25f);
        Step(1, 0.02f);
        Assert.Equal("exit walker", log.Seen[^1]);
    }

    public static TheoryData<string, bool> Removals => new()
    {
        { "disable object", true }, { "disable collider", true }, { "destroy object", true }, { "destroy collider", true },
        { "disable object", false }, { "disable collider", false }, { "destroy object", false }, { "destroy collider", false },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void RemovingEitherSideExitsTheOther(string how, bool removeWalker)
    {
        var (zone, zoneLog) = Zone(Vector3.Zero);
        var walker = Walker(Vector3.Zero);
        var walkerLog = walker.AddComponent<Recorder>();
        Step(2, 0.02f);

        // The log checked is that of the side left in place, which must be told that its partner
        // has gone.
        Collider removed = removeWalker ? walker.GetComponent<SphereCollider>()! : zone;
        var survivor = removeWalker ? zoneLog : walkerLog;
        // Built before the removal, so the name is not read from an object that has been
        // destroyed.
        var expected = "exit " + removed.Name;
        switch (how)
        {
            case "disable object": removed.GameObject.SetActive(false); break;
            case "disable collider": removed.Enabled = false; break;
            case "destroy object": removed.GameObject.Destroy(); break;
            default: removed.Destroy(); break;
        }
        Step(2, 0.02f);
        // Two steps ran after the removal: a count of one rules out a repeated exit, and the exit
        // being last rules out a stay after it.
        Assert.Equal(1, survivor.Count(expected));
        Assert.Equal(expected, survivor.Seen[^1]);

        // Only disabling can be undone. The overlap was there throughout, but coming back counts
        // as a new pair, so the survivor's enters rise from one to two.
        if (how.StartsWith("disable"))
        {
            if (how == "disable object") removed.GameObject.SetActive(true); else removed.Enabled = true;
            Step(1, 0.02f);
            Assert.Equal(2, survivor.Count("enter " + removed.Name));
        }
    }

    [Fact]
    public void EventsReachTheBodysObjectFromAChildTrigger()
    {
        var walker = Walker(new Vector3(5, 0, 0));
        var bodyLog = walker.AddComponent<Recorder>();
        var sensor = new GameObject("loot sphere", walker.Transform) { Layer = 11 };
        var sphere = sensor.AddComponent<SphereCollider>();
        // From x = 5 the sphere reaches 7, where the pickup begins at 6.75. The walker's own ball
        // ends at 5.3, so a pickup event in the body's log can only have come from the child.
        sphere.Radius = 2f;
        sphere.IsTrigger = true;
        var sensorLog = sensor.AddComponent<Recorder>();
        Box(new Vector3(7, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), 11, "pickup");
        Step(1, 0.02f);

        Assert.Contains("enter pickup", sensorLog.Seen);
        Assert.Contains("enter pickup", bodyLog.Seen);
        Assert.Same(walker, sphere.AttachedRigidbody);
    }

    [Fact]
    public void LayerMatrixAndFixedPairsKeepTriggersQuiet()
    {
        // The zone and the walker overlap fully from the start, so the layer pair alone keeps them
        // quiet. At 30, the zone and the wall are quiet because neither is given a rigidbody.
        Physics.IgnoreLayerCollision(11, 13);
        var sensor = Zone(Vector3.Zero);
        sensor.Zone.GameObject.Layer = 11;
        var flying = Walker(Vector3.Zero);
        flying.GameObject.Layer = 13;
        var (_, fixedLog) = Zone(new Vector3(30, 0, 0));
        Box(new Vector3(30, 0, 0), Vector3.One, name: "fixed wall");
        Step(3, 0.02f);
        Assert.Empty(sensor.ZoneLog.Seen);
        Assert.Empty(fixedLog.Seen);

        // Layer 11 is not barred from itself, so the change of layer turns the standing overlap
        // into an enter at the next step, with no movement.
        flying.GameObject.Layer = 11;
        Step(1, 0.02f);
        Assert.Equal(["enter walker"], sensor.ZoneLog.Seen);
    }

    [Fact]
    public void TriggersDoNotPushBodies()
    {
        var (zone, _) = Zone(new Vector3(0, 0, 0), 4f);
        var ball = Ball(new Vector3(0, 1, 0), 0.3f);
        Step(40, 0.02f);
        // The zone spans -2 to 2 and the ball starts inside it at 1. Falling for 0.8 seconds must
        // take it below -1, which a zone that pushed back would prevent.
        Assert.True(ball.Position.Y < -1f, $"ball at {ball.Position}");
        Assert.NotNull(zone);
    }

    [Fact]
    public void CopiesOfOneTemplateTriggerEachOther()
    {
        var template = GameObject.CreateTemplate("copy");
        var rb = template.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var sphere = template.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        template.AddComponent<Recorder>();

        var a = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = GameObject.Instantiate(template, new Vector3(0.5f, 0, 0), Quaternion.Identity);
        // Copied from an instance rather than from the template, and placed far from the other
        // two. The objects share one name, so the single entry in the logs of a and b also shows
        // that neither the template nor c was met.
        var c = GameObject.Instantiate(a, new Vector3(30, 0, 0), Quaternion.Identity);
        Step(1, 0.02f);
        Assert.Equal(["enter copy"], a.GetComponent<Recorder>()!.Seen);
        Assert.Equal(["enter copy"], b.GetComponent<Recorder>()!.Seen);
        Assert.Empty(c.GetComponent<Recorder>()!.Seen);
        // The copied collider must belong to the copy's own body, not to the body of the instance
        // it was copied from.
        Assert.Same(c.GetComponent<Rigidbody>(), c.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    /// <summary>A crowd of walkers, each with a sensor on its own layer that looks for layer 9 alone.</summary>
    static List<Recorder> Crowd(int count)
    {
        var logs = new List<Recorder>();
        for (var i = 0; i < count; i++)
        {
            // Walkers stand 0.4 apart, well within one another's sensor radius of 5. When a sensor
            // logs nothing about a neighbour, the layer mask is the reason, not distance.
            var walker = Ball(new Vector3(i * 0.4f, 0, 0), 0.3f, 7, "walker " + i);
            walker.UseGravity = false;
            var sense = walker.AddComponent<SphereCollider>();
            sense.IsTrigger = true;
            sense.Radius = 5f;
            sense.TriggerLayers = 1 << 9;
            logs.Add(walker.AddComponent<Recorder>());
        }
        return logs;
    }

    [Fact]
    public void ASensorMeetsOnlyTheLayersItIsKeptToAndFollowsItsBody()
    {
        var crowd = Crowd(5);
        var (_, zoneLog) = Zone(Vector3.Zero, 6f);
        Box(new Vector3(1, 0, 0), Vector3.One, 7, "wall");
        Step(2, 0.02f);
        // The sensors meet neither each other, nor the walkers' bodies, nor the wall, nor the plain trigger zone; the
        // zone meets the walkers' bodies as before.
        Assert.All(crowd, log => Assert.All(log.Seen, seen => Assert.EndsWith(" zone", seen)));
        // The zone reaches 3 and the last walker starts at 1.6, so the five bodies are inside from
        // the first step and enter once each.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1, zoneLog.Count("enter walker " + i)));

        // Out of reach at first: the farthest sensor ends near 6.6. Once the first walker stands
        // at 17 its sensor reaches 22, past the target at 20.
        var target = Ball(new Vector3(20, 0, 0), 0.3f, 9, "target");
        target.UseGravity = false;
        Step(1, 0.02f);
        Assert.All(crowd, log => Assert.DoesNotContain("enter target", log.Seen));

        // The crowd's first walker moves to the target; its sensor goes with it.
        crowd[0].Transform.Position = new Vector3(17, 0, 0);
        Step(1, 0.02f);
        Assert.Contains("enter target", crowd[0].Seen);
        Assert.All(crowd.Skip(1), log => Assert.DoesNotContain("enter target", log.Seen));

        // Leaving the layer ends the pair; coming back to it is a new one.
        target.GameObject.Layer = 8;
        Step(1, 0.02f);
        Assert.Contains("exit target", crowd[0].Seen);
        target.GameObject.Layer = 9;
        Step(1, 0.02f);
        Assert.Equal(2, crowd[0].Count("enter target"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(60)]
    public void AWideSensorMeetsWhatAPlainTriggerOfItsLayersMeets(int posts)
    {
        // A sensor kept to all layers but one, on a body walking past posts (few enough to test one by one, or so
        // many that it asks the broad phase), a trigger zone and a box on the layer it leaves out; a plain trigger
        // that the layer table keeps from that layer walks the same way in a lane of its own.
        Physics.IgnoreLayerCollision(6, 8);
        var walkers = new List<Rigidbody>();
        // Builds one lane and returns the live event list of its ring. Names repeat from lane to
        // lane so that the two logs can be compared as text, and the 100 between lanes keeps them
        // from meeting.
        List<string> Lane(float z, bool sensor)
        {
            // The posts' near faces are 2.35 from the walker's path: inside the ring's radius of
            // 3, but clear of the walker's own ball of 0.3, so nothing is bumped off course.
            for (var i = 0; i < posts; i++) Box(new Vector3(i * 0.5f, 0, z + 2.5f), new Vector3(0.3f), 7, "post " + i);
            Box(new Vector3(6, 0, z - 2.5f), new Vector3(0.5f), 8, "left out");
            Zone(new Vector3(9, 0, z - 2.5f));
            var walker = Walker(new Vector3(-5, 0, z));
            walkers.Add(walker);
            var ring = new GameObject("ring", walker.Transform) { Layer = 6 };
            var sphere = ring.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 3f;
            // The complement of one bit: every layer except 8, which matches what the layer table
            // denies the plain ring on layer 6.
            if (sensor) sphere.TriggerLayers = ~(1 << 8);
            return ring.AddComponent<Recorder>().Seen;
        }
        var plain = Lane(0f, sensor: false);
        var kept = Lane(100f, sensor: true);
        // Eighty moves of 0.5 carry the walkers from -5 to 35. The last of 60 posts stands at
        // 29.5, so the rings have passed the whole row by the end.
        for (var i = 0; i < 80; i++)
        {
            foreach (var walker in walkers) walker.Transform.Position += new Vector3(0.5f, 0, 0);
            Step(1, 0.02f);
        }
        Assert.Contains("enter zone", plain);
        Assert.Contains("exit post 0", plain);
        Assert.DoesNotContain("enter left out", plain);
        // Sorting drops the order of events but keeps their number, so stays must match too, and a
        // pair found a step late would show.
        Assert.Equal(plain.Order(), kept.Order());
        // The kept walker ends at x = 35, so the ray at 37 goes straight through its ring of
        // radius 3. It must still report no hit, even when asked to include triggers.
        Assert.False(Physics.Raycast(new Vector3(37, 10, 100), -Vector3.UnitY, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void QueriesDoNotReportSensors()
    {
        var crowd = Crowd(1);
        Step(1, 0.02f);
        // Three from the walker's centre is inside the sensor's 5 but outside the solid ball's
        // 0.3, so any hit would have to be the sensor.
        var at = crowd[0].Transform.Position + new Vector3(3, 0, 0);
        Assert.Empty(Physics.OverlapSphere(at, 0.5f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.False(Physics.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, 20f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        // At the centre both colliders overlap the query; the single result is the solid ball.
        Assert.Single(Physics.OverlapSphere(crowd[0].Transform.Position, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void ATriggerBallThatGrowsOrShrinksWithItsObjectMeetsWhatItReachesNow()
    {
        const float height = 0f;
        var walker = Walker(Vector3.Zero);
        var ring = new GameObject("ring", walker.Transform);
        var sphere = ring.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var log = ring.AddComponent<Recorder>();
        Box(new Vector3(3, height, 0), new Vector3(0.5f), name: "post");
        Step(1, 0.02f);
        Assert.DoesNotContain("enter post", log.Seen);

        // The post's near face is at 2.75. Taking the default radius as 0.5, scale 6 makes the
        // ball reach 3, and scale 1 takes it back to 0.5.
        ring.Transform.LocalScale = new Vector3(6f);
        Step(1, 0.02f);
        Assert.Contains("enter post", log.Seen);
        // The query ends at 2.45, short of the post, so its one result is the grown ball. A
        // trigger not kept to layers is found by queries, and its size there must follow the scale
        // as well.
        Assert.Single(Physics.OverlapSphere(new Vector3(2.4f, height, 0), 0.05f, 1, QueryTriggerInteraction.Collide));

        ring.Transform.LocalScale = Vector3.One;
        Step(1, 0.02f);
        Assert.Contains("exit post", log.Seen);
        Assert.Empty(Physics.OverlapSphere(new Vector3(2.4f, height, 0), 0.05f, 1, QueryTriggerInteraction.Collide));
    }
    [Fact]
    public void ATriggerOnAMovingBodyKeepsNoBroadPhasePairsYetMeetsAllItOverlapsAndCollidesOnceSolid()
    {
        Ground();
        var carrier = Ball(new Vector3(0, 0.5f, 0), name: "carrier");
        var range = new GameObject("range", carrier.Transform);
        var sphere = range.AddComponent<SphereCollider>();
        sphere.Radius = 4f;
        sphere.IsTrigger = true;
        var log = range.AddComponent<Recorder>();
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8;
            var walker = Box(new Vector3(MathF.Cos(angle) * 2.5f, 0.9f, MathF.Sin(angle) * 2.5f), new Vector3(0.6f, 1.8f, 0.6f), name: $"walker {i}");
            walker.AddComponent<Rigidbody>().IsKinematic = true;
        }
        Step(2, 0.02f);
        var world = carrier.World!;
        // The broad phase's pairs that hold one of the sphere's shapes. (Counting all pairs would depend on the
        // random margins the library gives its boxes, drawn from a sequence the whole process shares.)
        int SpherePairs()
        {
            // Counts a pair when either side is one of the sphere's shapes. The shapes are read at
            // each call, so the same function serves while the sphere is a trigger and after it is
            // made solid.
            var pairs = 0;
            world.Raw.DynamicTree.EnumerateOverlaps((a, b) =>
            {
                if ((a is RigidBodyShape sa && sphere.Shapes.Contains(sa)) || (b is RigidBodyShape sb && sphere.Shapes.Contains(sb))) pairs++;
            });
            return pairs;
        }
        // The walkers stand 2.5 out, inside the radius of 4, so the events must arrive although
        // the tree holds no pair for the sphere.
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(1, log.Count("enter walker " + i)));
        Assert.Equal(1, log.Count("enter ground"));

        // Its shapes hold no pair.
        Assert.NotEmpty(sphere.Shapes);
        Assert.Equal(0, SpherePairs());

        // Made solid, it pairs with what it overlaps and stands on the ground.
        sphere.Enabled = false;
        Step(1, 0.02f);
        sphere.IsTrigger = false;
        sphere.Enabled = true;
        Step(1, 0.02f);
        // One pair for each of the eight walkers at least; the ground or others may add more.
        Assert.True(SpherePairs() >= 8, $"{SpherePairs()} pairs");
        Step(30, 0.02f);
        // A solid sphere of radius 4 resting on the ground holds its centre near 4, while the
        // carrier began at 0.5. The limit of 3.5 leaves room for settling.
        Assert.True(carrier.Position.Y > 3.5f, $"carrier at {carrier.Position}");
    }
    [Fact]
    public void HandlersAddedCopiedOrRemovedHearTheEventsOfTheirObjectFromThenOn()
    {
        var (_, zoneLog) = Zone(Vector3.Zero, 4f);
        var walker = Walker(Vector3.Zero);
        Step(2, 0.02f);
        Assert.Equal(1, zoneLog.Count("enter walker"));

        // A handler added to an object that had none hears the pair's next stay.
        var late = walker.AddComponent<Recorder>();
        Step(1, 0.02f);
        Assert.Equal(["stay zone"], late.Seen);

        // A copy carries its handler; removing the original's leaves the object deaf again.
        var copy = GameObject.Instantiate(walker.GameObject);
        copy.Transform.Position = new Vector3(0.5f, 0, 0);
        var copyLog = copy.GetComponent<Recorder>()!;
        // Leaves only what the copy hears from here on, whatever its list held when it was made.
        copyLog.Seen.Clear();
        late.Destroy();
        Step(2, 0.02f);
        Assert.Equal(["stay zone"], late.Seen);
        Assert.Equal(["enter zone", "stay zone"], copyLog.Seen);
        // The copy has the original's name, so the zone counts one enter for each of them.
        Assert.Equal(2, zoneLog.Count("enter walker"));
    }

    /// <summary>A component that notes the trigger events it is given in a log its object's components share.</summary>
    abstract class Noted : Component
    {
        public string Label = "";
        /// <summary>
        /// Has no usable default: it must be set before the first event arrives. Attach does so
        /// right after adding the component, and a copied object needs it set again.
        /// </summary>
        public List<string> Log = null!;
        protected void Note(string kind, Collider other) => Log.Add($"{Label} {kind} {other.Name}");
    }

    sealed class AllKinds : Noted, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
    {
        public void OnTriggerEnter(Collider other) => Note("enter", other);
        public void OnTriggerStay(Collider other) => Note("stay", other);
        public void OnTriggerExit(Collider other) => Note("exit", other);
    }

    sealed class StaysOnly : Noted, ITriggerStayHandler
    {
        public void OnTriggerStay(Collider other) => Note("stay", other);
    }

    sealed class EntersOnly : Noted, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => Note("enter", other);
    }

    /// <summary>Hears only collisions: trigger events pass it by.</summary>
    sealed class Touches : Noted, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision) => Note("touch", collision.Collider);
    }

    /// <summary>
    /// Handles no event. It sits between handlers to show that components without the interface are
    /// passed over without upsetting the order.
    /// </summary>
    sealed class Silent : Noted;

    /// <summary>At its first stay, adds a handler to its own object, which hears that same stay.</summary>
    sealed class AddsAHandler : Noted, ITriggerStayHandler
    {
        public void OnTriggerStay(Collider other)
        {
            Note("stay", other);
            // The check keeps it to one addition, since later stays find the handler already
            // there.
            if (GameObject.GetComponent<StaysOnly>() is null) Attach<StaysOnly>(GameObject, "added", Log);
        }
    }

    static T Attach<T>(GameObject obj, string label, List<string> log) where T : Noted, new()
    {
        var c = obj.AddComponent<T>();
        c.Label = label;
        c.Log = log;
        return c;
    }

    /// <summary>What walking every component of the object in order, as each stands now, gives for an event.</summary>
    static List<string> WalkingAll(GameObject obj, string kind) =>
        obj.Components.OfType<Noted>()
            .Where(c => c.IsActiveAndEnabled && kind switch
            {
                "enter" => c is ITriggerEnterHandler,
                "stay" => c is ITriggerStayHandler,
                _ => c is ITriggerExitHandler,
            })
            .Select(c => $"{c.Label} {kind} zone").ToList();

    /// <summary>
    /// "mixed" and "added by a handler" match no case in the switches below: the first keeps its
    /// handlers unchanged, the second changes them from inside a step.
    /// </summary>
    public static TheoryData<string> HandlerChanges => new() { "mixed", "added", "removed", "disabled", "copied from a template", "added by a handler" };

    /// <summary>
    /// A walker in a zone, its handlers changed between steps: each step's calls, in order, are those walking every
    /// component of the object gives, the kinds each handles, the disabled and removed ones passed by.
    /// </summary>
    [Theory]
    [MemberData(nameof(HandlerChanges))]
    public void AnObjectsHandlersHearEachEventInComponentOrder(string change)
    {
        Zone(Vector3.Zero, 4f);
        var log = new List<string>();
        GameObject obj;
        if (change == "copied from a template")
        {
            var template = GameObject.CreateTemplate("walker");
            template.AddComponent<Rigidbody>().UseGravity = false;
            template.AddComponent<SphereCollider>().Radius = 0.3f;
            Attach<AllKinds>(template, "a", log);
            Attach<Silent>(template, "quiet", log);
            // Destroyed before the template is copied, so the copy should carry a, quiet, b and c
            // only.
            Attach<StaysOnly>(template, "gone", log).Destroy();
            Attach<EntersOnly>(template, "b", log);
            Attach<StaysOnly>(template, "c", log);
            obj = GameObject.Instantiate(template, new Vector3(20, 0, 0), Quaternion.Identity);
            // A copy's lists are its own: its handlers are pointed at the shared log again.
            foreach (var c in obj.Components.OfType<Noted>()) c.Log = log;
        }
        else
        {
            obj = Walker(new Vector3(20, 0, 0)).GameObject;
            if (change == "added") Attach<Silent>(obj, "quiet", log);
            else if (change == "added by a handler") Attach<AddsAHandler>(obj, "adder", log);
            else
            {
                Attach<AllKinds>(obj, "a", log);
                Attach<Silent>(obj, "quiet", log);
                Attach<StaysOnly>(obj, "b", log);
                Attach<Touches>(obj, "touch", log);
                Attach<EntersOnly>(obj, "c", log);
                Attach<AllKinds>(obj, "d", log);
            }
        }
        // A snapshot taken before any change, so positions stay valid after a removal: 0 is a, 2
        // is b and 5 is d in the longer set, and the last one is c in the template's.
        var handlers = obj.Components.OfType<Noted>().ToList();
        var heard = new List<string>();

        Step(1, 0.02f);
        obj.Transform.Position = new Vector3(0.5f, 0, 0);
        StepAndCompare("enter");
        StepAndCompare("stay");
        switch (change)
        {
            case "added":
                Attach<StaysOnly>(obj, "b", log);
                Attach<Silent>(obj, "quiet 2", log);
                Attach<AllKinds>(obj, "c", log);
                break;
            case "removed": handlers[2].Destroy(); break;
            case "disabled": handlers[0].Enabled = false; break;
            case "copied from a template": handlers[^1].Destroy(); break;
        }
        StepAndCompare("stay");
        switch (change)
        {
            case "added": Attach<EntersOnly>(obj, "d", log); break;
            case "removed": handlers[5].Destroy(); break;
            case "disabled":
                // With a back on and d off, the stay must be heard by a and then b: a handler that
                // is enabled again returns to its old place, not to the end.
                handlers[0].Enabled = true;
                handlers[5].Enabled = false;
                break;
        }
        StepAndCompare("stay");
        obj.Transform.Position = new Vector3(20, 0, 0);
        StepAndCompare("exit");
        // Some changes give empty lists for a kind, as "added" does for its enter, and two empty
        // lists are equal. This makes sure that at least one stay was really heard.
        Assert.Contains(heard, e => e.EndsWith(" stay zone"));

        void StepAndCompare(string kind)
        {
            // The log is emptied first so that it holds one step's calls. The expected list is
            // worked out after the step, which lets it include a handler added during that step.
            log.Clear();
            Step(1, 0.02f);
            Assert.Equal(WalkingAll(obj, kind), log);
            heard.AddRange(log);
        }
    }
}

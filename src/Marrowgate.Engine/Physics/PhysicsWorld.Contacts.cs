using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>In the order of <see cref="ComponentHooks"/>' handler bits.</summary>
    enum EventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    readonly record struct PendingEvent(EventKind Kind, Collider Receiver, Collider Other, Collision? Collision);

    /// <summary>A touching pair; a pair with a collision handler carries the two sides' collisions, filled each step.</summary>
    struct ContactPair
    {
        public Collider A, B;
        public Collision? ForA, ForB;
    }

    Dictionary<long, (Collider A, Collider B)> triggerPairs = new();
    Dictionary<long, (Collider A, Collider B)> nextTriggerPairs = new();
    // Touching pairs of this step and the last, with room for a crowd walked into, so more pairs than ever take no new table mid-frame.
    Dictionary<long, ContactPair> contactPairs = new(ContactRoom);
    Dictionary<long, ContactPair> nextContactPairs = new(ContactRoom);
    const int ContactRoom = 256;
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Collisions not in use, made with the world for the pairs with a handler a fight holds at once (the survivor
    /// against the zombies pressing it, from both sides), so the first time more of them touch than ever before takes
    /// none mid-frame.
    /// </summary>
    readonly Stack<Collision> spareCollisions = SpareCollisions();
    /// <summary>Collisions of pairs that ended this step: spare again once their exits were delivered.</summary>
    readonly List<Collision> endedCollisions = new(CollisionRoom);
    const int CollisionRoom = 64;

    static Stack<Collision> SpareCollisions()
    {
        var spares = new Stack<Collision>(2 * CollisionRoom);
        for (var i = 0; i < CollisionRoom; i++) spares.Push(new Collision());
        return spares;
    }
    /// <summary>Events of one step waiting for delivery, with room for a fight's so it takes no new array mid-frame.</summary>
    List<PendingEvent> pending = new(EventRoom);
    List<PendingEvent> delivering = new(EventRoom);
    const int EventRoom = 256;

    /// <summary>A contact of the library's list by its collider pair and its two shapes, which sort it the same way in every process.</summary>
    readonly record struct TouchingContact(long Pair, ulong Shape1, ulong Shape2, int Index, Collider Owner1, Collider Owner2) : IComparable<TouchingContact>
    {
        public int CompareTo(TouchingContact other)
        {
            var byPair = Pair.CompareTo(other.Pair);
            if (byPair != 0) return byPair;
            var byFirst = Shape1.CompareTo(other.Shape1);
            return byFirst != 0 ? byFirst : Shape2.CompareTo(other.Shape2);
        }
    }

    readonly List<TouchingContact> touching = new(ContactRoom);

    static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    internal void IndexShapes(Collider c)
    {
        foreach (var s in c.Shapes) shapeOwners[s.ShapeId] = c;
    }

    internal void UnindexShapes(Collider c)
    {
        foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
    }

    /// <summary>Works out this step's trigger overlaps and touching pairs and queues their events.</summary>
    internal void GatherContacts()
    {
        if (disposed) return;
        GatherTriggers();
        GatherCollisions();
    }

    void GatherTriggers()
    {
        nextTriggerPairs.Clear();
        foreach (var t in triggers)
        {
            if (t.Body is not { } tb || !t.IsActiveAndEnabled) continue;
            if (t.IsSensor && FewMembers(t.TriggerLayers)) GatherSensor(t, tb);
            else GatherInBroadPhase(t, tb);
        }

        foreach (var (key, pair) in nextTriggerPairs)
        {
            var kind = triggerPairs.ContainsKey(key) ? EventKind.TriggerStay : EventKind.TriggerEnter;
            Queue(kind, pair.A, pair.B, null);
            Queue(kind, pair.B, pair.A, null);
        }
        foreach (var (key, pair) in triggerPairs)
        {
            if (nextTriggerPairs.ContainsKey(key)) continue;
            Queue(EventKind.TriggerExit, pair.A, pair.B, null);
            Queue(EventKind.TriggerExit, pair.B, pair.A, null);
        }
        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
    }

    /// <summary>A trigger against the shapes the broad phase holds round it (a sensor's own are not among them).</summary>
    void GatherInBroadPhase(Collider t, PhysicsBody tb)
    {
        foreach (var s in t.Shapes)
        {
            candidates.Clear();
            var box = WorldBox(t, tb, s);
            world.DynamicTree.Query(candidates, in box);
            foreach (var proxy in candidates)
            {
                if (proxy is not IOwnedShape { Owner: var o } || proxy is not RigidBodyShape os) continue;
                if (!MayPair(t, tb, o, out var ob)) continue;
                var key = PairKey(t, o);
                if (nextTriggerPairs.ContainsKey(key)) continue;
                if (!ShapesOverlap(s, tb, os, ob)) continue;
                nextTriggerPairs[key] = t.Id < o.Id ? (t, o) : (o, t);
            }
        }
    }

    /// <summary>
    /// Whether the layers hold few enough colliders to test a sensor against each of them: a crowd's sensors listen
    /// for the survivor alone, while a sensor that meets the walls and the crowd (the survivor's range) asks the broad
    /// phase for what lies round it.
    /// </summary>
    bool FewMembers(int layers)
    {
        var count = 0;
        for (var mask = (uint)layers; mask != 0; mask &= mask - 1)
            if ((count += layerMembers[BitOperations.TrailingZeroCount(mask)].Count) > SensorMembersTested) return false;
        return true;
    }

    /// <summary>Up to how many colliders of its layers a sensor is tested against one by one.</summary>
    const int SensorMembersTested = 32;

    /// <summary>A sensor against the colliders of the layers it meets, not against the broad phase.</summary>
    void GatherSensor(Collider t, PhysicsBody tb)
    {
        // Only the layers it listens to, lowest first: a crowd's sensors each listen to one or two of the 32.
        for (var mask = (uint)t.TriggerLayers; mask != 0; mask &= mask - 1)
        {
            var members = layerMembers[BitOperations.TrailingZeroCount(mask)];
            for (var i = 0; i < members.Count; i++)
            {
                var o = members[i];
                if (!MayPair(t, tb, o, out var ob)) continue;
                var key = PairKey(t, o);
                if (nextTriggerPairs.ContainsKey(key) || !CollidersOverlap(t, tb, o, ob)) continue;
                nextTriggerPairs[key] = t.Id < o.Id ? (t, o) : (o, t);
            }
        }
    }

    bool MayPair(Collider t, PhysicsBody tb, Collider o, out PhysicsBody ob)
    {
        ob = o.Body!;
        if (o == t || o.Body is null || ob == tb || ob.Parked) return false;
        if (tb.IsFixed && ob.IsFixed) return false;
        if (!tb.DetectsCollisions || !ob.DetectsCollisions) return false;
        return System.LayersCollide(t.LayerValue, o.LayerValue) && t.Meets(o);
    }

    static bool CollidersOverlap(Collider a, PhysicsBody ba, Collider b, PhysicsBody bb)
    {
        foreach (var sa in a.Shapes)
        {
            var boxA = WorldBox(a, ba, sa);
            foreach (var sb in b.Shapes)
            {
                var boxB = WorldBox(b, bb, sb);
                if (Disjoint(in boxA, in boxB)) continue;
                // A clear overlap of balls and capsules needs none of the library's search, which would say the same.
                if (SureOverlap.Holds(sa, ba, sb, bb) || ShapesOverlap(sa, ba, sb, bb)) return true;
            }
        }
        return false;
    }

    static bool Disjoint(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z;

    /// <summary>A shape's world box: the simulation's for shapes it holds, worked out for a sensor's.</summary>
    static JBoundingBox WorldBox(Collider c, PhysicsBody body, RigidBodyShape s)
    {
        if (c.ShapesInBroadPhase) return s.WorldBoundingBox;
        var o = body.J.Orientation;
        var p = body.J.Position;
        s.CalculateBoundingBox(in o, in p, out var box);
        return box;
    }

    static bool ShapesOverlap(RigidBodyShape a, PhysicsBody ba, RigidBodyShape b, PhysicsBody bb)
    {
        var oa = ba.J.Orientation;
        var ob = bb.J.Orientation;
        var pa = ba.J.Position;
        var pb = bb.J.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    void GatherCollisions()
    {
        nextContactPairs.Clear();
        Span<Vector3> points = stackalloc Vector3[4];
        var span = world.RawData.Contacts;
        // The library keeps its contacts in an order that differs from process to process: taken by collider pair and
        // shapes instead, the events come in the same order, and a pair of several shapes reports the same contact, in every run.
        touching.Clear();
        for (var i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var o1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var o2)) continue;
            touching.Add(new TouchingContact(PairKey(o1, o2), cd.Key.Key1, cd.Key.Key2, i, o1, o2));
        }
        CollectionsMarshal.AsSpan(touching).Sort();
        foreach (var t in touching)
        {
            ref var cd = ref span[t.Index];
            var (c1, c2) = (t.Owner1, t.Owner2);
            if (c1.Body is not { } b1 || c2.Body is not { } b2) continue;
            // Body1 of the contact may be either collider's body.
            if (!b1.J.Handle.Equals(cd.Body1)) { (c1, c2) = (c2, c1); (b1, b2) = (b2, b1); }
            var key = t.Pair;
            if (nextContactPairs.ContainsKey(key)) continue;
            var pair = new ContactPair { A = c1, B = c2 };
            var was = contactPairs.TryGetValue(key, out var before) ? before : default;
            if (HasCollisionHandler(c1) || HasCollisionHandler(c2))
            {
                var n = 0;
                var normal = Vector3.Zero;
                var p1 = J.V(b1.J.Position);
                if ((cd.UsageMask & ContactData.MaskContact0) != 0) { points[n++] = p1 + J.V(cd.Contact0.RelativePosition1); normal = J.V(cd.Contact0.Normal); }
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) { points[n++] = p1 + J.V(cd.Contact1.RelativePosition1); normal = J.V(cd.Contact1.Normal); }
                if ((cd.UsageMask & ContactData.MaskContact2) != 0) { points[n++] = p1 + J.V(cd.Contact2.RelativePosition1); normal = J.V(cd.Contact2.Normal); }
                if ((cd.UsageMask & ContactData.MaskContact3) != 0) { points[n++] = p1 + J.V(cd.Contact3.RelativePosition1); normal = J.V(cd.Contact3.Normal); }
                var velocity = J.V(b2.J.Velocity) - J.V(b1.J.Velocity);
                pair.ForA = was.ForA ?? SpareCollision();
                pair.ForB = was.ForB ?? SpareCollision();
                pair.ForA.Fill(c1, c2, points[..n], -normal, velocity);
                pair.ForB.Fill(c2, c1, points[..n], normal, -velocity);
            }
            else if (was.ForA is not null)
            {
                spareCollisions.Push(was.ForA);
                spareCollisions.Push(was.ForB!);
            }
            nextContactPairs[key] = pair;
        }

        foreach (var (key, pair) in nextContactPairs)
        {
            var kind = contactPairs.ContainsKey(key) ? EventKind.CollisionStay : EventKind.CollisionEnter;
            QueueCollision(kind, pair);
        }
        foreach (var (key, pair) in contactPairs)
        {
            if (nextContactPairs.ContainsKey(key)) continue;
            QueueCollision(EventKind.CollisionExit, pair);
        }
        (contactPairs, nextContactPairs) = (nextContactPairs, contactPairs);
    }

    Collision SpareCollision() => spareCollisions.Count > 0 ? spareCollisions.Pop() : new Collision();

    void QueueCollision(EventKind kind, ContactPair pair)
    {
        if (pair.ForA is null || pair.ForB is null) return;
        if (kind == EventKind.CollisionExit)
        {
            endedCollisions.Add(pair.ForA);
            endedCollisions.Add(pair.ForB);
        }
        Queue(kind, pair.A, pair.B, pair.ForA);
        Queue(kind, pair.B, pair.A, pair.ForB);
    }

    void Queue(EventKind kind, Collider receiver, Collider other, Collision? collision)
    {
        if (!receiver.IsAlive) return;
        pending.Add(new PendingEvent(kind, receiver, other, collision));
    }

    static bool HasCollisionHandler(Collider c)
    {
        if (HasCollisionHandler(c.GameObject)) return true;
        var rb = c.AttachedRigidbody;
        return rb is not null && rb.GameObject != c.GameObject && HasCollisionHandler(rb.GameObject);
    }

    static bool HasCollisionHandler(GameObject obj) => (obj.PhysicsEvents & CollisionEvents) != 0;

    const int CollisionEvents = 1 << (int)EventKind.CollisionEnter | 1 << (int)EventKind.CollisionStay | 1 << (int)EventKind.CollisionExit;

    /// <summary>Calls the handlers on the receiving collider's object and on its body's object.</summary>
    internal void DispatchContacts()
    {
        if (pending.Count > 0) Deliver();
        foreach (var c in endedCollisions) spareCollisions.Push(c);
        endedCollisions.Clear();
    }

    void Deliver()
    {
        // Handlers may queue more; those wait in the other list for the next delivery.
        (pending, delivering) = (delivering, pending);
        for (var i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            var obj = e.Receiver.GameObject;
            DeliverTo(obj, e);
            var bodyObject = e.Receiver.AttachedRigidbody?.GameObject;
            if (bodyObject is not null && bodyObject != obj) DeliverTo(bodyObject, e);
        }
        delivering.Clear();
    }

    static void DeliverTo(GameObject obj, in PendingEvent e)
    {
        if ((obj.PhysicsEvents & (1 << (int)e.Kind)) == 0) return;
        // Only the components that handle some physics event (a bit set means there is one), in component order.
        var handlers = obj.EventHandlers!;
        for (var i = 0; i < handlers.Count; i++)
        {
            var comp = handlers[i];
            if (!comp.Hooks.HandlesEvent((int)e.Kind) || !comp.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter when comp is ITriggerEnterHandler h: h.OnTriggerEnter(e.Other); break;
                    case EventKind.TriggerStay when comp is ITriggerStayHandler h: h.OnTriggerStay(e.Other); break;
                    case EventKind.TriggerExit when comp is ITriggerExitHandler h: h.OnTriggerExit(e.Other); break;
                    case EventKind.CollisionEnter when comp is ICollisionEnterHandler h: h.OnCollisionEnter(e.Collision!); break;
                    case EventKind.CollisionStay when comp is ICollisionStayHandler h: h.OnCollisionStay(e.Collision!); break;
                    case EventKind.CollisionExit when comp is ICollisionExitHandler h: h.OnCollisionExit(e.Collision!); break;
                }
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                Log.Error($"{comp} {e.Kind}: {ex}");
            }
        }
    }
}

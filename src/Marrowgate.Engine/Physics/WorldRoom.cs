using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Marrowgate.Engine.Physics;

/// <summary>
/// Room set aside, once, when a world is made, in the simulation's world-wide bookkeeping: its table of touching pairs
/// (split in shards that each fill on their own), its pool of contact records, its list of contacts sorted for the
/// fixed-order solver, its bags of contacts made and broken in a step, and what its swept collision uses (a query per
/// swept shape, each with its list of hits). Each starts small and takes a new, larger array the first time it holds
/// more than it ever did, which a fight keeps doing long after it started. Only room changes: what they hold, and the
/// order they give it back in, is the same. The library keeps these private; they are reached by name, once, and a
/// name that went missing fails here, at the world's making, rather than quietly leaving the room unset.
/// </summary>
internal static class WorldRoom
{
    /// <summary>Touching pairs a level holds at once: a crowd pressing the survivor, shells on the floor and on feet.</summary>
    const int Contacts = 512;
    /// <summary>Shapes swept in one step (the survivor's, and shells it runs into) and the hits one sweep finds.</summary>
    const int SweptShapes = 8, SweptHits = 64;

    public static void Reserve(World world)
    {
        var shards = (Dictionary<ArbiterKey, Arbiter>[])Field(Field(world, "arbiters"), "dictionaries");
        // Pairs fall into shards by their hash, unevenly: each has room for twice its share.
        foreach (var shard in shards) shard.EnsureCapacity(2 * Contacts / shards.Length);
        var pool = (Stack<Arbiter>)Field(world, "arbiterPool");
        pool.EnsureCapacity(Contacts);
        while (pool.Count < Contacts) pool.Push(new Arbiter());
        Bag(Field(world, "deferredArbiters"), Contacts);
        Bag(Field(world, "brokenArbiters"), Contacts);
        Capacity(Field(world, "sortedContacts"), Contacts);

        ((List<Arbiter>)Field(world, "ccdContacts")).Capacity = SweptHits;
        ((Dictionary<ArbiterKey, Arbiter>)Field(world, "ccdPairs")).EnsureCapacity(SweptHits);
        ((List<RigidBody>)Field(world, "ccdBodies")).Capacity = SweptShapes;
        ((HashSet<RigidBody>)Field(world, "ccdBodySet")).EnsureCapacity(SweptShapes);
        ((List<Jitter2.Collision.Shapes.RigidBodyShape>)Field(world, "ccdShapes")).Capacity = SweptShapes;
        // The library makes a query the first step that sweeps one more shape than ever; made now, they are only reused.
        var queries = (IList)Field(world, "ccdQueries");
        var queryType = queries.GetType().GetGenericArguments()[0];
        while (queries.Count < SweptShapes)
        {
            var query = Activator.CreateInstance(queryType, world)!;
            Capacity(Field(query, "Hits"), SweptHits);
            queries.Add(query);
        }
        IslandSearch();
    }

    /// <summary>Bodies one island search holds (a shell leaving a knot of feet splits its island with one).</summary>
    const int SearchedBodies = 64;

    /// <summary>
    /// The library's scratch for splitting an island, made per thread on first use: the queues and lists of the
    /// search from either side, sized on the thread that makes the world, which is the one that steps it.
    /// </summary>
    static void IslandSearch()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") ?? throw new TypeLoadException("Jitter2.Collision.IslandHelper");
        foreach (var name in (string[])["LeftSearchQueue", "RightSearchQueue"])
            ((Queue<RigidBody>)Static(helper, name)).EnsureCapacity(SearchedBodies);
        foreach (var name in (string[])["VisitedBodiesLeft", "VisitedBodiesRight"])
        {
            var visited = (List<RigidBody>)Static(helper, name);
            if (visited.Capacity < SearchedBodies) visited.Capacity = SearchedBodies;
        }
    }

    static object Static(Type owner, string property) =>
        (owner.GetProperty(property, BindingFlags.Static | BindingFlags.NonPublic) ?? throw new MissingMemberException(owner.FullName, property)).GetValue(null)!;

    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static object Field(object owner, string name) =>
        (owner.GetType().GetField(name, Members) ?? throw new MissingFieldException(owner.GetType().FullName, name)).GetValue(owner)!;

    static void Capacity(object list, int capacity)
    {
        var property = list.GetType().GetProperty(nameof(List<int>.Capacity)) ?? throw new MissingMemberException(list.GetType().FullName, nameof(List<int>.Capacity));
        if ((int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
    }

    /// <summary>A bag of the library's (an array and a count) given an array of <paramref name="capacity"/> while still empty.</summary>
    static void Bag(object bag, int capacity)
    {
        var array = bag.GetType().GetField("array", Members) ?? throw new MissingFieldException(bag.GetType().FullName, "array");
        var count = bag.GetType().GetField("counter", Members) ?? throw new MissingFieldException(bag.GetType().FullName, "counter");
        var held = (Array)array.GetValue(bag)!;
        if ((int)count.GetValue(bag)! != 0 || held.Length >= capacity) return;
        array.SetValue(bag, Array.CreateInstance(held.GetType().GetElementType()!, capacity));
    }
}

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quillfern.Engine.Diagnostics;
using JWorld = Jitter2.World;

namespace Quillfern.Engine.Physics;

/// <summary>
/// Gives Jitter's pools and per-body sets room ahead of play, so the first touch between two bodies does
/// not grow them mid-game (a new contact's arbiter, the bodies' contact sets, an island taking in another
/// body). Jitter keeps these private. When a member is not where this expects (a Jitter update moved it),
/// an error line names it and that room is not made: the simulation is the same either way, only those
/// first touches allocate. The tests fail on it too: <c>JitterPrewarmTests</c> on any member not found, and
/// the steady-play allocation test on the allocations that come back.
/// </summary>
internal static class JitterPrewarm
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
    internal const int Arbiters = 256;
    // Live contacts the arbiter table makes room for: its shards fill unevenly, so far more than are ever pooled.
    private const int ArbiterTableRoom = 1024;
    // Bodies swept for fast motion in one step: the fast ones and what they strike, which join the sweep.
    private const int SweptBodies = 32;
    private const int HitsPerSweep = 16;
    private const int ContactsPerBody = 32;
    private const int ContactsPerFloor = 128;
    private const int BodiesPerIsland = 64;
    private const int Islands = 64;
    private const int Bag = 1024;
    private const int FreeTreeNodes = 2048;

    // Declared before the fields below: their lookups note misses here.
    /// <summary>Jitter members this looked for and did not find (a Jitter update moved them): those first touches allocate again. Each is logged as an error once.</summary>
    internal static readonly ConcurrentDictionary<string, byte> Unreached = new();

    private static readonly FieldInfo? ArbiterPool = Field(typeof(JWorld), "arbiterPool", Private);
    private static readonly FieldInfo? ArbiterTable = Field(typeof(JWorld), "arbiters", Private);
    private static readonly FieldInfo? IslandPool = Field(typeof(JWorld), "islandPool", Private);
    private static readonly FieldInfo? HandleToIsland = Field(typeof(JWorld), "handleToIsland", Private);
    private static readonly FieldInfo? BodyContacts = Field(typeof(RigidBody), "InternalContacts", Private);
    private static readonly FieldInfo? BodyConnections = Field(typeof(RigidBody), "InternalConnections", Private);
    private static readonly FieldInfo? BodyIsland = Field(typeof(RigidBody), "InternalIsland", Private);
    private static readonly FieldInfo? IslandBodies = Field(typeof(Island), "InternalBodies", Private);
    private static readonly string[] WorldLists = ["sortedContacts", "sortedSmallConstraints", "sortedConstraints", "dispatchArbiters", "retiredArbiters", "islandRanges"];

    public static void World(JWorld world)
    {
        if (Get<Stack<Arbiter>>(ArbiterPool, world) is { } pool)
            for (var i = pool.Count; i < Arbiters; i++) pool.Push(new Arbiter());
        // The table of live arbiters is split into shards, each a dictionary.
        if (ArbiterTable?.GetValue(world) is { } table
            && Field(table.GetType(), "dictionaries", Private)?.GetValue(table) is Array shards)
            foreach (var shard in shards)
                if (shard != null) EnsureCapacity(shard, ArbiterTableRoom / Math.Max(1, shards.Length) + 8);
        if (Get<Stack<Island>>(IslandPool, world) is { } islands)
        {
            for (var i = islands.Count; i < Islands; i++)
            {
                var island = new Island();
                Get<HashSet<RigidBody>>(IslandBodies, island)?.EnsureCapacity(BodiesPerIsland);
                islands.Push(island);
            }
            // Islands merging hand theirs back: the pool may briefly hold many more than it was given.
            islands.EnsureCapacity(Islands * 8);
        }
        SweepRoom(world);
        Get<Dictionary<int, int>>(HandleToIsland, world)?.EnsureCapacity(Arbiters);
        // Lists Jitter keeps as its own bags: the proxies that moved this step, the arbiters waiting to
        // be added or broken. Many falling bodies at once would grow them.
        GrowBag(Field(typeof(JWorld), "deferredArbiters", Private)?.GetValue(world));
        GrowBag(Field(typeof(JWorld), "brokenArbiters", Private)?.GetValue(world));
        var tree = world.DynamicTree;
        GrowBag(Field(tree.GetType(), "movedProxies", Private)?.GetValue(tree));
        // Tree nodes freed by removed bodies wait on a stack for reuse; it fills as bodies are destroyed,
        // and a moving body's update (which frees a node and takes one) finds it full.
        (Field(tree.GetType(), "freeNodes", Private)?.GetValue(tree) as Stack<int>)?.EnsureCapacity(FreeTreeNodes);
        foreach (var name in WorldLists)
            if (Field(typeof(JWorld), name, Private)?.GetValue(world) is IList list) SetCapacity(list, Arbiters);
    }

    [ThreadStatic] private static bool _threadIsWarm;

    /// <summary>True once <see cref="Thread"/> ran on this thread.</summary>
    public static bool ThreadIsWarm => _threadIsWarm;

    /// <summary>
    /// What Jitter keeps per thread, made on the thread that steps (which need not be the one that made
    /// the world): the queues it splits islands with, its tree-walk stack, and the solver for deep overlaps.
    /// </summary>
    public static void Thread(JWorld world)
    {
        _threadIsWarm = true;
        var helper = typeof(JWorld).Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (helper == null) Unreached.TryAdd("IslandHelper", 0);
        foreach (var name in (string[])["LeftSearchQueue", "RightSearchQueue"])
            (Property(helper, name, Static)?.GetValue(null) as Queue<RigidBody>)?.EnsureCapacity(Bag);
        foreach (var name in (string[])["VisitedBodiesLeft", "VisitedBodiesRight"])
            if (Property(helper, name, Static)?.GetValue(null) is IList visited) SetCapacity(visited, Bag);
        // One query makes the tree's walk stack; then it gets room for a deep tree.
        var probe = new List<IDynamicTreeProxy>();
        var box = new JBoundingBox(JVector.Zero, JVector.Zero);
        world.DynamicTree.Query(probe, in box);
        (Field(typeof(DynamicTree), "_stack", Static)?.GetValue(null) as Stack<int>)?.EnsureCapacity(Bag / 4);
        // Two boxes in one place: the deep-overlap solver sets up its heaps on first use.
        var a = new BoxShape(1f);
        var q = JQuaternion.Identity;
        var p0 = JVector.Zero;
        var p1 = new JVector(0.1f, 0f, 0f);
        NarrowPhase.MprEpa(in a, in a, in q, in q, in p0, in p1, out _, out _, out _, out _);
        NarrowPhase.Collision(in a, in a, in q, in q, in p0, in p1, out _, out _, out _, out _);
    }

    /// <summary>The lists and queries of the sweep for fast bodies (for bodies that have it on), made once.</summary>
    private static void SweepRoom(JWorld world)
    {
        var queryType = typeof(JWorld).GetNestedType("CcdQuery", BindingFlags.NonPublic);
        if (queryType == null) Miss("World.CcdQuery");
        if (queryType != null && Field(typeof(JWorld), "ccdQueries", Private)?.GetValue(world) is IList queries)
        {
            var hits = Field(queryType, "Hits", Private);
            for (var i = queries.Count; i < SweptBodies; i++)
            {
                var query = Activator.CreateInstance(queryType, world);
                if (hits?.GetValue(query) is IList list) SetCapacity(list, HitsPerSweep);
                queries.Add(query);
            }
        }
        foreach (var name in (string[])["ccdBodies", "ccdShapes", "ccdContacts"])
            if (Field(typeof(JWorld), name, Private)?.GetValue(world) is IList list) SetCapacity(list, SweptBodies);
        (Field(typeof(JWorld), "ccdBodySet", Private)?.GetValue(world) as HashSet<RigidBody>)?.EnsureCapacity(SweptBodies);
        var pairs = Field(typeof(JWorld), "ccdPairs", Private)?.GetValue(world);
        if (pairs != null) EnsureCapacity(pairs, SweptBodies);
    }

    private static FieldInfo? Field(Type type, string name, BindingFlags flags)
    {
        var f = type.GetField(name, flags);
        if (f == null) Miss(type.Name + "." + name);
        return f;
    }

    private static PropertyInfo? Property(Type? type, string name, BindingFlags flags)
    {
        var p = type?.GetProperty(name, flags);
        if (p == null && type != null) Miss(type.Name + "." + name);
        return p;
    }

    private static void Miss(string member)
    {
        if (Unreached.TryAdd(member, 0))
            Log.Error($"Jitter2 has no {member} where the physics looks for it: it cannot be given room ahead of play, so its first uses allocate.");
    }

    /// <summary>The field's value, or null with an error line when it no longer holds a <typeparamref name="T"/>.</summary>
    private static T? Get<T>(FieldInfo? field, object target) where T : class
    {
        if (field == null) return null;
        if (field.GetValue(target) is T value) return value;
        Miss($"{field.DeclaringType!.Name}.{field.Name} as a {typeof(T).Name}");
        return null;
    }

    private static void EnsureCapacity(object collection, int atLeast)
    {
        var method = collection.GetType().GetMethod("EnsureCapacity", [typeof(int)]);
        if (method == null) Miss(collection.GetType().Name + ".EnsureCapacity");
        else method.Invoke(collection, [atLeast]);
    }

    private static void SetCapacity(IList list, int atLeast)
    {
        var capacity = list.GetType().GetProperty("Capacity");
        if (capacity == null) { Miss(list.GetType().Name + ".Capacity"); return; }
        if (capacity.GetValue(list) is int now && now < atLeast) capacity.SetValue(list, atLeast);
    }

    private static void GrowBag(object? bag)
    {
        if (bag == null) return;
        var t = bag.GetType();
        var array = Field(t, "array", Private);
        var counter = Field(t, "counter", Private);
        if (array?.GetValue(bag) is not Array items || counter?.GetValue(bag) is not 0 || items.Length >= Bag) return;
        array.SetValue(bag, Array.CreateInstance(items.GetType().GetElementType()!, Bag));
    }

    public static void Body(RigidBody body)
    {
        // A floor touches every body standing on it; a moving body only a few things at a time.
        var contacts = body.MotionType == Jitter2.Dynamics.MotionType.Static ? ContactsPerFloor : ContactsPerBody;
        Get<HashSet<Arbiter>>(BodyContacts, body)?.EnsureCapacity(contacts);
        if (Get<List<RigidBody>>(BodyConnections, body) is { } connections && connections.Capacity < ContactsPerBody) connections.Capacity = ContactsPerBody;
        // A body out of every island (not yet in the world) has none.
        if (BodyIsland?.GetValue(body) is Island island) Get<HashSet<RigidBody>>(IslandBodies, island)?.EnsureCapacity(BodiesPerIsland);
    }
}

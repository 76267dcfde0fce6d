using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Quillfern.Engine.Physics;

/// <summary>
/// Gives Jitter's pools and per-body sets room ahead of play, so the first touch between two bodies does
/// not grow them mid-game (a new contact's arbiter, the bodies' contact sets, an island taking in another
/// body). Jitter keeps these private; when a field is not where this expects, it is left alone: the
/// simulation is the same either way, only those first touches allocate.
/// </summary>
internal static class JitterPrewarm
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
    internal const int Arbiters = 128;
    // Live contacts the arbiter table makes room for: its shards fill unevenly, so far more than are ever pooled.
    private const int ArbiterTableRoom = 512;
    // Bodies swept for fast motion in one step: the fast ones and what they strike, which join the sweep.
    private const int SweptBodies = 32;
    private const int HitsPerSweep = 16;
    private const int ContactsPerBody = 16;
    private const int ContactsPerFloor = 64;
    private const int BodiesPerIsland = 32;
    private const int Islands = 32;
    private const int Bag = 1024;
    private const int FreeTreeNodes = 2048;

    // Declared before the fields below: their lookups note misses here.
    /// <summary>Jitter members this looked for and did not find (a Jitter update moved them): those first touches allocate again.</summary>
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
        try
        {
            if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
                for (var i = pool.Count; i < Arbiters; i++) pool.Push(new Arbiter());
            // The table of live arbiters is split into shards, each a dictionary.
            if (ArbiterTable?.GetValue(world) is { } table
                && Field(table.GetType(), "dictionaries", Private)?.GetValue(table) is Array shards)
                foreach (var shard in shards)
                    shard?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(shard, [ArbiterTableRoom / Math.Max(1, shards.Length) + 8]);
            if (IslandPool?.GetValue(world) is Stack<Island> islands)
            {
                for (var i = islands.Count; i < Islands; i++)
                {
                    var island = new Island();
                    (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
                    islands.Push(island);
                }
                // Islands merging hand theirs back: the pool may briefly hold many more than it was given.
                islands.EnsureCapacity(Islands * 8);
            }
            SweepRoom(world);
            (HandleToIsland?.GetValue(world) as Dictionary<int, int>)?.EnsureCapacity(Arbiters);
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
        catch (Exception e) when (e is TargetException or ArgumentException or MemberAccessException or TargetInvocationException or MissingMethodException) { }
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
        try
        {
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
        catch (Exception e) when (e is TargetException or ArgumentException or MemberAccessException or TargetInvocationException) { }
    }

    /// <summary>The lists and queries of the sweep for fast bodies (for bodies that have it on), made once.</summary>
    private static void SweepRoom(JWorld world)
    {
        var queryType = typeof(JWorld).GetNestedType("CcdQuery", BindingFlags.NonPublic);
        if (queryType == null) Unreached.TryAdd("World.CcdQuery", 0);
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
        pairs?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(pairs, [SweptBodies]);
    }

    private static FieldInfo? Field(Type type, string name, BindingFlags flags)
    {
        var f = type.GetField(name, flags);
        if (f == null) Unreached.TryAdd(type.Name + "." + name, 0);
        return f;
    }

    private static PropertyInfo? Property(Type? type, string name, BindingFlags flags)
    {
        var p = type?.GetProperty(name, flags);
        if (p == null && type != null) Unreached.TryAdd(type.Name + "." + name, 0);
        return p;
    }

    private static void SetCapacity(IList list, int atLeast)
    {
        var capacity = list.GetType().GetProperty("Capacity");
        if (capacity?.GetValue(list) is int now && now < atLeast) capacity.SetValue(list, atLeast);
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
        try
        {
            // A floor touches every body standing on it; a moving body only a few things at a time.
            var contacts = body.MotionType == Jitter2.Dynamics.MotionType.Static ? ContactsPerFloor : ContactsPerBody;
            (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(contacts);
            if (BodyConnections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < ContactsPerBody) connections.Capacity = ContactsPerBody;
            if (BodyIsland?.GetValue(body) is Island island) (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodiesPerIsland);
        }
        catch (Exception e) when (e is TargetException or ArgumentException or MemberAccessException) { }
    }
}

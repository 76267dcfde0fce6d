using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Quillfern.Engine.Physics;

/// <summary>
/// Trigger tracking: the world's triggers and the pairs overlapping them, found by our own overlap test
/// each step (so sleeping, kinematic and static-against-moving pairs all report, and none is solved).
/// </summary>
internal sealed class TriggerTracker
{
    // Room for many overlaps at once (a crowd of bodies falling into one trigger), so a busy step does not grow them.
    private const int PairRoom = 256;
    // Every trigger, including colliders made triggers in play: a scene may hold hundreds.
    private readonly List<Collider> _triggers = new(256);
    private readonly List<IDynamicTreeProxy> _hits = new(64);
    private List<TriggerPair> _pairs = new(PairRoom);
    private List<TriggerPair> _nextPairs = new(PairRoom);
    private Dictionary<long, int> _pairIndex = new(PairRoom);
    private Dictionary<long, int> _nextPairIndex = new(PairRoom);

    public void Add(Collider trigger) => _triggers.Add(trigger);

    public void Remove(Collider trigger) => _triggers.Remove(trigger);

    /// <summary>
    /// Finds this step's overlaps of every trigger and adds their calls to <paramref name="events"/>: enter or
    /// stay for each trigger in the order it was enabled and each collider overlapping it, then the exits of
    /// the pairs that ended, in the order they were found the step before.
    /// </summary>
    public void FindPairs(DynamicTree tree, PhysicsShapes shapes, LayerMatrix layers, PhysicsDispatch events)
    {
        _nextPairs.Clear();
        _nextPairIndex.Clear();
        for (var ti = 0; ti < _triggers.Count; ti++)
        {
            var trigger = _triggers[ti];
            var shape = trigger.Shape;
            var body = trigger.Body;
            if (shape == null || body == null) continue;
            _hits.Clear();
            var box = shape.WorldBoundingBox;
            tree.Query(_hits, in box);
            for (var h = 0; h < _hits.Count; h++)
            {
                if (_hits[h] is not RigidBodyShape otherShape) continue;
                if (!shapes.TryGetCollider(otherShape.ShapeId, out var other)) continue;
                var otherBody = other.Body;
                if (otherBody == null || otherBody == body) continue;
                // Two colliders that never move cannot start or stop overlapping.
                if (body.Jitter.MotionType == MotionType.Static && otherBody.Jitter.MotionType == MotionType.Static) continue;
                if (!layers.Collides(trigger.Object.Layer, other.Object.Layer)) continue;
                var key = PairKey(trigger.Id, other.Id);
                if (_nextPairIndex.ContainsKey(key)) continue;
                if (!Overlaps(shape, body.Jitter, otherShape, otherBody.Jitter)) continue;
                _nextPairIndex.Add(key, _nextPairs.Count);
                _nextPairs.Add(new TriggerPair(trigger, other, key));
                var kind = _pairIndex.ContainsKey(key) ? TriggerEventKind.Stay : TriggerEventKind.Enter;
                events.Add(new PhysicsEvent(kind, trigger, other));
            }
        }
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.A == null || p.B == null) continue;
            if (!_nextPairIndex.ContainsKey(p.Key)) events.Add(new PhysicsEvent(TriggerEventKind.Exit, p.A, p.B));
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_pairIndex, _nextPairIndex) = (_nextPairIndex, _pairIndex);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBody ba, RigidBodyShape b, RigidBody bb)
    {
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>One number for a pair of colliders, whichever comes first.</summary>
    public static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Ends every pair <paramref name="c"/> is in, adding their exits to <paramref name="events"/> (a collider leaving the world).</summary>
    public void EndPairsOf(Collider c, PhysicsDispatch events)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            _pairIndex.Remove(p.Key);
            _pairs[i] = default;
            events.Add(new PhysicsEvent(TriggerEventKind.Exit, p.A!, p.B!));
        }
    }
}

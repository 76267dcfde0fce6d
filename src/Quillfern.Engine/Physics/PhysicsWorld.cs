using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quillfern.Engine.Core;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Scenes;
using JWorld = Jitter2.World;

namespace Quillfern.Engine.Physics;

/// <summary>
/// The rigid-body world of one engine, over Jitter2. Install it with <see cref="Install"/> before scenes
/// with physics load (components enabled earlier are picked up by the install).
///
/// One step, in order: poses that code gave to objects go into their bodies (a dynamic body is placed,
/// a kinematic one or a moved static collider sweeps there); forces owed to the step are added to the
/// velocities; the Jitter world steps single-threaded; bodies that moved write their poses back to their
/// objects; trigger overlaps are found; then the calls are raised on the calling (main) thread:
/// 1. contact begins, by the ids of the two colliders (lower first): the first collider's side, then the second's;
/// 2. trigger enter or stay, for each trigger collider in the order it was enabled and each collider
///    overlapping it: the trigger's side, then the other's;
/// 3. trigger exits of the pairs that ended, in the order the pairs were found the step before.
/// A side is the collider's object and, if its rigid body sits on another object, that object too; every
/// active, enabled component there that implements the listener is called, in component order.
/// When a collider leaves the world (disabled, object deactivated or destroyed) its exits are raised at once.
/// The world keeps the bodies, the step and the queries; <see cref="PhysicsShapes"/> builds the colliders'
/// shapes, <see cref="TriggerTracker"/> finds the trigger pairs and <see cref="PhysicsDispatch"/> raises the calls.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepSystem, IDisposable
{
    private readonly JWorld _jitter;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _driven = new();
    private readonly PhysicsShapes _shapes = new();
    private readonly TriggerTracker _triggers = new();
    private readonly PhysicsDispatch _events = new();
    private readonly HashSet<Arbiter> _seenArbiters = new(JitterPrewarm.Arbiters, ReferenceEqualityComparer.Instance);
    private readonly List<Arbiter> _dropped = new(16);
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly LayerFilter _broadPhase;
    private int _nextColliderId;
    private int _solverIterations = 8;
    private int _relaxIterations = 4;
    private int _rayMask;
    private bool _rayTriggers;
    private Rigidbody? _rayIgnore;

    private PhysicsWorld()
    {
        _jitter = new JWorld();
        _jitter.Gravity = new JVector(0f, -9.81f, 0f);
        _jitter.SolverIterations = (_solverIterations, _relaxIterations);
        _jitter.SubstepCount = 2;
        // The regular solver goes through contacts in the order bodies happen to sit in Jitter's active
        // list, which differs from process to process; the deterministic one sorts them by island and pair.
        _jitter.SolveMode = Jitter2.SolveMode.Deterministic;
        _broadPhase = new LayerFilter(this);
        _jitter.BroadPhaseFilter = _broadPhase;
        JitterPrewarm.World(_jitter);
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Creates the physics world of <paramref name="runtime"/> (or returns the one it has) and plugs it into the frame.</summary>
    public static PhysicsWorld Install(Runtime runtime)
    {
        if (runtime.Physics is { } existing) return existing;
        var world = new PhysicsWorld { StepLength = runtime.Clock.FixedDeltaTime };
        runtime.SetPart(world, disposeWithServices: true);
        runtime.AddPhysicsSystem(world);
        // Components enabled before the install join now.
        foreach (var rb in runtime.World.FindAll<Rigidbody>())
            if (rb.IsActiveAndEnabled) world.AddRigidbody(rb);
        foreach (var c in runtime.World.FindAll<Collider>())
            if (c.IsActiveAndEnabled) world.AddCollider(c);
        return world;
    }

    /// <summary>The physics world of the engine that is running now.</summary>
    public static PhysicsWorld Current => Runtime.Current.Physics
        ?? throw new InvalidOperationException("No physics world: call PhysicsWorld.Install(runtime) before loading scenes with physics.");

    internal static PhysicsWorld? For(Component c) => c.Object.World?.Runtime.Physics;

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToV();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Solver iterations per substep.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _solverIterations = value;
            _jitter.SolverIterations = (_solverIterations, _relaxIterations);
        }
    }

    /// <summary>Velocity relaxation iterations per substep.</summary>
    public int RelaxationIterations
    {
        get => _relaxIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _relaxIterations = value;
            _jitter.SolverIterations = (_solverIterations, _relaxIterations);
        }
    }

    public int Substeps
    {
        get => _jitter.SubstepCount;
        set => _jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether resting bodies fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleeping
    {
        get => _jitter.AllowDeactivation;
        set => _jitter.AllowDeactivation = value;
    }

    public LayerMatrix Layers { get; } = new();

    /// <summary>Whether a ray that starts inside a collider hits it (at distance 0). Off by default.</summary>
    public bool RaysHitFromInside { get; set; }

    /// <summary>The length of the last step, in game seconds.</summary>
    public float StepLength { get; private set; }

    internal JWorld Jitter => _jitter;

    // The step ---------------------------------------------------------------------------------

    public void Step(float seconds)
    {
        if (!(seconds > 0f)) return;
        if (seconds != StepLength)
        {
            StepLength = seconds;
            // Drag is per second; Jitter's damping is per step.
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].ApplyDamping();
        }
        for (var i = 0; i < _bodies.Count; i++) SyncIn(_bodies[i], seconds);

        if (!JitterPrewarm.ThreadIsWarm) JitterPrewarm.Thread(_jitter);
        _seenArbiters.Clear();
        var firstContact = _events.Count;
        _jitter.Step(seconds, false);
        // Jitter finds new contacts in an order that can differ between processes; ours must not.
        _events.SortContactsFrom(firstContact);

        for (var i = 0; i < _driven.Count; i++) EndDrive(_driven[i]);
        _driven.Clear();
        // Only awake bodies can have moved.
        var active = _jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
            if (active[i].Tag is PhysicsBody body) SyncOut(body);
        _triggers.FindPairs(_jitter.DynamicTree, _shapes, Layers, _events);
        _events.Dispatch(this);
    }

    private void SyncIn(PhysicsBody body, float dt)
    {
        var t = body.Transform;
        var jb = body.Jitter;
        if (body.ObjectMoved)
        {
            for (var i = 0; i < body.Colliders.Count; i++) _shapes.RefreshIfChanged(body.Colliders[i]);
            var pos = t.Position;
            var rot = t.Rotation;
            var bodyPos = jb.Position.ToV();
            var bodyRot = jb.Orientation.ToQ();
            if (Vector3.DistanceSquared(pos, bodyPos) > 1e-12f || MathF.Abs(Quaternion.Dot(rot, bodyRot)) < 1f - 1e-7f)
            {
                if (body.IsDynamic)
                {
                    jb.Position = pos.ToJ();
                    jb.Orientation = rot.ToJ();
                }
                else
                {
                    // A moved static collider becomes kinematic, so it pushes what it sweeps through.
                    if (jb.MotionType == MotionType.Static) jb.MotionType = MotionType.Kinematic;
                    Drive(body, pos, rot, bodyPos, bodyRot, dt, writeBack: false);
                }
            }
            body.SyncedVersion = t.Version;
        }
        else if (body.HasChildColliders)
        {
            for (var i = 0; i < body.Colliders.Count; i++)
            {
                var c = body.Colliders[i];
                if (c.Transform.Version != c.SyncedVersion) _shapes.RefreshIfChanged(c);
            }
        }

        var owner = body.Owner;
        if (owner == null) return;
        if (owner.HasMoveTarget)
        {
            owner.HasMoveTarget = false;
            if (owner.IsKinematic)
            {
                Drive(body, owner.MoveTarget, jb.Orientation.ToQ(), jb.Position.ToV(), jb.Orientation.ToQ(), dt, writeBack: true);
            }
            else
            {
                jb.Position = owner.MoveTarget.ToJ();
                t.Position = owner.MoveTarget;
                body.SyncedVersion = t.Version;
                body.Wake();
            }
        }
        var a = owner.PendingAcceleration;
        if (a != Vector3.Zero)
        {
            owner.PendingAcceleration = Vector3.Zero;
            if (!owner.IsKinematic)
            {
                // Added here rather than through Jitter's AddForce, which lands a step late.
                jb.Velocity += (a * dt).ToJ();
                body.Wake();
            }
        }
    }

    private void Drive(PhysicsBody body, Vector3 pos, Quaternion rot, Vector3 bodyPos, Quaternion bodyRot, float dt, bool writeBack)
    {
        var jb = body.Jitter;
        if (!body.Driven)
        {
            _driven.Add(body);
            body.RestoreVelocity = jb.Velocity.ToV();
            body.RestoreAngularVelocity = jb.AngularVelocity.ToV();
        }
        body.Driven = true;
        body.DrivenWriteBack |= writeBack;
        jb.Velocity = ((pos - bodyPos) / dt).ToJ();
        jb.AngularVelocity = AngularVelocityBetween(bodyRot, rot, dt).ToJ();
    }

    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var v = new Vector3(dq.X, dq.Y, dq.Z);
        var s = v.Length();
        if (s < 1e-9f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, dq.W);
        return v / s * (angle / dt);
    }

    private static void EndDrive(PhysicsBody body)
    {
        var jb = body.Jitter;
        if (body.DrivenWriteBack) body.WritePose();
        jb.Velocity = body.RestoreVelocity.ToJ();
        jb.AngularVelocity = body.RestoreAngularVelocity.ToJ();
        body.Driven = false;
        body.DrivenWriteBack = false;
    }

    private static void SyncOut(PhysicsBody body)
    {
        var jb = body.Jitter;
        if (body.Owner == null || body.Driven) return;
        if (body.Owner.IsKinematic && jb.Velocity.LengthSquared() == 0f && jb.AngularVelocity.LengthSquared() == 0f) return;
        body.WritePose();
    }

    // Contacts -------------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Jitter raises it on both bodies.
        if (!_seenArbiters.Add(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        if (!_shapes.TryGetCollider(data.Key.Key1, out var c1) || !_shapes.TryGetCollider(data.Key.Key2, out var c2)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (c1.Body?.Jitter != b1) (c1, c2) = (c2, c1);
        var point = (b1.Position + data.Contact0.RelativePosition1).ToV();
        var normal = data.Contact0.Normal.ToV();
        _events.Add(new PhysicsEvent(c1, c2, point, normal, (b1.Velocity - b2.Velocity).ToV()));
    }

    /// <summary>Delivers a trigger-entry call naming <paramref name="other"/> to every active, enabled listener on <paramref name="target"/>.</summary>
    public void SendTriggerEnter(SceneObject target, Collider other) => PhysicsDispatch.CallTrigger(TriggerEventKind.Enter, target, other);

    // Registration ---------------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        var jb = _jitter.CreateRigidBody();
        var body = new PhysicsBody(this, jb, t, rb);
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        rb.Body = body;
        rb.Sim = this;
        AddBody(body);
        body.ApplyMass();
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        body.ApplyDamping();
        if (rb.FreezeRotation) jb.AllowedMotion = MotionAxes.Linear;
        jb.EnableCcd = rb.UseContinuousDetection;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        jb.Velocity = v.ToJ();
        jb.AngularVelocity = w.ToJ();
        // Colliders below that now belong to this body move over to it.
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>())
        {
            if (c.Sim != this || c.Body == body) continue;
            if (ResolveBody(c) != body) continue;
            Detach(c);
            Attach(c);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.CaptureState(body.Jitter.Velocity.ToV(), body.Jitter.AngularVelocity.ToV());
        rb.Body = null;
        rb.Sim = null;
        for (var i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            Detach(c);
            Attach(c);
        }
        RemoveBody(body);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Sim != null) return;
        c.Sim = this;
        c.Id = ++_nextColliderId;
        Attach(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Sim != this) return;
        if (c.IsTrigger) _triggers.Remove(c);
        Detach(c);
        c.Sim = null;
        _triggers.EndPairsOf(c, _events);
        _events.Dispatch(this);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Sim != this) return;
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.Remove(c);
        var body = c.Body;
        if (body == null) return;
        // The broad-phase filter keeps new contacts from forming; the ones Jitter already holds for the shape
        // are dropped here, so a solid turned trigger falls through at once (and the shape is kept as it is).
        if (c.IsTrigger && c.Shape is { } shape)
        {
            _dropped.Clear();
            foreach (var arbiter in body.Jitter.Contacts)
            {
                var key = arbiter.Handle.Data.Key;
                if (key.Key1 == shape.ShapeId || key.Key2 == shape.ShapeId) _dropped.Add(arbiter);
            }
            for (var i = 0; i < _dropped.Count; i++) _jitter.Remove(_dropped[i]);
            _dropped.Clear();
        }
        body.Wake();
    }

    internal void RebuildShape(Collider c) => _shapes.Rebuild(c);

    private PhysicsBody? ResolveBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<Rigidbody>();
            if (rb?.Body != null && rb.Sim == this) return rb.Body;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var body = ResolveBody(c);
        if (body == null)
        {
            var jb = _jitter.CreateRigidBody();
            body = new PhysicsBody(this, jb, c.Transform, null);
            jb.Position = c.Transform.Position.ToJ();
            jb.Orientation = c.Transform.Rotation.ToJ();
            jb.MotionType = MotionType.Static;
            AddBody(body);
        }
        c.Body = body;
        body.Colliders.Add(c);
        if (c.Transform != body.Transform) body.HasChildColliders = true;
        _shapes.Build(c);
        body.ApplyMass();
        body.ApplyMaterial();
        body.Wake();
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        _shapes.Remove(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.Owner == null && body.Colliders.Count == 0)
        {
            RemoveBody(body);
            return;
        }
        body.ApplyMass();
        body.ApplyMaterial();
        body.Wake();
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        body.SyncedVersion = body.Transform.Version;
        _bodies.Add(body);
        body.Jitter.BeginCollide += _onBeginCollide;
        JitterPrewarm.Body(body.Jitter);
    }

    private void RemoveBody(PhysicsBody body)
    {
        var last = _bodies[^1];
        _bodies[body.Index] = last;
        last.Index = body.Index;
        _bodies.RemoveAt(_bodies.Count - 1);
        body.Jitter.BeginCollide -= _onBeginCollide;
        _jitter.Remove(body.Jitter);
    }

    // Queries --------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/>, on a layer in
    /// <paramref name="layerMask"/>; triggers only when <paramref name="hitTriggers"/>. A collider the ray
    /// starts inside is not hit unless <see cref="RaysHitFromInside"/>. Colliders of <paramref name="ignore"/>
    /// are never hit: a body casting from where it was must not meet itself where it is now.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance > 0f)) return false;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        var found = _jitter.DynamicTree.RayCast(ray.Origin.ToJ(), ray.Direction.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found) return false;
        if (proxy is not RigidBodyShape shape || !_shapes.TryGetCollider(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, ray.GetPoint(lambda), normal.ToV(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(ray, out _, maxDistance, layerMask, hitTriggers);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapes.TryGetCollider(s.ShapeId, out var c)) return false;
        if ((_rayMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        if (_rayIgnore != null && ReferenceEquals(c.AttachedRigidbody, _rayIgnore)) return false;
        return _rayTriggers || !c.IsTrigger;
    }

    private bool RayPost(DynamicTree.RayCastResult result) => RaysHitFromInside || result.Lambda > 0f;

    /// <summary>Where the ray meets the plane, as a distance along the ray; false if parallel or behind the origin.</summary>
    public static bool RayPlane(Ray ray, Plane plane, out float distance)
    {
        var denom = Vector3.Dot(plane.Normal, ray.Direction);
        var num = -Plane.DotCoordinate(plane, ray.Origin);
        if (MathF.Abs(denom) < 1e-12f)
        {
            distance = 0f;
            return false;
        }
        distance = num / denom;
        return distance > 0f;
    }

    public void Dispose()
    {
        if (!_jitter.IsDisposed) _jitter.Dispose();
    }

    /// <summary>Layer matrix and triggers, checked before Jitter tests a pair of shapes.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var shapes = owner._shapes;
            if (!shapes.TryGetCollider(a.ShapeId, out var ca) || !shapes.TryGetCollider(b.ShapeId, out var cb)) return true;
            // Triggers are found by our own overlap test, never solved.
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return owner.Layers.Collides(ca.Object.Layer, cb.Object.Layer);
        }
    }
}

using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Quillfern.Engine.Diagnostics;
using JWorld = Jitter2.World;

namespace Quillfern.Engine.Physics;

/// <summary>
/// Shape building: makes, resizes and removes the Jitter shapes of a world's colliders, and knows which
/// collider each shape id belongs to (for contacts, triggers, rays and the broad-phase filter).
/// </summary>
internal sealed class PhysicsShapes
{
    private readonly Dictionary<ulong, Collider> _byShape = new();

    public bool TryGetCollider(ulong shapeId, out Collider collider) => _byShape.TryGetValue(shapeId, out collider!);

    /// <summary>Gives a collider a shape for its new size or pose: the one it has, resized, where Jitter allows, else a new one.</summary>
    public void Rebuild(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        if (!Reshape(c))
        {
            Remove(c);
            Build(c);
        }
        body.ApplyMass();
        body.Wake();
    }

    /// <summary>
    /// Gives a collider's shape its new size and place in its body without making a new one (a collider
    /// that pulses would otherwise make shapes every step). The shape leaves the body and comes back, which
    /// drops its contacts as a new shape would. False when the shape must be made anew (its kind changes).
    /// </summary>
    private bool Reshape(Collider c)
    {
        var body = c.Body!;
        if (!CanRenumberShapes || c.Shape is not { } shape) return false;
        var (offset, rot, scale) = ShapePose(c);
        var placed = Collider.NeedsPlacing(offset, rot);
        var inner = shape is TransformedShape t ? t.OriginalShape : shape;
        if (placed != shape is TransformedShape || !c.Resize(inner, scale)) return false;
        body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _byShape.Remove(shape.ShapeId);
        // New ids, drawn as a new shape (and the wrapper around it) would draw them: Jitter orders contacts
        // by shape id, so the same ids keep the simulation exactly as with a new shape.
        if (shape is TransformedShape moved)
        {
            ShapeIdOf(inner) = JWorld.RequestId();
            ShapeIdOf(moved) = JWorld.RequestId();
            Collider.Place(moved, offset, rot);
        }
        else ShapeIdOf(shape) = JWorld.RequestId();
        _byShape[shape.ShapeId] = c;
        c.BuiltOffset = offset;
        c.BuiltRotation = rot;
        c.BuiltScale = scale;
        c.SyncedVersion = c.Transform.Version;
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    // Should a Jitter update rename the id field, resized colliders are made anew as before rather than fail in
    // play, with an error line; JitterPrewarmTests fails on it, and the steady-play test on the allocations.
    internal static readonly bool CanRenumberShapes = FindShapeIdField();

    private static bool FindShapeIdField()
    {
        if (typeof(Shape).GetField("ShapeId", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.FieldType == typeof(ulong)) return true;
        Log.Error("Jitter2's Shape has no ShapeId field of type ulong: a collider that changes size gets a new shape each time, which allocates.");
        return false;
    }

    /// <summary>The shape's offset and rotation in its body's frame and the collider's world scale.</summary>
    private static (Vector3 Offset, Quaternion Rotation, Vector3 Scale) ShapePose(Collider c)
    {
        var bt = c.Body!.Transform;
        var ct = c.Transform;
        var scale = ct.LossyScale;
        if (ct == bt) return (c.LocalCenter * scale, Quaternion.Identity, scale);
        var inv = Quaternion.Inverse(bt.Rotation);
        var offset = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - bt.Position, inv);
        return (offset, Quaternion.Normalize(inv * ct.Rotation), scale);
    }

    /// <summary>Makes the collider's shape for its pose and scale and adds it to its body.</summary>
    public void Build(Collider c)
    {
        var body = c.Body!;
        var ct = c.Transform;
        var (offset, rot, scale) = ShapePose(c);
        var shape = Collider.Place(c.CreateShape(scale), offset, rot);
        c.Shape = shape;
        c.BuiltOffset = offset;
        c.BuiltRotation = rot;
        c.BuiltScale = scale;
        c.SyncedVersion = ct.Version;
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _byShape[shape.ShapeId] = c;
    }

    public void Remove(Collider c)
    {
        var shape = c.Shape;
        if (shape == null || c.Body == null) return;
        _byShape.Remove(shape.ShapeId);
        c.Body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
    }

    /// <summary>Rebuilds a collider's shape if its scale or its pose within its body changed.</summary>
    public void RefreshIfChanged(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        var ct = c.Transform;
        c.SyncedVersion = ct.Version;
        var (offset, rot, scale) = ShapePose(c);
        var changed = Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-12f
            || (ct != body.Transform && (Vector3.DistanceSquared(offset, c.BuiltOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, c.BuiltRotation)) < 1f - 1e-6f));
        if (changed) Rebuild(c);
    }
}

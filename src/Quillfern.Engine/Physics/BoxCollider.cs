using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quillfern.Engine.Mathematics;

namespace Quillfern.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> and <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = SizeFor(lossyScale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 lossyScale)
    {
        if (shape is not BoxShape box) return false;
        var s = SizeFor(lossyScale);
        box.Size = new JVector(s.X, s.Y, s.Z);
        return true;
    }

    // Jitter rejects flat boxes; a sliver stands in for a zero side.
    private Vector3 SizeFor(Vector3 lossyScale) => Vector3.Max(Vector3.Abs(_size * lossyScale), new Vector3(1e-4f));

    internal override Bounds ComputeBounds()
    {
        var t = Object.Transform;
        var center = t.TransformPoint(_center);
        var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        // Extent along each world axis of a rotated box: |R| · half.
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(center, ext);
    }
}

/*
 * Turns a local centre and radius into a Jitter sphere and world bounds; both setters report
 * through ShapeChanged, and creating and resizing share RadiusFor.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Quillfern.Engine.Mathematics;

namespace Quillfern.Engine.Physics;

/// <summary>A sphere collider; its radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Abs(value); ShapeChanged(); }
    }

    internal override Vector3 LocalCenter => _center;

    internal static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(RadiusFor(lossyScale));

    internal override bool Resize(RigidBodyShape shape, Vector3 lossyScale)
    {
        // False means the shape is not a sphere and was left untouched.
        if (shape is not SphereShape sphere) return false;
        sphere.Radius = RadiusFor(lossyScale);
        return true;
    }

    /// <summary>
    /// The floor keeps the physics radius above zero when the radius or scale is zero; radius 0.5
    /// at scale (1, -3, 2) gives 1.5.
    /// </summary>
    private float RadiusFor(Vector3 lossyScale) => MathF.Max(_radius * MaxAxis(lossyScale), 1e-4f);

    internal override Bounds ComputeBounds()
    {
        var t = Object.Transform;
        var r = _radius * MaxAxis(t.LossyScale);
        return new Bounds(t.TransformPoint(_center), new Vector3(r));
    }
}

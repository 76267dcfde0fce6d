using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, sized and centred in the object's local space and scaled by its
/// transform. It belongs to the nearest <see cref="Rigidbody"/> on its object or an ancestor; with none it
/// is a static collider that still follows its object when code moves it. A trigger reports overlaps and
/// is passed through. Disabling the component (or deactivating or destroying its object) takes it out of
/// the world and raises the exits of every trigger overlap it had.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _restitution;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Sim?.OnTriggerFlagChanged(this);
        }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = Math.Clamp(value, 0f, 1f); Body?.ApplyMaterial(); }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); Body?.ApplyMaterial(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The world-space box around this collider, from its object's current transform.</summary>
    public Bounds Bounds => ComputeBounds();

    internal PhysicsWorld? Sim { get; set; }
    internal PhysicsBody? Body { get; set; }
    internal RigidBodyShape? Shape { get; set; }
    internal int Id { get; set; }
    internal int SyncedVersion { get; set; }
    /// <summary>Pose of the shape in its body's frame, as last built.</summary>
    internal Vector3 BuiltOffset { get; set; }
    internal Quaternion BuiltRotation { get; set; } = Quaternion.Identity;
    internal Vector3 BuiltScale { get; set; }

    protected internal override void OnEnable() => PhysicsWorld.For(this)?.AddCollider(this);

    protected internal override void OnDisable() => Sim?.RemoveCollider(this);

    /// <summary>Call after a size or centre change.</summary>
    private protected void ShapeChanged() => Sim?.RebuildShape(this);

    /// <summary>The local centre of the shape in its object's space (unscaled).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>The untransformed shape for a world scale; centred on its origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale);

    internal abstract Bounds ComputeBounds();

    /// <summary>Gives <paramref name="shape"/> (one this collider made) the size for a new world scale; false if it is not of this collider's kind.</summary>
    internal abstract bool Resize(RigidBodyShape shape, Vector3 lossyScale);

    /// <summary>Whether a shape at this offset and rotation in its body needs wrapping to be placed there.</summary>
    internal static bool NeedsPlacing(Vector3 offset, Quaternion rotation) => !(offset.LengthSquared() < 1e-12f && QuaternionIsIdentity(rotation));

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (!NeedsPlacing(offset, rotation)) return shape;
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        return new TransformedShape(shape, offset.ToJ(), m);
    }

    /// <summary>Moves an already wrapped shape to a new place in its body.</summary>
    internal static void Place(TransformedShape placed, Vector3 offset, Quaternion rotation)
    {
        placed.Translation = offset.ToJ();
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation.ToJ());
    }

    private static bool QuaternionIsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;
}

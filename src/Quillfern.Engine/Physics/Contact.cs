using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Physics;

/// <summary>
/// A touch that began, as seen by one side. <see cref="Collider"/>, <see cref="Object"/> and
/// <see cref="Tag"/> name the other side; <see cref="Normal"/> points from the other collider towards
/// the receiver; <see cref="RelativeVelocity"/> is the receiver's velocity minus the other's.
/// The other object may be destroyed by an earlier listener: check <see cref="IsAlive"/>.
/// </summary>
public readonly struct Contact
{
    internal Contact(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Tag = other.Object.Tag;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other object's tag when the touch began.</summary>
    public string Tag { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
    public bool IsAlive => !Collider.IsDestroyed && !Collider.Object.IsDestroyed && Collider.Object.World != null;
}

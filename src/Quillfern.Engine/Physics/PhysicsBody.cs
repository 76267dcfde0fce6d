using System.Numerics;
using Jitter2.Dynamics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Physics;

/// <summary>One Jitter body: a <see cref="Rigidbody"/>'s, or the own static body of a collider that has none.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld sim, RigidBody jitter, Transform transform, Rigidbody? owner)
    {
        Sim = sim;
        Jitter = jitter;
        Transform = transform;
        Owner = owner;
        jitter.Tag = this;
    }

    public PhysicsWorld Sim { get; }
    public RigidBody Jitter { get; }
    public Transform Transform { get; }
    public Rigidbody? Owner { get; }
    public List<Collider> Colliders { get; } = new();
    public int Index { get; set; }
    /// <summary>The transform's version when we last read it or wrote it; a different value means code moved it.</summary>
    public int SyncedVersion { get; set; }
    /// <summary>Code moved the object since the body's pose was last read from it or written to it.</summary>
    public bool ObjectMoved => Transform.Version != SyncedVersion;
    /// <summary>Set while the step sweeps a kinematic body to where code put it.</summary>
    public bool Driven { get; set; }
    /// <summary>The sweep came from <see cref="Rigidbody.MovePosition"/>, so the object follows the body after the step.</summary>
    public bool DrivenWriteBack { get; set; }
    public Vector3 RestoreVelocity { get; set; }
    public Vector3 RestoreAngularVelocity { get; set; }
    /// <summary>True once any collider sits on another object than the body's own.</summary>
    public bool HasChildColliders { get; set; }

    public bool IsDynamic => Owner != null && !Owner.IsKinematic;

    public void ApplyMass()
    {
        if (Owner != null) Jitter.SetMassInertia(Owner.Mass);
    }

    public void ApplyMotionType()
    {
        if (Owner == null) return;
        Jitter.MotionType = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!Owner.IsKinematic) ApplyMass();
        Wake();
    }

    public void ApplyGravity()
    {
        if (Owner == null) return;
        Jitter.AffectedByGravity = Owner.UseGravity;
        // A sleeping body would not notice gravity coming back until woken.
        Wake();
    }

    public void ApplyDamping()
    {
        if (Owner == null) return;
        var dt = Sim.StepLength;
        Jitter.Damping = (1f - MathF.Exp(-Owner.Drag * dt), 1f - MathF.Exp(-Owner.AngularDrag * dt));
    }

    public void ApplyMaterial()
    {
        if (Colliders.Count == 0) return;
        // One material per Jitter body: the first collider's.
        Jitter.Friction = Colliders[0].Friction;
        Jitter.Restitution = Colliders[0].Restitution;
    }

    /// <summary>Places the body where its object is now.</summary>
    public void Teleport()
    {
        Jitter.Position = Transform.Position.ToJ();
        Jitter.Orientation = Transform.Rotation.ToJ();
        SyncedVersion = Transform.Version;
        Wake();
    }

    public void Wake()
    {
        if (Jitter.MotionType != MotionType.Static) Jitter.SetActivationState(true);
    }

    /// <summary>Records the versions after a write, so the next step does not take it for a code move.</summary>
    public void WritePose()
    {
        Transform.SetPositionAndRotation(Jitter.Position.ToV(), Jitter.Orientation.ToQ());
        SyncedVersion = Transform.Version;
        if (!HasChildColliders) return;
        for (var i = 0; i < Colliders.Count; i++) Colliders[i].SyncedVersion = Colliders[i].Transform.Version;
    }
}

using System.Numerics;
using Jitter2.Dynamics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Physics;

/// <summary>
/// Makes its object a rigid body driven by physics. The colliders on the object and its children (down
/// to the next body) are its shapes. Moving the object by code teleports a dynamic body; a kinematic body
/// moved by code sweeps to the new pose over the next step, so it pushes dynamic bodies on its way.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _ccd;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? Sim { get; set; }
    internal PhysicsBody? Body { get; set; }
    /// <summary>Velocity change owed to forces given for the next step, per second of step (Σ F/m + a).</summary>
    internal Vector3 PendingAcceleration { get; set; }
    internal bool HasMoveTarget { get; set; }
    internal Vector3 MoveTarget { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            Body?.ApplyMass();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            Body?.ApplyGravity();
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls by e^(−drag · t).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); Body?.ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); Body?.ApplyDamping(); }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Body != null) Body.Jitter.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Continuous collision detection, for fast bodies that would pass through thin colliders.</summary>
    public bool UseContinuousDetection
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Body != null) Body.Jitter.EnableCcd = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.Jitter.Velocity.ToV() : _velocity;
        set
        {
            _velocity = value;
            if (Body != null) Body.Jitter.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.Jitter.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null) Body.Jitter.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>
    /// The body's world position; setting it teleports the body and its object. Once code has moved the
    /// object since the last step, that is where the body is: the step takes it from there, so a read
    /// must too, or a move built on the read would undo the code's move.
    /// </summary>
    public Vector3 Position
    {
        get => Body is { ObjectMoved: false } body ? body.Jitter.Position.ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.Teleport();
        }
    }

    public Quaternion Rotation
    {
        get => Body is { ObjectMoved: false } body ? body.Jitter.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.Teleport();
        }
    }

    public bool IsSleeping => Body != null && !Body.Jitter.IsActive;

    /// <summary>
    /// Force and Acceleration act over exactly the next physics step (Δv = F·step/m, or a·step, shown in
    /// the velocity after that step); Impulse and VelocityChange change the velocity at once.
    /// A kinematic body ignores all of them.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; Body?.Wake(); break;
            case ForceMode.VelocityChange: Velocity += force; Body?.Wake(); break;
        }
    }

    /// <summary>Moves the body to a position during the next step: a kinematic body sweeps there, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    public void Sleep() => Body?.Jitter.SetActivationState(false);

    protected internal override void OnEnable() => PhysicsWorld.For(this)?.AddRigidbody(this);

    protected internal override void OnDisable() => Sim?.RemoveRigidbody(this);

    internal void CaptureState(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

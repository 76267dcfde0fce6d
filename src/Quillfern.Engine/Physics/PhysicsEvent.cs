using System.Numerics;

namespace Quillfern.Engine.Physics;

/// <summary>A contact begin or trigger call waiting to be raised after the step.</summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(TriggerEventKind kind, Collider a, Collider b)
    {
        IsContact = false;
        Kind = kind;
        A = a;
        B = b;
        Point = Normal = RelativeVelocity = default;
    }

    public PhysicsEvent(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        IsContact = true;
        Kind = default;
        A = a;
        B = b;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public bool IsContact { get; }
    public TriggerEventKind Kind { get; }
    /// <summary>For a trigger pair, the trigger that found it.</summary>
    public Collider A { get; }
    public Collider B { get; }
    public Vector3 Point { get; }
    /// <summary>From A towards B.</summary>
    public Vector3 Normal { get; }
    /// <summary>A's velocity minus B's.</summary>
    public Vector3 RelativeVelocity { get; }
}

using System.Numerics;
using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Player;

/// <summary>Keeps a fast body from passing through a thin collider in one step, and reports triggers it skipped.</summary>
public sealed class DontGoThroughThings : Component, IFixedUpdatable
{
    public int layerMask = ~0;
    public float skinWidth = 0.1f;
    public float minimumExtent;
    public float partialExtent;
    public float sqrMinimumExtent;
    public Vector3 previousPosition;
    public Rigidbody? myRigidbody;
    public Collider? myCollider;

    /// <summary>
    /// Whether the guard's ray also meets triggers. A skipped trigger's own components are told this collider
    /// entered it; this object's handlers are not called. The finish line has no handler of its own, so a win
    /// still needs the physics to see the ball inside it; the guard only acts on steps longer than the ball's
    /// radius (over 22 units a second), far past the ball's speed.
    /// </summary>
    public bool ReportTriggers = true;

    protected override void Start()
    {
        myRigidbody = GetComponent<Rigidbody>();
        myCollider = GetComponent<Collider>();
        if (myRigidbody == null || myCollider == null) return;
        previousPosition = myRigidbody.Position;
        var e = myCollider.Bounds.Extents;
        minimumExtent = MathF.Min(MathF.Min(e.X, e.Y), e.Z);
        partialExtent = minimumExtent * (1f - skinWidth);
        sqrMinimumExtent = minimumExtent * minimumExtent;
    }

    public void FixedUpdate()
    {
        if (myRigidbody == null || myCollider == null) return;
        var movement = myRigidbody.Position - previousPosition;
        if (movement.LengthSquared() > sqrMinimumExtent)
        {
            var distance = movement.Length();
            var ray = new Ray(previousPosition, movement / distance);
            // The ray runs into where the body now is: its own colliders are never what it tunnelled through.
            var world = PhysicsWorld.Current;
            if (world.Raycast(ray, out var hit, distance, layerMask, ReportTriggers, ignore: myRigidbody) && hit.Collider != null)
            {
                if (hit.Collider.IsTrigger)
                    world.SendTriggerEnter(hit.Object, myCollider);
                else
                    myRigidbody.Position = hit.Point - movement / distance * partialExtent;
            }
        }
        previousPosition = myRigidbody.Position;
    }
}

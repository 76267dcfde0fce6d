/*
 * Holds an obstacle's body kinematic, adding one if it is missing, until a collider tagged Hole
 * enters; the obstacle then leaves its parent, is freed by ObstacleBody.Release and is steered on
 * each stay call.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.LevelObjects;

/// <summary>An obstacle a hole can swallow: rides its platform until it meets the hole, then falls in.</summary>
public sealed class ObstacleController_Demo : Component, IUpdatable, ITriggerListener
{
    private Rigidbody? rb;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>() ?? Object.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
    }

    public void Update()
    {
        var x = Transform.Position.X;
        if (x < -10f || x > 10f)
        {
            var c = GetComponent<Collider>();
            if (c != null) c.IsTrigger = true;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Hole" || rb == null) return;
        // Detached first, so the parent's motion no longer carries the falling piece.
        Transform.SetParent(null, keepWorldPose: true);
        ObstacleBody.Release(rb);
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != "Hole" || rb == null) return;
        var hole = other.Object.Transform.Position;
        // Aims under the hole and pulls sideways towards its centre: from height 0 right over it,
        // the velocity is (0, -13, 0).
        rb.Velocity = (new Vector3(hole.X, -10f, hole.Z) - Transform.Position) * 1.3f;
    }
}

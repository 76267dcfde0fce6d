/*
 * While an obstacle overlaps the trigger and no tutorial is showing, each stay call frees its body
 * through ObstacleBody.Release and then overwrites its velocity.
 */
using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Game;

namespace Quillfern.LevelObjects;

/// <summary>A trigger that drags obstacles down towards a point far under itself.</summary>
public sealed class Force_Down_Obstacle : Component, ITriggerListener
{
    private SceneObject? obj;
    private Rigidbody? Rigid_Body;
    private Vector3 from;
    private Vector3 force_direction;
    public float force_value = 1f;
    public bool _is_trigger_ture;

    public void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != "Obstacle" || GameManager.TutorialShowing) return;
        obj = other.Object;
        Rigid_Body = other.AttachedRigidbody;
        if (Rigid_Body == null) return;
        ObstacleBody.Release(Rigid_Body);
        // A trigger collider gives no solid contact, so the obstacle can pass through what held it
        // up.
        if (_is_trigger_ture) other.IsTrigger = true;
        var own = Transform.Position;
        from = new Vector3(own.X, -10f, own.Z);
        force_direction = from - obj.Transform.Position;
        // Speed shrinks with the distance left: at force_value 1, an obstacle straight above at
        // height 0 gets (0, -10, 0).
        Rigid_Body.Velocity = force_direction * force_value;
    }
}

using System.Numerics;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;

namespace Quillfern.LevelObjects;

/// <summary>Throws a fragment outwards once, so a broken ball bursts rather than slumps.</summary>
public sealed class ScatterOnStart : Component
{
    public Vector3 Direction = Vector3.UnitY;
    public float Speed = 4.5f;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        body.AddForce((Direction + new Vector3(0f, 0.6f, 0f)) * Speed, ForceMode.VelocityChange);
        body.AngularVelocity = new Vector3(Direction.Z, Direction.X, Direction.Y) * 9f;
    }
}

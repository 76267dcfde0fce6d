using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>Spins its object about its own up axis.</summary>
public sealed class RotatorY : Component, IUpdatable
{
    public float rotationVelocityY = 100f;

    public void Update() => Move();

    public void Move() => Transform.Rotate(Vector3.UnitY, rotationVelocityY * Time.DeltaTime, Space.Self);
}

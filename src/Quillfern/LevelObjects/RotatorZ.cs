using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>Spins its object about its own forward axis.</summary>
public sealed class RotatorZ : Component, IUpdatable
{
    public float rotationVelocityZ = 100f;

    public void Update() => Move();

    public void Move() => Transform.Rotate(Vector3.UnitZ, rotationVelocityZ * Time.DeltaTime, Space.Self);
}

using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>Turns its object about the world vertical at 100 degrees per second, keeping its tilt.</summary>
public sealed class Rotate : Component, IUpdatable
{
    private Vector3 angle;

    protected override void Start() => angle = Transform.EulerAnglesWorld;

    public void Update()
    {
        angle.Y += Time.DeltaTime * 100f;
        Transform.EulerAnglesWorld = angle;
    }
}

using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>A gentle breathing pulse for the ball's protect ring before the run starts.</summary>
public sealed class ScaleTweenPulse : Component, IUpdatable
{
    private Vector3 _base;

    protected override void Start() => _base = Transform.LocalScale;

    public void Update()
    {
        var k = 1f + 0.08f * MathF.Sin(Time.TimeSinceStart * 4f);
        Transform.LocalScale = new Vector3(_base.X * k, _base.Y, _base.Z * k);
    }
}

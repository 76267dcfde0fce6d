using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>Slides its object along world x on a sine between the two ends.</summary>
public sealed class LeftRightMove : Component, IUpdatable
{
    public float minX;
    public float maxX = 5f;
    public float velocity = 100f;
    private SineSlide _slide;

    public float Phase => _slide.alpha;

    protected override void Start() => _slide.Setup(minX, maxX);

    public void Update()
    {
        var value = _slide.Advance(velocity, Time.DeltaTime);
        var p = Transform.Position;
        p.X = value;
        Transform.Position = p;
    }
}

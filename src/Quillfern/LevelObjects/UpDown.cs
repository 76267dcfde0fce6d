using System.Numerics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;

namespace Quillfern.LevelObjects;

/// <summary>Slides its object along world y on a sine between the two ends.</summary>
public sealed class UpDown : Component, IUpdatable
{
    public float minY;
    public float maxY = 5f;
    public float velocity = 100f;
    private SineSlide _slide;

    public float Phase => _slide.alpha;

    protected override void Start() => _slide.Setup(minY, maxY);

    public void Update()
    {
        var value = _slide.Advance(velocity, Time.DeltaTime);
        var p = Transform.Position;
        p.Y = value;
        Transform.Position = p;
    }
}

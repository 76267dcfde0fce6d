using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Look;

/// <summary>Colours an obstacle from the theme; the flag also tells the ball whether touching it is harmless.</summary>
public sealed class SetColor : Component
{
    public bool isPrimaryObstacle;

    protected override void Start() => AssignColor();

    public void AssignColor()
    {
        var supervisor = Supervisor.instance;
        var renderer = GetComponent<MeshRenderer>();
        if (supervisor == null || renderer == null) return;
        var palette = isPrimaryObstacle ? supervisor.primaryMaterial : supervisor.secondaryMaterial;
        if (palette.Length == 0) return;
        renderer.SharedMaterial = Supervisor.Pick(palette);
    }
}

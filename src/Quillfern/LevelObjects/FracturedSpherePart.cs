using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Look;

namespace Quillfern.LevelObjects;

/// <summary>A piece of the broken ball, in the theme's primary colour.</summary>
public sealed class FracturedSpherePart : Component
{
    protected override void Start()
    {
        var supervisor = Supervisor.instance;
        var renderer = GetComponent<MeshRenderer>();
        if (supervisor == null || renderer == null || supervisor.primaryMaterial.Length == 0) return;
        renderer.SharedMaterial = Supervisor.Pick(supervisor.primaryMaterial);
    }
}

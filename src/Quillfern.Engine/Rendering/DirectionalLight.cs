using System.Numerics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Rendering;

/// <summary>A light from far away, shining along its object's forward (+z) axis; the first enabled one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 0.8f;
    /// <summary>The light every surface gets from all around, shadowed or not.</summary>
    public Color AmbientColor { get; set; } = new(0.36f, 0.39f, 0.48f);
    /// <summary>How dark shadows are: 1 removes all direct light in shadow.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Add(Runtime.Drawables.Lights, this);
    protected internal override void OnDisable() => Runtime.Drawables.Lights.Remove(this);
}

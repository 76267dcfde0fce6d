using Quillfern.Engine.Mathematics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private Material? _own;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _own ?? _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so changes touch only this renderer.</summary>
    public Material Material
    {
        get => _own ??= _shared?.Clone() ?? new Material("Default");
        set { _own = value; }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around the mesh.</summary>
    public Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    internal Material? DrawMaterial => _own ?? _shared;

    /// <summary>How far ahead of the camera this frame's view found it; orders a batch nearest first.</summary>
    internal float ViewDepth;

    // What the shadow map's still layer knows of this renderer: the pose it was last seen in and for how
    // many frames it has kept it, and whether (and with which mesh) it is drawn in that layer.
    internal System.Numerics.Matrix4x4 ShadowPose;
    internal int ShadowStillFrames;
    internal bool InStillShadow;
    internal Mesh? StillShadowMesh;

    protected internal override void OnEnable() => RenderRegistry.Add(Runtime.Drawables.Renderers, this);
    protected internal override void OnDisable() => Runtime.Drawables.Renderers.Remove(this);
}

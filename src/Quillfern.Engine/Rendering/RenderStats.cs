namespace Quillfern.Engine.Rendering;

/// <summary>
/// What the last frame drew: renderers drawn and skipped by frustum culling, the casters in the shadow map
/// and how many of them were drawn into it this frame (the rest came from its still layer), particles and trails.
/// </summary>
public readonly record struct RenderStats(int Drawn, int Culled, int ShadowCasters, int Particles, int Trails, int ShadowCastersDrawn = 0);

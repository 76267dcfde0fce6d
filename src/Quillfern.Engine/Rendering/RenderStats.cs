namespace Quillfern.Engine.Rendering;

/// <summary>What the last frame drew: renderers drawn and skipped by frustum culling, particles and trails.</summary>
public readonly record struct RenderStats(int Drawn, int Culled, int ShadowCasters, int Particles, int Trails);

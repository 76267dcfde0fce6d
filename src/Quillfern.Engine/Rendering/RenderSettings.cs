namespace Quillfern.Engine.Rendering;

/// <summary>Scene-wide look: shadows, fog and the sky. Each engine has one (<c>Runtime.RenderSettings</c>).</summary>
public sealed class RenderSettings
{
    public ShadowQuality ShadowQuality { get; set; } = ShadowQuality.Soft;
    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 512;
    /// <summary>How far ahead of the camera shadows are drawn, in world units; the light's view is fitted to what the camera sees of the shadowed surfaces up to here.</summary>
    public float ShadowDistance { get; set; } = 45f;

    public bool FogEnabled { get; set; } = true;
    /// <summary>The colour far things fade into; null follows what the camera clears to (the sky's horizon or its background colour).</summary>
    public Color? FogColor { get; set; }
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 120f;

    public Color SkyTopColor { get; set; } = Color.FromHex("#4F8FD9");
    public Color SkyHorizonColor { get; set; } = Color.FromHex("#BFD9F2");
}

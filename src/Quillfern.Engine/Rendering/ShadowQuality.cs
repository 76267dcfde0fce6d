namespace Quillfern.Engine.Rendering;

/// <summary>Off: no shadows; Hard: one depth test per pixel; Soft: filtered over neighbouring texels.</summary>
public enum ShadowQuality
{
    Off,
    Hard,
    Soft,
}

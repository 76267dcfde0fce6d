using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.UI;

/// <summary>A coloured, optionally textured rectangle with rounded corners and a fill amount.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    public Texture? Texture { get; set; }
    /// <summary>Radius of the corners in interface units.</summary>
    public float CornerRadius { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Share of the image shown, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Radial: 0 top, 1 right, 2 bottom, 3 left; always clockwise.</summary>
    public int FillOrigin { get; set; }
}

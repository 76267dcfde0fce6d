namespace Quillfern.Engine.UI;

/// <summary>How an image shows a part of itself: all of it, a horizontal share, a clockwise sweep, or a vertical share (bottom up).</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Radial360,
    Vertical,
}

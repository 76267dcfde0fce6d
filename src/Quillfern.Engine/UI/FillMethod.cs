namespace Quillfern.Engine.UI;

/// <summary>How an image shows a part of itself: all of it, a horizontal share, or a clockwise sweep.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Radial360,
}

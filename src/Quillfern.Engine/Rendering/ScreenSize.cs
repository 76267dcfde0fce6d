namespace Quillfern.Engine.Rendering;

/// <summary>The size of one engine's drawing area in pixels. The window host keeps it up to date; without a window it is 540 × 960.</summary>
public sealed class ScreenSize
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Sets the size (hosts and tests); at least one pixel each way.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

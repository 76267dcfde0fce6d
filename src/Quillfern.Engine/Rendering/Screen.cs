using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.Rendering;

/// <summary>The size of the drawing area in pixels. The window host keeps it up to date; without a window it is 540 × 960.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    static Screen() => ProcessState.Register(Reset);

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Sets the size (hosts and tests).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    private static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}

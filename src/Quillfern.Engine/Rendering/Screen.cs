using Quillfern.Engine.Core;

namespace Quillfern.Engine.Rendering;

/// <summary>Shorthand for the running engine's <see cref="ScreenSize"/>.</summary>
public static class Screen
{
    public const int DefaultWidth = ScreenSize.DefaultWidth;
    public const int DefaultHeight = ScreenSize.DefaultHeight;

    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;

    /// <summary>Sets the running engine's size (tests).</summary>
    public static void SetSize(int width, int height) => Runtime.Current.Screen.SetSize(width, height);
}

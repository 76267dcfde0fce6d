namespace Quillfern.Engine.Hosting;

/// <summary>Where a window stood and how big it was, in screen coordinates (the desktop's pixels).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window worth restoring; anything smaller is taken as damaged.</summary>
    public const int MinimumSide = 160;

    /// <summary>How much of the window's top strip (where its title bar is) must be on a screen to be reachable.</summary>
    public const int GripWidth = 120, GripHeight = 40;

    public override string ToString() => $"{Width} x {Height} at ({X}, {Y})";

    /// <summary>
    /// The placement to restore on the given screens: the same when the top strip is on one of them (a
    /// window the player can grab and move); else the same size, shrunk to fit, centred on the first
    /// screen. Null when there is no screen to go by or the size is not sensible.
    /// </summary>
    public WindowPlacement? OnScreens(IReadOnlyList<WindowPlacement> screens)
    {
        if (screens.Count == 0 || Width < MinimumSide || Height < MinimumSide) return null;
        foreach (var s in screens)
        {
            var left = Math.Max(X, s.X);
            var right = Math.Min((long)X + Width, (long)s.X + s.Width);
            var top = Math.Max(Y, s.Y);
            var bottom = Math.Min((long)Y + GripHeight, (long)s.Y + s.Height);
            if (right - left >= Math.Min(GripWidth, Width) && bottom - top >= GripHeight)
                return this with { Width = Math.Min(Width, s.Width), Height = Math.Min(Height, s.Height) };
        }
        var first = screens[0];
        var w = Math.Min(Width, first.Width);
        var h = Math.Min(Height, first.Height);
        return new WindowPlacement(first.X + (first.Width - w) / 2, first.Y + (first.Height - h) / 2, w, h);
    }
}

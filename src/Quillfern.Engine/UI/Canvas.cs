using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.UI;

/// <summary>
/// Root of a screen-space interface. Laid out at a reference resolution (1080 × 1920 interface units)
/// scaled so the reference area fits the window; the canvas then spans the whole window, so
/// stretched elements re-fit any aspect. Interface units have their origin at the bottom-left, +y up.
/// The runtime's interface step hands the frame's pointer events to every enabled canvas of the world,
/// topmost first (higher <see cref="SortOrder"/> above lower, later children above earlier).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>Canvases with a higher order draw above and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per interface unit.</summary>
    private ScreenSize Screen => Runtime.Screen;

    public float ScaleFactor => ScaleOn(Screen);

    /// <summary>The whole window in interface units.</summary>
    public Vector2 Size => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);
    public Rect Rect => RectOn(Screen);

    /// <summary>Pixels per interface unit on <paramref name="screen"/>; also for a canvas not yet in a world.</summary>
    internal float ScaleOn(ScreenSize screen) => MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);

    /// <summary>The whole of <paramref name="screen"/> in interface units; also for a canvas not yet in a world.</summary>
    internal Rect RectOn(ScreenSize screen) => new(0, 0, screen.Width / ScaleOn(screen), screen.Height / ScaleOn(screen));

    /// <summary>Window pixel (top-left origin, y down) to interface units.</summary>
    public Vector2 PixelToCanvas(Vector2 pixel)
    {
        var s = ScaleFactor;
        return new Vector2(pixel.X / s, (Screen.Height - pixel.Y) / s);
    }

    /// <summary>Interface units to window pixel (top-left origin, y down).</summary>
    public Vector2 CanvasToPixel(Vector2 point)
    {
        var s = ScaleFactor;
        return new Vector2(point.X * s, Screen.Height - point.Y * s);
    }

    protected internal override void OnEnable() => Runtime.Interface.Canvases.Add(this);
    protected internal override void OnDisable() => Runtime.Interface.Canvases.Remove(this);
}

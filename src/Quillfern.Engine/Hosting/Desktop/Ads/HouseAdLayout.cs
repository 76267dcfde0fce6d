using System.Numerics;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// Where the built-in network's adverts sit in the window, in window pixels with the origin at the
/// top-left (the pointer's coordinates): the banner strip and the full-screen advert's controls.
/// </summary>
public static class HouseAdLayout
{
    /// <summary>The height an anchored adaptive banner takes at this width: a strip of 50 to 90 pixels.</summary>
    public static int AdaptiveBannerHeight(AdOrientation orientation, int width)
    {
        var share = orientation == AdOrientation.Portrait ? 0.15f : 0.07f;
        return (int)Math.Clamp(MathF.Round(width * share), 50f, 90f);
    }

    /// <summary>
    /// The banner's strip in a window of this size. A full-width banner follows the window as it is
    /// resized (its height is the adaptive one for the window's present width), so a small window
    /// does not keep the tall strip of the size it was requested at.
    /// </summary>
    public static Rect Banner(AdSize size, AdPosition position, int windowWidth, int windowHeight)
    {
        var width = size.IsFullWidth || size.Width <= 0 ? windowWidth : Math.Min(size.Width, windowWidth);
        var height = size.Height > 0 && !size.IsFullWidth
            ? size.Height
            : AdaptiveBannerHeight(windowWidth <= windowHeight ? AdOrientation.Portrait : AdOrientation.Landscape, windowWidth);
        var x = (windowWidth - width) * 0.5f;
        var y = position == AdPosition.Bottom ? windowHeight - height : 0f;
        return new Rect(x, y, width, height);
    }

    private static float Unit(int windowWidth, int windowHeight) => MathF.Min(windowWidth, windowHeight * 0.5625f) / 540f;

    /// <summary>The close control at the top-right of a full-screen advert.</summary>
    public static Rect CloseControl(int windowWidth, int windowHeight)
    {
        var u = Unit(windowWidth, windowHeight);
        var w = 150f * u;
        var h = 56f * u;
        return new Rect(windowWidth - w - 18f * u, 18f * u, w, h);
    }

    /// <summary>The "learn more" control near the bottom of a full-screen advert.</summary>
    public static Rect LearnMore(int windowWidth, int windowHeight)
    {
        var u = Unit(windowWidth, windowHeight);
        var w = 300f * u;
        var h = 70f * u;
        return new Rect((windowWidth - w) * 0.5f, windowHeight - h - 110f * u, w, h);
    }

    public static bool Contains(Rect r, Vector2 p) => r.Contains(p);
}

using Quillfern.Engine.Core;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// How a window of a given size is shared out: the advert network learns the window's size and lays its
/// banner strip along the bottom, and the game draws in the rest. The window host does this every frame;
/// a run without a window that stands in for one (a replay of a window's play) does the same.
/// </summary>
public static class WindowLayout
{
    public static void Apply(Runtime runtime, int width, int height)
    {
        var adverts = runtime.TryGetService<Desktop.Ads.HouseAdNetwork>();
        if (adverts == null)
        {
            runtime.Screen.SetSize(width, height);
            return;
        }
        adverts.WindowSize = (width, height);
        adverts.BannerLaidOut = true;
        runtime.Screen.SetSize(width, height - adverts.ReservedBottomPixels(width, height));
    }
}

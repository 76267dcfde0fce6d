using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Hosting;

/// <summary>
/// How a window of a given size is shared out: the host gives the runtime the window's size, an advert
/// network with a banner strip (<see cref="Platform.Ads.IBannerStrip"/>) keeps its strip along the bottom,
/// and the game draws in the rest. The window host does this every frame; a run without a window that
/// stands in for one (a replay of a window's play) does the same.
/// </summary>
public static class WindowLayout
{
    public static void Apply(Runtime runtime, int width, int height) => runtime.SetWindowSize(width, height);
}

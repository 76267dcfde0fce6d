using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.DrawingScenarios;

/// <summary>
/// The showcase track drawn with each shadow quality in turn, one picture each (shadows-off.png,
/// shadows-hard.png, shadows-soft.png), with the shadow map's size and the casters drawn as facts.
/// </summary>
public static class ShadowShots
{
    private static readonly ShadowQuality[] Order = [ShadowQuality.Off, ShadowQuality.Hard, ShadowQuality.Soft];
    // A few frames per quality: the first after a switch makes the map.
    private const int FramesEach = 3;
    public const int Frames = FramesEach * 3;

    public static void AfterFrame(Runtime rt, int frame, string dir, Dictionary<string, object> facts)
    {
        if (frame % FramesEach != 0) return;
        var quality = Order[frame / FramesEach - 1];
        var name = "shadows-" + quality.ToString().ToLowerInvariant();
        WindowHost.WriteScreenshot(Path.Combine(dir, name + ".png"));
        var stats = rt.Renderer!.LastFrame;
        facts[name + "-drawn"] = stats.Drawn;
        facts[name + "-casters"] = stats.ShadowCasters;
        facts["width"] = Screen.Width;
        facts["height"] = Screen.Height;
        if (frame / FramesEach < Order.Length) rt.RenderSettings.ShadowQuality = Order[frame / FramesEach];
    }
}

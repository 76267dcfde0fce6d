using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.DrawingScenarios;

/// <summary>
/// A block hovering over a floor stands still long enough for its shadow to be kept, then jumps aside
/// and slides on for a few frames: pictures while it stands (shadowmove-still.png), when it has slid to
/// its new place (shadowmove-moved.png) and once it has stood still there again (shadowmove-settled.png),
/// with where its shadow falls at the first place, halfway along the slide and at the end, and how many
/// casters each frame drew into the map.
/// </summary>
public static class ShadowMoveShots
{
    private const int StillFrame = 40;
    private const int SlideFrames = 4;
    public const int Frames = StillFrame + 40;
    private static readonly Vector3 First = new(-2.5f, 2f, 0f);
    private static readonly Vector3 Second = new(2.5f, 2f, 0f);
    // Each frame of the slide moves the block this far along the floor, ending on Second.
    private static readonly Vector3 SlideStep = new(0f, 0f, 0.8f);
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.2f, -1f, -0.6f));

    public static void Build(Runtime rt)
    {
        var w = rt.World;
        rt.RenderSettings.ShadowQuality = ShadowQuality.Hard;
        rt.RenderSettings.FogEnabled = false;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 9f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        cam.AddComponent<Camera>(c => { c.ClearMode = CameraClearMode.SolidColor; c.BackgroundColor = Scenarios.Background; });
        w.Add(cam);
        var sun = new SceneObject("Sun");
        sun.Transform.LookAt(LightDirection);
        sun.AddComponent<DirectionalLight>(l => { l.Color = Color.White; l.Intensity = 1f; l.AmbientColor = Scenarios.Ambient; });
        w.Add(sun);
        var floor = Scenarios.Cube("Floor", new Vector3(0f, -0.5f, 0f), new Color(0.8f, 0.8f, 0.8f));
        floor.Transform.LocalScale = new Vector3(14f, 1f, 10f);
        w.Add(floor);
        w.Add(Scenarios.Cube("Block", First, Scenarios.Red));
    }

    public static void AfterFrame(Runtime rt, int frame, string dir, Dictionary<string, object> facts)
    {
        var shot = frame switch { StillFrame => "still", StillFrame + SlideFrames => "moved", Frames => "settled", _ => null };
        if (shot != null)
        {
            WindowHost.WriteScreenshot(Path.Combine(dir, $"shadowmove-{shot}.png"));
            facts[$"{shot}-drawn"] = rt.Renderer!.LastFrame.ShadowCastersDrawn;
            facts[$"{shot}-casters"] = rt.Renderer!.LastFrame.ShadowCasters;
        }
        // The block jumps after the still picture and slides on until the moved one.
        var slide = frame - StillFrame;
        if (slide >= 0 && slide < SlideFrames)
            rt.World.Find("Block")!.Transform.Position = Second - SlideStep * (SlideFrames - 1 - slide);
        if (frame != StillFrame) return;
        var cam = Camera.Main!;
        foreach (var (name, at) in new[] { ("first", First), ("middle", Second - SlideStep * 1.5f), ("second", Second) })
        {
            // Where the light through the block's centre meets the floor's top.
            var onFloor = at + LightDirection * (at.Y / -LightDirection.Y);
            var p = cam.WorldToScreenPoint(onFloor);
            facts[name + "ShadowX"] = p.X;
            facts[name + "ShadowY"] = p.Y;
        }
    }
}

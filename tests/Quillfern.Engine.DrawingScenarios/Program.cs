/*
 * Main maps a scenario name to window options and a scene builder, then hands control to
 * WindowHost.Run, which calls back into the two lambdas: OnStarted fills the world and
 * OnFrameDrawn gathers facts. Both share the local facts dictionary, which is written as JSON only
 * after Run returns. The still scenarios leave their one picture to the host, while shadows and
 * shadowmove take several through ShadowShots and ShadowMoveShots.
 */
using System.Numerics;
using System.Text.Json;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;

namespace Quillfern.Engine.DrawingScenarios;

/// <summary>
/// Runs one drawing scenario in a real window and writes "NAME.png" and "NAME.json" (facts the test
/// needs to find its pixels) into the output folder. Usage: SCENARIO OUTPUT_DIR
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Quillfern.Engine.DrawingScenarios scene|landscape|portrait|showcase|shadows|shadowmove OUTPUT_DIR");
            return 2;
        }
        var name = args[0];
        var dir = args[1];
        Directory.CreateDirectory(dir);
        var facts = new Dictionary<string, object>();
        var runtime = new Runtime();
        runtime.MakeCurrent();
        var (width, height) = name switch
        {
            "landscape" => (960, 540),
            _ => (540, 960),
        };
        var options = new WindowHostOptions
        {
            Width = width,
            Height = height,
            Silent = true,
            Multisampling = name is "showcase" or "shadows" ? Multisampling.On : Multisampling.Off,
            ScreenshotPath = name is "shadows" or "shadowmove" ? null : Path.Combine(dir, name + ".png"),
            ScreenshotFrame = 3,
            MaxFrames = name switch { "shadows" => ShadowShots.Frames, "shadowmove" => ShadowMoveShots.Frames, _ => 0 },
            OnStarted = rt =>
            {
                switch (name)
                {
                    case "scene": Scenarios.PixelScene(rt, facts); break;
                    case "landscape":
                    case "portrait": Scenarios.RefitScene(rt); break;
                    case "showcase": Showcase.Build(rt); break;
                    // Off must match the first entry of ShadowShots.Order: AfterFrame changes the
                    // quality only after saving a picture, so the frames up to the third are drawn
                    // with what is set here.
                    case "shadows": Showcase.Build(rt, ShadowQuality.Off); break;
                    case "shadowmove": ShadowMoveShots.Build(rt); break;
                    // An unknown name is caught only here, after the output folder exists and the
                    // size and frame limit have taken their fallback arms.
                    default: throw new ArgumentException($"Unknown scenario '{name}'.");
                }
            },
            OnFrameDrawn = (rt, frame) =>
            {
                if (name == "shadows") { ShadowShots.AfterFrame(rt, frame, dir, facts); return; }
                if (name == "shadowmove") { ShadowMoveShots.AfterFrame(rt, frame, dir, facts); return; }
                // The same number as ScreenshotFrame, so the recorded positions and counts belong
                // to the picture the host saves.
                if (frame != 3) return;
                facts["width"] = Screen.Width;
                facts["height"] = Screen.Height;
                Scenarios.RecordFacts(rt, facts);
            },
        };
        using var host = new WindowHost(runtime, options);
        var rc = host.Run();
        File.WriteAllText(Path.Combine(dir, name + ".json"), JsonSerializer.Serialize(facts));
        return rc;
    }
}

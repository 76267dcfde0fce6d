using System.Diagnostics;
using System.Numerics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Raylib_cs;
using Color = Quillfern.Engine.Rendering.Color;
using Material = Quillfern.Engine.Rendering.Material;
using Mesh = Quillfern.Engine.Rendering.Mesh;

namespace Quillfern.Bench.Rendering;

/// <summary>
/// Frame time of 300 boxes, a ball and 20 interface elements at 540 × 960, with each shadow quality,
/// against the same boxes drawn by a bare Raylib loop in the same window; bytes allocated per frame.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Quillfern.Bench -- render
/// </summary>
public static class RenderBenchmark
{
    private const int Warmup = 60;
    private const int Measured = 300;
    private static readonly ShadowQuality[] Qualities = [ShadowQuality.Off, ShadowQuality.Hard, ShadowQuality.Soft];

    public static void Run(TextWriter output)
    {
        var runtime = new Runtime();
        runtime.MakeCurrent();
        runtime.Clock.TargetFrameRate = 0;
        var frameTimes = Qualities.ToDictionary(q => q, _ => new List<double>(Measured));
        var allocated = Qualities.ToDictionary(q => q, _ => 0L);
        var perPhase = Warmup + Measured;
        var sw = new Stopwatch();
        long allocAtStart = 0;
        var bare = new List<double>(Measured * 2);

        var options = new WindowHostOptions
        {
            Width = 540,
            Height = 960,
            Silent = true,
            MaxFrames = perPhase * Qualities.Length,
            // The bare loop runs before and after, in the same window, so a change of machine load shows in both.
            OnStarted = rt => { bare.AddRange(BareLoop(rt)); Build(rt); },
            OnFrameDrawn = (rt, frame) =>
            {
                var index = (frame - 1) / perPhase;
                var inPhase = (frame - 1) % perPhase;
                var q = Qualities[index];
                if (inPhase == 0) rt.RenderSettings.ShadowQuality = q;
                if (inPhase > Warmup)
                {
                    frameTimes[q].Add(sw.Elapsed.TotalMilliseconds);
                    allocated[q] = GC.GetAllocatedBytesForCurrentThread() - allocAtStart;
                }
                if (inPhase == Warmup) allocAtStart = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
            },
        };
        using var host = new WindowHost(runtime, options);
        host.Run();
        bare.AddRange(BareLoop(runtime));

        var bareMedian = Stats.Median(bare);
        output.WriteLine($"render: 300 boxes, a ball, 20 interface elements at 540 × 960 ({Measured} frames each)");
        output.WriteLine($"  bare Raylib loop     median {bareMedian,7:0.000} ms");
        foreach (var q in Qualities)
        {
            var m = Stats.Median(frameTimes[q]);
            output.WriteLine($"  engine, shadows {q,-4} median {m,7:0.000} ms  p95 {Stats.Percentile(frameTimes[q], 0.95),7:0.000} ms  ratio to bare {m / bareMedian,5:0.00}  allocated {allocated[q] / (double)(Measured - 1),8:0.0} B/frame");
        }
    }

    private static void Build(Runtime rt)
    {
        var w = rt.World;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 8, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 12));
        cam.AddComponent<Camera>();
        w.Add(cam);
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAnglesWorld = new Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
        w.Add(sun);
        var mats = new[] { new Material("A", Color.FromHex("#FF5A5F")), new Material("B", Color.FromHex("#2EC4B6")), new Material("C", Color.FromHex("#F4F1EA")) };
        foreach (var (pos, i) in BoxPositions().Select((p, i) => (p, i)))
        {
            var o = new SceneObject("Box" + i);
            o.Transform.Position = pos;
            o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = mats[i % 3]; });
            w.Add(o);
        }
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 1.5f, 2);
        ball.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = new Material("Ball", Color.FromHex("#FFC93C")); });
        w.Add(ball);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        w.Add(canvas);
        for (var i = 0; i < 20; i++)
        {
            var e = new SceneObject("Ui" + i);
            e.AddComponent<UiRect>(r =>
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
                r.AnchoredPosition = new Vector2((i % 4 - 1.5f) * 250, -100 - i / 4 * 120);
                r.SizeDelta = new Vector2(220, 90);
            });
            if (i % 2 == 0) e.AddComponent<UiImage>(img => { img.Color = Color.FromHex("#1D3557").WithAlpha(0.6f); img.CornerRadius = i % 4 == 0 ? 30 : 0; });
            else e.AddComponent<UiText>(t => { t.Text = "Score " + i; t.FontSize = 44; t.Bold = true; });
            e.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        }
    }

    private static IEnumerable<Vector3> BoxPositions()
    {
        for (var i = 0; i < 300; i++)
            yield return new Vector3(-4.5f + i % 10, 0.5f + (i / 100), 2 + (i / 10 % 10) * 2.5f);
    }

    /// <summary>The same boxes, ball and rectangles with Raylib's own calls and camera, no engine.</summary>
    private static List<double> BareLoop(Runtime rt)
    {
        var camera = new Camera3D(new Vector3(0, 8, -10), new Vector3(0, 0, 12), Vector3.UnitY, 60, CameraProjection.Perspective);
        var positions = BoxPositions().ToArray();
        var colors = new[] { new Raylib_cs.Color(255, 90, 95, 255), new Raylib_cs.Color(46, 196, 182, 255), new Raylib_cs.Color(244, 241, 234, 255) };
        var sphere = Raylib.GenMeshSphere(0.5f, 20, 32);
        var mat = Raylib.LoadMaterialDefault();
        var times = new List<double>(Measured);
        var sw = new Stopwatch();
        for (var f = 0; f < Warmup + Measured; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(120, 170, 220, 255));
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < positions.Length; i++) Raylib.DrawCube(positions[i], 1, 1, 1, colors[i % 3]);
            Raylib.DrawMesh(sphere, mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 1.5f, 2)));
            Raylib.EndMode3D();
            for (var i = 0; i < 20; i++)
            {
                if (i % 2 == 0) Raylib.DrawRectangle(20 + i % 4 * 125, 40 + i / 4 * 60, 110, 45, new Raylib_cs.Color(29, 53, 87, 150));
                else Raylib.DrawText("Score", 30 + i % 4 * 125, 50 + i / 4 * 60, 22, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
            if (f >= Warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}

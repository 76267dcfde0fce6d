using System.Diagnostics;
using System.Numerics;
using Quillfern.Engine.Core;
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
/// Frame time of 300 boxes, a rolling ball and 20 interface elements at 540 × 960, with each shadow
/// quality, against the same boxes drawn by a bare Raylib loop in the same window; bytes allocated per
/// frame. The ball moves every frame, so its shadow is drawn anew every frame as in play.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Quillfern.Bench -- render
/// </summary>
public static class RenderBenchmark
{
    private const int Warmup = 60;
    private const int Measured = 300;
    // Phases take turns in short blocks, so a change of machine load while the benchmark runs touches them all alike.
    private const int Block = 25;
    private const int SkipAfterSwitch = 3;
    private const int Cycles = Measured / (Block - SkipAfterSwitch) + 1;
    // The first three are the figures; the rest try other shadow map sizes, to choose the default by.
    private static readonly (ShadowQuality Quality, int MapSize)[] Phases =
    [
        (ShadowQuality.Off, 0), (ShadowQuality.Hard, 0), (ShadowQuality.Soft, 0),
        (ShadowQuality.Hard, 256), (ShadowQuality.Soft, 256), (ShadowQuality.Hard, 1024), (ShadowQuality.Soft, 1024),
    ];

    private static SceneObject? _ball;

    public static void Run(TextWriter output)
    {
        var runtime = new Runtime();
        runtime.MakeCurrent();
        runtime.Clock.TargetFrameRate = 0;
        var frameTimes = Phases.Select(_ => new List<double>(Cycles * Block)).ToArray();
        var allocated = new long[Phases.Length];
        var worstAllocation = new long[Phases.Length];
        // Processor time of the whole process (the driver's threads too) per phase: steadier than the
        // wall clock on a busy machine, and what a phone's battery pays.
        var cpu = new double[Phases.Length];
        var cpuFrames = new int[Phases.Length];
        var blockCpuStart = TimeSpan.Zero;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var defaultMapSize = 0;
        var sw = new Stopwatch();
        long allocBefore = 0;
        var bare = new List<double>(Measured * 2);

        var options = new WindowHostOptions
        {
            Width = 540,
            Height = 960,
            Silent = true,
            MaxFrames = Warmup + Cycles * Block * Phases.Length,
            // The bare loop runs before and after, in the same window, so a change of machine load shows in both.
            OnStarted = rt => { bare.AddRange(BareLoop(rt)); Build(rt); },
            OnFrameDrawn = (rt, frame) =>
            {
                Roll(frame);
                var settings = rt.RenderSettings;
                if (defaultMapSize == 0) defaultMapSize = settings.ShadowMapSize;
                var measuredFrame = frame - 1 - Warmup;
                var allocatedNow = GC.GetAllocatedBytesForCurrentThread();
                if (measuredFrame >= 0)
                {
                    var index = measuredFrame / Block % Phases.Length;
                    if (measuredFrame % Block >= SkipAfterSwitch)
                    {
                        frameTimes[index].Add(sw.Elapsed.TotalMilliseconds);
                        allocated[index] += allocatedNow - allocBefore;
                        worstAllocation[index] = Math.Max(worstAllocation[index], allocatedNow - allocBefore);
                    }
                }
                // Set up the frame after this one.
                var next = measuredFrame + 1;
                if (next >= 0 && next % Block == SkipAfterSwitch)
                {
                    self.Refresh();
                    blockCpuStart = self.TotalProcessorTime;
                }
                if (measuredFrame >= 0 && next % Block == 0)
                {
                    self.Refresh();
                    var index = measuredFrame / Block % Phases.Length;
                    cpu[index] += (self.TotalProcessorTime - blockCpuStart).TotalMilliseconds;
                    cpuFrames[index] += Block - SkipAfterSwitch;
                }
                if (next >= 0 && next % Block == 0)
                {
                    var (quality, size) = Phases[next / Block % Phases.Length];
                    settings.ShadowQuality = quality;
                    settings.ShadowMapSize = size > 0 ? size : defaultMapSize;
                }
                allocBefore = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
            },
        };
        using var host = new WindowHost(runtime, options);
        host.Run();
        bare.AddRange(BareLoop(runtime));

        var bareMedian = Stats.Median(bare);
        output.WriteLine($"render: 300 boxes, a rolling ball, 20 interface elements at 540 × 960 ({frameTimes[0].Count} frames each, in turns of {Block - SkipAfterSwitch}; load average {LoadAverage()})");
        output.WriteLine($"  bare Raylib loop     median {bareMedian,7:0.000} ms");
        var offMedian = Stats.Median(frameTimes[0]);
        var offCpu = cpu[0] / cpuFrames[0];
        for (var i = 0; i < Phases.Length; i++)
        {
            var (q, size) = Phases[i];
            var m = Stats.Median(frameTimes[i]);
            var name = q == ShadowQuality.Off ? "Off" : $"{q} {(size > 0 ? size : defaultMapSize)}²";
            if (i == 3) output.WriteLine("  other shadow map sizes:");
            output.WriteLine($"  engine, shadows {name,-10} median {m,7:0.000} ms  p95 {Stats.Percentile(frameTimes[i], 0.95),7:0.000} ms  ratio to bare {m / bareMedian,5:0.00}  to shadows off {m / offMedian,5:0.00}  processor {cpu[i] / cpuFrames[i],6:0.00} ms/frame ({cpu[i] / cpuFrames[i] / offCpu:0.00} × off)  allocated {allocated[i] / (double)frameTimes[i].Count,6:0.0} B/frame, worst {worstAllocation[i]} B");
        }
    }

    internal static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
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
        var ball = _ball = new SceneObject("Ball");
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

    /// <summary>The ball circles over the boxes, a step each frame (not by the clock, so every run sees the same path).</summary>
    private static void Roll(int frame)
    {
        if (_ball == null) return;
        var a = frame * 0.05f;
        _ball.Transform.Position = new Vector3(MathF.Sin(a) * 3f, 2.5f, 8f + MathF.Cos(a) * 4f);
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

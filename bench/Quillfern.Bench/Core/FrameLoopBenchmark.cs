/*
 * Registers a scene builder on a headless host, loads the scene and warms it up, then runs two
 * measured loops: single frames stepped by hand at 1/60 s, and repeated loads of the same scene.
 * Each Spinner does only a little arithmetic, so that the frame figure reflects the loop's cost of
 * reaching it.
 */
using System.Diagnostics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Bench.Core;

/// <summary>2,000 objects with one per-frame component each: frame cost, allocations, and scene reload time.</summary>
public static class FrameLoopBenchmark
{
    private sealed class Spinner : Component, IUpdatable
    {
        public float Angle;
        public void Update()
        {
            Angle += 90f * Quillfern.Engine.Timing.Time.DeltaTime;
            // A 1/60 s frame adds 1.5, so one subtraction is enough to wrap: 361.5 becomes 1.5,
            // while exactly 360 stays.
            if (Angle > 360f) Angle -= 360f;
        }
    }

    public static void Run(TextWriter output)
    {
        const int objects = 2000;
        using var host = HeadlessHost.StartProcess();
        var scenes = host.Runtime.Scenes;
        scenes.Register("Bench", b =>
        {
            var root = b.Create("Root");
            for (var i = 0; i < objects; i++)
            {
                var o = b.Create("Obj" + i, root);
                o.AddComponent<Spinner>();
            }
        });
        scenes.LoadImmediately("Bench");
        host.RunFrames(3000); // warm up, past tiered compilation

        const int frames = 2000;
        var frameTimes = new List<double>(frames);
        long allocated = 0;

        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(1f / 60f);
            var elapsed = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            // Read before the sample goes into its list. The counter covers this thread only, so
            // allocations on other threads do not show.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frameTimes.Add(elapsed);
        }

        var reloads = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            var t = Stopwatch.GetTimestamp();
            // The scene is already loaded, so each pass replaces all 2,000 objects with new ones.
            scenes.LoadImmediately("Bench");
            reloads.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        var frameMedian = Stats.Median(frameTimes);
        output.WriteLine($"core: {objects} objects, frame median {frameMedian:F1} us, {frameMedian * 1000 / objects:F1} ns per object");
        output.WriteLine($"core: managed bytes per steady frame {allocated / (double)frames:F1}");
        output.WriteLine($"core: reload median {Stats.Median(reloads):F2} ms (p90 {Stats.Percentile(reloads, 0.9):F2} ms)");
    }
}

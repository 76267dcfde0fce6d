using System.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Game;
using Quillfern.Player;

namespace Quillfern.Bench.Play;

/// <summary>
/// The autopilot plays the heaviest generated level (twelve platforms, seeded) and the heaviest shipped one
/// headless: cost of the whole frame loop without drawing, and managed bytes allocated per frame once play
/// has settled (the autopilot's own planning is outside both figures).
/// </summary>
public static class AutopilotPlayBenchmark
{
    private const int SettleFrames = 120;

    public static int Run()
    {
        Measure(Console.Out, "generated level 501, seed 11", 501, 11);
        Measure(Console.Out, "shipped level 60", 60, null);
        return 0;
    }

    private static void Measure(TextWriter o, string name, int level, int? seed)
    {
        var times = new List<double>();
        var bytes = new List<double>();
        var framesInPlay = 0;
        var worst = (Bytes: 0L, Frame: 0);
        var allocating = new List<(int Frame, long Bytes)>();
        var watch = new Stopwatch();
        void Frame(HeadlessHost host)
        {
            var playing = GameManager.Instance is { GameStarted: true, GameEnded: false };
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.RunFrames(1);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!playing) return;
            framesInPlay++;
            times.Add(watch.Elapsed.TotalMilliseconds);
            if (framesInPlay <= SettleFrames) return;
            bytes.Add(allocated);
            if (allocated > worst.Bytes) worst = (allocated, framesInPlay);
            if (allocated > 0) allocating.Add((framesInPlay, allocated));
        }
        var result = AutopilotRun.Play(level, seed: seed, runFrame: Frame);
        var steady = bytes.Count(b => b == 0);
        o.WriteLine($"{name}: {result.Outcome} in {result.Seconds:F1} s, {times.Count} frames in play; " +
            $"frame loop median {Stats.Median(times):F3} ms, p95 {Stats.Percentile(times, 0.95):F3} ms; " +
            $"allocated per frame after {SettleFrames} frames: median {Stats.Median(bytes):F0} B, mean {bytes.Average():F0} B, " +
            $"{steady} of {bytes.Count} frames allocate nothing, worst {worst.Bytes} B at play frame {worst.Frame}");
        // Which frames, so a new source can be found by replaying the same seed.
        o.WriteLine($"  allocating frames (play frame: bytes; the last is the end of the run): {string.Join(", ", allocating.Take(40).Select(a => $"{a.Frame}: {a.Bytes}"))}{(allocating.Count > 40 ? ", ..." : "")}");
    }
}

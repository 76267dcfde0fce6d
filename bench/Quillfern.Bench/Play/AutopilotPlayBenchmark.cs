using System.Diagnostics;
using Quillfern.Content;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Core.Frame;
using Quillfern.Engine.Device;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Settings;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Bench.Play;

/// <summary>
/// The autopilot plays the heaviest generated level (twelve platforms, seeded) and the heaviest shipped one
/// headless: cost of the whole frame loop without drawing, and managed bytes allocated per frame once play
/// has settled (the autopilot's own planning is outside both figures). <c>play --sweep</c> plays every
/// shipped level and a few generated ones, steering and pushing blocks off, and lists every frame of steady
/// play that allocates, with the part of the frame it allocated in; the last frame of a run (the win or
/// death, its panel, sequences and coins) is reported on its own.
/// </summary>
public static class AutopilotPlayBenchmark
{
    private const int SettleFrames = SteadyPlay.SettleFrames;

    private static readonly (int Level, int Seed)[] GeneratedCases = [(75, 3), (250, 7), (501, 11), (501, 23), (620, 5)];

    public static int Run(string[] args)
    {
        if (args.Contains("--sweep")) return Sweep(Console.Out);
        if (args.Contains("--window")) return Window(Console.Out);
        Report(Console.Out, "generated level 501, seed 11", SteadyPlay.Measure(501, 11, AutopilotMode.Steer));
        Report(Console.Out, "shipped level 60", SteadyPlay.Measure(60, null, AutopilotMode.Steer));
        return 0;
    }

    private static int Sweep(TextWriter o)
    {
        var shipped = LevelCatalogue.Parse(ContentResources.ShippedCatalogue()).LineCount - 1;
        var cases = new List<(string Name, int Level, int? Seed, AutopilotMode Mode, bool NewPlayer)>();
        foreach (var mode in (AutopilotMode[])[AutopilotMode.Steer, AutopilotMode.Score])
        {
            for (var level = 1; level <= shipped; level++) cases.Add(($"shipped level {level}, {Name(mode)}", level, null, mode, false));
            foreach (var (level, seed) in GeneratedCases) cases.Add(($"generated level {level}, seed {seed}, {Name(mode)}", level, seed, mode, false));
        }
        // A new player's first plays, with the tutorial: its hint, its pulsing platforms.
        foreach (var level in (int[])[1, 2, 3, 60]) cases.Add(($"shipped level {level}, new player with the tutorial", level, null, AutopilotMode.Steer, true));
        long steadyFrames = 0, allocatingFrames = 0, steadyBytes = 0;
        var ends = new List<(string Name, string Outcome, long Bytes)>();
        foreach (var (name, level, seed, mode, newPlayer) in cases)
        {
            var run = SteadyPlay.Measure(level, seed, mode, newPlayer);
            steadyFrames += run.SteadyFrames;
            allocatingFrames += run.Allocating.Count;
            steadyBytes += run.Allocating.Sum(a => a.Bytes);
            if (run.End is { } end) ends.Add((name, run.Outcome, end.Bytes));
            if (run.Allocating.Count > 0) Report(o, name, run);
        }
        o.WriteLine($"sweep: {cases.Count} runs ({shipped} shipped levels and {GeneratedCases.Length} generated, steering and pushing blocks off; 4 as a new player); " +
            $"{steadyFrames} frames of steady play, {allocatingFrames} allocate ({steadyBytes} B in all)");
        foreach (var outcome in ends.Select(e => e.Outcome).Distinct().Order())
        {
            var bytes = ends.Where(e => e.Outcome == outcome).Select(e => (double)e.Bytes).ToList();
            o.WriteLine($"  end-of-run frame, {outcome} ({bytes.Count} runs): median {Stats.Median(bytes):F0} B, least {bytes.Min():F0} B, most {bytes.Max():F0} B");
        }
        return allocatingFrames == 0 ? 0 : 1;
    }

    /// <summary>
    /// The same check in a real window (under xvfb-run): live input read from the window, the interface,
    /// the renderer with shadows and the swap, frame to frame, for a shipped and a generated level.
    /// </summary>
    private static int Window(TextWriter o)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("This benchmark needs a display: xvfb-run -a -s \"-screen 0 1280x1024x24\" ...");
            return 2;
        }
        var allocating = 0;
        // A player who has had the tutorial, and one on a first play (the hint types itself, the first platforms pulse).
        foreach (var (level, seed, newPlayer) in ((int, int?, bool)[])[(60, null, false), (501, 11, false), (1, null, true), (60, null, true)])
        {
            var run = MeasureInWindow(level, seed, newPlayer);
            var name = (seed == null ? $"window, shipped level {level}" : $"window, generated level {level}, seed {seed}") + (newPlayer ? ", new player with the tutorial" : "");
            Report(o, name, run);
            allocating += run.Allocating.Count;
        }
        return allocating == 0 ? 0 : 1;
    }

    private static SteadyPlayFigures MeasureInWindow(int level, int? seed, bool newPlayer)
    {
        var figures = new SteadyPlayFigures();
        var dir = Path.Combine(Path.GetTempPath(), "quillfern-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (runtime, finger) = BenchGame.Start(dir);
            if (!newPlayer)
            {
                Preferences.SetInt(PrefKeys.Tutorial, 3);
                // The day's gift counts as given, so no gift panel covers the start.
                Preferences.SetString(PrefKeys.LastTime, RewardClock.Format(DeviceClock.Now));
            }
            var pilot = new Autopilot(finger, AutopilotMode.Score);
            var framesInPlay = 0;
            var probe = new FrameAllocationProbe();
            var started = Stopwatch.GetTimestamp();
            var last = started;
            var options = new WindowHostOptions
            {
                Silent = true,
                LiveInput = true, // the window's own mouse and keys are read every frame too
                FixedFrameSeconds = 1f / 60f,
                OnStarted = r =>
                {
                    Preferences.SetInt(PrefKeys.CurrentLevel, level);
                    Preferences.DeleteKey(PrefKeys.IncompleteLevel);
                    if (seed is int s) RandomSource.Seed(s);
                    r.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
                    probe.AttachTo(r);
                    probe.Begin();
                },
                OnFrameDrawn = (r, _) =>
                {
                    // From one drawn frame to the next: the swap, input, the game's frame and its drawing.
                    probe.End();
                    var allocated = probe.Total;
                    var now = Stopwatch.GetTimestamp();
                    var gm = GameManager.Instance;
                    if (gm is { GameEnded: true } && framesInPlay > 0)
                    {
                        figures.End = new AllocatingFrame(framesInPlay + 1, allocated, probe.Where());
                        r.RequestQuit();
                        return;
                    }
                    if (gm is { GameStarted: true })
                    {
                        framesInPlay++;
                        figures.Times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                        if (framesInPlay > SettleFrames)
                        {
                            figures.PerFrame.Add(allocated);
                            if (allocated > 0) figures.Allocating.Add(new AllocatingFrame(framesInPlay, allocated, probe.Where()));
                        }
                    }
                    last = now;
                    if (Stopwatch.GetElapsedTime(started).TotalMinutes > 5) r.RequestQuit();
                    r.Clock.TargetFrameRate = 0;
                    pilot.BeforeFrame();
                    probe.Begin();
                },
            };
            using (var host = new WindowHost(runtime, options)) host.Run();
            figures.Seconds = framesInPlay / 60f;
            figures.Outcome = GameManager.Instance is { GameEnded: true, GameStarted: true } ? "win" : GameManager.Instance?.GameEnded == true ? "death" : "unfinished";
            return figures;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static string Name(AutopilotMode mode) => mode == AutopilotMode.Score ? "pushing blocks off" : "steering";

    private static void Report(TextWriter o, string name, SteadyPlayFigures run)
    {
        var bytes = run.PerFrame.Select(b => (double)b).ToList();
        var steady = bytes.Count(b => b == 0);
        var worst = run.Allocating.MaxBy(a => a.Bytes);
        o.WriteLine($"{name}: {run.Outcome} in {run.Seconds:F1} s, {run.Times.Count} frames in play; " +
            $"frame loop median {Stats.Median(run.Times):F3} ms, p95 {Stats.Percentile(run.Times, 0.95):F3} ms; " +
            $"allocated per frame after {SettleFrames} frames: median {Stats.Median(bytes):F0} B, mean {(bytes.Count == 0 ? 0 : bytes.Average()):F0} B, " +
            $"{steady} of {bytes.Count} frames of steady play allocate nothing" +
            (run.Allocating.Count > 0 ? $", worst {worst!.Bytes} B at play frame {worst.Frame}" : ""));
        // Which frames and where in the frame, so a new source can be found by replaying the same seed.
        if (run.Allocating.Count > 0)
            o.WriteLine($"  allocating frames (play frame: bytes, where): {run.Describe()}");
        if (run.End is { } end)
            o.WriteLine($"  end of run (play frame {end.Frame}, the {run.Outcome}): {end.Bytes} B, {end.Where}");
    }
}

using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;
using Quillfern.Progress;
using Quillfern.Content;
using System.Diagnostics;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Rendering;
using Quillfern.Settings;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;

namespace Quillfern.Bench.Play;

/// <summary>
/// The heaviest shipped level played by the autopilot in a real window (run under xvfb-run), unthrottled:
/// frame times with shadows off, hard and soft. The qualities take turns every few frames while the same
/// runs go on, so each sees the same stretches of the level and the same machine load; the level is
/// played again until every quality has its frames.
/// </summary>
public static class PlayWindowBenchmark
{
    private const int Level = 60;
    private const int FramesPerQuality = 900;
    private const int Turn = 12;
    // The first frames after a switch carry the change (a new map, a first use of a program).
    private const int SkipAfterSwitch = 2;

    public static int Run()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("This benchmark needs a display: xvfb-run -a -s \"-screen 0 1280x1024x24\" ...");
            return 2;
        }
        var dir = Path.Combine(Path.GetTempPath(), "quillfern-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (runtime, finger) = BenchGame.Start(dir);

            var qualities = new[] { ShadowQuality.Off, ShadowQuality.Hard, ShadowQuality.Soft };
            var times = qualities.Select(_ => new List<double>(FramesPerQuality)).ToArray();
            var frameInRun = 0;
            var turnFrame = 0;
            var current = 0;
            var pilot = new Autopilot(finger);
            var last = Stopwatch.GetTimestamp();
            void StartRun(Runtime r)
            {
                Preferences.SetInt(PrefKeys.CurrentLevel, Level);
                Preferences.DeleteKey(PrefKeys.IncompleteLevel);
                r.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
                pilot = new Autopilot(finger);
                frameInRun = 0;
            }
            var options = new WindowHostOptions
            {
                Silent = true,
                LiveInput = false, // the autopilot is the only finger
                OnStarted = StartRun,
                OnFrameDrawn = (r, _) =>
                {
                    var now = Stopwatch.GetTimestamp();
                    // Measure the work, not the frame pacing; skip the first frames of a run (loading).
                    if (frameInRun > 30 && turnFrame >= SkipAfterSwitch) times[current].Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                    r.Clock.TargetFrameRate = 0;
                    frameInRun++;
                    if (++turnFrame >= Turn)
                    {
                        turnFrame = 0;
                        current = (current + 1) % qualities.Length;
                        r.RenderSettings.ShadowQuality = qualities[current];
                    }
                    if (times.All(t => t.Count >= FramesPerQuality)) { r.RequestQuit(); return; }
                    var ended = GameManager.Instance?.GameEnded ?? false;
                    if (ended && frameInRun > 300) { StartRun(r); return; }
                    pilot.BeforeFrame();
                },
            };
            using (var host = new WindowHost(runtime, options)) host.Run();
            var offMedian = Stats.Median(times[0]);
            Console.WriteLine($"play window, level {Level}, 540 × 960, qualities taking turns every {Turn} frames (load average {Rendering.RenderBenchmark.LoadAverage()}):");
            for (var i = 0; i < qualities.Length; i++)
                Console.WriteLine($"  shadows {qualities[i],-4}: median frame {Stats.Median(times[i]):F2} ms, p95 {Stats.Percentile(times[i], 0.95):F2} ms over {times[i].Count} frames; " +
                    $"median {Stats.Median(times[i]) / offMedian:F2} × shadows off, p95 {Stats.Percentile(times[i], 0.95) / Stats.Percentile(times[0], 0.95):F2} ×");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

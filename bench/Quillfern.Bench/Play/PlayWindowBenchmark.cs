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
/// The heaviest shipped level played by the autopilot in a real window (run under xvfb-run): the
/// median frame time with shadows off, then hard, in one window, unthrottled.
/// </summary>
public static class PlayWindowBenchmark
{
    private const int Level = 60;
    private const int FramesPerPhase = 900;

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
            ProcessState.ResetAll();
            var runtime = new Runtime();
            runtime.MakeCurrent();
            var finger = ScriptedInput.Install(runtime);
            runtime.SetService(finger);
            AudioDevice.Install(runtime, silent: true);
            GameLauncher.InstallServices(runtime, new LaunchOptions(GameIdentity.Paths(dir), new GameSettings(), null, null, TextWriter.Null));
            Preferences.SetString("All_level_Txt", ContentResources.ShippedCatalogue());
            Preferences.SetInt("fromStarting", 0);

            var phases = new[] { ShadowQuality.Off, ShadowQuality.Hard };
            var times = phases.Select(_ => new List<double>(FramesPerPhase)).ToArray();
            var phase = 0;
            var frameInPhase = 0;
            var pilot = new Autopilot(finger);
            var last = Stopwatch.GetTimestamp();
            void StartPhase(Runtime r)
            {
                Preferences.SetInt("Current_Level", Level);
                Preferences.DeleteKey("incomplete_level");
                r.Scenes.LoadImmediately(GameBootstrap.PlaySceneName);
                r.RenderSettings.ShadowQuality = phases[phase];
                pilot = new Autopilot(finger);
                frameInPhase = 0;
            }
            var options = new WindowHostOptions
            {
                Silent = true,
                LiveInput = false, // the autopilot is the only finger
                OnStarted = StartPhase,
                OnFrameDrawn = (r, _) =>
                {
                    var now = Stopwatch.GetTimestamp();
                    // Measure the work, not the frame pacing; skip the first frames of a phase (loading).
                    if (frameInPhase > 30) times[phase].Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                    r.Clock.TargetFrameRate = 0;
                    frameInPhase++;
                    var ended = GameManager.Instance?.GameEnded ?? false;
                    if (frameInPhase >= FramesPerPhase || (ended && frameInPhase > 300))
                    {
                        phase++;
                        if (phase >= phases.Length) { r.RequestQuit(); return; }
                        StartPhase(r);
                        return;
                    }
                    pilot.BeforeFrame();
                },
            };
            using (var host = new WindowHost(runtime, options)) host.Run();
            for (var i = 0; i < phases.Length; i++)
                Console.WriteLine($"play window, level {Level}, shadows {phases[i]}: median frame {Stats.Median(times[i]):F2} ms, p95 {Stats.Percentile(times[i], 0.95):F2} ms over {times[i].Count} frames");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

/*
 * Collects the time between drawn frames for four advert states, using a small state machine hung
 * on the window host's callbacks. The start callback loads the scene and enters phase 0. Each
 * drawn frame then adds an interval to the current phase's list, counts the frame, and enters the
 * next phase once enough have passed. Enter and the frame callback share the phase, its counter
 * and the interstitial as captured locals. After the host returns, the lists become medians set
 * against phase 0.
 */
using Quillfern.Engine.Scenes;
using Quillfern.Progress;
using System.Diagnostics;
using Quillfern.Ads;
using Quillfern.Content;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Core;
using Quillfern.Engine.Platform.Ads;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Storage;
using Quillfern.Settings;

namespace Quillfern.Bench.Ads;

/// <summary>
/// The frame cost of the built-in network's adverts in a real window (run under xvfb-run): the play
/// scene on its start panel with no advert, with the bottom banner, with a full-screen interstitial
/// drawn over the running scene (no pause), and with the interstitial pausing the game, in turns in
/// one window, unthrottled. Medians and their ratio to the scene without adverts.
/// </summary>
public static class AdWindowBenchmark
{
    private const int FramesPerPhase = 150;
    private const int Rounds = 10;
    /// <summary>
    /// The counter is compared before it is incremented, so a phase of 170 counted frames gives 149
    /// samples (counter 21 to 169), and ten rounds give 1,490.
    /// </summary>
    private const int Skip = 20;
    /// <summary>
    /// The index is the phase number. Enter and the frame callback compare against these positions,
    /// so reordering the names means changing those tests too.
    /// </summary>
    private static readonly string[] Names = { "no advert", "banner", "interstitial over the running scene", "interstitial, game paused" };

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
            AudioDevice.Install(runtime, silent: true);
            GameLauncher.InstallServices(runtime, new LaunchOptions(GameIdentity.Paths(dir), new GameSettings(), null, null, TextWriter.Null));
            var network = HouseAdverts.Install(runtime, new AdSettings { LoadDelaySeconds = 0f, InterstitialCloseDelaySeconds = 0f }, headless: false);
            Preferences.SetString(PrefKeys.AllLevelText, ContentResources.ShippedCatalogue());
            Preferences.SetInt(PrefKeys.FromStarting, 0);
            Preferences.SetInt(PrefKeys.CurrentLevel, 1);

            var banner = network.CreateBanner("bench-banner", network.AnchoredAdaptiveBannerSize(AdOrientation.Portrait, AdSize.FullWidth), AdPosition.Bottom);
            banner.LoadAd(new AdRequest());
            IInterstitialAd? interstitial = null;
            var times = Names.Select(_ => new List<double>()).ToArray();
            var phase = 0;
            var step = 0;
            var frameInPhase = 0;
            var last = Stopwatch.GetTimestamp();

            void Enter(int p)
            {
                phase = p;
                frameInPhase = 0;
                // An interstitial from the previous phase is closed first, so that the Showing
                // tests in the frame callback do not take it for this phase's own.
                network.Showing?.Close();
                if (p == 1) banner.Show(); else banner.Hide();
                if (p >= 2)
                {
                    network.SetAppPauseOnBackground(p == 3);
                    interstitial = network.CreateInterstitial("bench-interstitial");
                    interstitial.LoadAd(new AdRequest());
                }
            }

            var options = new WindowHostOptions
            {
                Silent = true,
                LiveInput = false,
                OnStarted = r => { r.Scenes.LoadImmediately(GameBootstrap.PlaySceneName); Enter(0); },
                OnFrameDrawn = (r, _) =>
                {
                    var now = Stopwatch.GetTimestamp();
                    // Set again after each drawn frame, so that a cap set in between does not stay
                    // in force.
                    r.Clock.TargetFrameRate = 0;
                    // The loaded interstitial goes up once its load has come through.
                    if (phase >= 2 && network.Showing == null && interstitial?.IsLoaded() == true) interstitial.Show();
                    // While an interstitial is still loading, frames are neither sampled nor
                    // counted, so both interstitial phases get their full number of frames with
                    // the advert up.
                    var measuring = phase < 2 || network.Showing != null;
                    if (measuring && frameInPhase > Skip) times[phase].Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    // Moved on even for uncounted frames, so that a sample spans one frame and not
                    // the whole wait for a load.
                    last = now;
                    if (measuring) frameInPhase++;
                    if (frameInPhase < FramesPerPhase + Skip) return;
                    step++;
                    if (step >= Rounds * Names.Length) { network.Showing?.Close(); r.RequestQuit(); return; }
                    // Taking the phases in turn (step 4 is phase 0 again, step 39 is phase 3)
                    // spreads slow drift in the machine's speed over all four.
                    Enter(step % Names.Length);
                },
            };
            // Let the scene settle before the first phase counts.
            using (var host = new WindowHost(runtime, options)) host.Run();
            var baseline = Stats.Median(times[0]);
            for (var i = 0; i < Names.Length; i++)
            {
                var median = Stats.Median(times[i]);
                Console.WriteLine($"adverts in the window, {Names[i]}: median frame {median:F3} ms, p95 {Stats.Percentile(times[i], 0.95):F3} ms, {median / baseline:F2} x the scene alone, over {times[i].Count} frames");
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

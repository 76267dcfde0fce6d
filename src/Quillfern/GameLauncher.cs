using Quillfern.Engine.Audio;
using Quillfern.Engine.Desktop;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Web;

namespace Quillfern;

/// <summary>Starts the game in a host: headless for tests and tools, or in a window.</summary>
public static class GameLauncher
{
    public const string NotificationsFile = "notifications.db";
    /// <summary>In the state folder: the font atlases the last start drew first, drawn ahead by the next one.</summary>
    public const string StartupFontsFile = "startup-fonts.txt";

    /// <summary>Runs <see cref="LaunchOptions.Frames"/> frames of the start-up scene with no window; returns the exit code.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        using var host = StartHeadless(options);
        var replay = options.ReplayPath != null
            ? Replays.PlayReplayer.Start(host.Runtime, host.Runtime.GetService<ScriptedInput>(), Replays.PlayRecording.Load(options.ReplayPath))
            : null;
        var recorder = options.RecordPath != null ? Replays.PlayRecorder.Start(host.Runtime) : null;
        if (options.Frames == null && replay == null) throw new ArgumentException("Headless runs need a frame count.", nameof(options));
        host.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        var frames = 0L;
        // A frame at a time: a recorded play lends each frame its own length and ends where the recording did.
        while (options.Frames is not int limit || frames < limit)
        {
            if (options.Frames == null && replay?.EndFrame is long end && host.Runtime.Clock.FrameCount >= end) break;
            if (options.Frames == null && frames > 60L * 60 * 60) break; // a recording that never reaches its play scene
            if (replay != null) host.FrameSeconds = replay.SecondsForNextFrame();
            host.RunFrames(1);
            frames++;
            recorder?.AfterFrame();
        }
        Log.Info($"Ran {frames} frames without a window.");
        FinishPlay(options, replay, recorder);
        return 0;
    }

    /// <summary>Saves a recording, says where the play ended and clears a replay's own store.</summary>
    private static void FinishPlay(LaunchOptions options, Replays.PlayReplayer? replay, Replays.PlayRecorder? recorder)
    {
        if (recorder != null)
        {
            recorder.Save(options.RecordPath!);
            options.Out.WriteLine(Replays.PlayEnd.Describe(recorder.Frames));
        }
        if (replay != null)
        {
            options.Out.WriteLine(Replays.PlayEnd.Describe(replay.Frames));
            if (replay.DataDirectory != null)
            {
                try { Directory.Delete(replay.DataDirectory, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>A fresh headless engine with every service of the game and scripted input; no scene is loaded yet.</summary>
    public static HeadlessHost StartHeadless(LaunchOptions options)
    {
        var host = HeadlessHost.StartProcess(1f / Game.PlayTuning.FrameRate);
        host.Runtime.SetService(ScriptedInput.Install(host.Runtime));
        AudioDevice.Install(host.Runtime, silent: true);
        InstallServices(host.Runtime, options);
        Ads.HouseAdverts.Install(host.Runtime, options.Settings.Ads, headless: true);
        return host;
    }

    /// <summary>Opens the game's window and runs until it closes (or for the given frames); returns the exit code.</summary>
    public static int RunWindow(LaunchOptions options) => RunWindow(Task.FromResult(options), options.Paths);

    /// <summary>
    /// As <see cref="RunWindow(LaunchOptions)"/>, for options still being made on another thread (the log,
    /// the settings). Opening the window is the slowest step of the start-up and needs none of them, so it
    /// goes first, while the options and then the game's services (stored data, reminders, physics, the
    /// sound device) are made on a worker thread; the first frame waits for both. With the game's folders
    /// (known before the options are), the window also draws ahead the fonts the last start drew first.
    /// </summary>
    public static int RunWindow(Task<LaunchOptions> starting, AppPaths? paths = null)
    {
        // Without a display the native window cannot open; say so instead of failing deep inside it.
        if (!WindowHost.DisplayAvailable())
        {
            const string message = "No display is available for the game window (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless --frames N, or under xvfb-run.";
            var started = starting.GetAwaiter().GetResult();
            Log.Error(message);
            started.Out.WriteLine(message);
            return 1;
        }
        ProcessState.ResetAll();
        var runtime = new Runtime();
        runtime.MakeCurrent();
        // Only the window's own options (size, flags, title) are read when it opens; the rest, the icon too, are set below.
        var hostOptions = new WindowHostOptions
        {
            StartupFontsFile = paths == null ? null : Path.Combine(paths.StateDirectory, StartupFontsFile),
        };
        using var host = new WindowHost(runtime, hostOptions);
        var services = starting.ContinueWith(t =>
        {
            var o = t.GetAwaiter().GetResult();
            InstallServices(runtime, o, window: true);
            AudioDevice.Install(runtime, silent: false);
            hostOptions.Icon = Look.GameIcon.Paint(64);
            return o;
        }, TaskScheduler.Default);
        host.OpenWindow();
        var options = services.GetAwaiter().GetResult();
        StartupTrace.Mark("services");
        if (options.Settings.ProductName != hostOptions.Title) WindowHost.SetTitle(options.Settings.ProductName);
        Player.Autopilot? pilot = null;
        ScriptedInput? scripted = null;
        if (options.ReplayPath != null || options.Autoplay)
        {
            scripted = ScriptedInput.Install(runtime);
            if (options.Autoplay) pilot = Player.Autopilot.ForWindow(scripted);
            runtime.SetService(scripted);
        }
        // The autopilot and a replay (whose frames stand still under an advert) watch adverts to their end, as a patient player would.
        Ads.HouseAdverts.Install(runtime, options.Settings.Ads, headless: false,
            pilot == null && options.ReplayPath == null ? null : new Engine.Desktop.Ads.PatientAdViewer());
        runtime.SetService(Services.Vibration.Device);
        var replay = options.ReplayPath != null ? Replays.PlayReplayer.Start(runtime, scripted!, Replays.PlayRecording.Load(options.ReplayPath)) : null;
        var recorder = options.RecordPath != null ? Replays.PlayRecorder.Start(runtime) : null;
        hostOptions.ScreenshotPath = options.ScreenshotPath;
        hostOptions.ScreenshotFrame = options.Frames ?? 1;
        hostOptions.ScreenshotEvery = options.ScreenshotEvery;
        hostOptions.MaxFrames = options.Frames ?? 0;
        hostOptions.OnStarted = r => r.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        // Replays and the autopilot step a fixed 1/60 s a frame: the same play on any machine, frame for frame.
        hostOptions.FixedFrameSeconds = options.ReplayPath != null || options.Autoplay ? 1f / Game.PlayTuning.FrameRate : 0f;
        hostOptions.NextFrameSeconds = replay == null ? null : replay.SecondsForNextFrame;
        hostOptions.OnFrameDrawn = (r, _) =>
        {
            recorder?.AfterFrame();
            pilot?.BeforeFrame();
            // A recorded play ends where the recording did, unless --frames says otherwise.
            if (options.Frames == null && replay?.EndFrame is long end && r.Clock.FrameCount >= end) r.RequestQuit();
        };
        // A replay or the autopilot is the only finger: the mouse must not add to it.
        hostOptions.LiveInput = options.ReplayPath == null && !options.Autoplay;
        var exit = host.Run();
        FinishPlay(options, replay, recorder);
        return exit;
    }

    /// <summary>The services every host gives the game: preferences, settings, reminders, web access, then the scenes.</summary>
    public static void InstallServices(Runtime runtime, LaunchOptions options, bool window = false)
    {
        runtime.SetService<IPreferenceStore>(PreferenceStore.Open(options.Paths.DataDirectory));
        runtime.SetService(options.Settings);
        var notificationsPath = Path.Combine(options.Paths.DataDirectory, NotificationsFile);
        var notifications = new SqliteLocalNotifications(notificationsPath,
            desktop: new NotifySendNotifier(options.Settings.ProductName, iconFile: () => Look.GameIcon.FileFor(options.Paths.StateDirectory)),
            scheduler: DesktopServices.ReminderScheduler(options, notificationsPath, window));
        runtime.SetService<ILocalNotifications>(notifications);
        runtime.SetService(new WebGetService());
        DesktopServices.Install(runtime, options, window);
        GameBootstrap.Install(runtime);
    }
}

using Quillfern.Engine.Audio;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Input;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Web;

namespace Quillfern;

/// <summary>Starts the game in a host: headless for tests and tools, or in a window.</summary>
public static class GameLauncher
{
    public const string NotificationsFile = "notifications.db";
    /// <summary>In the state folder: the font atlases the last start drew first, drawn ahead by the next one.</summary>
    public const string StartupFontsFile = "startup-fonts.txt";
    /// <summary>In the state folder: the OpenGL renderer the last start drew with, which chooses the next one's multisampling.</summary>
    public const string RendererFile = "renderer.txt";

    /// <summary>Runs <see cref="LaunchOptions.Frames"/> frames of the start-up scene with no window; returns the exit code.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        var play = options.ReplayPath != null ? Replays.PlayRecording.Load(options.ReplayPath) : null;
        string? replayFolder = null;
        if (play != null) options = Replays.PlayReplayer.LaunchOptionsFor(options, play, out replayFolder);
        try
        {
            using var host = StartHeadless(options);
            var replay = play != null ? Replays.PlayReplayer.Start(host.Runtime, host.Runtime.GetService<ScriptedInput>(), play) : null;
            var recorder = options.RecordPath != null ? Replays.PlayRecorder.Start(host.Runtime) : null;
            if (recorder != null) host.Runtime.AddInputSource(recorder); // last, so it sees every other source's input
            if (options.Frames == null && replay == null) throw new ArgumentException("Headless runs need a frame count.", nameof(options));
            using var interrupt = recorder == null ? null : EndPlayOnInterrupt(host.Runtime);
            host.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
            var frames = 0L;
            // A frame at a time: a recorded play lends each frame its own length and ends where the recording did.
            while (options.Frames is not int limit || frames < limit)
            {
                if (host.Runtime.QuitRequested) break; // the game quit, or the play was interrupted
                if (options.Frames == null && replay is { Finished: true }) break;
                if (options.Frames == null && frames > 60L * 60 * 60 + (replay?.EndFrame ?? 0)) break; // a recording that never reaches its play scene
                if (replay != null)
                {
                    host.FrameSeconds = replay.SecondsForNextFrame();
                    replay.BeforeHeadlessFrame();
                }
                host.RunFrames(1);
                frames++;
            }
            Log.Info($"Ran {frames} frames without a window.");
            return FinishPlay(options, replay, recorder);
        }
        finally { Replays.PlayReplayer.DeleteFolder(replayFolder); }
    }

    /// <summary>
    /// While a play is recorded, Ctrl-C or a termination request ends the play at the next frame instead of
    /// the process, so the recording is still written.
    /// </summary>
    private static IDisposable EndPlayOnInterrupt(Runtime runtime)
    {
        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true;
            Log.Info($"{context.Signal} received: the play ends and its recording is written.");
            runtime.RequestQuit();
        }
        var registrations = new[]
        {
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop),
        };
        return new Registrations(registrations);
    }

    private sealed class Registrations(IDisposable[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }

    /// <summary>Saves a recording and says where the play ended; for a replay, whether that is where its recording ended.</summary>
    private static int FinishPlay(LaunchOptions options, Replays.PlayReplayer? replay, Replays.PlayRecorder? recorder)
    {
        var exit = 0;
        var recordedEnd = recorder != null ? Replays.PlayEnd.Describe(recorder.Frames) : null;
        var replayedEnd = replay != null ? Replays.PlayEnd.Describe(replay.Frames) : null;
        // The play's own clock and machine give way to the real ones again.
        if (recorder != null || replay is { Play.IsRecordedPlay: true })
        {
            Engine.Device.DeviceClock.Override(null);
            Engine.Device.DeviceInfo.OverrideSystemMemory(null);
        }
        if (recorder != null)
        {
            var end = recordedEnd!;
            try
            {
                recorder.Save(options.RecordPath!, end);
                options.Out.WriteLine($"Recorded {recorder.Frames} frames of play to {options.RecordPath}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var message = $"Could not write the recording {options.RecordPath}: {e.Message}";
                Log.Error(message);
                options.Out.WriteLine(message);
                exit = 1;
            }
            options.Out.WriteLine(end);
        }
        if (replay != null)
        {
            var end = replayedEnd!;
            options.Out.WriteLine(end);
            if (replay.Play.EndLine is { } recorded && options.Frames == null)
            {
                if (!replay.Finished)
                {
                    options.Out.WriteLine($"The replay stopped at frame {replay.Frames} of {replay.EndFrame}.");
                    exit = 1;
                }
                else if (end != recorded)
                {
                    options.Out.WriteLine($"The replay did not end where the recording did ({recorded}).");
                    exit = 1;
                }
            }
        }
        return exit;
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
    /// <param name="live">A player's own start (no frame count, replay, autopilot or screenshot): the display settings file is
    /// read and the window's place kept in it. A scripted run draws with the defaults and leaves the file alone, the same on
    /// every machine.</param>
    public static int RunWindow(Task<LaunchOptions> starting, AppPaths? paths = null, bool live = false, Multisampling multisampling = Multisampling.Auto)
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
            RendererNoteFile = paths == null ? null : Path.Combine(paths.StateDirectory, RendererFile),
            Multisampling = multisampling,
        };
        using var display = live ? Settings.DisplaySettingsSession.Open(hostOptions) : null;
        using var host = new WindowHost(runtime, hostOptions);
        string? replayFolder = null;
        Replays.PlayRecording? play = null;
        var services = starting.ContinueWith(t =>
        {
            var o = t.GetAwaiter().GetResult();
            if (o.ReplayPath != null)
            {
                play = Replays.PlayRecording.Load(o.ReplayPath);
                o = Replays.PlayReplayer.LaunchOptionsFor(o, play, out replayFolder);
            }
            // A replay opens no pages and schedules no reminders on the desktop: it only shows the play again.
            InstallServices(runtime, o, window: play is not { IsRecordedPlay: true });
            display?.Install(runtime, host);
            hostOptions.Icon = Look.GameIcon.Paint(64);
            return o;
        }, TaskScheduler.Default);
        host.OpenWindow();
        var options = services.GetAwaiter().GetResult();
        try
        {
            return RunOpenWindow(runtime, host, hostOptions, options, play);
        }
        finally
        {
            display?.Remember(host);
            host.Dispose(); // closes the replay's store before its folder goes
            Replays.PlayReplayer.DeleteFolder(replayFolder);
        }
    }

    private static int RunOpenWindow(Runtime runtime, WindowHost host, WindowHostOptions hostOptions, LaunchOptions options, Replays.PlayRecording? play)
    {
        StartupTrace.Mark("services");
        if (options.Settings.ProductName != hostOptions.Title) WindowHost.SetTitle(options.Settings.ProductName);
        Player.Autopilot? pilot = null;
        ScriptedInput? scripted = null;
        if (play != null || options.Autoplay)
        {
            scripted = ScriptedInput.Install(runtime);
            if (options.Autoplay) pilot = Player.Autopilot.ForWindow(scripted);
            runtime.SetService(scripted);
        }
        // The autopilot and a plain input file (whose frames stand still under an advert) watch adverts to
        // their end, as a patient player would; a recorded play has its own viewer, or the player's clicks.
        Ads.HouseAdverts.Install(runtime, options.Settings.Ads, headless: false,
            pilot != null || play is { IsRecordedPlay: false } ? new Engine.Hosting.Desktop.Ads.PatientAdViewer() : null);
        runtime.SetService(Services.Vibration.Device);
        var replay = play != null ? Replays.PlayReplayer.Start(runtime, scripted, play) : null;
        var recorder = options.RecordPath != null ? Replays.PlayRecorder.Start(runtime) : null;
        hostOptions.ScreenshotPath = options.ScreenshotPath;
        hostOptions.ScreenshotFrame = options.Frames ?? 1;
        hostOptions.ScreenshotEvery = options.ScreenshotEvery;
        hostOptions.MaxFrames = options.Frames ?? 0;
        hostOptions.OnStarted = r =>
        {
            // The recorder reads last, after the window's own mouse and keys, so it sees every source's input.
            if (recorder != null) r.AddInputSource(recorder);
            r.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        };
        // Replays and the autopilot step a fixed 1/60 s a frame: the same play on any machine, frame for frame.
        hostOptions.FixedFrameSeconds = play != null || options.Autoplay ? 1f / Game.PlayTuning.FrameRate : 0f;
        hostOptions.NextFrameSeconds = replay == null ? null : replay.SecondsForNextFrame;
        hostOptions.Paced = !options.Unpaced;
        // A recorded play is shown at the window size it was played at, and the window's focus is its own business.
        hostOptions.LayoutSize = replay == null ? null : replay.WindowForNextFrame;
        hostOptions.ReportsFocus = play is not { IsRecordedPlay: true };
        hostOptions.OnFrameDrawn = (r, _) =>
        {
            pilot?.BeforeFrame();
            // A recorded play ends where the recording did, unless --frames says otherwise.
            if (options.Frames == null && replay is { Finished: true }) r.RequestQuit();
        };
        // A replay or the autopilot is the only finger: the mouse must not add to it.
        hostOptions.LiveInput = play == null && !options.Autoplay;
        using var interrupt = recorder == null ? null : EndPlayOnInterrupt(runtime);
        var exit = host.Run();
        var played = FinishPlay(options, replay, recorder);
        return exit != 0 ? exit : played;
    }

    /// <summary>The services every host gives the game: preferences, settings, reminders, web access, then the scenes.</summary>
    public static void InstallServices(Runtime runtime, LaunchOptions options, bool window = false)
    {
        runtime.SetService<IPreferenceStore>(PreferenceStore.Open(options.Paths.DataDirectory));
        runtime.SetService(Records.LevelRecords.Open(options.Paths.DataDirectory));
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

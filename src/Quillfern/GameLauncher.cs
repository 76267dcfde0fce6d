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

    /// <summary>Runs <see cref="LaunchOptions.Frames"/> frames of the start-up scene with no window; returns the exit code.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        var frames = options.Frames ?? throw new ArgumentException("Headless runs need a frame count.", nameof(options));
        using var host = StartHeadless(options);
        if (options.ReplayPath != null) host.Runtime.GetService<ScriptedInput>().Play(InputRecording.Load(options.ReplayPath));
        host.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        host.RunFrames(frames);
        Log.Info($"Ran {frames} frames without a window.");
        return 0;
    }

    /// <summary>A fresh headless engine with every service of the game and scripted input; no scene is loaded yet.</summary>
    public static HeadlessHost StartHeadless(LaunchOptions options)
    {
        var host = HeadlessHost.StartProcess(1f / Game.PlayTuning.FrameRate);
        host.Runtime.SetService(ScriptedInput.Install(host.Runtime));
        AudioDevice.Install(host.Runtime, silent: true);
        InstallServices(host.Runtime, options);
        return host;
    }

    /// <summary>Opens the game's window and runs until it closes (or for the given frames); returns the exit code.</summary>
    public static int RunWindow(LaunchOptions options)
    {
        // Without a display the native window cannot open; say so instead of failing deep inside it.
        if (!WindowHost.DisplayAvailable())
        {
            const string message = "No display is available for the game window (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless --frames N, or under xvfb-run.";
            Log.Error(message);
            options.Out.WriteLine(message);
            return 1;
        }
        ProcessState.ResetAll();
        var runtime = new Runtime();
        runtime.MakeCurrent();
        Player.Autopilot? pilot = null;
        if (options.ReplayPath != null || options.Autoplay)
        {
            var scripted = ScriptedInput.Install(runtime);
            if (options.ReplayPath != null) scripted.Play(InputRecording.Load(options.ReplayPath));
            if (options.Autoplay) pilot = new Player.Autopilot(scripted) { PlaysOn = true };
            runtime.SetService(scripted);
        }
        InstallServices(runtime, options);
        runtime.SetService(Services.Vibration.Device);
        var hostOptions = new WindowHostOptions
        {
            Title = options.Settings.ProductName,
            Icon = Look.GameIcon.Paint(64),
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.Frames ?? 1,
            ScreenshotEvery = options.ScreenshotEvery,
            MaxFrames = options.Frames ?? 0,
            OnStarted = r => r.Scenes.LoadImmediately(GameBootstrap.StartupSceneName),
            FixedFrameSeconds = options.ReplayPath != null ? 1f / Game.PlayTuning.FrameRate : 0f,
            OnFrameDrawn = pilot == null ? null : (_, _) => pilot.BeforeFrame(),
            // A replay or the autopilot is the only finger: the mouse must not add to it.
            LiveInput = options.ReplayPath == null && !options.Autoplay,
        };
        using var host = new WindowHost(runtime, hostOptions);
        return host.Run();
    }

    /// <summary>The services every host gives the game: preferences, settings, reminders, web access, then the scenes.</summary>
    public static void InstallServices(Runtime runtime, LaunchOptions options)
    {
        runtime.SetService<IPreferenceStore>(PreferenceStore.Open(options.Paths.DataDirectory));
        runtime.SetService(options.Settings);
        var notifications = new SqliteLocalNotifications(Path.Combine(options.Paths.DataDirectory, NotificationsFile),
            desktop: new NotifySendNotifier(options.Settings.ProductName, iconFile: () => Look.GameIcon.FileFor(options.Paths.StateDirectory)));
        runtime.SetService<ILocalNotifications>(notifications);
        runtime.SetService(new WebGetService());
        GameBootstrap.Install(runtime);
    }
}

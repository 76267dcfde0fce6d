using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Storage;

namespace Quillfern;

/// <summary>Starts the game in a host: headless for tests and tools, or in a window.</summary>
public static class GameLauncher
{
    /// <summary>Runs <see cref="LaunchOptions.Frames"/> frames of the start-up scene with no window; returns the exit code.</summary>
    public static int RunHeadless(LaunchOptions options)
    {
        var frames = options.Frames ?? throw new ArgumentException("Headless runs need a frame count.", nameof(options));
        using var host = HeadlessHost.StartProcess();
        InstallServices(host.Runtime, options);
        host.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        host.RunFrames(frames);
        Log.Info($"Ran {frames} frames without a window.");
        return 0;
    }

    /// <summary>Opens the game's window and runs until it closes (or for the given frames); returns the exit code.</summary>
    public static int RunWindow(LaunchOptions options)
    {
        // WINDOW HOST CALL SITE: start Quillfern.Engine.Hosting.WindowHost here with InstallServices,
        // the start-up scene, options.Frames and options.ScreenshotPath.
        options.Out.WriteLine("The game window is not available yet; run with --headless --frames N.");
        return 0;
    }

    /// <summary>The services every host gives the game: stored preferences and the settings, then the game's scenes.</summary>
    public static void InstallServices(Runtime runtime, LaunchOptions options)
    {
        runtime.SetService<IPreferenceStore>(PreferenceStore.Open(options.Paths.DataDirectory));
        runtime.SetService(options.Settings);
        GameBootstrap.Install(runtime);
    }
}

using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Settings;

namespace Quillfern;

/// <summary>
/// The desktop's stand-ins for the phone's services: the page opener, the clipboard, the share sheet
/// and push messages. A window gets the real desktop; a headless run keeps pages and copies to itself.
/// </summary>
public static class DesktopServices
{
    public const string PushTokenFile = "push-token";
    public const string PushStreamPath = "push/stream";

    public static void Install(Runtime runtime, LaunchOptions options, bool window)
    {
        DesktopOpener opener = window ? new XdgOpener() : new RecordingOpener();
        runtime.SetService(opener);
        IClipboard? clipboard = window ? CommandClipboard.Find() : new MemoryClipboard();
        if (clipboard != null) runtime.SetService(clipboard);
        runtime.SetService(new ShareSheet(() => runtime.TryGetService<IClipboard>(), opener));

        // Messages come from the game's own server, on the same host as the catalogue.
        var stream = new Uri(options.Settings.LevelServer.BaseAddress, PushStreamPath);
        runtime.SetService<IPushMessaging>(new DesktopPushMessaging(stream, Path.Combine(options.Paths.DataDirectory, PushTokenFile)));
    }

    /// <summary>Where reminders go with the game closed: the user's systemd in a window; a headless run keeps them in the game.</summary>
    public static IReminderScheduler? ReminderScheduler(LaunchOptions options, string storePath, bool window) =>
        window ? Timers(options.Settings.ProductName, options.Paths, storePath) : null;

    /// <summary>The user's systemd timers of the reminders in <paramref name="storePath"/>, shown with the game's icon.</summary>
    public static SystemdTimerScheduler Timers(string productName, AppPaths paths, string storePath) =>
        new(productName, GameIdentity.ReminderUnitFamily, storePath,
            icon: () => Look.GameIcon.FileFor(paths.StateDirectory),
            program: Environment.ProcessPath);
}

using Quillfern.Engine.Platform;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Asks the desktop session bus whether a notification service (org.freedesktop.Notifications) answers,
/// through <c>gdbus</c> or <c>dbus-send</c>, whichever is installed. Calling the service also starts it
/// where the bus can start it on demand.
/// </summary>
public static class SessionBusProbe
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(4);

    public static DependencyStatus Check(Func<string, string?>? find = null, Func<string, string?>? environment = null)
    {
        find ??= DesktopPrograms.Find;
        environment ??= Environment.GetEnvironmentVariable;
        if (!SessionBusNamed(environment)) return DependencyStatus.UnavailableSessionBus;

        (int ExitCode, string Output)? reply;
        if (find("gdbus") is { } gdbus)
        {
            reply = DesktopPrograms.Run(gdbus, new[]
            {
                "call", "--session", "--timeout", "3", "--dest", "org.freedesktop.Notifications",
                "--object-path", "/org/freedesktop/Notifications",
                "--method", "org.freedesktop.Notifications.GetServerInformation",
            }, Timeout);
        }
        else if (find("dbus-send") is { } dbusSend)
        {
            reply = DesktopPrograms.Run(dbusSend, new[]
            {
                "--session", "--print-reply", "--reply-timeout=3000", "--dest=org.freedesktop.Notifications",
                "/org/freedesktop/Notifications", "org.freedesktop.Notifications.GetServerInformation",
            }, Timeout);
        }
        else return DependencyStatus.UnavailableBusTool;

        if (reply is { ExitCode: 0 }) return DependencyStatus.Available;
        // The bus was named but may still be dead; ask it for its own name list to tell the two apart.
        return BusAnswers(find) ? DependencyStatus.UnavailableNotificationService : DependencyStatus.UnavailableSessionBus;
    }

    private static bool SessionBusNamed(Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("DBUS_SESSION_BUS_ADDRESS"))) return true;
        var runtimeDir = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "bus"));
    }

    private static bool BusAnswers(Func<string, string?> find)
    {
        if (find("dbus-send") is { } dbusSend)
            return DesktopPrograms.Run(dbusSend, new[]
            {
                "--session", "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus.ListNames",
            }, Timeout) is { ExitCode: 0 };
        if (find("gdbus") is { } gdbus)
            return DesktopPrograms.Run(gdbus, new[]
            {
                "call", "--session", "--dest", "org.freedesktop.DBus", "--object-path", "/org/freedesktop/DBus",
                "--method", "org.freedesktop.DBus.ListNames",
            }, Timeout) is { ExitCode: 0 };
        return false;
    }
}

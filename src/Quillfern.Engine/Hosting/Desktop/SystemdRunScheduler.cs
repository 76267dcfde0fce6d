using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Reminders handed to the user's systemd: a transient timer per reminder (<c>systemd-run --user
/// --on-active=…</c>) that starts <c>notify-send</c> when it falls due, so it shows with the game closed.
/// Available where both programs exist and a user service manager answers. Every program is started
/// with an argument list, never through a shell.
/// </summary>
public sealed class SystemdRunScheduler : IReminderScheduler
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string _appName;
    private readonly string _unitPrefix;
    private readonly Func<string, string?> _find;
    private readonly Lazy<(string SystemdRun, string NotifySend)?> _programs;

    /// <param name="appName">Shown by the desktop as the sender.</param>
    /// <param name="storeKey">Something that tells this store's timers from another's (its file path).</param>
    public SystemdRunScheduler(string appName, string storeKey, Func<string, string?>? find = null)
    {
        _appName = appName;
        _find = find ?? DesktopPrograms.Find;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(storeKey)))[..10].ToLowerInvariant();
        _unitPrefix = $"quillfern-reminder-{hash}-";
        _programs = new Lazy<(string, string)?>(FindPrograms);
    }

    public bool IsAvailable => _programs.Value != null;

    public string? Schedule(long id, TimeSpan delay, string title, string message)
    {
        if (_programs.Value is not var (systemdRun, notifySend)) return null;
        var seconds = Math.Max(1L, (long)Math.Ceiling(delay.TotalSeconds));
        var unit = _unitPrefix + id.ToString(CultureInfo.InvariantCulture);
        var arguments = new[]
        {
            "--user", "--quiet", "--collect",
            "--unit=" + unit,
            "--description=" + _appName + " reminder",
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1min",
            "--",
            notifySend, "--app-name=" + _appName, "--", title, message,
        };
        var result = DesktopPrograms.Run(systemdRun, arguments, Timeout);
        if (result is { ExitCode: 0 }) return unit + ".timer";
        Log.Error($"systemd-run did not take reminder {id} (exit {(result?.ExitCode.ToString(CultureInfo.InvariantCulture) ?? "none")}); it will show in the game.");
        return null;
    }

    private (string, string)? FindPrograms()
    {
        var systemdRun = _find("systemd-run");
        var systemctl = _find("systemctl");
        var notifySend = _find("notify-send");
        if (systemdRun == null || systemctl == null || notifySend == null) return null;
        // A user service manager must answer, or the timers would have nowhere to live.
        return DesktopPrograms.Run(systemctl, new[] { "--user", "show-environment" }, Timeout) is { ExitCode: 0 }
            ? (systemdRun, notifySend)
            : null;
    }
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Reminders handed to the user's systemd as timer units of their own: a <c>.timer</c> with the due time
/// as a calendar date and <c>Persistent=true</c>, so one that fell due while the machine was off fires
/// once at the next login, and a <c>.service</c> that starts <c>notify-send</c> with the game's icon.
/// The units live in the user's unit folder (<c>$XDG_CONFIG_HOME/systemd/user</c>) and are enabled, so
/// they outlast logout and reboot. Available where <c>systemctl</c> and <c>notify-send</c> exist and a
/// user service manager answers. Every program is started with an argument list, never through a shell.
/// </summary>
public sealed class SystemdTimerScheduler : IReminderScheduler
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly string _appName;
    private readonly string _unitPrefix;
    private readonly string _unitFolder;
    private readonly Func<string, string?> _find;
    private readonly Func<string?> _icon;
    private readonly string? _program;
    private readonly Lazy<(string Systemctl, string NotifySend)?> _programs;

    /// <param name="appName">Shown by the desktop as the sender.</param>
    /// <param name="unitFamily">Starts every unit's name, so the user's units show whose they are and an uninstaller finds them (letters, digits and dashes).</param>
    /// <param name="storeKey">Something that tells this store's timers from another's (its file path).</param>
    /// <param name="unitFolder">The user unit folder; null for <c>$XDG_CONFIG_HOME/systemd/user</c>.</param>
    /// <param name="icon">The image the notification shows; asked at each scheduling.</param>
    /// <param name="program">The game's program: a reminder whose game was removed stays quiet.</param>
    public SystemdTimerScheduler(string appName, string unitFamily, string storeKey, Func<string, string?>? find = null, string? unitFolder = null,
        Func<string?>? icon = null, string? program = null)
    {
        if (unitFamily.Length == 0 || !unitFamily.All(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-'))
            throw new ArgumentException($"A unit name starts with letters, digits and dashes, not '{unitFamily}'.", nameof(unitFamily));
        _appName = appName;
        UnitFamily = unitFamily.EndsWith('-') ? unitFamily : unitFamily + "-";
        _find = find ?? DesktopPrograms.Find;
        _unitFolder = unitFolder ?? Path.Combine(AppPaths.ConfigHome(), "systemd", "user");
        _icon = icon ?? (() => null);
        _program = program;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(storeKey)))[..10].ToLowerInvariant();
        _unitPrefix = $"{UnitFamily}{hash}-";
        _programs = new Lazy<(string, string)?>(FindPrograms);
    }

    /// <summary>How every unit's name starts (the family the host gave, ending in a dash).</summary>
    public string UnitFamily { get; }

    public bool IsAvailable => _programs.Value != null;

    public string UnitFolder => _unitFolder;

    public string? Schedule(long id, DateTime dueUtc, string title, string message)
    {
        if (_programs.Value is not var (systemctl, notifySend)) return null;
        var name = _unitPrefix + id.ToString(CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(_unitFolder);
            WriteUnit(name + ".service", ServiceUnit(notifySend, title, message));
            WriteUnit(name + ".timer", TimerUnit(dueUtc));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the timer for reminder {id} in '{_unitFolder}': {e.Message}; it will show in the game.");
            Remove(name);
            return null;
        }
        var reload = Systemctl(systemctl, "daemon-reload");
        var enable = reload is { ExitCode: 0 } ? Systemctl(systemctl, "enable", "--now", name + ".timer") : null;
        if (enable is { ExitCode: 0 }) return name + ".timer";
        Log.Error($"systemctl did not take reminder {id} (exit {ExitText(enable ?? reload)}); it will show in the game.");
        Remove(name);
        Systemctl(systemctl, "daemon-reload");
        return null;
    }

    public IReadOnlyDictionary<long, string> Held()
    {
        var held = new Dictionary<long, string>();
        if (!Directory.Exists(_unitFolder)) return held;
        foreach (var file in Directory.EnumerateFiles(_unitFolder, _unitPrefix + "*.timer"))
        {
            var name = Path.GetFileName(file);
            var digits = name[_unitPrefix.Length..^".timer".Length];
            if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) held[id] = name;
        }
        return held;
    }

    public void Cancel(string timer)
    {
        if (!IsOurs(timer)) return;
        var systemctl = _find("systemctl");
        if (systemctl != null) Systemctl(systemctl, "disable", "--now", timer);
        Remove(timer[..^".timer".Length]);
        if (systemctl != null) Systemctl(systemctl, "daemon-reload");
    }

    public string State(string timer)
    {
        if (!IsOurs(timer) || !File.Exists(Path.Combine(_unitFolder, timer))) return "gone";
        if (_find("systemctl") is not { } systemctl) return "no systemctl";
        var shown = Systemctl(systemctl, "show", "--property=LoadState,ActiveState,SubState,LastTriggerUSec", timer);
        if (shown is not { ExitCode: 0 } reply) return "unknown (the user service manager did not answer)";
        var values = reply.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        string Get(string key) => values.TryGetValue(key, out var v) ? v : "";
        if (Get("LoadState") is not ("loaded" or "")) return "not loaded";
        var fired = Get("LastTriggerUSec") is { Length: > 0 } t && t != "n/a" && t != "0";
        return (Get("ActiveState"), Get("SubState")) switch
        {
            ("active", "waiting") => fired ? "fired" : "waiting",
            ("active", "elapsed") or ("inactive", _) when fired => "fired",
            ("active", var sub) => sub,
            (var active, _) => active.Length == 0 ? "unknown" : active,
        };
    }

    private bool IsOurs(string timer) =>
        timer.StartsWith(_unitPrefix, StringComparison.Ordinal) && timer.EndsWith(".timer", StringComparison.Ordinal)
        && timer.IndexOfAny(['/', '\\']) < 0;

    private string TimerUnit(DateTime dueUtc)
    {
        var at = DateTime.SpecifyKind(dueUtc, DateTimeKind.Utc).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return $"""
            [Unit]
            Description={Escape(_appName)} reminder

            [Timer]
            OnCalendar={at} UTC
            Persistent=true
            AccuracySec=1min

            [Install]
            WantedBy=timers.target

            """;
    }

    private string ServiceUnit(string notifySend, string title, string message)
    {
        var arguments = new List<string> { notifySend, "--app-name=" + _appName };
        if (_icon() is { } icon) arguments.Add("--icon=" + icon);
        arguments.AddRange(["--", title, message]);
        var condition = _program is { } program ? $"ConditionPathExists={Escape(program)}\n" : "";
        return $"""
            [Unit]
            Description={Escape(_appName)} reminder
            {condition}
            [Service]
            Type=oneshot
            ExecStart={string.Join(' ', arguments.Select(Quote))}

            """;
    }

    // A unit file value: one line, with systemd's specifiers and variables kept literal.
    private static string Escape(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
            sb.Append(c switch { '%' => "%%", _ when char.IsControl(c) => " ", _ => c.ToString() });
        return sb.ToString();
    }

    // One ExecStart word: double-quoted, with backslash, quote, '%' and '$' escaped as systemd reads them.
    private static string Quote(string word)
    {
        var sb = new StringBuilder(word.Length + 2).Append('"');
        foreach (var c in word)
            sb.Append(c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '%' => "%%",
                '$' => "$$",
                _ when char.IsControl(c) => " ",
                _ => c.ToString(),
            });
        return sb.Append('"').ToString();
    }

    private void WriteUnit(string file, string text)
    {
        var path = Path.Combine(_unitFolder, file);
        var part = path + ".part";
        File.WriteAllText(part, text);
        File.Move(part, path, overwrite: true);
    }

    private void Remove(string name)
    {
        foreach (var suffix in new[] { ".timer", ".service", ".timer.part", ".service.part" })
        {
            try { File.Delete(Path.Combine(_unitFolder, name + suffix)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static (int ExitCode, string Output)? Systemctl(string systemctl, params string[] arguments) =>
        DesktopPrograms.Run(systemctl, ["--user", .. arguments], Timeout);

    private static string ExitText((int ExitCode, string Output)? result) =>
        result?.ExitCode.ToString(CultureInfo.InvariantCulture) ?? "none";

    private (string, string)? FindPrograms()
    {
        var systemctl = _find("systemctl");
        var notifySend = _find("notify-send");
        if (systemctl == null || notifySend == null) return null;
        // A user service manager must answer, or the timers would have nowhere to live.
        return Systemctl(systemctl, "show-environment") is { ExitCode: 0 } ? (systemctl, notifySend) : null;
    }
}

namespace Quillfern.Settings;

/// <summary>
/// The names the game goes by on this machine: its data and state folders, its log file, its log lines
/// and the prefix of the environment variables it reads. They never follow the product name, so a
/// renamed product still finds its players' progress.
/// </summary>
public static class GameIdentity
{
    public const string ApplicationName = "Quillfern";

    /// <summary>Settings from the environment: <c>QUILLFERN_</c>, sections joined by <c>__</c>.</summary>
    public static string EnvironmentPrefix => ApplicationName.ToUpperInvariant() + "_";

    /// <summary>Holds the start-up benchmark's origin (<c>QUILLFERN_TRACE_T0</c>).</summary>
    public static string StartupTraceVariable => EnvironmentPrefix + "TRACE_T0";

    /// <summary>Starts the name of every reminder timer handed to the user's systemd; <c>packaging/uninstall.sh</c> removes them by it.</summary>
    public static string ReminderUnitFamily => ApplicationName.ToLowerInvariant() + "-reminder-";

    /// <summary>The game's folders, from the command line's choice, the environment and the XDG rules.</summary>
    public static Engine.Hosting.AppPaths Paths(string? dataDirectoryOverride = null) =>
        Engine.Hosting.AppPaths.Resolve(ApplicationName, dataDirectoryOverride);
}

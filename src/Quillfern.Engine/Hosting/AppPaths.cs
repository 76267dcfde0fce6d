namespace Quillfern.Engine.Hosting;

/// <summary>
/// Where the game keeps its files. Data (the preference store): <c>--data-dir</c>, else
/// <c>QUILLFERN_DATA_DIR</c>, else <c>$XDG_DATA_HOME/quillfern</c>, else <c>~/.local/share/quillfern</c>.
/// State (the debug log): <c>$XDG_STATE_HOME/quillfern</c>, else <c>~/.local/state/quillfern</c>.
/// </summary>
public sealed record AppPaths(string DataDirectory, string StateDirectory)
{
    public const string AppFolderName = "quillfern";
    public const string DataDirectoryVariable = "QUILLFERN_DATA_DIR";
    public const string LogFileName = "quillfern.log";

    public string LogFile => Path.Combine(StateDirectory, LogFileName);

    /// <summary>Resolves the folders from the process environment.</summary>
    public static AppPaths Resolve(string? dataDirectoryOverride = null) =>
        Resolve(dataDirectoryOverride, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Resolves the folders from the given environment lookup and home folder.</summary>
    public static AppPaths Resolve(string? dataDirectoryOverride, Func<string, string?> environment, string home)
    {
        var data = NonEmpty(dataDirectoryOverride)
                   ?? NonEmpty(environment(DataDirectoryVariable))
                   ?? Path.Combine(XdgBase(environment, "XDG_DATA_HOME", home, ".local", "share"), AppFolderName);
        var state = Path.Combine(XdgBase(environment, "XDG_STATE_HOME", home, ".local", "state"), AppFolderName);
        return new AppPaths(Path.GetFullPath(data), Path.GetFullPath(state));
    }

    private static string XdgBase(Func<string, string?> environment, string variable, string home, params string[] fallback)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        var value = NonEmpty(environment(variable));
        if (value != null && Path.IsPathRooted(value)) return value;
        return Path.Combine([home, .. fallback]);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

namespace Quillfern.Engine.Hosting;

/// <summary>
/// Where an application keeps its files, named after the application (here "Name"). Data (the preference
/// store): the host's override (e.g. <c>--data-dir</c>), else <c>NAME_DATA_DIR</c>, else
/// <c>$XDG_DATA_HOME/name</c>, else <c>~/.local/share/name</c>. State (the debug log, <c>name.log</c>):
/// <c>$XDG_STATE_HOME/name</c>, else <c>~/.local/state/name</c>.
/// </summary>
public sealed record AppPaths(string DataDirectory, string StateDirectory, string LogFile)
{
    /// <summary>The environment variable that names the data folder: <c>NAME_DATA_DIR</c>.</summary>
    public static string DataDirectoryVariable(string applicationName) => applicationName.ToUpperInvariant() + "_DATA_DIR";

    /// <summary>Resolves the folders from the process environment.</summary>
    public static AppPaths Resolve(string applicationName, string? dataDirectoryOverride = null) =>
        Resolve(applicationName, dataDirectoryOverride, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Resolves the folders from the given environment lookup and home folder.</summary>
    public static AppPaths Resolve(string applicationName, string? dataDirectoryOverride, Func<string, string?> environment, string home)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        var folder = applicationName.ToLowerInvariant();
        var data = NonEmpty(dataDirectoryOverride)
                   ?? NonEmpty(environment(DataDirectoryVariable(applicationName)))
                   ?? Path.Combine(XdgBase(environment, "XDG_DATA_HOME", home, ".local", "share"), folder);
        var state = Path.GetFullPath(Path.Combine(XdgBase(environment, "XDG_STATE_HOME", home, ".local", "state"), folder));
        return new AppPaths(Path.GetFullPath(data), state, Path.Combine(state, folder + ".log"));
    }

    /// <summary>The user's configuration folder: <c>$XDG_CONFIG_HOME</c> when it is absolute, else <c>~/.config</c>.</summary>
    public static string ConfigHome() =>
        ConfigHome(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The user's configuration folder from the given environment lookup and home folder.</summary>
    public static string ConfigHome(Func<string, string?> environment, string home) =>
        Path.GetFullPath(XdgBase(environment, "XDG_CONFIG_HOME", home, ".config"));

    private static string XdgBase(Func<string, string?> environment, string variable, string home, params string[] fallback)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        var value = NonEmpty(environment(variable));
        if (value != null && Path.IsPathRooted(value)) return value;
        return Path.Combine([home, .. fallback]);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

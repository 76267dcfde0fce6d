namespace Quillfern.Engine.Hosting;

/// <summary>
/// Where the game keeps its files. Data (the preferences): <c>--data-dir</c>, else QUILLFERN_DATA_DIR,
/// else $XDG_DATA_HOME/quillfern, else ~/.local/share/quillfern. State (the debug log): $XDG_STATE_HOME/quillfern,
/// else ~/.local/state/quillfern. XDG variables that are not absolute paths are ignored, as the XDG rules say.
/// </summary>
public sealed record AppDirectories(string DataDirectory, string StateDirectory)
{
    public const string AppFolder = "quillfern";
    public const string DataDirVariable = "QUILLFERN_DATA_DIR";

    /// <param name="dataDirOverride">The <c>--data-dir</c> value, if given.</param>
    /// <param name="environment">Reads an environment variable; null for the process environment.</param>
    public static AppDirectories Resolve(string? dataDirOverride = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        var data = NonEmpty(dataDirOverride) ?? NonEmpty(environment(DataDirVariable));
        data = data != null
            ? Path.GetFullPath(data)
            : Path.Combine(Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), AppFolder);
        var state = Path.Combine(Absolute(environment("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state"), AppFolder);
        return new AppDirectories(data, state);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string? Absolute(string? s) => NonEmpty(s) is { } v && Path.IsPathRooted(v) ? v : null;
}

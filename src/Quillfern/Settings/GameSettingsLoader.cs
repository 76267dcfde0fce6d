using Microsoft.Extensions.Configuration;

namespace Quillfern.Settings;

/// <summary>
/// Builds <see cref="GameSettings"/> from, later sources winning: the defaults in code, the JSON file
/// shipped beside the game, environment variables (<see cref="GameIdentity.EnvironmentPrefix"/>, sections joined by
/// <c>__</c>, e.g. <c>QUILLFERN_LevelServer__Host</c>), then command-line overrides
/// (<c>Section:Key</c> = value). A missing file is fine; a file that is not valid JSON, a key that
/// names no setting, or a value that cannot work, is reported in <see cref="GameSettingsLoadResult.Problems"/>
/// and that source, key or value is passed over.
/// </summary>
public static class GameSettingsLoader
{
    public const string FileName = "appsettings.json";

    /// <summary>The settings file beside the game's binaries.</summary>
    public static string DefaultFilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static GameSettingsLoadResult Load(string? settingsFile, IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        var problems = new List<string>();
        var fromCommandLine = overrides?.ToList() ?? new List<KeyValuePair<string, string?>>();
        IConfigurationRoot configuration;
        var file = settingsFile;
        try
        {
            configuration = Build(file, fromCommandLine);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"The settings file {settingsFile} could not be read ({e.InnerException?.Message ?? e.Message}); it is ignored.");
            file = null;
            configuration = Build(null, fromCommandLine);
        }

        problems.AddRange(CheckKeys(settingsFile, fromCommandLine));
        var unconvertible = SettingsKeyCheck.FindUnconvertible(configuration);
        if (unconvertible.Count > 0)
        {
            // Each such value is put back to its default on its own, so one bad value costs only its own setting.
            problems.AddRange(unconvertible.Select(u => u.Problem));
            configuration = Build(file, fromCommandLine, unconvertible.Select(u => KeyValuePair.Create(u.Key, SettingsKeyCheck.DefaultText(u.Key))));
        }
        var settings = new GameSettings();
        try
        {
            configuration.Bind(settings);
        }
        catch (InvalidOperationException e)
        {
            problems.Add($"The settings could not be read ({e.Message}); using the defaults.");
            settings = new GameSettings();
        }
        problems.AddRange(settings.Repair());
        return new GameSettingsLoadResult(settings, problems);
    }

    /// <summary>Each source on its own, so a line can say where an unknown key came from.</summary>
    private static IEnumerable<string> CheckKeys(string? settingsFile, List<KeyValuePair<string, string?>> overrides)
    {
        var problems = new List<string>();
        if (settingsFile != null)
        {
            try
            {
                var file = new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(settingsFile), optional: true, reloadOnChange: false).Build();
                problems.AddRange(SettingsKeyCheck.Check(file, settingsFile));
            }
            catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // Already reported as a file that could not be read.
            }
        }
        var environment = new ConfigurationBuilder().AddEnvironmentVariables(GameIdentity.EnvironmentPrefix).Build();
        problems.AddRange(SettingsKeyCheck.Check(environment, $"the {GameIdentity.EnvironmentPrefix} environment variables", sectionedOnly: true));
        var commandLine = new ConfigurationBuilder().AddInMemoryCollection(overrides).Build();
        problems.AddRange(SettingsKeyCheck.Check(commandLine, "--set"));
        return problems;
    }

    private static IConfigurationRoot Build(string? settingsFile, List<KeyValuePair<string, string?>> overrides,
        IEnumerable<KeyValuePair<string, string?>>? defaults = null)
    {
        var builder = new ConfigurationBuilder();
        if (settingsFile != null)
            builder.AddJsonFile(Path.GetFullPath(settingsFile), optional: true, reloadOnChange: false);
        builder.AddEnvironmentVariables(GameIdentity.EnvironmentPrefix);
        builder.AddInMemoryCollection(overrides);
        if (defaults != null) builder.AddInMemoryCollection(defaults);
        return builder.Build();
    }
}

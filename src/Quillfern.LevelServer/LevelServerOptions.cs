namespace Quillfern.LevelServer;

/// <summary>Settings of the level server, bound from the "LevelServer" section (appsettings, environment, command line).</summary>
public sealed class LevelServerOptions
{
    public const string Section = "LevelServer";

    /// <summary>The catalogue file served; a relative path is taken from the server's own folder.</summary>
    public string CatalogueFile { get; set; } = "Levels.txt";
}

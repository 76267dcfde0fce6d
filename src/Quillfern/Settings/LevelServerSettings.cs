namespace Quillfern.Settings;

/// <summary>Scheme and host (with port) of the server the level catalogue is fetched from.</summary>
public sealed class LevelServerSettings
{
    public const string DefaultScheme = "http";
    public const string DefaultHost = "127.0.0.1:5080";

    public string Scheme { get; set; } = DefaultScheme;
    public string Host { get; set; } = DefaultHost;

    /// <summary>The server's root address, e.g. <c>http://127.0.0.1:5080/</c>.</summary>
    public Uri BaseAddress => new($"{Scheme}://{Host}/");
}

namespace Quillfern.Settings;

/// <summary>Scheme and host (with port) of the server the level catalogue is fetched from, and how long the start-up waits for it.</summary>
public sealed class LevelServerSettings
{
    public const string DefaultScheme = "http";
    public const string DefaultHost = "127.0.0.1:5080";

    public string Scheme { get; set; } = DefaultScheme;
    public string Host { get; set; } = DefaultHost;

    public const double DefaultTimeoutSeconds = 4;
    public const double MaxTimeoutSeconds = 60;

    /// <summary>The catalogue request gives up after this long and the shipped copy is used.</summary>
    public double TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>The server's root address, e.g. <c>http://127.0.0.1:5080/</c>.</summary>
    public Uri BaseAddress => new($"{Scheme}://{Host}/");
}

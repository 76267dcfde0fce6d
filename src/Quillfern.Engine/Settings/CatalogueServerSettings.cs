namespace Quillfern.Engine.Settings;

/// <summary>Scheme and host (with port) of the server the level catalogue is fetched from; the path is the game's.</summary>
public sealed class CatalogueServerSettings
{
    public const string DefaultScheme = "http";
    public const string DefaultHost = "127.0.0.1:5080";

    public string Scheme { get; set; } = DefaultScheme;
    public string Host { get; set; } = DefaultHost;

    /// <summary>Scheme and host as an address, e.g. http://127.0.0.1:5080/.</summary>
    public Uri BaseAddress => new($"{Scheme}://{Host}/");

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public Uri AddressOf(string path) => new(BaseAddress, path);
}

namespace Quillfern.Levels;

/// <summary>
/// Where and how the catalogue is fetched: the server's scheme and host (a setting), a request time-out
/// short enough that a dead server never holds the start-up, and a cap on the body.
/// </summary>
public sealed record CatalogueSource(Uri BaseAddress, TimeSpan Timeout, int MaxBytes)
{
    /// <summary>The fixed path on the game's server.</summary>
    public const string CataloguePath = "/www/Tinmarsh/Levels.txt";

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    public const int DefaultMaxBytes = CatalogueText.MaxBytes;

    public CatalogueSource(Uri baseAddress) : this(baseAddress, DefaultTimeout, DefaultMaxBytes) { }

    /// <summary>The catalogue's address; any path on <see cref="BaseAddress"/> is replaced by the fixed one.</summary>
    public Uri Address => new(BaseAddress, CataloguePath);
}

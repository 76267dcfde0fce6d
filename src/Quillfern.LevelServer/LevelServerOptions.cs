namespace Quillfern.LevelServer;

/// <summary>Settings of the level server, bound from the "LevelServer" section (appsettings, environment, command line).</summary>
public sealed class LevelServerOptions
{
    public const string Section = "LevelServer";

    /// <summary>The catalogue file served; a relative path is taken from the server's own folder.</summary>
    public string CatalogueFile { get; set; } = "Levels.txt";

    /// <summary>How long a shared cache may serve the catalogue before it asks again (Cache-Control max-age).</summary>
    public int CatalogueMaxAgeSeconds { get; set; } = 300;

    /// <summary>
    /// A Redis server (a StackExchange.Redis configuration, e.g. "127.0.0.1:6379") through whose pub/sub every
    /// instance hears every push message; empty: messages reach only this instance's streams.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>The pub/sub channel the instances share.</summary>
    public string RedisChannel { get; set; } = "levelserver:push";

    /// <summary>
    /// The key a sender must give as "Authorization: Bearer KEY" to post a push message. Empty: only senders on
    /// this machine (loopback) may post, which proves nothing once instances stand behind a balancer.
    /// </summary>
    public string? PushSendKey { get; set; }

    /// <summary>The largest body a push send may have.</summary>
    public int PushMaxBodyBytes { get; set; } = 64 * 1024;
}

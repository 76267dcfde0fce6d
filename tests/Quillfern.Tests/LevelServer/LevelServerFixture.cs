/*
 * Starts the level server in-process for a test, with its catalogue in a temporary directory of
 * its own. The static start methods write the file, build the app, add a middleware that records
 * catalogue statuses, and only then construct the fixture around the running server. Disposing
 * stops the server and deletes the directory.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Quillfern.LevelServer;

namespace Quillfern.Tests.LevelServer;

/// <summary>The real level server on a free loopback port, serving a catalogue file the test writes.</summary>
public sealed class LevelServerFixture : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dir;
    private readonly List<int> _catalogueStatuses;

    private LevelServerFixture(WebApplication app, string dir, Uri baseAddress, List<int> catalogueStatuses)
    {
        _app = app;
        _dir = dir;
        BaseAddress = baseAddress;
        _catalogueStatuses = catalogueStatuses;
    }

    public Uri BaseAddress { get; }

    /// <summary>The server's push-message relay.</summary>
    public PushHub Push => _app.Services.GetRequiredService<PushHub>();

    public string CatalogueFile => Path.Combine(_dir, "Levels.txt");

    /// <summary>The status of every catalogue request answered so far, in order.</summary>
    public IReadOnlyList<int> CatalogueStatuses
    {
        // Returns a copy under the lock, since request threads may add to the list while a test
        // reads it.
        get { lock (_catalogueStatuses) return _catalogueStatuses.ToArray(); }
    }

    public static Task<LevelServerFixture> StartAsync(string? catalogue, Action<LevelServerOptions>? configure = null) =>
        StartWithBytesAsync(catalogue == null ? null : System.Text.Encoding.UTF8.GetBytes(catalogue), configure);

    /// <summary>Serves these exact bytes (null: no file, so every request is answered 500).</summary>
    public static async Task<LevelServerFixture> StartWithBytesAsync(byte[]? catalogue, Action<LevelServerOptions>? configure = null)
    {
        var dir = Directory.CreateTempSubdirectory("level-server-").FullName;
        var file = Path.Combine(dir, "Levels.txt");
        if (catalogue != null) await File.WriteAllBytesAsync(file, catalogue);
        var app = LevelServerApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" },
            o =>
            {
                o.CatalogueFile = file;
                // Runs after the file is set, so a test can override any option. Changing
                // CatalogueFile here would leave the fixture's own CatalogueFile property pointing
                // at the old path.
                configure?.Invoke(o);
            });
        var statuses = new List<int>();
        app.Use(async (context, next) =>
        {
            // The status is read after the rest of the pipeline has run, because it is decided
            // there.
            await next();
            if (context.Request.Path == LevelServerApp.CataloguePath)
                lock (statuses) statuses.Add(context.Response.StatusCode);
        });
        await app.StartAsync();
        return new LevelServerFixture(app, dir, new Uri(app.Urls.First()), statuses);
    }

    public async ValueTask DisposeAsync()
    {
        // The server is shut down before its directory goes, so no request is still reading the
        // catalogue when it is deleted.
        await _app.StopAsync();
        await _app.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }
}

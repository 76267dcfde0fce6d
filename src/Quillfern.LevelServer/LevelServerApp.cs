using System.Text;
using Microsoft.Extensions.Options;

namespace Quillfern.LevelServer;

/// <summary>
/// The game's web server. It answers one fixed path with the catalogue file, and relays push messages
/// (<see cref="PushHub"/>); no static files, no directory listing, and no part of a request ever
/// reaches the file system.
/// </summary>
public static class LevelServerApp
{
    public const string CataloguePath = "/www/Tinmarsh/Levels.txt";

    /// <summary>Where the server listens unless "--urls" (or ASPNETCORE_URLS) says otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    private static readonly string ContentType = "text/plain; charset=utf-8";

    public static WebApplication Build(string[] args, Action<LevelServerOptions>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        // Read once here: the same settings choose the fan-out below and are what every request sees.
        var options = builder.Configuration.GetSection(LevelServerOptions.Section).Get<LevelServerOptions>() ?? new LevelServerOptions();
        configure?.Invoke(options);
        builder.Services.AddSingleton(Options.Create(options));
        builder.Services.AddSingleton<PushHub>();
        builder.Services.AddSingleton<CatalogueFileCache>();
        if (!string.IsNullOrWhiteSpace(options.Redis))
        {
            builder.Services.AddSingleton<RedisPushFanout>();
            builder.Services.AddSingleton<IPushFanout>(s => s.GetRequiredService<RedisPushFanout>());
            builder.Services.AddHostedService(s => s.GetRequiredService<RedisPushFanout>());
        }
        else
        {
            builder.Services.AddSingleton<IPushFanout, InProcessPushFanout>();
        }
        var app = builder.Build();
        // HEAD is GET without the body (Kestrel drops it), so a client can ask for the length and the type first.
        app.MapMethods(CataloguePath, [HttpMethods.Get, HttpMethods.Head], ServeCatalogue);
        PushHub.Map(app);
        return app;
    }

    private static async Task<IResult> ServeCatalogue(HttpContext context, IOptions<LevelServerOptions> options, CatalogueFileCache cache,
        ILoggerFactory logs, CancellationToken token)
    {
        var path = Path.IsPathRooted(options.Value.CatalogueFile)
            ? options.Value.CatalogueFile
            : Path.Combine(AppContext.BaseDirectory, options.Value.CatalogueFile);
        try
        {
            var file = await cache.GetAsync(path, token);
            // A shared cache (a CDN, a proxy) may keep the file a short while and must ask again after that;
            // If-None-Match and If-Modified-Since are answered 304 by the result itself.
            context.Response.Headers.CacheControl = $"public, max-age={Math.Max(0, options.Value.CatalogueMaxAgeSeconds)}";
            return Results.Bytes(file.Bytes, ContentType, lastModified: file.LastModified, entityTag: file.ETag);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logs.CreateLogger(typeof(LevelServerApp)).LogError("Cannot read the catalogue file {Path}: {Message}", path, e.Message);
            context.Response.Headers.CacheControl = "no-store";
            return Results.Text("The level catalogue is unavailable.", ContentType, Encoding.UTF8, StatusCodes.Status500InternalServerError);
        }
    }
}

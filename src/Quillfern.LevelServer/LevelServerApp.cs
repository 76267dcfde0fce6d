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
        builder.Services.Configure<LevelServerOptions>(builder.Configuration.GetSection(LevelServerOptions.Section));
        if (configure != null) builder.Services.PostConfigure(configure);
        builder.Services.AddSingleton<PushHub>();
        var app = builder.Build();
        // HEAD is GET without the body (Kestrel drops it), so a client can ask for the length and the type first.
        app.MapMethods(CataloguePath, [HttpMethods.Get, HttpMethods.Head], ServeCatalogue);
        PushHub.Map(app);
        return app;
    }

    private static async Task<IResult> ServeCatalogue(IOptions<LevelServerOptions> options, ILoggerFactory logs, CancellationToken token)
    {
        var path = Path.IsPathRooted(options.Value.CatalogueFile)
            ? options.Value.CatalogueFile
            : Path.Combine(AppContext.BaseDirectory, options.Value.CatalogueFile);
        try
        {
            // Read on every request, so a designer's new catalogue goes out without a restart.
            var bytes = await File.ReadAllBytesAsync(path, token);
            return Results.Bytes(bytes, ContentType);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logs.CreateLogger(typeof(LevelServerApp)).LogError("Cannot read the catalogue file {Path}: {Message}", path, e.Message);
            return Results.Text("The level catalogue is unavailable.", ContentType, Encoding.UTF8, StatusCodes.Status500InternalServerError);
        }
    }
}

using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Quillfern.TestSupport;

namespace Quillfern.Tests.Menus;

/// <summary>
/// A real web server on loopback for the online check: "/ok" answers at once with a body that never
/// ends, so a check that read the body would never finish; and a port that takes connections and never answers.
/// </summary>
public sealed class LoopbackPages : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly TcpListener _silent;
    private readonly CancellationTokenSource _stop = new();

    private LoopbackPages(WebApplication app, TcpListener silent)
    {
        _app = app;
        _silent = silent;
    }

    public Uri Ok => new(new Uri(_app.Urls.First()), "/ok");
    public Uri Missing => new(new Uri(_app.Urls.First()), "/missing");
    public Uri Silent => new($"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}/");

    /// <summary>An address where connections are refused.</summary>
    public Uri Dead => _refused.Address;

    private readonly RefusedPort _refused = new();

    public int BytesServed;

    public static async Task<LoopbackPages> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" });
        var app = builder.Build();
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var pages = new LoopbackPages(app, silent);
        app.MapGet("/ok", async (HttpContext context) =>
        {
            context.Response.ContentType = "text/html";
            var chunk = new byte[4096];
            try
            {
                while (!context.RequestAborted.IsCancellationRequested)
                {
                    await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                    Interlocked.Add(ref pages.BytesServed, chunk.Length);
                    await Task.Delay(5, context.RequestAborted);
                }
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
        });
        await app.StartAsync();
        _ = Task.Run(async () =>
        {
            // Accepts and holds every connection without a word.
            var held = new List<TcpClient>();
            try { while (true) held.Add(await silent.AcceptTcpClientAsync(pages._stop.Token)); }
            catch (Exception) { foreach (var c in held) c.Dispose(); }
        });
        return pages;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _silent.Stop();
        _refused.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Quillfern.LevelServer;

/// <summary>
/// The push-message relay: each game keeps one server-sent-event stream open and is given a
/// registration token on it; messages posted by a sender (one holding the send key, or on this machine
/// when no key is set) go to every open stream, or to the one whose token they name, through the
/// instance's <see cref="IPushFanout"/>: straight to its own streams, or through Redis to every instance's.
/// </summary>
public sealed class PushHub
{
    public const string StreamPath = "/push/stream";
    public const string SendPath = "/push/send";
    public const string TokenHeader = "X-Push-Token";

    private const int MaxQueued = 64;
    private readonly ConcurrentDictionary<Guid, (string Token, Channel<string> Queue)> _streams = new();

    public int OpenStreams => _streams.Count;

    /// <summary>The registration tokens of the streams open on this instance.</summary>
    internal IReadOnlyList<string> Tokens => _streams.Values.Select(s => s.Token).ToArray();

    public static void Map(WebApplication app)
    {
        app.MapGet(StreamPath, (HttpContext context, PushHub hub) => hub.StreamAsync(context));
        app.MapPost(SendPath, SendAsync);
    }

    private async Task StreamAsync(HttpContext context)
    {
        var token = context.Request.Headers[TokenHeader].ToString();
        if (!IsToken(token)) token = NewToken();
        var queue = Channel.CreateBounded<string>(new BoundedChannelOptions(MaxQueued) { FullMode = BoundedChannelFullMode.DropOldest });
        var id = Guid.NewGuid();
        var response = context.Response;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        var stop = context.RequestAborted;
        try
        {
            await response.WriteAsync($"event: token\ndata: {token}\n\n", stop);
            await response.Body.FlushAsync(stop);
            _streams[id] = (token, queue);
            while (!stop.IsCancellationRequested)
            {
                using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
                idle.CancelAfter(TimeSpan.FromSeconds(25));
                string text;
                try { text = await queue.Reader.ReadAsync(idle.Token); }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    await response.WriteAsync(": still here\n\n", stop); // keeps proxies from closing an idle stream
                    await response.Body.FlushAsync(stop);
                    continue;
                }
                await response.WriteAsync(text, stop);
                await response.Body.FlushAsync(stop);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        finally
        {
            _streams.TryRemove(id, out _);
        }
    }

    private static async Task<IResult> SendAsync(HttpContext context, IPushFanout fanout, IOptions<LevelServerOptions> options)
    {
        var settings = options.Value;
        if (!string.IsNullOrEmpty(settings.PushSendKey))
        {
            if (!HasKey(context.Request.Headers.Authorization.ToString(), settings.PushSendKey))
            {
                context.Response.Headers.WWWAuthenticate = "Bearer";
                return Results.StatusCode(StatusCodes.Status401Unauthorized);
            }
        }
        else
        {
            // No key set: only this machine may post, as the relay has no accounts.
            var remote = context.Connection.RemoteIpAddress;
            if (remote == null || !IPAddress.IsLoopback(remote)) return Results.StatusCode(StatusCodes.Status403Forbidden);
        }
        if (context.Request.ContentLength > settings.PushMaxBodyBytes) return TooLarge(settings);
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = settings.PushMaxBodyBytes;

        PushRequest? request;
        try
        {
            request = await context.Request.ReadFromJsonAsync<PushRequest>(context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge(settings);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
        {
            return Results.BadRequest("Send a JSON object with \"from\" and optional \"data\" and \"to\".");
        }
        if (request == null || string.IsNullOrWhiteSpace(request.From) || request.From.Length > 200)
            return Results.BadRequest("\"from\" is required (at most 200 characters).");

        var payload = JsonSerializer.Serialize(new { from = request.From, data = request.Data });
        try
        {
            var reached = await fanout.PublishAsync(new PushMessage(payload, request.To), context.RequestAborted);
            return reached.Instances is { } instances ? Results.Json(new { instances }) : Results.Json(new { delivered = reached.Delivered ?? 0 });
        }
        catch (PushBrokerUnavailableException e)
        {
            return Results.Text(e.Message, "text/plain; charset=utf-8", Encoding.UTF8, StatusCodes.Status503ServiceUnavailable);
        }
    }

    /// <summary>Hands a message to this instance's streams (all, or the one its token names); the count reached.</summary>
    public int Deliver(PushMessage message)
    {
        // A payload is one line of JSON; a line break (from a stranger on the broker) would forge stream events.
        if (message.Payload.AsSpan().IndexOfAny('\r', '\n') >= 0) return 0;
        var text = $"event: message\ndata: {message.Payload}\n\n";
        var delivered = 0;
        foreach (var (_, stream) in _streams)
        {
            if (message.To != null && !CryptographicOperations.FixedTimeEquals(
                    Encoding.UTF8.GetBytes(message.To), Encoding.UTF8.GetBytes(stream.Token))) continue;
            if (stream.Queue.Writer.TryWrite(text)) delivered++;
        }
        return delivered;
    }

    // Both sides hashed first, so the comparison takes the same time whatever the lengths.
    private static bool HasKey(string authorization, string key)
    {
        const string scheme = "Bearer ";
        if (!authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(authorization[scheme.Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(given, SHA256.HashData(Encoding.UTF8.GetBytes(key)));
    }

    private static IResult TooLarge(LevelServerOptions settings) =>
        Results.Text($"A push message may be at most {settings.PushMaxBodyBytes} bytes.", "text/plain; charset=utf-8", Encoding.UTF8,
            StatusCodes.Status413PayloadTooLarge);

    private static bool IsToken(string text) =>
        text.Length is >= 16 and <= 200 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    private sealed record PushRequest(string? From, JsonElement? Data, string? To);
}

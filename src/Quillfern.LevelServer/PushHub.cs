using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Quillfern.LevelServer;

/// <summary>
/// The push-message relay: each game keeps one server-sent-event stream open and is given a
/// registration token on it; messages posted by a sender (one holding the send key, or on this machine
/// when no key is set) go to every open stream, or to the one whose token they name, through the
/// instance's <see cref="IPushFanout"/>: straight to its own streams, or through Redis to every instance's.
/// Memory is bounded: an event written to a stream is at most <see cref="MaxMessageBytes"/>, each stream
/// holds at most <see cref="MaxQueuedBytes"/> of events not yet written, and all of them together at most
/// <see cref="MaxTotalQueuedBytes"/>; a reader that would pass either has fallen behind, and is cut off
/// and its queue let go.
/// </summary>
public sealed class PushHub
{
    public const string StreamPath = "/push/stream";
    public const string SendPath = "/push/send";
    public const string TokenHeader = "X-Push-Token";

    /// <summary>The largest event one message makes on a stream, in bytes; the game reads no longer line.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>Bytes of events one stream may have waiting before its reader counts as fallen behind.</summary>
    public const int MaxQueuedBytes = 4 * MaxMessageBytes;

    /// <summary>Bytes of events all the streams of this instance may have waiting.</summary>
    public const long MaxTotalQueuedBytes = 256L * 1024 * 1024;

    private const string EventStart = "event: message\ndata: ";
    private static readonly int EventFraming = EventStart.Length + 2; // and the blank line after the data

    private readonly ConcurrentDictionary<Guid, PushStream> _streams = new();
    private readonly PushStream.SharedBudget _budget = new(MaxTotalQueuedBytes);

    public int OpenStreams => _streams.Count;

    /// <summary>Bytes of events waiting on every open stream of this instance.</summary>
    public long QueuedBytes => _budget.UsedBytes;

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
        var stream = new PushStream(token, MaxQueuedBytes, _budget);
        var id = Guid.NewGuid();
        var response = context.Response;
        response.ContentType = "text/event-stream";
        response.Headers.CacheControl = "no-cache";
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stream.Dropped);
        var stop = either.Token;
        try
        {
            await response.WriteAsync($"event: token\ndata: {token}\n\n", stop);
            await response.Body.FlushAsync(stop);
            _streams[id] = stream;
            while (!stop.IsCancellationRequested)
            {
                using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
                idle.CancelAfter(TimeSpan.FromSeconds(25));
                (string Text, int Bytes) next;
                try { next = await stream.DequeueAsync(idle.Token); }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    await response.WriteAsync(": still here\n\n", stop); // keeps proxies from closing an idle stream
                    await response.Body.FlushAsync(stop);
                    continue;
                }
                await response.WriteAsync(next.Text, stop);
                await response.Body.FlushAsync(stop);
                stream.Written(next.Bytes);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        finally
        {
            _streams.TryRemove(id, out _);
            stream.Drop();
            // A reader cut off for falling behind may not be reading at all: close its connection
            // rather than wait on a write it will never take.
            if (stream.IsDropped && !context.RequestAborted.IsCancellationRequested) context.Abort();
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
        // Escaping can make the event longer than the body was; no stream takes one over the cap.
        if (Encoding.UTF8.GetByteCount(payload) + EventFraming > MaxMessageBytes)
            return Results.Text($"A push message may make an event of at most {MaxMessageBytes} bytes.", "text/plain; charset=utf-8", Encoding.UTF8,
                StatusCodes.Status413PayloadTooLarge);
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
        var text = $"{EventStart}{message.Payload}\n\n";
        var bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > MaxMessageBytes) return 0; // more than a game reads as one line, and more than a stream may hold for it
        var delivered = 0;
        foreach (var (_, stream) in _streams)
        {
            if (message.To != null && !CryptographicOperations.FixedTimeEquals(
                    Encoding.UTF8.GetBytes(message.To), Encoding.UTF8.GetBytes(stream.Token))) continue;
            if (stream.TryEnqueue(text, bytes)) delivered++;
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

    /// <summary>
    /// These characters exclude line breaks, so a token cannot split the event it is sent in.
    /// </summary>
    private static bool IsToken(string text) =>
        text.Length is >= 16 and <= 200 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// 24 random bytes become 32 Base64 characters, and the replacements keep them within what
    /// IsToken accepts.
    /// </summary>
    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    private sealed record PushRequest(string? From, JsonElement? Data, string? To);
}

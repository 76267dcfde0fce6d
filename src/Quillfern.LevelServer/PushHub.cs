using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillfern.LevelServer;

/// <summary>
/// The push-message relay: each game keeps one server-sent-event stream open and is given a
/// registration token on it; messages posted from this machine go to every open stream, or to the
/// one whose token they name. Memory is bounded: a message is at most <see cref="MaxMessageBytes"/>,
/// each stream holds at most <see cref="MaxQueuedBytes"/> of messages not yet written (a reader that
/// falls further behind is cut off and its queue let go), and at most <see cref="MaxStreams"/> streams
/// are open at once.
/// </summary>
public sealed class PushHub
{
    public const string StreamPath = "/push/stream";
    public const string SendPath = "/push/send";
    public const string TokenHeader = "X-Push-Token";

    /// <summary>The largest message a post may carry, in bytes of the event written to a stream.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>Bytes of messages one stream may have waiting before its reader counts as fallen behind.</summary>
    public const int MaxQueuedBytes = 4 * MaxMessageBytes;

    /// <summary>Streams open at once; one more is refused with 503.</summary>
    public const int MaxStreams = 512;

    private readonly ConcurrentDictionary<Guid, PushStream> _streams = new();

    public int OpenStreams => _streams.Count;

    /// <summary>Bytes of messages waiting on every open stream.</summary>
    public long QueuedBytes => _streams.Values.Sum(s => s.QueuedBytes);

    public static void Map(WebApplication app)
    {
        app.MapGet(StreamPath, (HttpContext context, PushHub hub) => hub.StreamAsync(context));
        app.MapPost(SendPath, (HttpContext context, PushHub hub) => hub.SendAsync(context));
    }

    private async Task StreamAsync(HttpContext context)
    {
        if (_streams.Count >= MaxStreams)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        var token = context.Request.Headers[TokenHeader].ToString();
        if (!IsToken(token)) token = NewToken();
        var stream = new PushStream(token, MaxQueuedBytes);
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
                try { next = await stream.DequeueAsync(idle.Token, Encoding.UTF8.GetByteCount); }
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

    private async Task<IResult> SendAsync(HttpContext context)
    {
        // Only this machine may post: the relay has no accounts.
        var remote = context.Connection.RemoteIpAddress;
        if (remote == null || !IPAddress.IsLoopback(remote)) return Results.StatusCode(StatusCodes.Status403Forbidden);
        // Refused before it is read: a post may not make the server hold more than one message's worth.
        if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxMessageBytes;
        if (context.Request.ContentLength > MaxMessageBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        PushRequest? request;
        try
        {
            request = await context.Request.ReadFromJsonAsync<PushRequest>(context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
        {
            return Results.BadRequest("Send a JSON object with \"from\" and optional \"data\" and \"to\".");
        }
        if (request == null || string.IsNullOrWhiteSpace(request.From) || request.From.Length > 200)
            return Results.BadRequest("\"from\" is required (at most 200 characters).");

        var payload = JsonSerializer.Serialize(new { from = request.From, data = request.Data });
        var text = $"event: message\ndata: {payload}\n\n";
        var bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > MaxMessageBytes) return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        var delivered = 0;
        foreach (var (_, stream) in _streams)
        {
            if (request.To != null && !CryptographicOperations.FixedTimeEquals(
                    Encoding.UTF8.GetBytes(request.To), Encoding.UTF8.GetBytes(stream.Token))) continue;
            if (stream.TryEnqueue(text, bytes)) delivered++;
        }
        return Results.Json(new { delivered });
    }

    private static bool IsToken(string text) =>
        text.Length is >= 16 and <= 200 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    private sealed record PushRequest(string? From, JsonElement? Data, string? To);
}

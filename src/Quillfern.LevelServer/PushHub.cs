/*
 * Relays posted messages to open server-sent-event streams. StreamAsync runs for as long as a game
 * stays connected: it sends the token, registers a queue in _streams, then writes out whatever
 * arrives there. SendAsync only puts the formatted event into the matching queues, so a post never
 * waits for a slow game. The hub must be one shared instance, since _streams is the only link
 * between the two requests.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Quillfern.LevelServer;

/// <summary>
/// The push-message relay: each game keeps one server-sent-event stream open and is given a
/// registration token on it; messages posted from this machine go to every open stream, or to the
/// one whose token they name.
/// </summary>
public sealed class PushHub
{
    public const string StreamPath = "/push/stream";
    public const string SendPath = "/push/send";
    public const string TokenHeader = "X-Push-Token";

    private const int MaxQueued = 64;
    /// <summary>
    /// Keyed by a fresh id and not by token, because two streams may present the same token.
    /// </summary>
    private readonly ConcurrentDictionary<Guid, (string Token, Channel<string> Queue)> _streams = new();

    public int OpenStreams => _streams.Count;

    public static void Map(WebApplication app)
    {
        app.MapGet(StreamPath, (HttpContext context, PushHub hub) => hub.StreamAsync(context));
        app.MapPost(SendPath, (HttpContext context, PushHub hub) => hub.SendAsync(context));
    }

    private async Task StreamAsync(HttpContext context)
    {
        var token = context.Request.Headers[TokenHeader].ToString();
        // A game that sends back its earlier token keeps it; a missing or malformed one is
        // replaced.
        if (!IsToken(token)) token = NewToken();
        // When 64 messages wait, the next one pushes out the oldest, so writing to a full queue
        // still succeeds.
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
            // Registered only after the token is flushed, so the token is the first event on the
            // stream; messages posted earlier do not reach it.
            _streams[id] = (token, queue);
            while (!stop.IsCancellationRequested)
            {
                // Made anew each round, so the 25 seconds count from the last write. The filter
                // below tells this time-out from a closed connection.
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
            // Runs however the stream ends, so later posts no longer count it.
            _streams.TryRemove(id, out _);
        }
    }

    private async Task<IResult> SendAsync(HttpContext context)
    {
        // Only this machine may post: the relay has no accounts.
        var remote = context.Connection.RemoteIpAddress;
        if (remote == null || !IPAddress.IsLoopback(remote)) return Results.StatusCode(StatusCodes.Status403Forbidden);
        PushRequest? request;
        try
        {
            request = await context.Request.ReadFromJsonAsync<PushRequest>(context.RequestAborted);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or InvalidOperationException)
        {
            return Results.BadRequest("Send a JSON object with \"from\" and optional \"data\" and \"to\".");
        }
        if (request == null || string.IsNullOrWhiteSpace(request.From) || request.From.Length > 200)
            return Results.BadRequest("\"from\" is required (at most 200 characters).");

        // The serializer escapes line breaks inside strings and does not indent, so the payload
        // fits the single data line an event has here.
        var payload = JsonSerializer.Serialize(new { from = request.From, data = request.Data });
        var text = $"event: message\ndata: {payload}\n\n";
        var delivered = 0;
        foreach (var (_, stream) in _streams)
        {
            // Without "to" every stream matches. An empty "to" matches none, as tokens have at
            // least 16 characters.
            if (request.To != null && !CryptographicOperations.FixedTimeEquals(
                    Encoding.UTF8.GetBytes(request.To), Encoding.UTF8.GetBytes(stream.Token))) continue;
            // Counts messages queued, not messages received.
            if (stream.Queue.Writer.TryWrite(text)) delivered++;
        }
        return Results.Json(new { delivered });
    }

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

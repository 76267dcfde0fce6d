using System.Net;
using System.Text;

namespace Quillfern.Engine.Web;

/// <summary>
/// HTTP GET for the game: one shared <see cref="HttpClient"/>, a time-out per request and a cap on the
/// body read from the wire (Content-Length is not trusted). Redirects are followed here, not by the
/// handler, so only http and https targets are taken and only <see cref="MaxRedirects"/> of them.
/// Requests run on the thread pool; the result is read on the main thread once
/// <see cref="WebRequest.IsDone"/>. Whatever goes wrong ends in a result with an error, never in a
/// faulted task.
/// </summary>
public sealed class WebGetService
{
    /// <summary>Redirects followed before the request is given up.</summary>
    public const int MaxRedirects = 5;

    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);
    private readonly HttpClient _client;

    /// <summary>Uses the process-wide client.</summary>
    public WebGetService() : this(SharedClient.Value) { }

    public WebGetService(HttpClient client) => _client = client;

    /// <summary>Starts a GET. An address that is not an absolute http or https one gives a failed request at once.</summary>
    public WebRequest Get(Uri address, TimeSpan timeout, int maxBytes) => Get(address, timeout, maxBytes, ifNoneMatch: null);

    /// <summary>
    /// A conditional GET: with <paramref name="ifNoneMatch"/> (an entity tag the caller kept with its copy), a
    /// "304 Not Modified" answer is a success with <see cref="WebGetResult.NotModified"/> set and no body.
    /// </summary>
    public WebRequest Get(Uri address, TimeSpan timeout, int maxBytes, string? ifNoneMatch)
    {
        if (maxBytes < 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        return Start(address, timeout, maxBytes, ifNoneMatch);
    }

    private WebRequest Start(Uri address, TimeSpan timeout, int maxBytes, string? ifNoneMatch = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout));
        if (!IsWebAddress(address))
            return new WebRequest(address, Task.FromResult(WebGetResult.Failure($"{Describe(address)} is not a web address; only http and https are fetched.")));
        return new WebRequest(address, Task.Run(() => FetchGuardedAsync(address, timeout, maxBytes, ifNoneMatch)));
    }

    private async Task<WebGetResult> FetchGuardedAsync(Uri address, TimeSpan timeout, int maxBytes, string? ifNoneMatch)
    {
        try
        {
            return await FetchAsync(address, timeout, maxBytes, ifNoneMatch).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The start-up waits on this task; a fault of any kind must still end in a result.
            return WebGetResult.Failure($"The request failed ({e.GetType().Name}: {e.Message}).");
        }
    }

    /// <summary>
    /// A reachability check: a GET that succeeds when a success status arrives within the time-out. The
    /// body is never read; the connection is dropped once the headers are in. The result's text is empty.
    /// </summary>
    public WebRequest Probe(Uri address, TimeSpan timeout) => Start(address, timeout, maxBytes: -1);

    private async Task<WebGetResult> FetchAsync(Uri address, TimeSpan timeout, int maxBytes, string? ifNoneMatch)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            var current = address;
            for (var redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                // A tag that is not a valid entity tag is not sent: the request is then an ordinary GET.
                var conditional = false;
                if (ifNoneMatch != null && System.Net.Http.Headers.EntityTagHeaderValue.TryParse(ifNoneMatch, out var sent))
                {
                    request.Headers.IfNoneMatch.Add(sent);
                    conditional = true;
                }
                using var response = await _client
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                    .ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    var location = response.Headers.Location;
                    if (location == null)
                        return WebGetResult.Failure($"HTTP {status}: a redirect without a Location.", status);
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (!IsWebAddress(next))
                        return WebGetResult.Failure($"HTTP {status}: redirected to {Describe(next)}, which is not a web address.", status);
                    if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return WebGetResult.Failure($"HTTP {status}: redirected from https to plain http.", status);
                    if (redirects == MaxRedirects)
                        return WebGetResult.Failure($"HTTP {status}: more than {MaxRedirects} redirects.", status);
                    current = next;
                    continue;
                }
                var tag = response.Headers.ETag?.ToString();
                if (status == 304 && conditional)
                    return WebGetResult.Success("", status) with { NotModified = true, ETag = tag ?? ifNoneMatch };
                if (!response.IsSuccessStatusCode)
                    return WebGetResult.Failure($"HTTP {status} {response.ReasonPhrase}".TrimEnd() + ".", status);
                if (maxBytes < 0) return WebGetResult.Success("", status); // a probe: the headers say enough

                await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var bytes = await ReadCappedAsync(body, maxBytes, cts.Token).ConfigureAwait(false);
                if (bytes == null)
                    return WebGetResult.Failure($"The response body is larger than {maxBytes} bytes.", status);
                return WebGetResult.Success(DecodeUtf8(bytes), status) with { Body = bytes, ETag = tag };
            }
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return WebGetResult.Failure($"The request timed out after {timeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            return WebGetResult.Failure(Sentence(e.Message), e.StatusCode is { } code ? (int)code : 0);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or WebException or UriFormatException or NotSupportedException)
        {
            return WebGetResult.Failure(Sentence(e.Message));
        }
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static bool IsWebAddress(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    // A data: address can carry a whole document; the log gets its scheme and a short head of it.
    private static string Describe(Uri address)
    {
        var text = address.IsAbsoluteUri ? address.OriginalString : address.ToString();
        return text.Length <= 60 ? $"'{text}'" : $"'{text[..60]}...'";
    }

    /// <summary>Ends an error text with a full stop, so the caller can append its own sentence.</summary>
    private static string Sentence(string text)
    {
        text = text.TrimEnd();
        return text.Length > 0 && text[^1] is '.' or '!' or '?' ? text : text + ".";
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; null when the stream holds more.</summary>
    private static async Task<byte[]?> ReadCappedAsync(Stream body, int maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var room = maxBytes - (int)buffer.Length;
            // Ask for one byte past the cap so an oversize body is told apart from an exact fit.
            var want = Math.Min(chunk.Length, room + 1);
            var n = await body.ReadAsync(chunk.AsMemory(0, want), token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (n > room) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.All,
            // Followed by hand above, where the target's scheme and the count are checked.
            AllowAutoRedirect = false,
        };
        // Time-outs are per request (the cancellation token); the client's own one stays out of the way.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}

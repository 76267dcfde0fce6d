using System.Net;
using System.Text;

namespace Quillfern.Engine.Web;

/// <summary>
/// HTTP GET for the game: one shared <see cref="HttpClient"/>, a time-out per request and a cap on the
/// body read from the wire (Content-Length is not trusted). Requests run on the thread pool; the result
/// is read on the main thread once <see cref="WebRequest.IsDone"/>.
/// </summary>
public sealed class WebGetService
{
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);
    private readonly HttpClient _client;

    /// <summary>Uses the process-wide client.</summary>
    public WebGetService() : this(SharedClient.Value) { }

    public WebGetService(HttpClient client) => _client = client;

    public WebRequest Get(Uri address, TimeSpan timeout, int maxBytes)
    {
        if (maxBytes < 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        return Start(address, timeout, maxBytes);
    }

    private WebRequest Start(Uri address, TimeSpan timeout, int maxBytes)
    {
        if (!address.IsAbsoluteUri) throw new ArgumentException("The address must be absolute.", nameof(address));
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"Only http and https are fetched, not '{address.Scheme}'.", nameof(address));
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout));
        return new WebRequest(address, Task.Run(() => FetchAsync(address, timeout, maxBytes)));
    }

    /// <summary>
    /// A reachability check: a GET that succeeds when a success status arrives within the time-out. The
    /// body is never read; the connection is dropped once the headers are in. The result's text is empty.
    /// </summary>
    public WebRequest Probe(Uri address, TimeSpan timeout) => Start(address, timeout, maxBytes: -1);

    private async Task<WebGetResult> FetchAsync(Uri address, TimeSpan timeout, int maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await _client
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return WebGetResult.Failure($"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status);
            if (maxBytes < 0) return WebGetResult.Success("", status); // a probe: the headers say enough

            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var bytes = await ReadCappedAsync(body, maxBytes, cts.Token).ConfigureAwait(false);
            if (bytes == null)
                return WebGetResult.Failure($"The response body is larger than {maxBytes} bytes.", status);
            return WebGetResult.Success(DecodeUtf8(bytes), status);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return WebGetResult.Failure($"The request timed out after {timeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            return WebGetResult.Failure(e.Message, e.StatusCode is { } code ? (int)code : 0);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or WebException)
        {
            return WebGetResult.Failure(e.Message);
        }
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
        };
        // Time-outs are per request (the cancellation token); the client's own one stays out of the way.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}

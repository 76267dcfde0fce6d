using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Web;

namespace Quillfern.Engine.Hosting.Desktop;

/// <summary>
/// Push messages on the desktop: a server-sent-event stream from the game's server. The server hands
/// this installation a registration token on the stream (kept in a file only the player can read, and
/// sent back on the next connection) and then relays messages. The stream is opened when the first
/// handler subscribes, read on a worker thread, and reopened with a growing pause when it drops.
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging, IDisposable
{
    public const string TokenHeader = "X-Push-Token";

    private static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(1);
    private const int LongestLine = 64 * 1024;

    private readonly Uri _stream;
    private readonly string _tokenFile;
    private readonly Func<DependencyStatus> _probe;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private Task? _reader;

    /// <param name="streamAddress">The server's message stream (http or https).</param>
    /// <param name="tokenFile">Where the registration token is kept between runs.</param>
    /// <param name="probe">The dependency check; null asks the session bus.</param>
    public DesktopPushMessaging(Uri streamAddress, string tokenFile, Func<DependencyStatus>? probe = null, HttpClient? client = null)
    {
        if (!DesktopOpener.IsWebAddress(streamAddress.OriginalString, out _))
            throw new ArgumentException("The message stream must be an http or https address.", nameof(streamAddress));
        _stream = streamAddress;
        _tokenFile = Path.GetFullPath(tokenFile);
        _probe = probe ?? (() => SessionBusProbe.Check());
        _client = client ?? new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>The pause before the first reconnection; it doubles up to a minute while the server stays away.</summary>
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>True while the stream is open.</summary>
    public bool Connected { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(_probe);

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add { lock (_gate) _tokenReceived += value; EnsureReading(); }
        remove { lock (_gate) _tokenReceived -= value; }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add { lock (_gate) _messageReceived += value; EnsureReading(); }
        remove { lock (_gate) _messageReceived -= value; }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _reader?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _client.Dispose();
        _stop.Dispose();
    }

    private void EnsureReading()
    {
        lock (_gate)
        {
            if (_reader != null || _stop.IsCancellationRequested) return;
            _reader = Task.Run(() => ReadLoopAsync(_stop.Token));
        }
    }

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        var pause = FirstRetry;
        var complained = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, _stream);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
                if (ReadToken() is { } known) request.Headers.Add(TokenHeader, known);
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
                Connected = true;
                if (complained) Log.Info("Push message stream connected again.");
                complained = false;
                pause = FirstRetry;
                await ReadEventsAsync(body, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                // Any fault a server can cause (a redirect to a non-web address throws UriFormatException) is an outage, not the end of the loop.
                // One line per outage, not one per retry.
                if (!complained) Log.Error($"Push message stream at {_stream} is unavailable ({e.Message}); trying again now and then.");
                complained = true;
            }
            finally
            {
                Connected = false;
            }
            try { await Task.Delay(pause, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestRetry.Ticks));
        }
    }

    private async Task ReadEventsAsync(Stream body, CancellationToken stop)
    {
        // Never more than one line's cap of one line in memory, whatever the server sends.
        var reader = new BoundedLineReader(body, LongestLine);
        string? kind = null;
        var data = new StringBuilder();
        while (true)
        {
            var line = await reader.ReadLineAsync(stop).ConfigureAwait(false);
            if (line == null) return;
            if (line.Length == 0)
            {
                if (kind != null || data.Length > 0) Dispatch(kind ?? "message", data.ToString());
                kind = null;
                data.Clear();
                continue;
            }
            if (line[0] == ':') continue; // keep-alive comment
            var colon = line.IndexOf(':');
            var field = colon < 0 ? line : line[..colon];
            var value = colon < 0 ? "" : line[(colon + 1)..].TrimStart(' ');
            if (field == "event") kind = value;
            else if (field == "data")
            {
                if (data.Length > 0) data.Append('\n');
                if (data.Length + value.Length > LongestLine) throw new InvalidDataException("A push event is too long.");
                data.Append(value);
            }
        }
    }

    private void Dispatch(string kind, string data)
    {
        if (kind == "token")
        {
            var token = data.Trim();
            if (token.Length == 0) return;
            WriteToken(token);
            EventHandler<TokenReceivedEventArgs>? handler;
            lock (_gate) handler = _tokenReceived;
            Raise(() => handler?.Invoke(this, new TokenReceivedEventArgs(token)));
        }
        else if (kind == "message")
        {
            string from, payload;
            try
            {
                using var doc = JsonDocument.Parse(data);
                from = doc.RootElement.TryGetProperty("from", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()! : "";
                payload = doc.RootElement.TryGetProperty("data", out var d) ? d.GetRawText() : "";
            }
            catch (JsonException)
            {
                Log.Error("A push message that is not JSON was dropped.");
                return;
            }
            EventHandler<MessageReceivedEventArgs>? handler;
            lock (_gate) handler = _messageReceived;
            Raise(() => handler?.Invoke(this, new MessageReceivedEventArgs(from, payload)));
        }
    }

    private static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Error($"A push message handler failed: {e}"); }
    }

    private string? ReadToken()
    {
        try
        {
            // A link planted where the token lives is not the token.
            if (!File.Exists(_tokenFile) || new FileInfo(_tokenFile).LinkTarget != null) return null;
            var text = File.ReadAllText(_tokenFile).Trim();
            // Only what the server could have issued goes back into a header.
            return text.Length is > 0 and <= 200 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void WriteToken(string token)
    {
        try
        {
            var dir = Path.GetDirectoryName(_tokenFile);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A fresh file of a name no one can guess, made only if nothing (a planted link included) is
            // there, readable by the player alone; then renamed over the token file, which replaces a
            // link standing there rather than writing through it.
            var temp = Path.Combine(string.IsNullOrEmpty(dir) ? "." : dir, $".{Path.GetFileName(_tokenFile)}.{Guid.NewGuid():N}.tmp");
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using (var file = new FileStream(temp, options))
                {
                    file.Write(Encoding.UTF8.GetBytes(token));
                    file.Flush(flushToDisk: true);
                }
                File.Move(temp, _tokenFile, overwrite: true);
            }
            catch
            {
                try { File.Delete(temp); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the push registration token in '{_tokenFile}': {e.Message}");
        }
    }
}

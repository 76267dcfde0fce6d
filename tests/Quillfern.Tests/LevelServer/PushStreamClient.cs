using System.Text.Json;

namespace Quillfern.Tests.LevelServer;

/// <summary>One game's push stream, read as it comes: the token event, then every message event's data.</summary>
public sealed class PushStreamClient : IAsyncDisposable
{
    private readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource _stop = new();
    private readonly List<JsonElement> _messages = new();
    private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _reading;

    private PushStreamClient(Uri server) => _reading = ReadAsync(new Uri(server, Quillfern.LevelServer.PushHub.StreamPath));

    /// <summary>Opens a stream and returns once the server has registered it (its token event has come).</summary>
    public static async Task<PushStreamClient> OpenAsync(Uri server)
    {
        var client = new PushStreamClient(server);
        await client._open.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return client;
    }

    public IReadOnlyList<JsonElement> Messages
    {
        get { lock (_messages) return _messages.ToArray(); }
    }

    /// <summary>Waits until at least <paramref name="count"/> messages have come; false after the time-out.</summary>
    public async Task<bool> WaitForAsync(int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Messages.Count < count && DateTime.UtcNow < until && !_reading.IsCompleted) await Task.Delay(10);
        return Messages.Count >= count;
    }

    private async Task ReadAsync(Uri address)
    {
        try
        {
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, _stop.Token);
            using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(_stop.Token));
            string? kind = null;
            while (await reader.ReadLineAsync(_stop.Token) is { } line)
            {
                if (line.StartsWith("event: ", StringComparison.Ordinal)) kind = line[7..];
                else if (line.StartsWith("data: ", StringComparison.Ordinal) && kind == "message")
                    lock (_messages) _messages.Add(JsonDocument.Parse(line[6..]).RootElement.Clone());
                else if (line.Length == 0 && kind == "token") _open.TrySetResult();
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { _open.TrySetException(e); }
    }

    /// <summary>Whether the stream is still open (it was never dropped and reopened).</summary>
    public bool IsOpen => !_reading.IsCompleted;

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _reading;
        _http.Dispose();
        _stop.Dispose();
    }
}

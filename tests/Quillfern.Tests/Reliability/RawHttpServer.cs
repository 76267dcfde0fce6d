using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// A bare TCP server on loopback that reads each request's head and answers with whatever bytes the
/// test scripts, however malformed or slow: the bad servers a player's game may meet.
/// </summary>
public sealed class RawHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, NetworkStream, CancellationToken, Task> _reply;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _connections = new();
    private readonly Task _accepting;
    private int _requests;

    /// <param name="reply">Given the request line ("GET /path HTTP/1.1") and the connection; the connection closes when it returns.</param>
    public RawHttpServer(Func<string, NetworkStream, CancellationToken, Task> reply)
    {
        _reply = reply;
        _listener.Start();
        _accepting = AcceptAsync();
    }

    /// <summary>A server that sends these bytes to every request and closes.</summary>
    public static RawHttpServer Replying(byte[] response) =>
        new(async (_, stream, token) => await stream.WriteAsync(response, token));

    public static RawHttpServer Replying(string head, byte[]? body = null) =>
        Replying([.. Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n\r\n"), .. body ?? []]);

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public Uri BaseAddress => new($"http://127.0.0.1:{Port}");
    public int RequestCount => Volatile.Read(ref _requests);

    public static byte[] Ok(byte[] body) =>
        [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_connections) _connections.Add(ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var line = await ReadHeadAsync(stream, _stop.Token);
                if (line == null) return;
                Interlocked.Increment(ref _requests);
                await _reply(line, stream, _stop.Token);
            }
            catch (Exception) { /* the client went away or the server is stopping */ }
        }
    }

    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one, token) == 0) return null;
            head.Add(one[0]);
            var n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var text = Encoding.ASCII.GetString(head.ToArray());
        return text[..text.IndexOf('\r')];
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        await _accepting;
        Task[] open;
        lock (_connections) open = _connections.ToArray();
        await Task.WhenAll(open).WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
        _stop.Dispose();
    }
}

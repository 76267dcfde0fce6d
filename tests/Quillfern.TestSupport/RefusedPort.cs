using System.Net;
using System.Net.Sockets;

namespace Quillfern.TestSupport;

/// <summary>
/// A loopback port where a connection is refused, held for as long as the test needs it: the socket is
/// bound but never listens, so no other process (another suite's server, say) can take the port meanwhile,
/// as it could if the port were only found free and let go.
/// </summary>
public sealed class RefusedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusedPort() => _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));

    public int Port => ((IPEndPoint)_socket.LocalEndPoint!).Port;

    /// <summary>http://127.0.0.1:PORT/</summary>
    public Uri Address => new($"http://127.0.0.1:{Port}/");

    public void Dispose() => _socket.Dispose();
}

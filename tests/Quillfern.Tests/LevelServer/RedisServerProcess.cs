using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quillfern.TestSupport;

namespace Quillfern.Tests.LevelServer;

/// <summary>
/// A real redis-server of this test's own on loopback, with no persistence, that can be stopped and started
/// again on the same port (the broker restarting under running servers).
/// </summary>
public sealed class RedisServerProcess : IDisposable
{
    private const string Program = "redis-server";
    private Process? _process;

    private RedisServerProcess(int port) => Port = port;

    public int Port { get; }

    public string Configuration => $"127.0.0.1:{Port}";

    public static RedisServerProcess Start()
    {
        // The port comes from the system; should another process take it before redis binds, try another.
        for (var attempt = 0; ; attempt++)
        {
            var server = new RedisServerProcess(FreePort());
            if (server.TryStart()) return server;
            server.Dispose();
            if (attempt == 4) throw new InvalidOperationException("redis-server would not start on a free loopback port.");
        }
    }

    /// <summary>Starts it again on the same port after <see cref="Stop"/>.</summary>
    public void Restart()
    {
        if (!TryStart()) throw new InvalidOperationException($"redis-server would not start again on port {Port}.");
    }

    private bool TryStart()
    {
        var info = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                     "--save", "", "--appendonly", "no", "--daemonize", "no", "--loglevel", "warning" })
            info.ArgumentList.Add(a);
        _process = OutsideTool.Start(info, "redis-server");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            if (Answers()) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            using var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var reply = new byte[7];
            return stream.Read(reply) >= 5 && reply.AsSpan().StartsWith("+PONG"u8);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Kills the broker outright, as a crash would.</summary>
    public void Stop()
    {
        if (_process is { HasExited: false } p)
        {
            p.Kill();
            p.WaitForExit();
        }
        _process?.Dispose();
        _process = null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose() => Stop();
}

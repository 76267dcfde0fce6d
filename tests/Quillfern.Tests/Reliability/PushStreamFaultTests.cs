/*
 * Checks that the push client keeps trying after a bad reply and logs the outage once, not once
 * per attempt. Each case scripts a RawHttpServer that gives the same reply to every request,
 * points DesktopPushMessaging at it and waits for a third request. The log is captured through the
 * static Log.Listener, set in the constructor and cleared in Dispose.
 */
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;

namespace Quillfern.Tests.Reliability;

/// <summary>The push-message stream against a bad server: an outage that is retried, never a reader that quietly stops.</summary>
public sealed class PushStreamFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qf-push-fault-").FullName;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public PushStreamFaultTests() => Log.Listener = (level, text) => { lock (_log) _log.Add((level, text)); };

    public void Dispose()
    {
        Log.Listener = null;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("HTTP/1.1 302 Found\nLocation: file:///etc/passwd\nContent-Length: 0")]
    [InlineData("HTTP/1.1 302 Found\nLocation: javascript:alert(1)\nContent-Length: 0")]
    [InlineData("HTTP/1.1 500 Internal Server Error\nContent-Length: 0")]
    public async Task A_bad_reply_is_one_logged_outage_and_the_stream_is_tried_again(string reply)
    {
        await using var server = RawHttpServer.Replying(reply);
        // Starting the retries at 20 ms leaves ample room for three attempts within the ten
        // seconds.
        using var push = new DesktopPushMessaging(new Uri(server.BaseAddress, "/push/stream"), Path.Combine(_folder, "token"),
            () => DependencyStatus.Available) { FirstRetry = TimeSpan.FromMilliseconds(20) };
        push.TokenReceived += (_, _) => { };
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (server.RequestCount < 3 && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.True(server.RequestCount >= 3, $"the stream was tried {server.RequestCount} time(s) and then given up");
        // At least three attempts have failed by now, yet only one error line may start this way.
        // The lock is needed because the client is still running and may log during the search.
        lock (_log) Assert.Single(_log, l => l.Level == LogLevel.Error && l.Text.StartsWith("Push message stream at ", StringComparison.Ordinal));
    }
}

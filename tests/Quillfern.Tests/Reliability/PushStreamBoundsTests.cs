/*
 * Checks the memory limits at both ends of the push stream. On the game's side, BoundedLineReader
 * is tested alone against a generated stream, and then inside DesktopPushMessaging against a raw
 * server that sends one huge line. On the server's side, a real level server is flooded while one
 * subscriber reads nothing, and is then sent messages over its size cap. The tests judge by
 * counters: bytes served or written, requests seen, streams open and bytes queued.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Web;
using Quillfern.LevelServer;
using Quillfern.Tests.LevelServer;
using Quillfern.Tests.Menus;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// Push streams fed more than anyone should hold: the game never holds more than its line cap of one
/// line, and the server holds at most its byte budget for a reader that stalls, then lets it go.
/// </summary>
public sealed class PushStreamBoundsTests : IDisposable
{
    /// <summary>
    /// Holds the token file path given to the client; each test has its own folder, as xUnit makes
    /// a new instance for each test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qf-push-bounds-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleaning up does not fail a test
        // that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A stream of <paramref name="length"/> bytes of 'x' with no line end, counting what was read from it.</summary>
    private sealed class EndlessLine(long length) : Stream
    {
        public long Served { get; private set; }
        /// <summary>
        /// Fills the buffer on demand, so a line of 400 MiB costs no memory. Once length bytes are
        /// served, n is 0, which readers take as the end of the stream. Stream's default
        /// asynchronous reads come through here too.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = (int)Math.Min(count, length - Served);
            buffer.AsSpan(offset, n).Fill((byte)'x');
            Served += n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// The lengths are one byte past the cap (65,537) and 400 MiB, and the same bound on bytes read
    /// has to hold for both.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024 + 1)]
    [InlineData(400L * 1024 * 1024)]
    public async Task A_line_past_the_cap_is_refused_once_the_cap_is_passed_not_after_it_is_read(long length)
    {
        const int cap = 64 * 1024;
        var source = new EndlessLine(length);
        var reader = new BoundedLineReader(source, cap);
        await Assert.ThrowsAsync<InvalidDataException>(() => reader.ReadLineAsync(CancellationToken.None));
        Assert.InRange(source.Served, cap, cap + 8192); // the cap and one read's buffer, whatever the line's length
    }

    /// <summary>
    /// CRLF counts as one line end, so no empty line appears between "b" and "c", and a last line
    /// without an end is still returned. Empty lines come back as "" because null marks the end of
    /// the stream. The third case has characters of 2, 3 and 4 bytes, which must be decoded whole.
    /// </summary>
    [Theory]
    [InlineData("a\nb\r\nc\rd", new[] { "a", "b", "c", "d" })]
    [InlineData("\n\nx\n", new[] { "", "", "x" })]
    [InlineData("é€😀\r\n", new[] { "é€😀" })]
    public async Task Lines_end_at_LF_CRLF_or_CR(string text, string[] lines)
    {
        var reader = new BoundedLineReader(new MemoryStream(Encoding.UTF8.GetBytes(text)), 64);
        var read = new List<string>();
        while (await reader.ReadLineAsync(CancellationToken.None) is { } line) read.Add(line);
        Assert.Equal(lines, read);
    }

    [Fact]
    public async Task A_server_sending_a_huge_line_is_cut_off_and_the_game_reconnects()
    {
        using var log = new LogLines();
        const long lineBytes = 256L * 1024 * 1024;
        long written = 0;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        await using var server = new RawHttpServer(async (_, stream, token) =>
        {
            // The head ends with the start of a "data: " field, and the chunks of 'x' that follow
            // contain no line end, so the game sees one line that goes on growing.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/event-stream\r\nConnection: close\r\n\r\ndata: "), token);
            try
            {
                for (long sent = 0; sent < lineBytes; sent += chunk.Length)
                {
                    await stream.WriteAsync(chunk, token);
                    // Adds up over all connections, including the game's retries, and is read from
                    // the test's thread, hence Interlocked.
                    Interlocked.Add(ref written, chunk.Length);
                }
            }
            catch (IOException) { } // the game hung up: what this test wants
        });
        // The short first retry lets the second connection come well within the 20-second
        // deadline.
        using var push = new DesktopPushMessaging(new Uri(server.BaseAddress, "/push/stream"), Path.Combine(_folder, "token"),
            () => DependencyStatus.Available) { FirstRetry = TimeSpan.FromMilliseconds(50) };
        push.MessageReceived += (_, _) => { };
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (server.RequestCount < 2 && DateTime.UtcNow < deadline) await Task.Delay(20);
        // A second request shows that the game dropped the first stream and opened another.
        Assert.True(server.RequestCount >= 2, "the game never hung up on the endless line");
        // What the server got out before the hang-up: the game's 64 KiB and the sockets' buffers, not the line.
        Assert.True(Interlocked.Read(ref written) < 64L * 1024 * 1024, $"{Interlocked.Read(ref written)} bytes were taken");
        Assert.Contains(log.All, l => l.Level == LogLevel.Error && l.Message.Contains("longer than", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_stalled_reader_costs_the_server_at_most_its_budget_and_is_let_go()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n");
        using var stalled = new TcpClient();
        // A bare socket is used because an HTTP client could read in the background, and this
        // reader has to leave everything unread.
        await stalled.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
        // The smallest receive window, and never a byte read: the reader of a phone gone quiet.
        stalled.ReceiveBufferSize = 4096;
        await stalled.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {PushHub.StreamPath} HTTP/1.1\r\nHost: x\r\n\r\n"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (server.Push.OpenStreams == 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
        // The flood may start only once the stream is registered; otherwise the loop below would
        // end at once with no stream open.
        Assert.Equal(1, server.Push.OpenStreams);

        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        var data = new string('d', 60 * 1024);
        long highest = 0;
        var posts = 0;
        // Stops as soon as the server drops the reader. The limit of 400 posts is 400 × 60 KiB,
        // about 23 MiB, meant to be more than the socket buffers and the budget can take in.
        for (; posts < 400 && server.Push.OpenStreams > 0; posts++)
        {
            var reply = await client.PostAsync(PushHub.SendPath, new StringContent($"{{\"from\":\"flood\",\"data\":\"{data}\"}}", Encoding.UTF8, "application/json"));
            // Senders must still be answered normally while a reader is stalled.
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            highest = Math.Max(highest, server.Push.QueuedBytes);
        }
        Assert.True(highest <= PushHub.MaxQueuedBytes, $"{highest} bytes were queued for one reader");
        Assert.True(server.Push.OpenStreams == 0, $"the stalled reader was still held after {posts} posts of 60 KiB");
        Assert.Equal(0, server.Push.QueuedBytes); // its memory went with it
    }

    [Fact]
    public async Task A_message_over_the_cap_is_refused_whole()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n");
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        // In the first case the data alone fills the cap, so the JSON around it takes the body
        // over. The second is 29 MiB, where the server may hang up while the client is still
        // sending.
        foreach (var size in new[] { PushHub.MaxMessageBytes, 29 * 1024 * 1024 })
        {
            HttpStatusCode? status;
            try
            {
                var reply = await client.PostAsync(PushHub.SendPath, new StringContent($"{{\"from\":\"x\",\"data\":\"{new string('d', size)}\"}}", Encoding.UTF8, "application/json"));
                status = reply.StatusCode;
            }
            catch (HttpRequestException) { status = null; } // answered and hung up before the body was all sent
            // Either a 413 or a dropped connection counts as a refusal; any other status fails the
            // test.
            Assert.True(status is null or HttpStatusCode.RequestEntityTooLarge, $"a {size}-byte message was answered {status}");
        }
        Assert.Equal(0, server.Push.QueuedBytes);
    }
}

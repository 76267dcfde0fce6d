/*
 * Serves faulty HTTP replies from a loopback server and checks that the catalogue loader falls
 * back to the shipped text each time. Most tests script a RawHttpServer and pass it to FallsBack,
 * which loads through a fresh CatalogueLoader and checks the choice, its error line and the time
 * taken. The last test is the counterpart, where redirects lead to a good catalogue that has to be
 * accepted. Log lines reach the tests through the static Log.Listener, which the constructor sets
 * and Dispose clears, so a test that runs at the same time and sets the listener would take the
 * lines away.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Web;
using Quillfern.Levels;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// Every bad reply a catalogue server can give, from a raw socket on loopback: each one ends in the
/// shipped copy, with a logged reason, within the request's time-out.
/// </summary>
public sealed class DownloadFaultTests : IDisposable
{
    /// <summary>
    /// Differs from the bodies the servers send, such as "0\n4 5 6" or "0\n1 2", so comparing the
    /// text shows which source won.
    /// </summary>
    private const string Shipped = "0\n1 2\n3";
    private const double TimeoutSeconds = 1;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    /// <summary>
    /// The list is locked here and where it is read, because a line may be logged from a thread
    /// other than the test's.
    /// </summary>
    public DownloadFaultTests() => Log.Listener = (level, text) => { lock (_log) _log.Add((level, text)); };

    public void Dispose() => Log.Listener = null;

    /// <summary>
    /// The final 60 is the count quoted when a body is rejected: a value of 999 gives "there are 60
    /// (0 to 59)".
    /// </summary>
    private static CatalogueLoader Loader(Uri baseAddress, int maxBytes = CatalogueSource.DefaultMaxBytes) =>
        new(new CatalogueSource(baseAddress, TimeSpan.FromSeconds(TimeoutSeconds), maxBytes), new WebGetService(), Shipped, 60);

    /// <summary>Fetches from the server and checks the fall-back: shipped text, the reason logged as one sentence, in time.</summary>
    private async Task<CatalogueChoice> FallsBack(RawHttpServer server, string reason, int maxBytes = CatalogueSource.DefaultMaxBytes)
    {
        var clock = Stopwatch.StartNew();
        // The ten-second wait is only a guard against a hang; the real limit is the elapsed-time
        // check below, 1 s of time-out plus 3 s of slack.
        var choice = await Loader(server.BaseAddress, maxBytes).LoadAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // Has to come before the search of _log below, which expects the error line to have been
        // logged.
        choice.WriteLog();
        Assert.True(clock.Elapsed.TotalSeconds < TimeoutSeconds + 3, $"took {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.False(choice.Downloaded, "the fault was taken for a catalogue");
        Assert.Equal(Shipped, choice.Text);
        Assert.Contains(reason, choice.ErrorLine);
        Assert.EndsWith(". Using the shipped catalogue.", choice.ErrorLine);
        // Catches a reason that ends in a blank, which would leave a gap before its full stop.
        Assert.DoesNotContain(" .", choice.ErrorLine);
        lock (_log) Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text == choice.ErrorLine);
        return choice;
    }

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    [Fact]
    public async Task A_huge_body_is_cut_off_at_the_cap()
    {
        // Ten megabytes of a well-formed catalogue, announced honestly.
        var body = Encoding.ASCII.GetBytes("0\n" + string.Concat(Enumerable.Repeat("1 2 3\n", 10 * 1024 * 1024 / 6)) + "4");
        // The body is 1,747,626 lines of 6 bytes plus 3 more, 10,485,759 bytes in all, and Ok
        // announces that length. As the text is well formed, size is the one ground for refusing
        // it.
        await using var server = RawHttpServer.Replying(RawHttpServer.Ok(body));
        await FallsBack(server, $"larger than {CatalogueSource.DefaultMaxBytes} bytes");
    }

    [Fact]
    public async Task An_endless_body_without_a_length_is_cut_off_at_the_cap()
    {
        await using var server = new RawHttpServer(async (_, stream, token) =>
        {
            // With no Content-Length, the body ends only when the connection closes, so the loader
            // can find the excess only by counting what it reads.
            await stream.WriteAsync(Ascii("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"), token);
            // One chunk is 4 × 4096 = 16,384 bytes, so the first one already passes the 1000-byte
            // cap.
            var chunk = Ascii(string.Concat(Enumerable.Repeat("1 2 ", 4096)));
            while (!token.IsCancellationRequested) await stream.WriteAsync(chunk, token);
        });
        await FallsBack(server, "larger than 1000 bytes", maxBytes: 1000);
    }

    [Fact]
    public async Task A_trickling_body_times_out()
    {
        // Two bytes every 50 ms make about 40 bytes in the one second allowed, far from the
        // 100,000 announced. Data keeps arriving, so a limit on silence alone would not end this
        // request; the time-out has to cover the whole body.
        await using var server = new RawHttpServer(async (_, stream, token) =>
        {
            await stream.WriteAsync(Ascii("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n0\n"), token);
            while (!token.IsCancellationRequested)
            {
                await stream.WriteAsync(Ascii("1 "), token);
                await Task.Delay(50, token);
            }
        });
        await FallsBack(server, "timed out after 1 s");
    }

    [Fact]
    public async Task A_server_that_accepts_and_never_answers_times_out()
    {
        // The request head is read and then nothing is sent. The delay ends when the server's
        // token is cancelled, which lets DisposeAsync finish.
        await using var server = new RawHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        await FallsBack(server, "timed out after 1 s");
    }

    [Theory]
    [InlineData("HTTP/1.1 500 Internal Server Error\nContent-Length: 0", "HTTP 500 Internal Server Error.")]
    [InlineData("HTTP/1.1 404 Not Found\nContent-Length: 0", "HTTP 404 Not Found.")]
    [InlineData("HTTP/1.1 503 Service Unavailable\nContent-Length: 5", "HTTP 503")]
    public async Task An_error_status_falls_back(string head, string reason)
    {
        // The body looks like a catalogue and is exactly the 5 bytes the 503 case announces, so
        // the status alone must rule it out.
        await using var server = RawHttpServer.Replying(head, Ascii("0\n1 2"));
        await FallsBack(server, reason);
    }

    [Fact]
    public async Task A_reply_that_is_not_http_falls_back()
    {
        var junk = new byte[4096];
        // The fixed seed gives the same junk bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        await using var server = RawHttpServer.Replying(junk);
        await FallsBack(server, "failed: ");
    }

    [Fact]
    public async Task A_connection_closed_part_way_through_the_body_falls_back()
    {
        // Only 7 of the 5000 announced bytes arrive before the server closes. Those 7 read as a
        // complete small catalogue, so the cut has to be noticed from the length and not from the
        // text.
        await using var server = RawHttpServer.Replying("HTTP/1.1 200 OK\nContent-Length: 5000", Ascii("0\n1 2 3"));
        await FallsBack(server, "failed: ");
    }

    [Theory]
    [InlineData(new byte[] { 0x30, 0x0A, 0x31, 0x00, 0x32 }, "line 2 (level 1): character U+0000")] // a NUL inside a level
    [InlineData(new byte[] { 0x30, 0x0A, 0xFF, 0xFE, 0x31 }, "not UTF-8: byte 3 (0xFF)")]             // bytes that are not UTF-8
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, "not UTF-8")]         // a picture served as the catalogue
    [InlineData(new byte[] { 0x30, 0x0A, 0x31, 0x20, 0x39, 0x39, 0x39 }, "there are 60 (0 to 59). Using the shipped catalogue.")] // one full stop
    public async Task A_body_that_is_not_a_catalogue_is_rejected(byte[] body, string detail)
    {
        await using var server = RawHttpServer.Replying(RawHttpServer.Ok(body));
        var choice = await FallsBack(server, "rejected: ");
        Assert.Contains(detail, choice.ErrorLine);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/plain,0%0A1%202")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/www/Tinmarsh/Levels.txt")]
    public async Task A_redirect_to_a_non_web_address_falls_back(string location)
    {
        await using var server = RawHttpServer.Replying($"HTTP/1.1 302 Found\nLocation: {location}\nContent-Length: 0");
        await FallsBack(server, "is not a web address");
        // The one request is the one that got the redirect; the loader neither followed it nor
        // tried again.
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public async Task A_redirect_loop_is_given_up_after_a_few_hops()
    {
        await using var server = RawHttpServer.Replying("HTTP/1.1 302 Found\nLocation: /www/Tinmarsh/Levels.txt\nContent-Length: 0");
        await FallsBack(server, $"more than {WebGetService.MaxRedirects} redirects");
        // The first request plus one for each redirect followed; the redirect in the last reply is
        // the one refused.
        Assert.Equal(WebGetService.MaxRedirects + 1, server.RequestCount);
    }

    [Fact]
    public async Task A_redirect_without_a_location_falls_back()
    {
        await using var server = RawHttpServer.Replying("HTTP/1.1 301 Moved Permanently\nContent-Length: 0");
        await FallsBack(server, "without a Location");
    }

    [Fact]
    public async Task A_redirect_to_another_web_address_is_followed()
    {
        const string catalogue = "0\n4 5 6";
        await using var target = RawHttpServer.Replying(RawHttpServer.Ok(Encoding.UTF8.GetBytes(catalogue)));
        // Two hops across two servers: the first request gets a relative 301 to /moved, and that
        // path answers with an absolute 307 to the target's port. This covers both forms of
        // Location and a change of host address.
        await using var server = new RawHttpServer(async (line, stream, token) =>
        {
            var reply = line.Contains("/moved")
                ? $"HTTP/1.1 307 Temporary Redirect\r\nLocation: {target.BaseAddress}levels\r\nContent-Length: 0\r\n\r\n"
                : "HTTP/1.1 301 Moved Permanently\r\nLocation: /moved\r\nContent-Length: 0\r\n\r\n";
            await stream.WriteAsync(Ascii(reply), token);
        });
        var choice = await Loader(server.BaseAddress).LoadAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(choice.Downloaded, choice.ErrorLine);
        Assert.Equal(catalogue, choice.Text);
        // This server sees the first request and /moved; the third request goes to the target.
        Assert.Equal(2, server.RequestCount);
    }
}

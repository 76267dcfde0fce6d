/*
 * Drives CatalogueLoader through WebGetService against real listeners on loopback and checks which
 * text it chooses. A good answer gives a choice marked as downloaded; a failed connection, an
 * error status, a time-out, an oversized body or an invalid text gives the shipped text plus an
 * error line. Most tests build the loader with Loader, write the choice's log through Logged, and
 * end in AssertShippedWithError when a fallback is expected. The log lines are collected through
 * the static Log.Listener, which the constructor sets and Dispose clears.
 */
using Quillfern.TestSupport;
using Quillfern.Content;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Web;
using Quillfern.Levels;

namespace Quillfern.Tests.LevelServer;

/// <summary>The start-up's catalogue download against real servers on loopback.</summary>
public sealed class CatalogueDownloadTests : IDisposable
{
    /// <summary>
    /// Differs from the texts served in these tests, so comparing the chosen text with it tells a
    /// fallback from a download.
    /// </summary>
    private const string Shipped = "0\n1 2\n3";
    /// <summary>
    /// Templates count from 0, so 59 is the highest number a catalogue may name: "59 0 7" is
    /// accepted below, while "3 60" is rejected with "no platform template 60".
    /// </summary>
    private const int TemplateCount = 60;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    /// <summary>
    /// xUnit creates a new instance per test case, so the list starts empty for each. The lock is
    /// there because a line may be logged from a thread other than the test's.
    /// </summary>
    public CatalogueDownloadTests() => Log.Listener = (level, text) => { lock (_log) _log.Add((level, text)); };

    public void Dispose() => Log.Listener = null;

    private static CatalogueLoader Loader(Uri baseAddress, double timeoutSeconds = 2, int maxBytes = CatalogueSource.DefaultMaxBytes) =>
        new(new CatalogueSource(baseAddress, TimeSpan.FromSeconds(timeoutSeconds), maxBytes), new WebGetService(), Shipped, TemplateCount);

    /// <summary>
    /// Writes the choice's log lines before handing it on. AssertShippedWithError searches the
    /// collected log, so a choice that skipped this step would fail there.
    /// </summary>
    private CatalogueChoice Logged(CatalogueChoice choice)
    {
        choice.WriteLog();
        return choice;
    }

    /// <summary>
    /// The reason needs to be only a part of the error line, but the logged text must equal that
    /// line exactly and have the level Error.
    /// </summary>
    private void AssertShippedWithError(CatalogueChoice choice, string reason)
    {
        Assert.False(choice.Downloaded);
        Assert.Equal(Shipped, choice.Text);
        Assert.Contains(reason, choice.ErrorLine);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Text == choice.ErrorLine);
    }

    [Theory]
    [InlineData("0\r\n1 2\r\n59 0 7")]
    [InlineData("")] // an empty catalogue is a valid one: every level is generated
    public async Task A_good_catalogue_is_stored_as_served(string served)
    {
        await using var server = await LevelServerFixture.StartAsync(served);
        var choice = Logged(await Loader(server.BaseAddress).LoadAsync());
        Assert.True(choice.Downloaded);
        Assert.Equal(served, choice.Text);
        Assert.Null(choice.ErrorLine);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Only one final line break is dropped, and "\r\n" counts as one. The line counts of both
    /// forms are compared as well, so the dropped break must not have stood for an extra empty
    /// level.
    /// </summary>
    [Theory]
    [InlineData("0\n1 2\n59 0 7\n", "0\n1 2\n59 0 7")]
    [InlineData("0\r\n1 2\r\n59 0 7\r\n", "0\r\n1 2\r\n59 0 7")]
    [InlineData("\n", "")]
    public async Task A_catalogue_ending_in_a_line_break_is_accepted_and_stored_without_it(string served, string stored)
    {
        await using var server = await LevelServerFixture.StartAsync(served);
        var choice = Logged(await Loader(server.BaseAddress).LoadAsync());
        Assert.True(choice.Downloaded, choice.ErrorLine);
        Assert.Equal(stored, choice.Text);
        Assert.Equal(LevelCatalogue.Parse(served).LineCount, LevelCatalogue.Parse(stored).LineCount);
    }

    [Theory]
    [InlineData("utf-16", "UTF-16")]
    [InlineData("utf-16BE", "UTF-16")]
    [InlineData("utf-32", "UTF-32")]
    [InlineData("latin1", "not UTF-8: byte 3 (0xE9)")]
    public async Task A_catalogue_that_is_not_utf8_is_rejected_with_the_rule_it_breaks(string encoding, string reason)
    {
        // The latin1 text becomes the bytes 0x30 0x0A 0xE9. The third one starts a UTF-8 sequence
        // that is never completed, which is the "byte 3 (0xE9)" of the expected reason, counted
        // from 1.
        var text = encoding == "latin1" ? "0\n\u00e9" : "0\n1 2";
        // GetBytes does not write a byte order mark, so the preamble is put in front by hand. For
        // latin1 it is empty.
        var bytes = System.Text.Encoding.GetEncoding(encoding).GetPreamble()
            .Concat(System.Text.Encoding.GetEncoding(encoding).GetBytes(text)).ToArray();
        await using var server = await LevelServerFixture.StartWithBytesAsync(bytes);
        var choice = Logged(await Loader(server.BaseAddress).LoadAsync());
        AssertShippedWithError(choice, reason);
    }

    [Fact]
    public async Task A_utf8_byte_order_mark_is_dropped()
    {
        await using var server = await LevelServerFixture.StartWithBytesAsync(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'0', (byte)'\n', (byte)'5' });
        var choice = Logged(await Loader(server.BaseAddress).LoadAsync());
        Assert.True(choice.Downloaded, choice.ErrorLine);
        Assert.Equal("0\n5", choice.Text);
    }

    [Fact]
    public async Task The_shipped_catalogue_served_by_default_is_accepted()
    {
        var shipped = ContentResources.ShippedCatalogue();
        await using var server = await LevelServerFixture.StartAsync(shipped);
        // Built without the Loader helper to use the default time-out and size cap and the real
        // template count. The fallback is empty, so the shipped text can only have come over the
        // connection.
        var loader = new CatalogueLoader(new CatalogueSource(server.BaseAddress), new WebGetService(), "", PlatformTemplateSet.LoadShipped().Count);
        var choice = await loader.LoadAsync();
        Assert.True(choice.Downloaded);
        Assert.Equal(shipped, choice.Text);
    }

    [Fact]
    public async Task A_refused_connection_falls_back_to_the_shipped_copy()
    {
        using var refused = new RefusedPort();
        var choice = Logged(await Loader(new Uri($"http://127.0.0.1:{refused.Port}")).LoadAsync());
        AssertShippedWithError(choice, "failed");
    }

    [Fact]
    public async Task A_server_error_falls_back_to_the_shipped_copy()
    {
        await using var server = await LevelServerFixture.StartAsync(null); // no file: 500
        var choice = Logged(await Loader(server.BaseAddress).LoadAsync());
        AssertShippedWithError(choice, "HTTP 500");
    }

    [Fact]
    public async Task A_server_without_the_catalogue_falls_back_to_the_shipped_copy()
    {
        // Port 0 lets the system pick a free port. The real address can be read from app.Urls only
        // after StartAsync.
        var app = WebApplication.CreateSlimBuilder(new[] { "--urls", "http://127.0.0.1:0" }).Build(); // answers 404 to all
        await app.StartAsync();
        try
        {
            var choice = Logged(await Loader(new Uri(app.Urls.First())).LoadAsync());
            AssertShippedWithError(choice, "HTTP 404");
        }
        finally
        {
            await app.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_to_the_shipped_copy()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Left pending on purpose: awaiting it here would block, since the client connects only
        // when the loader runs below.
        var accepted = silent.AcceptTcpClientAsync(); // accepts, reads nothing, says nothing
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        try
        {
            var choice = Logged(await Loader(new Uri($"http://127.0.0.1:{port}"), timeoutSeconds: 1).LoadAsync());
            AssertShippedWithError(choice, "timed out");
        }
        finally
        {
            silent.Stop();
            // An accept that was still pending fails once the listener stops, so it is awaited
            // only if it succeeded. The accepted client is then closed.
            if (accepted.IsCompletedSuccessfully) (await accepted).Dispose();
        }
    }

    [Theory]
    [InlineData("<!DOCTYPE html>\n<html><body>Site under maintenance</body></html>\n", "rejected: line 1 (level 0): character '<'")] // an error page served as success
    [InlineData("0\n1 2\n3 60", "no platform template 60")]
    [InlineData("0\n1 2\n\n", "line 3 (level 2): empty level")] // an empty level before the final line break
    public async Task A_served_text_that_is_not_a_valid_catalogue_is_rejected(string served, string reason)
    {
        await using var server = await LevelServerFixture.StartAsync(served);
        var choice = Logged(await Loader(server.BaseAddress).LoadAsync());
        AssertShippedWithError(choice, reason);
    }

    [Theory]
    [InlineData(300 * 1024, CatalogueSource.DefaultMaxBytes, false)]
    [InlineData(1000, 1000, true)]  // an exact fit is whole
    [InlineData(1001, 1000, false)]
    public async Task The_body_is_capped_in_size(int bodyBytes, int maxBytes, bool accepted)
    {
        // Builds a catalogue of exactly bodyBytes ASCII characters that does not end in a space.
        // For 1000: 2 for "0\n", 498 times "1 " makes 996, and "12" fills the last 2. For 1001: 2,
        // then 499 pairs make 998, and a single "1" ends it.
        var body = "0\n" + string.Concat(Enumerable.Repeat("1 ", (bodyBytes - 3) / 2)) + (bodyBytes % 2 == 0 ? "12" : "1");
        Assert.Equal(bodyBytes, body.Length);
        await using var server = await LevelServerFixture.StartAsync(body);
        var choice = Logged(await Loader(server.BaseAddress, maxBytes: maxBytes).LoadAsync());
        if (accepted)
        {
            Assert.True(choice.Downloaded, choice.ErrorLine);
            Assert.Equal(body, choice.Text);
        }
        else
        {
            AssertShippedWithError(choice, $"larger than {maxBytes} bytes");
        }
    }
}

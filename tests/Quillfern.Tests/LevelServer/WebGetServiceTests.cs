/*
 * Checks how a web request reports its outcome: through IsDone, Error and Text on the returned
 * object, not by throwing. A refused address is finished on return, while a real fetch is sure to
 * be finished once Completion has been awaited.
 */
using System.Text;
using Quillfern.Engine.Web;

namespace Quillfern.Tests.LevelServer;

public class WebGetServiceTests
{
    [Theory]
    [InlineData("ftp://127.0.0.1/Levels.txt")]
    [InlineData("file:///etc/passwd")]
    public void Only_web_addresses_are_fetched(string address)
    {
        var request = new WebGetService().Get(new Uri(address), TimeSpan.FromSeconds(1), 100);
        Assert.True(request.IsDone);
        Assert.Contains("is not a web address", request.Error);
    }

    [Fact]
    public async Task A_byte_order_mark_is_not_part_of_the_text()
    {
        await using var server = await LevelServerFixture.StartAsync(null);
        // The file is written after the server starts, with a three-byte mark in front of "0\n1";
        // Text must come back without it.
        await File.WriteAllTextAsync(server.CatalogueFile, "0\n1", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var request = new WebGetService().Get(new Uri(server.BaseAddress, "/www/Tinmarsh/Levels.txt"), TimeSpan.FromSeconds(2), 100);
        var result = await request.Completion;
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("0\n1", request.Text);
        Assert.Equal(200, result.StatusCode);
    }

    [Fact]
    public async Task A_running_request_has_no_result_yet()
    {
        var request = new WebGetService().Get(new Uri("http://127.0.0.1:9/"), TimeSpan.FromSeconds(1), 100);
        // A refused connection may already have ended the request, so the unfinished state is
        // checked only when it is still seen.
        if (!request.IsDone)
        {
            Assert.Null(request.Error);
            Assert.Equal("", request.Text);
        }
        await request.Completion;
        Assert.NotNull(request.Error);
    }
}

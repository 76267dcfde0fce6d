/*
 * Posts push messages to a real level server and checks which are let through. Send makes one post
 * and returns its status; the tests vary the configured key, the Authorization header and the body
 * size. One test also opens a PushStreamClient to see what listeners receive.
 */
using System.Net;
using System.Net.Http.Headers;
using Quillfern.LevelServer;

namespace Quillfern.Tests.LevelServer;

/// <summary>Who may post a push message, and how much of one.</summary>
public sealed class PushSendTests
{
    private const string Key = "s3cret-send-key-1234";

    private static async Task<HttpStatusCode> Send(LevelServerFixture server, string? authorization, string body = """{"from":"news"}""")
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, PushHub.SendPath))
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        // Added without validation so the header goes out as the test wrote it. Null sends no
        // header at all, which differs from sending a wrong one.
        if (authorization != null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// With a key set, the whole token must match: one extra character is refused, and so is the
    /// right key under the Basic scheme. The scheme's case does not matter, as the "bearer" row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(null, null, HttpStatusCode.OK)] // no key set: this machine may post
    [InlineData(null, "Bearer anything", HttpStatusCode.OK)]
    [InlineData(Key, null, HttpStatusCode.Unauthorized)]
    [InlineData(Key, "Bearer wrong-key", HttpStatusCode.Unauthorized)]
    [InlineData(Key, "Bearer " + Key + "x", HttpStatusCode.Unauthorized)]
    [InlineData(Key, "Basic " + Key, HttpStatusCode.Unauthorized)]
    [InlineData(Key, "Bearer " + Key, HttpStatusCode.OK)]
    [InlineData(Key, "bearer " + Key, HttpStatusCode.OK)]
    public async Task A_set_send_key_is_required_as_a_bearer_token(string? key, string? authorization, HttpStatusCode expected)
    {
        await using var server = await LevelServerFixture.StartAsync("0", o => o.PushSendKey = key);
        Assert.Equal(expected, await Send(server, authorization));
    }

    [Fact]
    public async Task A_refused_sender_reaches_no_stream()
    {
        await using var server = await LevelServerFixture.StartAsync("0", o => o.PushSendKey = Key);
        // The stream is opened before either post, so a message relayed from the refused sender
        // would be seen and counted.
        await using var stream = await PushStreamClient.OpenAsync(server.BaseAddress);
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(server, "Bearer nope"));
        Assert.Equal(HttpStatusCode.OK, await Send(server, "Bearer " + Key));
        Assert.True(await stream.WaitForAsync(1, TimeSpan.FromSeconds(10)));
        // Leaves time for a stray second message to arrive; without the pause, Single could pass
        // too early.
        await Task.Delay(100);
        Assert.Single(stream.Messages);
    }

    [Fact]
    public async Task A_body_over_the_cap_is_refused_whether_its_length_is_given_or_not()
    {
        await using var server = await LevelServerFixture.StartAsync("0", o => o.PushMaxBodyBytes = 1000);
        // 2025 bytes in all, about twice the cap of 1000.
        var big = "{\"from\":\"news\",\"data\":\"" + new string('x', 2000) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Send(server, null, big));

        using var http = new HttpClient();
        using var chunked = new HttpRequestMessage(HttpMethod.Post, new Uri(server.BaseAddress, PushHub.SendPath))
        {
            Content = new StreamContent(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(big))),
        };
        chunked.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // Chunked transfer sends no Content-Length, so the server can notice the excess only while
        // reading the body.
        chunked.Headers.TransferEncodingChunked = true;
        using var response = await http.SendAsync(chunked);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);

        // A small body still passes, so the two refusals came from the size and not from the
        // missing Authorization header.
        Assert.Equal(HttpStatusCode.OK, await Send(server, null, """{"from":"news","data":"small"}"""));
    }
}

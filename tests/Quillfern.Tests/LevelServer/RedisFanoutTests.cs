/*
 * Drives one or two level servers that share a redis-server started for the test, and checks what
 * each open push stream receives from messages posted over HTTP or published straight to the
 * broker. A test starts the broker first, because the servers need its address, then opens streams
 * and waits for the subscriptions before it sends. That wait matters because Redis pub/sub stores
 * nothing, so a message published before a server has subscribed is lost to it. The using
 * declarations unwind in reverse, closing streams before servers and servers before the broker.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Quillfern.LevelServer;
using StackExchange.Redis;

namespace Quillfern.Tests.LevelServer;

/// <summary>Several level servers behind one balancer, fanning push messages out through a real Redis broker.</summary>
[Collection(nameof(RedisFanoutTests))] // level servers and a broker of its own, no game state
public sealed class RedisFanoutTests
{
    /// <summary>
    /// Must equal the channel the servers subscribe to: with another name the subscriber count
    /// stays at 0 and each test fails after the 30 s wait.
    /// </summary>
    private const string Channel = "levelserver:push";

    /// <summary>
    /// Check Status before reading Body: on a failure status Body is a default JsonElement, on
    /// which GetProperty throws.
    /// </summary>
    private static async Task<(HttpStatusCode Status, JsonElement Body)> Send(LevelServerFixture server, object message)
    {
        using var http = new HttpClient();
        using var response = await http.PostAsJsonAsync(new Uri(server.BaseAddress, PushHub.SendPath), message);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, response.IsSuccessStatusCode ? JsonDocument.Parse(text).RootElement.Clone() : default);
    }

    /// <summary>Waits until every instance has (re)subscribed, so a send reaches all of them.</summary>
    private static async Task WaitForSubscribers(RedisServerProcess redis, int count)
    {
        // With abortConnect=false the connect call returns even while the broker is down and keeps
        // trying in the background, so the loop below can outlast a restart.
        using var probe = await ConnectionMultiplexer.ConnectAsync(redis.Configuration + ",abortConnect=false");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            try
            {
                // NUMSUB answers with a flat array of channel and count, such as
                // [levelserver:push, 2], so the count is element 1. A RedisException only means
                // the broker isn't ready yet and leads to another try.
                var reply = (RedisResult[])(await probe.GetServer(probe.GetEndPoints()[0]).ExecuteAsync("PUBSUB", "NUMSUB", Channel))!;
                if ((long)reply[1] >= count) return;
            }
            catch (RedisException) { }
            await Task.Delay(50);
        }
        Assert.Fail($"fewer than {count} level servers subscribed to the broker within 30 s");
    }

    [Fact]
    public async Task One_send_to_either_instance_reaches_every_stream_of_both_once_and_a_broker_restart_is_carried_over()
    {
        using var redis = RedisServerProcess.Start();
        await using var a = await LevelServerFixture.StartAsync("0", o => o.Redis = redis.Configuration);
        await using var b = await LevelServerFixture.StartAsync("0", o => o.Redis = redis.Configuration);
        await using var onA = await PushStreamClient.OpenAsync(a.BaseAddress);
        await using var alsoOnA = await PushStreamClient.OpenAsync(a.BaseAddress);
        await using var onB = await PushStreamClient.OpenAsync(b.BaseAddress);
        var streams = new[] { onA, alsoOnA, onB };
        await WaitForSubscribers(redis, 2);

        // Posted to b, so the two streams on a can get it only by way of the broker.
        var (status, body) = await Send(b, new { from = "news", data = new { n = 1 } });
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(2, body.GetProperty("instances").GetInt32());
        foreach (var s in streams) Assert.True(await s.WaitForAsync(1, TimeSpan.FromSeconds(10)));

        // The broker dies: sends are refused as unavailable, the game's streams stay open.
        redis.Stop();
        // This n = 2 is refused, so it must be missing from the streams at the end, even after the
        // broker returns.
        var (refused, _) = await Send(a, new { from = "news", data = new { n = 2 } });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, refused);

        redis.Restart();
        // The new broker process knows none of the old subscriptions; sending before both servers
        // are back could report fewer than two instances.
        await WaitForSubscribers(redis, 2);
        (status, body) = await Send(a, new { from = "news", data = new { n = 3 } });
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(2, body.GetProperty("instances").GetInt32());
        // The count includes the message from before the restart, hence 2.
        foreach (var s in streams) Assert.True(await s.WaitForAsync(2, TimeSpan.FromSeconds(10)));

        await Task.Delay(200); // time for a duplicate to show, were there one
        foreach (var s in streams)
        {
            Assert.True(s.IsOpen);
            // Exact equality covers loss, order and duplicates at once: a repeated send would give
            // 1, 1, 3 and a late delivery of the refused one 1, 2, 3.
            Assert.Equal([1, 3], s.Messages.Select(m => m.GetProperty("data").GetProperty("n").GetInt32()));
            Assert.Equal("news", s.Messages[0].GetProperty("from").GetString());
        }
    }

    [Fact]
    public async Task A_message_for_one_token_reaches_only_that_stream_whichever_instance_holds_it()
    {
        using var redis = RedisServerProcess.Start();
        await using var a = await LevelServerFixture.StartAsync("0", o => o.Redis = redis.Configuration);
        await using var b = await LevelServerFixture.StartAsync("0", o => o.Redis = redis.Configuration);
        await using var onA = await PushStreamClient.OpenAsync(a.BaseAddress);
        await using var onB = await PushStreamClient.OpenAsync(b.BaseAddress);
        await WaitForSubscribers(redis, 2);
        // Single holds because b has just one stream, so this is the token of onB. The send goes
        // to a, which doesn't hold that stream.
        var token = b.Push.Tokens.Single();

        Assert.Equal(HttpStatusCode.OK, (await Send(a, new { from = "news", to = token })).Status);
        Assert.True(await onB.WaitForAsync(1, TimeSpan.FromSeconds(10)));
        await Task.Delay(200);
        Assert.Empty(onA.Messages);
    }

    [Fact]
    public async Task A_stranger_on_the_broker_cannot_forge_stream_events()
    {
        using var redis = RedisServerProcess.Start();
        await using var a = await LevelServerFixture.StartAsync("0", o => o.Redis = redis.Configuration);
        await using var onA = await PushStreamClient.OpenAsync(a.BaseAddress);
        await WaitForSubscribers(redis, 1);
        using var stranger = await ConnectionMultiplexer.ConnectAsync(redis.Configuration);
        var sub = stranger.GetSubscriber();
        await sub.PublishAsync(RedisChannel.Literal(Channel), "not json");
        // Valid JSON around a payload with line breaks: in an event stream a blank line ends an
        // event, so writing this out raw would begin a second one named token.
        await sub.PublishAsync(RedisChannel.Literal(Channel), JsonSerializer.Serialize(new PushMessage("{\"from\":\"x\"}\n\nevent: token\ndata: forged", null)));
        // Published last on the same connection, so its arrival also shows that the two bad
        // messages before it didn't stop delivery.
        await sub.PublishAsync(RedisChannel.Literal(Channel), JsonSerializer.Serialize(new PushMessage("{\"from\":\"fine\"}", null)));
        Assert.True(await onA.WaitForAsync(1, TimeSpan.FromSeconds(10)));
        await Task.Delay(200);
        Assert.Equal("fine", Assert.Single(onA.Messages).GetProperty("from").GetString());
    }
}

using System.Text.Json;
using Microsoft.Extensions.Options;
using StackExchange.Redis;

namespace Quillfern.LevelServer;

/// <summary>
/// Several instances behind one balancer: a message is published on a Redis channel that every instance
/// (this one included) subscribes to, and each hands it to its own streams, so every stream gets it once.
/// The connection is made in the background and remade by the client after the broker restarts (its
/// subscriptions with it); the streams themselves never depend on the broker.
/// </summary>
public sealed class RedisPushFanout : IPushFanout, IHostedService, IAsyncDisposable
{
    private readonly PushHub _hub;
    private readonly ILogger<RedisPushFanout> _log;
    private readonly RedisChannel _channel;
    private readonly ConfigurationOptions _config;
    private ConnectionMultiplexer? _redis;

    public RedisPushFanout(PushHub hub, IOptions<LevelServerOptions> options, ILogger<RedisPushFanout> log)
    {
        _hub = hub;
        _log = log;
        _channel = RedisChannel.Literal(options.Value.RedisChannel);
        _config = ConfigurationOptions.Parse(options.Value.Redis!);
        // Start even while the broker is down, and keep trying: a restart of the broker must not take the servers with it.
        _config.AbortOnConnectFail = false;
        _config.ConnectRetry = int.MaxValue;
        _config.ReconnectRetryPolicy = new LinearRetry(500);
        _config.ClientName ??= "levelserver";
    }

    public async Task StartAsync(CancellationToken token)
    {
        _redis = await ConnectionMultiplexer.ConnectAsync(_config);
        _redis.ConnectionFailed += (_, e) => _log.LogError("Push broker connection lost ({Kind}): {Message}", e.FailureType, e.Exception?.Message);
        _redis.ConnectionRestored += (_, _) => _log.LogInformation("Push broker connection restored.");
        await _redis.GetSubscriber().SubscribeAsync(_channel, (_, value) => Receive(value));
        _log.LogInformation("Push messages fan out through Redis channel {Channel}.", _channel.ToString());
    }

    public Task StopAsync(CancellationToken token) => Task.CompletedTask;

    public async Task<PushFanoutResult> PublishAsync(PushMessage message, CancellationToken token)
    {
        var redis = _redis ?? throw new PushBrokerUnavailableException("The push broker is not connected yet.", new InvalidOperationException());
        try
        {
            var instances = await redis.GetSubscriber().PublishAsync(_channel, JsonSerializer.Serialize(message));
            return new PushFanoutResult(null, (int)instances);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            throw new PushBrokerUnavailableException("The push broker cannot be reached.", e);
        }
    }

    private void Receive(RedisValue value)
    {
        PushMessage? message;
        try { message = JsonSerializer.Deserialize<PushMessage>(value.ToString()); }
        catch (JsonException)
        {
            // Its text is a stranger's: it is not echoed into the log.
            _log.LogError("A push message on the broker was not one of ours (not the expected JSON); it is dropped.");
            return;
        }
        if (message?.Payload != null) _hub.Deliver(message);
    }

    public async ValueTask DisposeAsync()
    {
        if (_redis != null) await _redis.DisposeAsync();
    }
}

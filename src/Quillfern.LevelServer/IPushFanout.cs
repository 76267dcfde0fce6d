namespace Quillfern.LevelServer;

/// <summary>Carries one push message to the streams of every instance that should see it.</summary>
public interface IPushFanout
{
    /// <summary>
    /// Sends the message on; the count is what the route can know: streams reached on this instance, or instances
    /// reached through the broker. Throws <see cref="PushBrokerUnavailableException"/> when the broker cannot take it.
    /// </summary>
    Task<PushFanoutResult> PublishAsync(PushMessage message, CancellationToken token);
}

namespace Quillfern.LevelServer;

/// <summary>One instance alone: a message goes straight to this instance's streams.</summary>
public sealed class InProcessPushFanout(PushHub hub) : IPushFanout
{
    public Task<PushFanoutResult> PublishAsync(PushMessage message, CancellationToken token) =>
        Task.FromResult(new PushFanoutResult(hub.Deliver(message), null));
}

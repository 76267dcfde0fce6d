namespace Quillfern.Engine.Platform;

/// <summary>
/// A push-message service as the game uses it: a dependency check, and two events that may be raised
/// on any thread. Subscribing to either event connects the service.
/// </summary>
public interface IPushMessaging
{
    /// <summary>Checks what the service needs on this machine; completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}

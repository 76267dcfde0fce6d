namespace Quillfern.Engine.Platform;

/// <summary>What the push-message service found missing on this machine; 0 means everything is there.</summary>
public enum DependencyStatus
{
    Available = 0,
    /// <summary>Neither <c>gdbus</c> nor <c>dbus-send</c> is installed, so the session bus cannot be asked.</summary>
    UnavailableBusTool,
    /// <summary>There is no desktop session bus to talk to.</summary>
    UnavailableSessionBus,
    /// <summary>The session bus is there but no desktop notification service answers on it.</summary>
    UnavailableNotificationService,
}

using System.Globalization;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Services;

/// <summary>Has the push-message service check what it needs on this machine; a shortfall is one error line.</summary>
public sealed class MessagingInit : Component
{
    public IPushMessaging? Messaging;

    /// <summary>The check in flight, for whoever wants to wait for it.</summary>
    public Task? Check { get; private set; }

    protected override void Start()
    {
        if (Messaging == null) return;
        // Completes on a worker thread; it only writes a line.
        Check = Messaging.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableBusTool;
            if (status != DependencyStatus.Available)
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Skyhook dependencies: {0}", status));
        }, TaskScheduler.Default);
    }
}

using Quillfern.Engine.Core;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Scenes;

namespace Quillfern.Services;

/// <summary>Logs the push service's token and message arrivals; its object lives across scene loads.</summary>
public sealed class MessagingListener : Component
{
    public IPushMessaging? Messaging;

    protected override void Awake() => Runtime.Scenes.MarkSurvivesLoads(Object);

    protected override void Start()
    {
        if (Messaging == null) return;
        Messaging.TokenReceived += OnTokenReceived;
        Messaging.MessageReceived += OnMessageReceived;
    }

    // The token is a secret: the line says that one came, never what it is.
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => Log.Info("Received Registration Token: ");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => Log.Info("Received a new message from: " + e.From);
}

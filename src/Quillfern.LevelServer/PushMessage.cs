namespace Quillfern.LevelServer;

/// <summary>One message as it travels between instances: its JSON payload and the token it is for, if any.</summary>
public sealed record PushMessage(string Payload, string? To);

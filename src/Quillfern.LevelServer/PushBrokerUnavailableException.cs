namespace Quillfern.LevelServer;

/// <summary>The broker that fans messages out cannot be reached; the sender may try again.</summary>
public sealed class PushBrokerUnavailableException(string message, Exception inner) : Exception(message, inner);

namespace Quillfern.LevelServer;

/// <summary>What a send reached: streams on this instance (in process) or instances (through the broker).</summary>
public sealed record PushFanoutResult(int? Delivered, int? Instances);

namespace Quillfern.Engine.Platform;

/// <summary>A chooser the game asked for: its title and the send it offers.</summary>
public sealed record ShareChooserRequest(string Title, ShareIntent Intent);

namespace Quillfern.Engine.Platform;

/// <summary>A plain-text send, as a phone's share sheet takes it: what kind of content, its subject and its text.</summary>
public sealed record ShareIntent(string Type, string Subject, string Text)
{
    public const string PlainText = "text/plain";
}

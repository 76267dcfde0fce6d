namespace Quillfern.Content;

/// <summary>A fault in a content file, at a line counted from 1 (0: the file as a whole).</summary>
public sealed record ContentError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

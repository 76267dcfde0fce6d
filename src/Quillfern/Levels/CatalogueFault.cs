namespace Quillfern.Levels;

/// <summary>
/// One fault of a catalogue text. <see cref="LineIndex"/> counts from 0 and is the level number;
/// <see cref="TokenIndex"/> counts from 0, or is −1 for a fault of the whole line.
/// </summary>
public sealed record CatalogueFault(int LineIndex, int TokenIndex, string Token, string Message)
{
    /// <summary>The form a designer reads: editor line numbers and token positions count from 1.</summary>
    public override string ToString() => TokenIndex < 0
        ? $"line {LineIndex + 1} (level {LineIndex}): {Message}"
        : $"line {LineIndex + 1} (level {LineIndex}), token {TokenIndex + 1} \"{LevelTrack.Printable(Token)}\": {Message}";
}

namespace Quillfern.Records;

/// <summary>A level's records: the most blocks pushed off in one run, and the fastest win (null: never won fairly).</summary>
public readonly record struct LevelRecord(int Level, int MostBlocks, int? FastestWinMs)
{
    /// <summary>The start and win panels' line: "BEST 12 · 0:41.3", or only the blocks before a first win.</summary>
    public string Describe() =>
        FastestWinMs is { } ms ? $"BEST {MostBlocks} · {RunClock.Format(ms)}" : $"BEST {MostBlocks}";
}

namespace Quillfern.Records;

/// <summary>What a finished run did to its level's records: which it beat, and the records after it.</summary>
public readonly record struct RecordResult(bool NewMostBlocks, bool NewFastestWin, LevelRecord After)
{
    public bool Any => NewMostBlocks || NewFastestWin;
}

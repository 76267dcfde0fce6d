namespace Quillfern.Records;

/// <summary>What a finished run did to its level's records: which it beat, and the records before and after.</summary>
public readonly record struct RecordResult(bool NewMostBlocks, bool NewFastestWin, LevelRecord? Before, LevelRecord After)
{
    public bool Any => NewMostBlocks || NewFastestWin;
}

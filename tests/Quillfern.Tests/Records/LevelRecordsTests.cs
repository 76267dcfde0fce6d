using System.Numerics;
using Quillfern.Engine.Storage;
using Quillfern.Records;

namespace Quillfern.Tests.Records;

public sealed class LevelRecordsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillfern-records-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static GhostPath PathOf(int points)
    {
        var path = new GhostPath();
        for (var i = 0; i < points; i++) path.Add(i / 60f, new Vector3(0f, 0.74f, i * 0.2f));
        return path;
    }

    // Each row: the level's records before (blocks, ms), the run (blocks, win ms or none), what it beats, the records after.
    [Theory]
    [InlineData(null, null, 5, 30000, true, true, 5, 30000)]      // a first win sets both
    [InlineData(null, null, 4, null, true, false, 4, null)]       // a first death sets the blocks only
    [InlineData(null, null, 0, null, false, false, null, null)]   // nothing pushed off, no win: no record
    [InlineData(8, 30000, 8, 30000, false, false, 8, 30000)]      // equal is not better
    [InlineData(8, 30000, 9, 31000, true, false, 9, 30000)]       // more blocks, slower
    [InlineData(8, 30000, 3, 29999, false, true, 8, 29999)]       // faster, fewer blocks
    [InlineData(8, 30000, 20, null, true, false, 20, 30000)]      // a death with more blocks keeps the time
    public void A_run_changes_only_what_it_beats(int? blocksBefore, int? msBefore, int blocks, int? ms,
        bool newBlocks, bool newTime, int? blocksAfter, int? msAfter)
    {
        using var records = LevelRecords.Open(_folder);
        if (blocksBefore != null) records.Submit(4, blocksBefore.Value, msBefore, PathOf(10));
        var result = records.Submit(4, blocks, ms, ms == null ? null : PathOf(20));
        Assert.Equal(newBlocks, result.NewMostBlocks);
        Assert.Equal(newTime, result.NewFastestWin);
        var after = records.Get(4);
        Assert.Equal(blocksAfter, after?.MostBlocks);
        Assert.Equal(msAfter, after?.FastestWinMs);
        // The ghost is the fastest win's own path.
        Assert.Equal(msAfter == null ? 0 : newTime ? 20 : 10, records.GhostPoints(4));
    }

    [Fact]
    public void Records_belong_to_their_level_and_outlive_the_process()
    {
        using (var records = LevelRecords.Open(_folder))
        {
            records.Submit(2, 7, 41_300, PathOf(5));
            records.Submit(12, 3, null, null);
        }
        using var reopened = LevelRecords.Open(_folder);
        Assert.Equal(new LevelRecord(2, 7, 41_300), reopened.Get(2));
        Assert.Equal(new LevelRecord(12, 3, null), reopened.Get(12));
        Assert.Null(reopened.Get(3));
        Assert.Equal([2, 12], reopened.All().Select(r => r.Level));
        Assert.Equal("BEST 7 · 0:41.3", reopened.Get(2)!.Value.Describe());
    }

    [Fact]
    public void Values_no_run_could_leave_are_read_as_no_record_and_a_damaged_ghost_as_no_ghost()
    {
        using (var store = PreferenceStore.OpenFile(Path.Combine(_folder, LevelRecords.FileName)))
        {
            store.SetInt(LevelRecords.BlocksKey(1), -5);
            store.SetInt(LevelRecords.TimeKey(1), -1);
            store.SetInt(LevelRecords.BlocksKey(2), 4);
            store.SetInt(LevelRecords.TimeKey(2), 9000);
            store.SetString(LevelRecords.GhostKey(2), "%%% not a path");
        }
        using var records = LevelRecords.Open(_folder);
        Assert.Null(records.Get(1));
        Assert.Equal(new LevelRecord(2, 4, 9000), records.Get(2));
        Assert.Null(records.Ghost(2));
        // A run beats the unreadable values as it would beat none.
        Assert.True(records.Submit(1, 1, null, null).NewMostBlocks);
    }

    [Theory]
    [InlineData(0, "0:00.0")]
    [InlineData(41_349, "0:41.3")]
    [InlineData(61_000, "1:01.0")]
    [InlineData(600_000, "10:00.0")]
    public void Run_times_read_as_minutes_seconds_and_tenths(int ms, string text) => Assert.Equal(text, RunClock.Format(ms));
}

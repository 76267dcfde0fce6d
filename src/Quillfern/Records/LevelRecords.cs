using System.Globalization;
using Quillfern.Engine.Diagnostics;
using Quillfern.Engine.Storage;

namespace Quillfern.Records;

/// <summary>
/// Records per level, in a store file of their own beside the progress store ("records.db"), so a
/// damaged records file is set aside without touching coins or levels (and the game goes on without
/// records). Per level: the most blocks pushed off in one fair run, the fastest fair win, and the ball's
/// path through that win for its ghost. Used on the main thread only.
/// </summary>
public sealed class LevelRecords : IDisposable
{
    public const string FileName = "records.db";

    private readonly IPreferenceStore _store;
    private readonly IDisposable? _owned;

    public LevelRecords(IPreferenceStore store, IDisposable? owned = null)
    {
        _store = store;
        _owned = owned;
    }

    /// <summary>The store the records live in (for tools and tests that watch its commits).</summary>
    internal IPreferenceStore Store => _store;

    /// <summary>Opens (or creates) the records file in the data folder.</summary>
    public static LevelRecords Open(string dataDirectory)
    {
        var store = PreferenceStore.OpenFile(Path.Combine(dataDirectory, FileName));
        return new LevelRecords(store, store);
    }

    public static string BlocksKey(int level) => Key(level, "MostBlocks");
    public static string TimeKey(int level) => Key(level, "FastestWinMs");
    public static string GhostKey(int level) => Key(level, "Ghost");

    private static string Key(int level, string what) => string.Create(CultureInfo.InvariantCulture, $"Level_{level}_{what}");

    /// <summary>The level's records; null when it has none. Values no fair run could leave are read as none.</summary>
    public LevelRecord? Get(int level)
    {
        var blocks = _store.GetInt(BlocksKey(level), -1);
        var ms = _store.GetInt(TimeKey(level), -1);
        if (blocks < 0 && ms <= 0) return null;
        return new LevelRecord(level, Math.Max(0, blocks), ms > 0 ? ms : null);
    }

    /// <summary>The path of the level's fastest win; null when there is none or it cannot be read.</summary>
    public GhostPath? Ghost(int level)
    {
        var text = _store.GetString(GhostKey(level), "");
        if (text.Length == 0) return null;
        var path = GhostPath.Decode(text, out var fault);
        if (path == null) Log.Error($"The ghost of level {level.ToString(CultureInfo.InvariantCulture)} in {FileName} is damaged ({fault}); the level is played without it.");
        return path;
    }

    /// <summary>
    /// A fair run of <paramref name="level"/> ended: <paramref name="blocks"/> pushed off, and for a win its
    /// time and path. Only what it beats is written, all in one change; the result says what it beat.
    /// </summary>
    public RecordResult Submit(int level, int blocks, int? winMs, GhostPath? path)
    {
        var before = Get(level);
        var moreBlocks = blocks > 0 && blocks > (before?.MostBlocks ?? 0);
        var faster = winMs is > 0 && (before?.FastestWinMs is not { } best || winMs < best);
        if (moreBlocks || faster)
        {
            _store.WriteTogether(() =>
            {
                if (moreBlocks) _store.SetInt(BlocksKey(level), blocks);
                if (faster)
                {
                    _store.SetInt(TimeKey(level), winMs!.Value);
                    // A path goes only with the time it belongs to.
                    if (path != null && path.Count > 1) _store.SetString(GhostKey(level), path.Encode());
                    else _store.DeleteKey(GhostKey(level));
                }
            });
        }
        var after = Get(level) ?? new LevelRecord(level, 0, null);
        return new RecordResult(moreBlocks, faster, after);
    }

    /// <summary>Every level with a record, in level order.</summary>
    public IReadOnlyList<LevelRecord> All()
    {
        var levels = new SortedSet<int>();
        foreach (var entry in _store.ReadAll())
        {
            var parts = entry.Key.Split('_');
            if (parts.Length == 3 && parts[0] == "Level" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) levels.Add(n);
        }
        var records = new List<LevelRecord>();
        foreach (var level in levels)
            if (Get(level) is { } record) records.Add(record);
        return records;
    }

    /// <summary>How many points the level's ghost has (0 when none), for tools.</summary>
    public int GhostPoints(int level) => Ghost(level)?.Count ?? 0;

    public void Dispose() => _owned?.Dispose();
}

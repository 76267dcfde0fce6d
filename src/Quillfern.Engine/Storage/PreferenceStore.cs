using Microsoft.Data.Sqlite;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Storage;

/// <summary>
/// Preferences in one SQLite file (<see cref="FileName"/> in the data folder). Every write is its own
/// transaction, or part of the one transaction of a <see cref="WriteTogether"/>, and is on disk when the
/// call returns (synchronous FULL by default), so a killed process or a power cut never loses an
/// acknowledged write nor keeps half of a batch. Values are also held in memory, so reads never
/// touch the disk. A write that the disk refuses is logged and kept in memory for this run.
/// Used on the main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;";

    private readonly SqliteDatabase _database;
    private readonly Dictionary<string, object> _values;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _deleteKey;

    private const string TableName = "preferences";

    // The open batch: how deep, whether its transaction is open on disk, and what each key it wrote
    // held before (null: absent), so that a batch that throws can be undone in memory too.
    private int _batchDepth;
    private bool _batchOnDisk;
    private Dictionary<string, object?>? _undo;

    private PreferenceStore(SqliteDatabase database, Dictionary<string, object> values)
    {
        _database = database;
        _values = values;
        _upsert = database.Connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO preferences (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _delete = database.Connection.CreateCommand();
        _delete.CommandText = "DELETE FROM preferences WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>The database file.</summary>
    public string Path => _database.Path;

    /// <summary>False when the file could not be used and nothing outlives this process.</summary>
    public bool IsPersistent => _database.IsPersistent;

    /// <summary>Where a damaged file was moved when this open found one.</summary>
    public string? SetAsidePath => _database.SetAsidePath;

    /// <summary>Opens the store in <paramref name="dataDirectory"/>, creating the folder and file when missing.</summary>
    public static PreferenceStore Open(string dataDirectory, SynchronousMode synchronous = SynchronousMode.Full) =>
        OpenFile(System.IO.Path.Combine(dataDirectory, FileName), synchronous);

    /// <summary>
    /// Opens the store file. A file that is damaged, or is a database but not this store's (other
    /// tables, a preferences table of another shape), is set aside and a fresh store starts.
    /// </summary>
    public static PreferenceStore OpenFile(string path, SynchronousMode synchronous = SynchronousMode.Full)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var database = SqliteDatabase.Open(path, Schema, synchronous, FindForeignSchema, connection =>
        {
            values.Clear(); // a set-aside file's rows must not leak into the fresh store
            ReadRows(connection, values);
        });
        return new PreferenceStore(database, values);
    }

    /// <summary>
    /// Reads a store file without changing anything on disk. Null when it is sound, with its entries
    /// in ordinal key order; else why it is damaged (the game would set it aside), with no entries.
    /// Throws <see cref="Microsoft.Data.Sqlite.SqliteException"/> or <see cref="IOException"/> when the file cannot be read at all.
    /// </summary>
    public static string? Inspect(string path, out IReadOnlyList<PreferenceEntry> entries)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var damage = SqliteDatabase.Inspect(path, FindForeignSchema, connection =>
        {
            using var probe = connection.CreateCommand();
            probe.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = 'preferences';";
            if ((long)probe.ExecuteScalar()! > 0) ReadRows(connection, values);
        });
        entries = damage == null ? Sorted(values) : [];
        return damage;
    }

    /// <summary>
    /// Copies the store file at <paramref name="source"/> to <paramref name="destination"/> as one
    /// consistent snapshot (SQLite's backup), without changing the source or anything beside it.
    /// Null when copied; else why the source is damaged, and nothing is copied. A missing source copies nothing.
    /// </summary>
    public static string? CopyFile(string source, string destination)
    {
        if (!File.Exists(source)) return null;
        return SqliteDatabase.Inspect(source, FindForeignSchema, connection =>
        {
            using var target = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = destination,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString());
            target.Open();
            connection.BackupDatabase(target);
        });
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, (long)value);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        RememberForUndo(key);
        _values.Remove(key);
        _deleteKey.Value = key;
        Run(_delete, key);
    }

    public void WriteTogether(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_batchDepth > 0)
        {
            // Part of the batch already open: it commits, or is undone, with that one.
            _batchDepth++;
            try { writes(); }
            finally { _batchDepth--; }
            return;
        }
        _undo = new Dictionary<string, object?>(StringComparer.Ordinal);
        _batchOnDisk = TryExecute("BEGIN IMMEDIATE;", "Could not start a batch of preferences");
        _batchDepth = 1;
        try
        {
            writes();
        }
        catch
        {
            _batchDepth = 0;
            Undo();
            throw;
        }
        _batchDepth = 0;
        var written = _undo.Keys;
        _undo = null;
        if (_batchOnDisk && !TryExecute("COMMIT;", $"Could not store the preferences {string.Join(", ", written.Select(k => $"\"{k}\""))}"))
            TryExecute("ROLLBACK;", "Could not roll back a batch of preferences"); // the values stay in memory for this run
    }

    private void Undo()
    {
        if (_batchOnDisk) TryExecute("ROLLBACK;", "Could not roll back a batch of preferences");
        foreach (var (key, old) in _undo!)
        {
            if (old == null) _values.Remove(key);
            else _values[key] = old;
        }
        _undo = null;
    }

    private bool TryExecute(string sql, string failure)
    {
        try
        {
            _database.Execute(sql);
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"{failure}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Calls <paramref name="beforeCommit"/> as each transaction of this store is about to commit (SQLite's
    /// own commit hook), or stops calling when null; for tools that watch what the store lands on disk.
    /// </summary>
    public void WatchCommits(Action? beforeCommit)
    {
        var handle = _database.Connection.Handle;
        if (handle == null) return;
        if (beforeCommit == null) SQLitePCL.raw.sqlite3_commit_hook(handle, null, null);
        else SQLitePCL.raw.sqlite3_commit_hook(handle, _ => { beforeCommit(); return 0; }, null);
    }

    public void DeleteAll()
    {
        // Inside a batch every key must come back if the batch is undone, as the rolled-back disk does.
        foreach (var key in _values.Keys) RememberForUndo(key);
        _values.Clear();
        TryExecute("DELETE FROM preferences;", "Could not delete the stored preferences");
    }

    public IReadOnlyList<PreferenceEntry> ReadAll() => Sorted(_values);

    private static List<PreferenceEntry> Sorted(Dictionary<string, object> values)
    {
        var entries = new List<PreferenceEntry>(values.Count);
        foreach (var (key, value) in values)
            entries.Add(new PreferenceEntry(key, value is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : value));
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _database.Dispose();
    }

    private void RememberForUndo(string key)
    {
        if (_undo != null && !_undo.ContainsKey(key)) _undo[key] = _values.TryGetValue(key, out var old) ? old : null;
    }

    private void Write(string key, object value)
    {
        RememberForUndo(key);
        _values[key] = value;
        _upsertKey.Value = key;
        _upsertValue.SqliteType = value is long ? SqliteType.Integer : SqliteType.Text;
        _upsertValue.Value = value;
        Run(_upsert, key);
    }

    private static void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The value stays in memory, so the game carries on consistently for this run.
            Log.Error($"Could not store the preference \"{key}\": {e.Message}");
        }
    }

    private static void ReadRows(SqliteConnection connection, Dictionary<string, object> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM preferences;";
        using var reader = command.ExecuteReader();
        while (reader.Read()) into[reader.GetString(0)] = reader.GetValue(1);
    }

    // The one table, of exactly the shape the schema above makes; nothing else. Anything else was
    // written by someone other than this store, and reading it as preferences could stop the game.
    private static string? FindForeignSchema(SqliteConnection connection)
    {
        if (SqliteDatabase.FindUnexpectedObject(connection, TableName) is { } unexpected) return unexpected;
        using var table = connection.CreateCommand();
        table.CommandText = "SELECT strict, wr FROM pragma_table_list WHERE schema = 'main' AND name = 'preferences';";
        using (var reader = table.ExecuteReader())
        {
            if (!reader.Read()) return null; // a fresh file: the schema makes the table
            if (reader.GetInt64(0) != 1 || reader.GetInt64(1) != 1)
                return "its preferences table is not a strict table without row ids";
        }
        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_xinfo('preferences') ORDER BY cid;";
        var found = new List<string>();
        using (var reader = columns.ExecuteReader())
            while (reader.Read())
                found.Add($"{reader.GetString(0)} {reader.GetString(1)}{(reader.GetInt64(2) == 1 ? " NOT NULL" : "")}{(reader.GetInt64(3) == 1 ? " PRIMARY KEY" : "")}");
        var shape = string.Join(", ", found);
        return shape == "key TEXT NOT NULL PRIMARY KEY, value ANY NOT NULL" ? null : $"its preferences table has the columns ({shape})";
    }
}

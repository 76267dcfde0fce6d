using Microsoft.Data.Sqlite;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Storage;

/// <summary>
/// Preferences in one SQLite file (<see cref="FileName"/> in the data folder). Every write is its own
/// transaction and is on disk when the call returns (synchronous FULL by default), so a killed process
/// or a power cut never loses an acknowledged write. Values are also held in memory, so reads never
/// touch the disk. A write that the disk refuses is logged and kept in memory for this run.
/// Used on the main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;";

    private readonly SqliteDatabase _database;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _deleteKey;

    private PreferenceStore(SqliteDatabase database)
    {
        _database = database;
        _upsert = database.Connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO preferences (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _delete = database.Connection.CreateCommand();
        _delete.CommandText = "DELETE FROM preferences WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        Load();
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

    public static PreferenceStore OpenFile(string path, SynchronousMode synchronous = SynchronousMode.Full) =>
        new(SqliteDatabase.Open(path, Schema, synchronous));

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
        _values.Remove(key);
        _deleteKey.Value = key;
        Run(_delete, key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        try
        {
            _database.Execute("DELETE FROM preferences;");
        }
        catch (SqliteException e)
        {
            Log.Error($"Could not delete the stored preferences: {e.Message}");
        }
    }

    public IReadOnlyList<PreferenceEntry> ReadAll()
    {
        var entries = new List<PreferenceEntry>(_values.Count);
        foreach (var (key, value) in _values)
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

    private void Write(string key, object value)
    {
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

    private void Load()
    {
        using var command = _database.Connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM preferences;";
        using var reader = command.ExecuteReader();
        while (reader.Read()) _values[reader.GetString(0)] = reader.GetValue(1);
    }
}

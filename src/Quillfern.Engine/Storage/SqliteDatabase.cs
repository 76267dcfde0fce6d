using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillfern.Engine.Device;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Storage;

/// <summary>
/// One SQLite file opened the way every store of the game wants it: WAL journal, the chosen
/// synchronous mode, an integrity check, the caller's check that the file holds its tables and no
/// others, then the caller's schema. A file that is not a database, fails either check or cannot be
/// read as the store's is renamed aside (<c>name.corrupt-&lt;UTC time&gt;</c>, with its -wal and
/// -shm), an error line is logged and a fresh file starts. A file that cannot be used for any other
/// reason (the folder cannot be made, a file or folder in the way, no permission, locked) is left
/// untouched and the store runs in memory for this process, with an error line. Opening never throws
/// for a bad file or folder.
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private SqliteDatabase(string path, SqliteConnection connection, bool isPersistent, string? setAsidePath)
    {
        Path = path;
        Connection = connection;
        IsPersistent = isPersistent;
        SetAsidePath = setAsidePath;
    }

    /// <summary>The file asked for.</summary>
    public string Path { get; }

    /// <summary>The open connection; used on the main thread only.</summary>
    public SqliteConnection Connection { get; }

    /// <summary>False when the file could not be used and everything lives in memory until exit.</summary>
    public bool IsPersistent { get; }

    /// <summary>Where a damaged file was moved when this open found one; null otherwise.</summary>
    public string? SetAsidePath { get; }

    /// <summary>Opens (creating if needed) the database at <paramref name="path"/> and applies <paramref name="schemaSql"/>.</summary>
    /// <param name="findForeignSchema">
    /// Given the open file before the schema is applied: null when it holds the store's tables (or none
    /// yet), else why it is not the store's file; such a file is set aside like a damaged one.
    /// </param>
    /// <param name="load">Reads the store's rows; an exception here marks the file as damaged too.</param>
    public static SqliteDatabase Open(string path, string schemaSql, SynchronousMode synchronous = SynchronousMode.Full,
        Func<SqliteConnection, string?>? findForeignSchema = null, Action<SqliteConnection>? load = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(schemaSql);
        try
        {
            path = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            Log.Error($"The database {path} could not be opened ({e.Message}); changes are kept in memory only until exit.");
            return InMemory(path, schemaSql);
        }
        try
        {
            return new SqliteDatabase(path, OpenFile(path, schemaSql, synchronous, findForeignSchema, load), true, null);
        }
        catch (Exception e) when (IsDamage(e))
        {
            string aside;
            try
            {
                aside = SetAside(path);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The database {path} is damaged and could not be moved aside ({moveError.Message}); changes are kept in memory only until exit.");
                return InMemory(path, schemaSql);
            }
            Log.Error($"The database {path} is damaged ({Reason(e)}); it was moved to {aside} and a fresh one started.");
            try
            {
                return new SqliteDatabase(path, OpenFile(path, schemaSql, synchronous, null, load), true, aside);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"The database {path} could not be created ({Reason(again)}); changes are kept in memory only until exit.");
                return InMemory(path, schemaSql, aside);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The database {path} could not be opened ({Reason(e)}); changes are kept in memory only until exit.");
            return InMemory(path, schemaSql);
        }
    }

    /// <summary>Runs a statement with named parameters (<c>$name</c>); returns the rows changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command.ExecuteNonQuery();
    }

    public void Dispose() => Connection.Dispose();

    /// <summary>
    /// Looks at the file without changing it or anything beside it: no set-aside, no schema, no
    /// journal switch. Returns null and hands the read-only connection to <paramref name="read"/> when
    /// the file is sound; else the reason it is damaged (what <see cref="Open"/> would set aside).
    /// Throws <see cref="SqliteException"/> or <see cref="IOException"/> when it cannot be read at all.
    /// </summary>
    public static string? Inspect(string path, Func<SqliteConnection, string?>? findForeignSchema, Action<SqliteConnection> read) =>
        Inspect(path, findForeignSchema, read, isCopy: false);

    private static string? Inspect(string path, Func<SqliteConnection, string?>? findForeignSchema, Action<SqliteConnection> read, bool isCopy)
    {
        path = System.IO.Path.GetFullPath(path);
        if (!HasDatabaseHeader(path)) return "not a SQLite database";
        var hasLog = File.Exists(path + "-wal");
        if (hasLog && !isCopy && !File.Exists(path + "-shm"))
        {
            // A log without its index: SQLite would make the index beside the file, so read a copy.
            var copy = Directory.CreateTempSubdirectory("store-inspect-").FullName;
            try
            {
                var name = System.IO.Path.Combine(copy, System.IO.Path.GetFileName(path));
                File.Copy(path, name);
                File.Copy(path + "-wal", name + "-wal");
                return Inspect(name, findForeignSchema, read, isCopy: true);
            }
            finally
            {
                SqliteConnection.ClearAllPools();
                try { Directory.Delete(copy, recursive: true); }
                catch (IOException) { }
            }
        }
        // Without a write-ahead log beside it the file is the whole store and can be read as it
        // stands; with one (a running or killed game), read-only still reads what it holds.
        var source = hasLog ? path : FileUri(path) + "?immutable=1";
        using var connection = Connect(source, SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            if (FindDamage(connection, findForeignSchema) is { } damage) return damage;
            read(connection);
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            return Reason(e);
        }
        catch (Exception e) when (e is InvalidCastException or InvalidOperationException or FormatException)
        {
            return $"a row could not be read ({e.Message})";
        }
    }

    private static SqliteConnection OpenFile(string path, string schemaSql, SynchronousMode synchronous,
        Func<SqliteConnection, string?>? findForeignSchema, Action<SqliteConnection>? load)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Checked before SQLite opens the file: SQLite may discard a write-ahead log it cannot use,
        // and a damaged file is to be kept whole, with its log.
        if (!HasDatabaseHeader(path)) throw new DamagedDatabaseException("not a SQLite database");

        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            // Checked before anything is written (the journal switch rewrites the header), so a file
            // set aside is kept exactly as it was found.
            if (FindDamage(connection, findForeignSchema) is { } damage) throw new DamagedDatabaseException(damage);
            var journal = Scalar(connection, "PRAGMA journal_mode=WAL;") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"the journal could not be switched to WAL (it is '{journal}')");
            Scalar(connection, synchronous == SynchronousMode.Full ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            using (var command = connection.CreateCommand())
            {
                command.CommandText = schemaSql;
                command.ExecuteNonQuery();
            }
            try
            {
                load?.Invoke(connection);
            }
            catch (Exception e) when (e is InvalidCastException or InvalidOperationException or FormatException)
            {
                throw new DamagedDatabaseException($"a row could not be read ({e.Message})");
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // SQLite's URI form of a path: every byte but the plainest percent-encoded (System.Uri would
    // unescape a "%41" that is part of the folder's name).
    private static string FileUri(string path)
    {
        var uri = new System.Text.StringBuilder("file:");
        if (System.IO.Path.DirectorySeparatorChar == '\\') path = "/" + path.Replace('\\', '/');
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(path))
        {
            if (b < 0x80 && (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'/' or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~' or (byte)':'))
                uri.Append((char)b);
            else
                uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.ToString();
    }

    // Pooling would keep the file open after Dispose, and a damaged file must be movable.
    private static SqliteConnection Connect(string source, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder { DataSource = source, Mode = mode, Pooling = false, DefaultTimeout = 5 }.ToString());

    /// <summary>Why the open file is not a sound store file, or null: SQLite's integrity check, then the store's own check.</summary>
    private static string? FindDamage(SqliteConnection connection, Func<SqliteConnection, string?>? findForeignSchema)
    {
        var check = Scalar(connection, "PRAGMA integrity_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal)) return $"integrity check: {check}";
        return findForeignSchema?.Invoke(connection);
    }

    private static bool HasDatabaseHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return true;
        Span<byte> header = stackalloc byte[16];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length
               && header.SequenceEqual("SQLite format 3\0"u8);
    }

    /// <summary>
    /// For <c>findForeignSchema</c>: null when every table, index, view and trigger of the file is one
    /// of <paramref name="expected"/> (SQLite's own sqlite_* tables aside), else which one is not.
    /// </summary>
    public static string? FindUnexpectedObject(SqliteConnection connection, params string[] expected)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, name FROM sqlite_schema WHERE name NOT LIKE 'sqlite!_%' ESCAPE '!' ORDER BY name;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var name = reader.IsDBNull(1) ? "" : reader.GetString(1);
            if (Array.IndexOf(expected, name) < 0)
                return $"it holds a {(reader.IsDBNull(0) ? "thing" : reader.GetString(0))} '{name}' that is not the store's";
        }
        return null;
    }

    private static SqliteDatabase InMemory(string path, string schemaSql, string? aside = null)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = schemaSql;
            command.ExecuteNonQuery();
        }
        return new SqliteDatabase(path, connection, false, aside);
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static bool IsDamage(Exception e) =>
        e is DamagedDatabaseException
        || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static string Reason(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    /// <summary>Moves the file and its WAL companions to a fresh, time-stamped name; returns the new name.</summary>
    private static string SetAside(string path)
    {
        var stamp = DeviceClock.Now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    private sealed class DamagedDatabaseException(string message) : Exception(message);
}

using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Storage;

/// <summary>
/// One SQLite file opened the way every store of the game wants it: WAL journal, the chosen
/// synchronous mode, an integrity check, then the caller's schema. A file that is not a database or
/// fails the check is renamed aside (<c>name.corrupt-&lt;UTC time&gt;</c>, with its -wal and -shm),
/// an error line is logged and a fresh file starts. A file that cannot be used for any other reason
/// (no such folder, no permission, locked) is left untouched and the store runs in memory for this
/// process, with an error line. Opening never throws for a bad file.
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
    public static SqliteDatabase Open(string path, string schemaSql, SynchronousMode synchronous = SynchronousMode.Full)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(schemaSql);
        path = System.IO.Path.GetFullPath(path);
        try
        {
            return new SqliteDatabase(path, OpenFile(path, schemaSql, synchronous), true, null);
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
                return new SqliteDatabase(path, OpenFile(path, schemaSql, synchronous), true, aside);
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

    private static SqliteConnection OpenFile(string path, string schemaSql, SynchronousMode synchronous)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Checked before SQLite opens the file: SQLite may discard a write-ahead log it cannot use,
        // and a damaged file is to be kept whole, with its log.
        if (!HasDatabaseHeader(path)) throw new DamagedDatabaseException("not a SQLite database");

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, and a damaged file must be movable.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            var journal = Scalar(connection, "PRAGMA journal_mode=WAL;") as string;
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"the journal could not be switched to WAL (it is '{journal}')");
            Scalar(connection, synchronous == SynchronousMode.Full ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;");
            var check = Scalar(connection, "PRAGMA integrity_check;") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedDatabaseException($"integrity check: {check}");
            using (var command = connection.CreateCommand())
            {
                command.CommandText = schemaSql;
                command.ExecuteNonQuery();
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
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
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    private sealed class DamagedDatabaseException(string message) : Exception(message);
}

using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Quillfern.Tests.Reliability;

/// <summary>Store files as a hand edit, another program or a failing disk leaves them, and a way to see that nothing changed.</summary>
public static class StoreFixtures
{
    /// <summary>Makes a real SQLite file at <paramref name="path"/> by running <paramref name="sql"/>.</summary>
    public static void Sqlite(string path, string sql)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>Damaged and foreign preference stores, by name: the SQL that makes them, or null for raw bytes.</summary>
    public static readonly Dictionary<string, Action<string>> DamagedPreferenceFiles = new()
    {
        ["a foreign table only"] = p => Sqlite(p, "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);"),
        ["a NULL key"] = p => Sqlite(p, "CREATE TABLE preferences (key, value); INSERT INTO preferences VALUES (NULL, 5), ('Stashling_COINS', 50);"),
        ["a preferences table of another shape"] = p => Sqlite(p, "CREATE TABLE preferences (name TEXT, amount INTEGER); INSERT INTO preferences VALUES ('Stashling_COINS', 50);"),
        ["the store's table and a foreign one"] = p => Sqlite(p,
            "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;" +
            "INSERT INTO preferences VALUES ('Stashling_COINS', 50); CREATE TABLE extra (x);"),
        ["a trigger that refuses every write"] = p => Sqlite(p,
            "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;" +
            "CREATE TRIGGER no_writes BEFORE INSERT ON preferences BEGIN SELECT RAISE(ABORT, 'refused'); END;"),
        ["text that is not a database"] = p => File.WriteAllText(p, "Stashling_COINS=50\nCurrent_Level=7\n"),
        ["a database header over zeroes"] = p => File.WriteAllBytes(p, [.. "SQLite format 3\0"u8.ToArray(), .. new byte[8176]]),
    };

    public static TheoryData<string> DamagedPreferenceNames => new(DamagedPreferenceFiles.Keys);

    /// <summary>Every file in the folder (names and contents), to show that a command changed nothing.</summary>
    public static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(folder))
            files[Path.GetFileName(f)] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)));
        return files;
    }
}

/*
 * Checks what the preference store does when its file is unusable. A damaged database is moved
 * aside unchanged and a fresh one takes its place, while a location that cannot be reached is left
 * alone and the store works in memory. The tests prepare the bad file in a temporary folder, open
 * it, and judge the outcome by the store's properties, the files on disk and the errors caught by
 * LogCapture.
 */
using Microsoft.Data.Sqlite;
using Quillfern.Engine.Storage;

namespace Quillfern.Engine.Tests.Storage;

public sealed class PreferenceStoreDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name must match a case in Damage; an unknown one would write no file, and reading the
    /// bytes back would throw.
    /// </summary>
    public static TheoryData<string> Damages => new() { "random bytes", "truncated", "overwritten pages" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_unchanged_and_a_fresh_store_starts(string damage)
    {
        var path = _folder.File(PreferenceStore.FileName);
        Damage(path, damage);
        // Read before the store opens, since opening moves this file away and puts a new one at
        // the same path.
        var damagedBytes = File.ReadAllBytes(path);

        using var log = new LogCapture();
        // The inner block closes the store, so the reopening further down has to read the value
        // from disk.
        using (var store = PreferenceStore.OpenFile(path))
        {
            Assert.True(store.IsPersistent);
            Assert.NotNull(store.SetAsidePath);
            Assert.StartsWith(path + ".corrupt-", store.SetAsidePath);
            Assert.Equal(damagedBytes, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Empty(store.ReadAll());
            store.SetInt("after", 1);
        }
        var error = Assert.Single(log.Errors);
        Assert.Contains("damaged", error);

        using var reopened = PreferenceStore.OpenFile(path);
        // The replacement is a healthy database: nothing is set aside a second time and the value
        // written after the damage is still there.
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(1, reopened.GetInt("after"));
    }

    [Fact]
    public void The_write_ahead_log_of_a_damaged_file_is_moved_with_it()
    {
        var path = _folder.File(PreferenceStore.FileName);
        File.WriteAllBytes(path, RandomBytes(4096));
        // The content need not be a real log; the test only follows these three bytes to the new
        // name.
        File.WriteAllBytes(path + "-wal", [1, 2, 3]);
        using var log = new LogCapture();
        using var store = PreferenceStore.OpenFile(path);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(store.SetAsidePath + "-wal"));
    }

    [Fact]
    public void A_file_that_cannot_be_reached_is_left_alone_and_the_store_runs_in_memory()
    {
        // A regular file where the data folder should be: the folder cannot be created.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "keep me");
        using var log = new LogCapture();
        // Open takes the data folder, whereas OpenFile takes the database file itself.
        using var store = PreferenceStore.Open(blocker);
        Assert.False(store.IsPersistent);
        store.SetInt("k", 5);
        Assert.Equal(5, store.GetInt("k"));
        Assert.Contains("could not be opened", Assert.Single(log.Errors));
        Assert.Equal("keep me", File.ReadAllText(blocker));
    }

    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "random bytes":
                File.WriteAllBytes(path, RandomBytes(8192));
                break;
            case "truncated":
            {
                WriteManyRows(path);
                var bytes = File.ReadAllBytes(path);
                // Keeps the first third of the file, so the header is intact but later pages are
                // missing.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 3)]);
                break;
            }
            case "overwritten pages":
            {
                // The header survives; the table's pages are garbage.
                WriteManyRows(path);
                var bytes = File.ReadAllBytes(path);
                // Needs a file longer than 4096 bytes; the 2000 values of 100 characters written
                // before see to that.
                RandomBytes(bytes.Length - 4096).CopyTo(bytes, 4096);
                File.WriteAllBytes(path, bytes);
                break;
            }
        }
    }

    private static void WriteManyRows(string path)
    {
        using (var store = PreferenceStore.OpenFile(path, SynchronousMode.Normal))
            for (var i = 0; i < 2000; i++) store.SetString($"key{i}", new string('x', 100));
        // The rows must all be in the main file by now, or damaging that file alone would miss
        // those still in the log.
        Assert.False(File.Exists(path + "-wal"));
        // Pooled connections can keep the file open after the store is closed; they are dropped
        // before the file is rewritten.
        SqliteConnection.ClearAllPools();
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }
}

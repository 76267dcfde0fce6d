/*
 * Exercises the preference store against real files: typed reads with defaults, deletion, batches
 * that fail, key order and what is still there after reopening. Tests of durability close the
 * store at the end of a using block and open a second one on the same folder, so the values must
 * come from disk and not from memory. The last test goes through the static Preferences class,
 * which needs a running host with a store registered as its service.
 */
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Storage;

namespace Quillfern.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test, as xUnit creates a new instance per test. Stores are held
    /// in using declarations or blocks inside the tests, so they are closed before Dispose removes
    /// the folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Absent_keys_read_as_the_given_default_or_zero_and_empty()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        Assert.Equal(0, store.GetInt("Current_Level"));
        Assert.Equal(1, store.GetInt("Current_Level", 1));
        Assert.Equal("", store.GetString("All_level_Txt"));
        Assert.Equal("x", store.GetString("All_level_Txt", "x"));
        // The reads above, with and without a default, must not have stored anything under the
        // key.
        Assert.False(store.HasKey("Current_Level"));
    }

    [Fact]
    public void A_key_holding_the_other_type_reads_as_the_default_but_exists()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        store.SetString("Sound", "1");
        store.SetInt("LastTime", 5);
        // The stored text "1" is not parsed as a number: the read gives the default 7, not 1.
        Assert.Equal(7, store.GetInt("Sound", 7));
        Assert.Equal("none", store.GetString("LastTime", "none"));
        Assert.True(store.HasKey("Sound"));

        // Writing the other type replaces the value.
        store.SetInt("Sound", 0);
        Assert.Equal(0, store.GetInt("Sound", 7));
        Assert.Equal("d", store.GetString("Sound", "d"));
    }

    [Theory]
    [InlineData("plain", 42)]
    [InlineData("Stashling_Lock_Texture_30", int.MinValue)]
    [InlineData("'; DROP TABLE preferences; --", int.MaxValue)]
    [InlineData("quote\"and'apostrophe", -1)]
    [InlineData("", 3)]
    [InlineData("ключ ✓", 9)]
    public void Every_key_and_value_survives_reopening(string key, int value)
    {
        // The block closes the store before the second Open, so the values below have to come from
        // the file.
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            store.SetInt(key, value);
            // The value carries a line break and a trailing NUL character, which would expose
            // storage that cuts text short at either. The suffix keeps this key apart from the
            // integer's, even when the key is empty.
            store.SetString(key + "#text", key + "\nsecond line\u0000");
        }
        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal(value, reopened.GetInt(key));
        Assert.Equal(key + "\nsecond line\u0000", reopened.GetString(key + "#text"));
        // Exactly the two keys written: the one that looks like an SQL statement was stored as
        // plain text and did no harm to the table.
        Assert.Equal(2, reopened.ReadAll().Count);
    }

    [Fact]
    public void Texture_lock_keys_with_different_numbers_are_different_keys()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        // The stored key is a prefix of the one asked for, so a lookup by prefix instead of the
        // whole key would wrongly find it.
        store.SetInt("Stashling_Lock_Texture_3", 1);
        Assert.False(store.HasKey("Stashling_Lock_Texture_30"));
        Assert.Equal(0, store.GetInt("Stashling_Lock_Texture_30"));
    }

    [Fact]
    public void Delete_removes_one_key_and_delete_all_removes_every_key_for_good()
    {
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            store.SetInt("c", 3);
            store.DeleteKey("a");
            // Deleting a key that does not exist is allowed and leaves the others alone.
            store.DeleteKey("never-stored");
            Assert.False(store.HasKey("a"));
            Assert.Equal(["b", "c"], store.ReadAll().Select(e => e.Key));
        }
        // The second opening proves that the single deletion reached the disk, and the third does
        // the same for DeleteAll.
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            Assert.False(store.HasKey("a"));
            store.DeleteAll();
            Assert.Empty(store.ReadAll());
        }
        using var last = PreferenceStore.Open(_folder.Path);
        Assert.Empty(last.ReadAll());
    }

    [Fact]
    public void A_batch_that_throws_leaves_memory_and_disk_as_they_were_deletions_included()
    {
        using (var store = PreferenceStore.Open(_folder.Path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "two");
            // The batch changes a value, deletes everything and adds a key before it throws. The
            // exception must reach the caller, and all three changes must be undone: "a" is 1
            // again, "b" is back and "c" is absent.
            Assert.Throws<InvalidOperationException>(() => store.WriteTogether(() =>
            {
                store.SetInt("a", 5);
                store.DeleteAll();
                store.SetInt("c", 3);
                throw new InvalidOperationException("the batch fails");
            }));
            Assert.Equal([new PreferenceEntry("a", 1), new PreferenceEntry("b", "two")], store.ReadAll());
        }
        // Reopening checks the file separately, since memory could be restored while the disk kept
        // part of the batch.
        using var reopened = PreferenceStore.Open(_folder.Path);
        Assert.Equal([new PreferenceEntry("a", 1), new PreferenceEntry("b", "two")], reopened.ReadAll());
    }

    [Fact]
    public void Read_all_lists_keys_in_ordinal_order_with_their_typed_values()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        store.SetString("b", "x");
        store.SetInt("B", 2);
        store.SetInt("a", 1);
        // Ordinal order compares character codes, so "B" (66) comes before "a" (97) and "b" (98);
        // a culture-aware sort would put "a" first.
        Assert.Equal(
            [new PreferenceEntry("B", 2), new PreferenceEntry("a", 1), new PreferenceEntry("b", "x")],
            store.ReadAll());
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log()
    {
        using var store = PreferenceStore.Open(_folder.Path);
        store.SetInt("k", 1);
        // Looked for after a write and while the store is still open, when the log is in use
        // beside the main file.
        Assert.True(File.Exists(store.Path + "-wal"));
        Assert.True(store.IsPersistent);
    }

    [Fact]
    public void The_static_facade_reaches_the_running_engines_store()
    {
        using var host = HeadlessHost.StartProcess();
        // The static class takes no store as an argument, so the host must be running and the
        // store registered before the first call to it.
        host.Runtime.SetService<IPreferenceStore>(PreferenceStore.Open(_folder.Path));
        Preferences.SetInt("Current_Level", 4);
        Preferences.SetString("incomplete_level", "1 2 3");
        Assert.Equal(4, Preferences.GetInt("Current_Level", 1));
        Assert.True(Preferences.HasKey("incomplete_level"));
        Preferences.DeleteKey("incomplete_level");
        Assert.Equal("", Preferences.GetString("incomplete_level"));
    }
}

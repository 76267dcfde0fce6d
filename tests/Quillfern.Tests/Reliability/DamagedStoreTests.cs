/*
 * Runs the game's command line in a sandbox folder whose store files are damaged, foreign, sound
 * or only half written back. Most tests plant a file, keep its bytes or a snapshot of the folder,
 * run one command, and compare afterwards. Starting the game or resetting the data moves a bad
 * file aside under a .corrupt- name and makes a new one. The commands that only show, list or
 * build must leave the folder exactly as it was, so the snapshot has to be taken after all
 * preparation.
 */
using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// Preference and reminder files that are damaged, or are databases but not the game's: the game sets
/// them aside whole and starts fresh; <c>data show</c> reports them and touches nothing.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private string PrefsFile => Path.Combine(_sandbox.DataDir, PreferenceStore.FileName);

    /// <summary>The one file set aside by that name (its -wal and -shm companions aside).</summary>
    private static string SetAside(string folder, string pattern) =>
        Assert.Single(Directory.GetFiles(folder, pattern), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));

    /// <summary>
    /// The damage name picks the routine that writes the bad file. The bytes are read back before
    /// any command runs, as the reference for the copy set aside.
    /// </summary>
    private byte[] Plant(string damage)
    {
        Directory.CreateDirectory(_sandbox.DataDir);
        StoreFixtures.DamagedPreferenceFiles[damage](PrefsFile);
        return File.ReadAllBytes(PrefsFile);
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.DamagedPreferenceNames), MemberType = typeof(StoreFixtures))]
    public void The_game_sets_a_damaged_store_aside_whole_and_starts_fresh(string damage)
    {
        var original = Plant(damage);
        // Twenty frames without a window are enough for the start-up to open the store and write
        // its first values.
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "20", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);

        var aside = SetAside(_sandbox.DataDir, "prefs.db.corrupt-*");
        // Equal bytes show that the file was moved as it stood, with no attempt to repair it
        // first.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains("is damaged", File.ReadAllText(_sandbox.LogFile));
        // The fresh store took the start-up's writes and keeps them.
        var stored = _sandbox.Stored().ToDictionary(e => e.Key, e => e.Value);
        // The level text is written at start-up, so its presence proves that the new store works;
        // the missing coins key shows that the new store holds no balance.
        Assert.True(stored.ContainsKey(PrefKeys.AllLevelText));
        Assert.False(stored.ContainsKey("Stashling_COINS"));
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.DamagedPreferenceNames), MemberType = typeof(StoreFixtures))]
    public void Data_show_reports_a_damaged_store_and_changes_nothing(string damage)
    {
        Plant(damage);
        // Covers the whole folder, so a new file beside the store would fail the test just as a
        // changed one would.
        var before = StoreFixtures.Snapshot(_sandbox.DataDir);
        var (code, output, error) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        // Errors go to the error stream alone, so a script that reads the output gets nothing it
        // could take for data.
        Assert.Equal("", output);
        Assert.Contains($"The preference store {PrefsFile} is damaged (", error);
        Assert.Contains("nothing was changed", error);
        Assert.Equal(before, StoreFixtures.Snapshot(_sandbox.DataDir));
    }

    [Theory]
    [MemberData(nameof(StoreFixtures.DamagedPreferenceNames), MemberType = typeof(StoreFixtures))]
    public void Data_reset_sets_a_damaged_store_aside_and_leaves_a_fresh_one(string damage)
    {
        var original = Plant(damage);
        var (code, output, error) = _sandbox.Run("", "data", "reset", "--yes", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        Assert.Contains("it was kept as", output);
        var aside = SetAside(_sandbox.DataDir, "prefs.db.corrupt-*");
        Assert.Equal(original, File.ReadAllBytes(aside));
        // Unlike a start of the game, a reset writes no first values, so the new store is empty.
        Assert.Empty(_sandbox.Stored());
    }

    [Fact]
    public void Data_show_of_a_sound_store_changes_nothing_either()
    {
        _sandbox.Store(s => { s.SetInt("Stashling_COINS", 150); s.SetString("LastRewarded", "1"); });
        var before = StoreFixtures.Snapshot(_sandbox.DataDir);
        var (code, output, error) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        // The keys come out in sorted order, not in the order they were stored; text is quoted and
        // numbers are not. Line ends are made equal so that the test holds on each platform.
        Assert.Equal("LastRewarded = \"1\"\nStashling_COINS = 150\n", output.Replace("\r\n", "\n"));
        Assert.Equal(before, StoreFixtures.Snapshot(_sandbox.DataDir));
    }

    [Fact]
    public void Data_show_reads_a_store_in_a_folder_with_an_odd_name()
    {
        // The characters #, ? and % have a meaning of their own in a URI. If the path were put
        // into one unescaped, the name would be cut short or %41 read as a letter, and another
        // folder would be opened.
        var odd = Path.Combine(_sandbox.Root, "we ird#dir?x%41:é");
        using (var store = PreferenceStore.Open(odd)) store.SetInt("Stashling_COINS", 7);
        var (code, output, error) = _sandbox.Run("", "data", "show", "--data-dir", odd);
        Assert.True(code == 0, error);
        Assert.Equal("Stashling_COINS = 7\n", output.Replace("\r\n", "\n"));
    }

    [Fact]
    public void Data_show_reads_writes_still_in_the_log_without_making_a_file()
    {
        // The files a killed game leaves, less the log's index: the values live only in prefs.db-wal.
        var elsewhere = Path.Combine(_sandbox.Root, "running");
        // The store must stay open during the copy: SQLite moves the log into the main file and
        // removes it when the last connection closes.
        using (var running = PreferenceStore.Open(elsewhere))
        {
            running.SetInt("Stashling_COINS", 150);
            Directory.CreateDirectory(_sandbox.DataDir);
            // The -shm file is the log's index and is left out on purpose. The command has to read
            // the log without it, and the snapshot below proves that it leaves no new one behind.
            foreach (var suffix in new[] { "", "-wal" })
                File.Copy(Path.Combine(elsewhere, PreferenceStore.FileName + suffix), PrefsFile + suffix);
        }
        var before = StoreFixtures.Snapshot(_sandbox.DataDir);
        var (code, output, error) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        Assert.Equal("Stashling_COINS = 150\n", output.Replace("\r\n", "\n"));
        Assert.Equal(before, StoreFixtures.Snapshot(_sandbox.DataDir));
    }

    /// <summary>
    /// One file has a table of the expected name with other columns, the other has no such table at
    /// all; both are valid databases.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE notifications (id INTEGER PRIMARY KEY, text TEXT);")]
    [InlineData("CREATE TABLE other (x); INSERT INTO other VALUES (1);")]
    public void A_foreign_reminder_store_is_set_aside_and_the_game_starts(string sql)
    {
        var file = Path.Combine(_sandbox.DataDir, GameLauncher.NotificationsFile);
        StoreFixtures.Sqlite(file, sql);
        var original = File.ReadAllBytes(file);
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "5", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        var aside = SetAside(_sandbox.DataDir, "notifications.db.corrupt-*");
        Assert.Equal(original, File.ReadAllBytes(aside));
        var (listed, output, _) = _sandbox.Run("", "notifications", "list", "--data-dir", _sandbox.DataDir);
        Assert.Equal(0, listed);
        // Ten listed reminders show that the start-up filled the new store, so the foreign file
        // cost the game none of them.
        Assert.Equal(10, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// The null row has no foreign file: a short run of the game makes a proper store first, and
    /// listing it must succeed with ten lines. The foreign one must end with code 1.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE notifications (id INTEGER PRIMARY KEY, text TEXT);", 1)]
    [InlineData(null, 0)]
    public void Notifications_list_reads_the_reminder_store_and_changes_nothing(string? foreignSql, int expectedCode)
    {
        var file = Path.Combine(_sandbox.DataDir, GameLauncher.NotificationsFile);
        if (foreignSql != null) StoreFixtures.Sqlite(file, foreignSql);
        else Assert.Equal(0, _sandbox.Run("", "--headless", "--frames", "2", "--data-dir", _sandbox.DataDir).Code);
        // Taken only after the preparing run, whose own writes would otherwise count as changes.
        var before = StoreFixtures.Snapshot(_sandbox.DataDir);
        var (code, output, error) = _sandbox.Run("", "notifications", "list", "--data-dir", _sandbox.DataDir);
        Assert.True(code == expectedCode, error);
        if (foreignSql != null) Assert.Contains("is damaged (", error);
        else Assert.Equal(10, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(before, StoreFixtures.Snapshot(_sandbox.DataDir));
    }

    [Fact]
    public void Levels_build_with_a_data_dir_leaves_the_players_store_as_it_was()
    {
        _sandbox.Store(s =>
        {
            // The stored level is 7 while the command asks for 3, so a build that went through the
            // player's progress would show up as a changed value.
            s.SetInt(PrefKeys.CurrentLevel, 7);
            s.SetString(PrefKeys.AllLevelText, "0\n1 2");
            s.SetInt(PrefKeys.FromStarting, 1);
            s.SetInt("Stashling_COINS", 350);
        });
        var before = StoreFixtures.Snapshot(_sandbox.DataDir);
        var (code, output, error) = _sandbox.Run("", "levels", "build", "--level", "3", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        Assert.Contains("\"level\":3", output);
        // The snapshot compares the files; the values read below confirm that the store still
        // opens and holds the player's progress.
        Assert.Equal(before, StoreFixtures.Snapshot(_sandbox.DataDir));
        var stored = _sandbox.Stored().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(7, stored[PrefKeys.CurrentLevel]);
        Assert.Equal("0\n1 2", stored[PrefKeys.AllLevelText]);
        Assert.Equal(1, stored[PrefKeys.FromStarting]);
    }

    [Fact]
    public void Levels_build_builds_the_generated_layout_stored_in_the_players_store()
    {
        // Level 500 is past the shipped catalogue: generated, and the stored layout is the one built.
        _sandbox.Store(s => s.SetString(PrefKeys.IncompleteLevel, "3 4 5"));
        var (code, output, error) = _sandbox.Run("", "levels", "build", "--level", "500", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        // Token 3 is the first number of the stored layout "3 4 5", so the build took it from the
        // store. The check after it makes sure that building did not use up or replace the layout.
        Assert.Contains("\"token\":3", output);
        Assert.Equal("3 4 5", _sandbox.Stored().Single(e => e.Key == PrefKeys.IncompleteLevel).Value);
    }
}

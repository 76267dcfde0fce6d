/*
 * Plays real wins on a temporary data folder and then inspects the two stores they leave: the
 * player's preferences and the level records. WinLevel drives the autopilot through a run and
 * waits for the win's writes. The kill test copies both stores at each commit of either one and
 * reopens every copy as a restarted game would. The other tests start from a records file that is
 * no database, or print the records through the command line. Games and stores are disposed before
 * their files are reopened or compared.
 */
using Quillfern.Engine.Core;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Records;
using Quillfern.Tests.Cli;
using Xunit.Abstractions;

namespace Quillfern.Tests.Records;

/// <summary>Records against kills and damage: they never give progress, take it, or stop the game.</summary>
public sealed class RecordStoreFaultTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quillfern-record-faults-").FullName;

    public void Dispose()
    {
        // A file still held open makes the delete throw; leaving the folder behind is better than
        // failing a test that passed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Loads the play scene itself, so a caller need not. Returns false when the run has not ended
    /// within 14,400 frames, so a stuck pilot fails the caller's assertion instead of hanging.
    /// </summary>
    private static bool WinLevel(HeadlessGame game)
    {
        Assert.True(game.LoadPlayScene());
        var pilot = new Quillfern.Player.Autopilot(game.Runtime.GetService<Engine.Input.ScriptedInput>());
        var gm = GameManager.Instance!;
        for (var i = 0; i < 60 * 240 && !gm.GameEnded; i++)
        {
            // The pilot sets its input before the frame that reads it; the other order would steer
            // one frame late.
            pilot.BeforeFrame();
            game.Host.RunFrames(1);
        }
        // The win's own writes come in its sequence after the finish line.
        game.Host.RunUntil(() => gm.winPanel!.ActiveInHierarchy, 600);
        return gm.GameEnded && gm.GameStarted;
    }

    [Fact]
    public void A_damaged_records_file_is_set_aside_and_the_game_goes_on_with_its_progress_whole()
    {
        File.WriteAllText(Path.Combine(_data, LevelRecords.FileName), "this is not a records file, nor any database at all");
        // Coins stored beforehand show that setting the records file aside leaves the preferences
        // alone.
        using (var store = PreferenceStore.Open(_data)) store.SetInt(Keeper.coinPref, 120);
        using (var game = HeadlessGame.Start(1, dataDirectory: _data)) Assert.True(WinLevel(game));
        Assert.Single(Directory.GetFiles(_data, LevelRecords.FileName + ".corrupt-*"));
        using (var store = PreferenceStore.Open(_data))
        {
            // The 120 coins from before plus 50 for the win.
            Assert.Equal(170, store.GetInt(Keeper.coinPref));
            Assert.Equal(2, store.GetInt(PrefKeys.CurrentLevel));
        }
        using var records = LevelRecords.Open(_data);
        // The win was recorded in a new file opened in place of the damaged one, within the same
        // session.
        Assert.NotNull(records.Get(1)?.FastestWinMs);
    }

    [Fact]
    public void A_kill_at_any_commit_of_a_recorded_win_leaves_no_win_without_its_record_and_no_time_without_its_ghost()
    {
        using var game = HeadlessGame.Start(1, dataDirectory: _data);
        var prefs = (PreferenceStore)game.Runtime.GetService<IPreferenceStore>();
        var records = (PreferenceStore)game.Runtime.GetService<LevelRecords>().Store;
        var points = new List<string>();
        // Copies both stores together into a numbered folder, so each copy shows how far one had
        // got when the other committed.
        void Snapshot()
        {
            var folder = Path.Combine(_data, "kill-" + points.Count);
            Directory.CreateDirectory(folder);
            // Commits may still be only in the -wal log, so a copy without it could miss them; a
            // log that does not exist is skipped.
            foreach (var file in new[] { prefs.Path, prefs.Path + "-wal", records.Path, records.Path + "-wal" })
                if (File.Exists(file)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            points.Add(folder);
        }
        Assert.True(game.LoadPlayScene());
        // One callback watches both stores, since the order of commits between them is what is
        // being tested. Commits of the scene load above are not among the kill points.
        prefs.WatchCommits(Snapshot);
        records.WatchCommits(Snapshot);
        try { Assert.True(WinLevel(game)); }
        finally
        {
            prefs.WatchCommits(null);
            records.WatchCommits(null);
        }
        // The hook copies a store as a commit begins, so the result of the last commit needs a
        // copy of its own.
        Snapshot();

        var coinsBefore = 0;
        var shapes = new HashSet<string>();
        foreach (var folder in points)
        {
            using var leftPrefs = PreferenceStore.OpenFile(Path.Combine(folder, PreferenceStore.FileName));
            using var leftRecords = LevelRecords.Open(folder);
            var level = leftPrefs.GetInt(PrefKeys.CurrentLevel, 1);
            var coins = leftPrefs.GetInt(Keeper.coinPref, 0);
            var record = leftRecords.Get(1);
            var ghost = leftRecords.GhostPoints(1);
            shapes.Add($"level {level}, coins {coins}, time {(record?.FastestWinMs != null ? "kept" : "none")}, ghost {(ghost > 0 ? "kept" : "none")}");
            // This holds only if the record is committed before the preferences move to level 2;
            // the reverse order would leave a copy with the win paid and no time.
            Assert.True(level == 1 || record?.FastestWinMs != null, $"{folder}: the win was paid with no record of it");
            // Time and ghost must appear in the same copy, so they have to share one commit.
            Assert.Equal(record?.FastestWinMs != null, ghost > 0);
            // Coins and level change together: level 1 with 50 coins, or level 2 with none, would
            // mean the payment was split.
            Assert.True(level == 1 ? coins == coinsBefore : coins == coinsBefore + 50, $"{folder}: level {level} with {coins} coins");
        }
        output.WriteLine($"{points.Count} kill points: " + string.Join("; ", shapes));
        // Guards against an empty pass: without a copy holding the finished win, the checks above
        // could succeed on untouched stores alone.
        Assert.Contains("level 2, coins 50, time kept, ghost kept", shapes);
    }

    [Fact]
    public void Levels_records_prints_one_json_line_a_level_and_changes_nothing()
    {
        using (var records = LevelRecords.Open(_data))
        {
            var path = new GhostPath();
            for (var i = 0; i < 30; i++) path.Add(i / 60f, new System.Numerics.Vector3(0, 0.7f, i));
            records.Submit(1, 12, 41_300, path);
            records.Submit(7, 3, null, null);
        }
        var file = Path.Combine(_data, LevelRecords.FileName);
        // Read after the store is closed, so the bytes are settled before the command runs.
        var before = File.ReadAllBytes(file);
        using var sandbox = new CliSandbox();
        var (code, outText, error) = sandbox.Run("", "levels", "records", "--data-dir", _data);
        Assert.True(code == 0, error);
        // 41,300 ms prints as 41.3 seconds and the 30 points as 30 ghost frames; level 7 was never
        // won, so its times are null and its ghost is 0.
        Assert.Equal(
            [
                """{"level":1,"mostBlocks":12,"fastestWinSeconds":41.3,"fastestWin":"0:41.3","ghostFrames":30}""",
                """{"level":7,"mostBlocks":3,"fastestWinSeconds":null,"fastestWin":null,"ghostFrames":0}""",
            ],
            outText.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(before, File.ReadAllBytes(file));
    }
}

using System.Numerics;
using Quillfern.Engine.Input;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Records;

namespace Quillfern.Tests.Records;

/// <summary>Whole runs of a level, headless, played by the autopilot on one player's data folder.</summary>
public sealed class RecordedRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quillfern-recorded-runs-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private sealed record Run(bool Won, List<Vector3> Ball, List<Vector3?> Ghost, string WinLine, GhostPath? GhostPath);

    /// <summary>Plays <paramref name="level"/> to its end; <paramref name="before"/> runs on the fresh game first.</summary>
    private Run Play(int level, Action? before = null)
    {
        using var game = HeadlessGame.Start(level, dataDirectory: _data);
        before?.Invoke();
        Assert.True(game.LoadPlayScene());
        var pilot = new Quillfern.Player.Autopilot(game.Runtime.GetService<ScriptedInput>());
        var gm = GameManager.Instance!;
        var ball = new List<Vector3>();
        var ghost = new List<Vector3?>();
        for (var i = 0; i < 60 * 240 && !gm.GameEnded; i++)
        {
            pilot.BeforeFrame();
            game.Host.RunFrames(1);
            if (!gm.GameStarted || gm.GameEnded) continue;
            ball.Add(BallController.Instance!.Transform.Position);
            var body = GhostBall.Instance!.Body!;
            ghost.Add(body.ActiveInHierarchy ? body.Transform.Position : null);
        }
        var won = gm.GameEnded && gm.GameStarted;
        if (won) game.Host.RunUntil(() => gm.winPanel!.ActiveInHierarchy, 600);
        var line = gm.winPanel!.Transform.Find("Card/RecordLine")?.Object.GetComponent<UiText>()?.Text ?? "";
        return new Run(won, ball, ghost, line, GhostBall.Instance?.Path);
    }

    private LevelRecords Records() => LevelRecords.Open(_data);

    [Fact]
    public void A_first_win_sets_the_record_and_the_second_run_races_its_ghost_frame_by_frame()
    {
        var first = Play(1);
        Assert.True(first.Won);
        Assert.All(first.Ghost, g => Assert.Null(g)); // no ghost yet
        Assert.StartsWith("NEW RECORD", first.WinLine);
        LevelRecord record;
        GhostPath stored;
        using (var records = Records())
        {
            record = records.Get(1)!.Value;
            stored = records.Ghost(1)!;
        }
        Assert.NotNull(record.FastestWinMs);
        // The path is the ball's, one point a frame of the run.
        Assert.Equal(first.Ball.Count, stored.Count);
        for (var i = 0; i < first.Ball.Count; i++) Assert.Equal(first.Ball[i], stored.PointAt(i));

        // The autopilot plays the same run again: the ghost is drawn at the recorded point every frame.
        var second = Play(1);
        Assert.True(second.Won);
        Assert.Equal(stored.Count, second.Ghost.Count);
        for (var i = 0; i < stored.Count; i++) Assert.Equal(stored.PointAt(i), second.Ghost[i]);
        // Equal is no better: the record stands, and the panel shows it without NEW.
        Assert.Equal("LEVEL BEST " + record.MostBlocks + " · " + RunClock.Format(record.FastestWinMs!.Value), second.WinLine);
        using var after = Records();
        Assert.Equal(record, after.Get(1));
    }

    [Fact]
    public void A_continued_run_sets_no_record_and_says_so()
    {
        var run = Play(2, () => GameManager._is_incomplete_level = true);
        Assert.True(run.Won);
        Assert.Equal(WinRecordLine.NoRecordForContinued, run.WinLine);
        Assert.All(run.Ghost, g => Assert.Null(g));
        using var records = Records();
        Assert.Empty(records.All());
    }

    [Fact]
    public void The_ghost_switch_hides_the_ghost()
    {
        Assert.True(Play(1).Won);
        var run = Play(1, () => Preferences.SetInt(GhostBall.PrefKey, 0));
        Assert.True(run.Won);
        Assert.Null(run.GhostPath);
        Assert.All(run.Ghost, g => Assert.Null(g));
    }

    [Fact]
    public void A_record_is_kept_for_its_own_level_only()
    {
        Assert.True(Play(3).Won);
        using var records = Records();
        Assert.Equal([3], records.All().Select(r => r.Level));
        // The next level's run starts with no ghost.
        Assert.Null(records.Ghost(4));
    }
}

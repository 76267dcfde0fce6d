/*
 * Plays the real play scene headlessly to check what follows a death or a win: slow motion,
 * panels, coins, reloads and stored progress. Runs start with a tap and end by a deadly block, by
 * the ball crossing the finish, or by calling Game_Over directly. The scene's objects are reached
 * through static instances that a reload replaces, so a test keeps the old manager to tell when a
 * new one has taken over. Frame counts are turned into seconds at 60 frames a second.
 */
using System.Numerics;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Physics;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Look;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Tests.Game;

/// <summary>A death and a win in the real play scene, started by a tap, frame by frame.</summary>
public sealed class EndOfRunTimelineTests
{
    private const string Catalogue = "0\n3 8";

    private static SilentAudioDevice Audio(GameSession s) => (SilentAudioDevice)s.Runtime.Audio!;

    /// <summary>A deadly block right in front of the ball.</summary>
    private static SceneObject BlockAhead(GameSession s, float dz = 1.6f)
    {
        // The ball's position is read at the moment of the call, so the run must be loaded and the
        // block added just before it is needed. Sharing the ball's x and y and lying further along
        // z puts it straight in the path.
        var ball = BallController.Instance!.Transform.Position;
        var block = SceneObject.Create("Deadly", new Vector3(ball.X, ball.Y, ball.Z + dz));
        block.Tag = "Obstacle";
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 2f, 0.6f));
        return s.Runtime.World.Add(block);
    }

    /// <summary>
    /// The tap takes two frames, and the assert stops a test here if it did not start the run. The
    /// caller owns the returned session and must dispose it.
    /// </summary>
    private static GameSession StartedRun(int level = 1, string catalogue = Catalogue)
    {
        var s = new GameSession(level, catalogue);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        Assert.True(s.Manager.GameStarted);
        return s;
    }

    [Fact]
    public void A_death_runs_slow_motion_then_the_panel_the_countdown_the_decline_button_and_a_retry()
    {
        using var s = StartedRun();
        var gm = s.Manager;
        Audio(s).ClearRecord();
        BlockAhead(s);
        Assert.True(s.RunUntil(() => gm.GameEnded, 3f));

        Assert.False(gm.GameStarted);
        Assert.True(gm.Isdiepanelopen);
        Assert.True(gm.allowCameraMovents);
        Assert.Equal(0.35f, Time.TimeScale);
        // The physics step shrinks with the time scale: 0.02 × 0.35 = 0.007.
        Assert.Equal(0.007f, Time.FixedDeltaTime, 5);
        Assert.Contains(Audio(s).Played, p => p.ClipName == "Loose1");

        // The panel's resting text and ring look like the countdown's first frame; mark them to see when it starts.
        gm.TimeGoBackNumber!.Text = "-";
        gm.RoundFillImage!.FillAmount = 0f;
        // Die comes after 0.35 game seconds: one real second.
        s.Frames(55);
        // 55 frames at scale 0.35 are about 0.32 game seconds, just short of 0.35, so the panel
        // must still be hidden. The next wait allows 12 more frames, which reach about 0.39.
        Assert.False(gm.diePanel!.ActiveSelf);
        Assert.True(s.RunUntil(() => gm.diePanel!.ActiveSelf, 0.2f));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.007f, Time.FixedDeltaTime, 5); // the short step stays until the next load
        Assert.Equal(1, GameManager.Continue_Count);
        Assert.False(gm.diePanel.Transform.GetChild(3).Object.ActiveSelf);
        Assert.Equal("Level 1", gm.UI_text2!.Text);
        Assert.False(gm.NoThanksButton!.ActiveSelf);

        // Sampling at the draw step gives one entry for each drawn frame, so an index in Seen
        // divided by 60 is the time in seconds since the panel was found open.
        var drawn = new DrawnFrames<(string Text, float Ring, bool NoThanks)>(s.Runtime,
            () => (gm.TimeGoBackNumber.Text, gm.RoundFillImage.FillAmount, gm.NoThanksButton.ActiveSelf));
        var frames = 0;
        // No button is pressed here: the countdown has to reload the scene by itself, seen when
        // the static instance is no longer this manager. The cap of 720 frames ends the loop if it
        // never does.
        while (ReferenceEquals(gm, GameManager.Instance) && frames < 60 * 12)
        {
            s.Frames(1);
            frames++;
        }
        drawn.Seen.RemoveAt(drawn.Seen.Count - 1); // the first frame of the new load
        var texts = drawn.Seen.Select(d => d.Text).ToList();
        var rings = drawn.Seen.Select(d => d.Ring).ToList();
        // FindIndex counts from zero, so adding one gives the number of frames drawn. If the
        // button never shows, -1 becomes 0 and the range check below fails.
        var noThanksAt = drawn.Seen.FindIndex(d => d.NoThanks) + 1;
        Assert.NotSame(gm, GameManager.Instance); // Retry reloaded
        // The 0.2 s wait and about ten seconds of counting make roughly 10.2 s, or 606 to 621
        // frames within these bounds.
        Assert.InRange(frames / 60f, 10.1f, 10.35f);
        Assert.InRange(noThanksAt / 60f, 1.95f, 2.05f);
        var firstCount = texts.FindIndex(t => t == "10");
        Assert.InRange(firstCount / 60f, 0.15f, 0.25f); // after the 0.2 s wait
        // The text "10" may be drawn in one frame only, and the ring has already dropped to 0.95
        // in that frame.
        Assert.Single(texts, t => t == "10");
        Assert.Equal(0.95f, rings[firstCount], 4);
        Assert.Equal("0", texts[^1]);
        Assert.False(GameManager._is_incomplete_level);
        Assert.Equal(0, PrefabSpawner.starting_platform);
        // The count is static and outlives the reload, which is how deaths on the same level add
        // up.
        Assert.Equal(1, GameManager.Continue_Count);
        Assert.Equal(0.02f, Time.FixedDeltaTime); // the new load puts the step back
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Retry and the decline button take turns, Retry after the first and third deaths, to show
    /// that neither clears the death count. Child index 3 is the fourth child, hidden for two
    /// deaths and shown from the third on.
    /// </summary>
    [Fact]
    public void The_third_death_on_a_level_shows_the_death_panels_fourth_child()
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        var shown = new List<bool>();
        for (var death = 0; death < 4; death++)
        {
            // The manager is fetched anew for each death because the reload replaces it.
            var gm = s.Manager;
            gm.Game_Over(false);
            s.RunUntil(() => gm.diePanel!.ActiveSelf, 2f);
            shown.Add(gm.diePanel!.Transform.GetChild(3).Object.ActiveSelf);
            if (death % 2 == 0) gm.Retry(); else gm.NoThanksButtonClick();
            // This takes the current spawner as the old one, so it must be called before any frame
            // runs after the click.
            s.RunUntilRebuilt();
        }
        Assert.Equal(new[] { false, false, true, true }, shown);
        Assert.Equal(4, GameManager.Continue_Count);
    }

    [Fact]
    public void Declining_reloads_at_once_and_the_countdown_does_not_fire_as_well()
    {
        using var s = StartedRun();
        var gm = s.Manager;
        gm.Game_Over(false);
        s.RunUntil(() => gm.NoThanksButton!.ActiveSelf, 4f);
        gm.NoThanksButtonClick();
        s.Frames(1);
        var next = GameManager.Instance;
        Assert.NotSame(gm, next);
        // Ten more seconds outlast what is left of the old countdown. If it were still running, it
        // would reload again and replace this manager.
        s.Frames(60 * 10);
        Assert.Same(next, GameManager.Instance);
    }

    /// <summary>
    /// Puts the ball 1.2 before the finish on the centre line, keeping its height, and leaves the
    /// crossing to the frames that follow. Transform, body and previous position are set together
    /// so that they agree on where the ball is.
    /// </summary>
    internal static void RollIntoFinish(GameSession s)
    {
        var finish = PrefabSpawner.Instance!.FinishLine!.Transform.Position.Z;
        var ball = BallController.Instance!;
        var at = new Vector3(0f, ball.Transform.Position.Y, finish - 1.2f);
        ball.Transform.Position = at;
        ball.GetComponent<Rigidbody>()!.Position = at;
        ball.GetComponent<DontGoThroughThings>()!.previousPosition = at; // a teleport, not a move to sweep
    }

    [Fact]
    public void A_win_pays_advances_and_shows_the_win_panel_at_2_s_and_the_coins_at_2_5_s()
    {
        using var s = StartedRun();
        var gm = s.Manager;
        // An unfinished level is stored first, so that its absence after the win shows the win
        // removed it.
        Preferences.SetString(PrefKeys.IncompleteLevel, "10 11");
        Audio(s).ClearRecord();
        var finish = gm.Finishline!;
        Assert.False(finish.GetChild(2).Object.ActiveSelf);
        // Starts at -1 so that an event that never fires is told apart from one that fires with no
        // coins. Reading 50 in the handler proves the coins are paid before the event is raised.
        var coinsAtEvent = -1;
        GameManager.onGameEnded += () => coinsAtEvent = Keeper.GetCoins();
        RollIntoFinish(s);
        Assert.True(s.RunUntil(() => gm.GameEnded, 1f), $"ball {BallController.Instance!.Transform.Position} finish {finish.Position} cam {Quillfern.Engine.Rendering.Camera.Main!.Transform.Position}");

        Assert.Equal(50, Keeper.GetCoins());
        Assert.Equal(50, coinsAtEvent);
        Assert.Equal(2, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        Assert.False(Preferences.HasKey(PrefKeys.IncompleteLevel));
        // The label still names the level just won, although the stored level has already moved on
        // to 2.
        Assert.Equal("Level 1", gm.UI_text!.Text);
        Assert.True(finish.GetChild(2).Object.ActiveSelf);
        Assert.True(finish.GetChild(3).Object.ActiveSelf);
        // A win leaves GameStarted true and stops the camera; a death does the opposite on both.
        Assert.True(gm.GameStarted);
        Assert.False(gm.allowCameraMovents);
        Assert.False(gm.Isdiepanelopen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(Audio(s).Played, p => p.ClipName == "Win");

        var coins = Supervisor.instance!.coinImageObjects;
        // Both delays below are measured from this moment on the game clock, so the coins come
        // half a second after the panel.
        var endedAt = s.Runtime.Clock.Time;
        Assert.True(s.RunUntil(() => gm.winPanel!.ActiveSelf, 3f));
        Assert.InRange(s.Runtime.Clock.Time - endedAt, 1.97f, 2.04f);
        Assert.True(gm.Iswinpanelopen);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        // The wait watches the first coin only; the check after it then requires the others to be
        // showing in that same frame.
        Assert.True(s.RunUntil(() => coins[0].ActiveSelf, 1f));
        Assert.InRange(s.Runtime.Clock.Time - endedAt, 2.47f, 2.54f);
        Assert.All(coins, c => Assert.True(c.ActiveSelf));
        Assert.False(gm.RatePanel!.ActiveSelf);
    }

    /// <summary>
    /// Only level 14 with no rating done offers the rate panel. Level 15, or level 14 already
    /// rated, gets the usual win panel. The stored level advances in all three cases.
    /// </summary>
    [Theory]
    [InlineData(14, 0, true)]
    [InlineData(15, 0, false)]
    [InlineData(14, 1, false)]
    public void Winning_a_rate_level_unrated_offers_the_rate_panel_instead_of_the_win_panel(int level, int rateDone, bool rate)
    {
        using var s = new GameSession(level);
        Preferences.SetInt(PrefKeys.RateDone, rateDone);
        s.LoadPlayScene();
        var gm = s.Manager;
        gm.Game_Over(true);
        var endedAt = s.Runtime.Clock.Time;
        // The checks fall at 0.9, 1.1 and 2.6 s after the win. The first two enclose the rate
        // panel's appearance, and the last is late enough for the win panel and coins, due at 2
        // and 2.5 s.
        s.Host.RunSeconds(0.9f);
        Assert.False(gm.RatePanel!.ActiveSelf);
        s.Host.RunSeconds(0.2f);
        Assert.Equal(rate, gm.RatePanel.ActiveSelf);
        s.Host.RunSeconds(1.5f);
        Assert.Equal(!rate, gm.winPanel!.ActiveSelf);
        Assert.Equal(!rate, Supervisor.instance!.coinImageObjects[0].ActiveSelf);
        Assert.Equal(level + 1, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        _ = endedAt;
    }

    /// <summary>
    /// The first ending holds. Both calls come with no frame between them, so the second must be
    /// refused at once: no coins, no new level, and the camera still free as the death left it.
    /// </summary>
    [Fact]
    public void After_a_death_a_win_changes_nothing()
    {
        using var s = StartedRun();
        var gm = s.Manager;
        gm.Game_Over(false);
        gm.Game_Over(true);
        Assert.Equal(0, Keeper.GetCoins());
        Assert.Equal(1, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        Assert.True(gm.allowCameraMovents);
        Assert.False(gm.Finishline!.GetChild(2).Object.ActiveSelf);
    }

    /// <summary>
    /// The event count of 1 shows the refused death does not raise it again, and the normal time
    /// scale and step show that slow motion never began.
    /// </summary>
    [Fact]
    public void After_a_win_a_death_changes_nothing()
    {
        using var s = StartedRun();
        var gm = s.Manager;
        var ended = 0;
        GameManager.onGameEnded += () => ended++;
        gm.Game_Over(true);
        gm.Game_Over(false);
        Assert.Equal(1, ended);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.True(gm.GameStarted);
        Assert.False(gm.Isdiepanelopen);
        // A death panel would open after about one real second, so 1.5 s is enough to show that
        // none is coming.
        s.Host.RunSeconds(1.5f);
        Assert.False(gm.diePanel!.ActiveSelf);
        Assert.Equal(0, GameManager.Continue_Count);
        Assert.Equal(50, Keeper.GetCoins());
    }
}

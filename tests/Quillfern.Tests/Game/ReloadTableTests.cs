/*
 * Drives a GameSession headlessly through the ways a run can end or restart, then reads back the
 * statics on GameManager and PrefabSpawner and the stored preferences. Those statics outlive a
 * scene load, so they carry a continue, its count and its starting token from one play scene into
 * the next. A test creates a session, sets statics or preferences, loads the play scene, calls a
 * controller method and lets frames run. Setup has to come before LoadPlayScene, because the load
 * acts on it. References to the manager, the spawner and the platforms go stale after a reload and
 * are fetched again.
 */
using Quillfern.Engine.Hosting.Desktop.Ads;
using System.Numerics;
using Quillfern.Engine.Device;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Player;
using Quillfern.Progress;

namespace Quillfern.Tests.Game;

/// <summary>What each way out of a run leaves for the next load, and the controller's first frame.</summary>
public sealed class ReloadTableTests
{
    /// <summary>
    /// Levels start on the second line: level 1 has the tokens 3, 8, 12 and 1, and level 2 has 5, 5
    /// and 20. A token is an index into Platform_Prefabs.
    /// </summary>
    private const string Catalogue = "0\n3 8 12 1\n5 5 20";

    /// <summary>
    /// Opens level 1 as a run already continued twice and starting at token 1, so tokens 8, 12 and
    /// 1 are built. None of the three carried values is a default, so a way out that clears one can
    /// be told from one that leaves it. The caller disposes the session.
    /// </summary>
    private static GameSession Carried()
    {
        var s = new GameSession(1, Catalogue);
        GameManager._is_incomplete_level = true;
        GameManager.Continue_Count = 2;
        PrefabSpawner.starting_platform = 1;
        s.LoadPlayScene();
        return s;
    }

    [Theory]
    //        operation            incomplete  count  start  level  colour
    [InlineData("RestartGame", true, 2, 3, 1, false)]
    [InlineData("Retry", false, 2, 0, 1, false)]
    [InlineData("NoThanksButtonClick", false, 2, 0, 1, false)]
    [InlineData("LoadNextLevel", false, 0, 0, 1, true)]
    [InlineData("Die", true, 3, 1, 1, false)]
    [InlineData("Win", true, 2, 1, 2, false)]
    public void Each_way_out_of_a_run_leaves_the_carried_state_of_the_table(
        string operation, bool incomplete, int count, int start, int level, bool colour)
    {
        using var s = Carried();
        var gm = s.Manager;
        switch (operation)
        {
            case "RestartGame":
                // On the third built platform (token 3): 1 + 2.
                BallController.Instance!.Transform.Position = new Vector3(0f, 1f, PrefabSpawner.Instance!.Generated_Platform_1[2].Transform.Position.Z + 1f);
                gm.RestartGame();
                break;
            case "Retry": gm.Retry(); break;
            case "NoThanksButtonClick": gm.NoThanksButtonClick(); break;
            case "LoadNextLevel": gm.LoadNextLevel(); break;
            case "Die": gm.Die(); break;
            case "Win": gm.Game_Over(true); break;
        }
        // Read before another frame runs, so these are the values the call itself left behind and
        // not what the reloaded scene made of them.
        Assert.Equal(incomplete, GameManager._is_incomplete_level);
        Assert.Equal(count, GameManager.Continue_Count);
        Assert.Equal(start, PrefabSpawner.starting_platform);
        // The fallback of 1 means that a missing key also reads as level 1. Only the Win row,
        // which expects 2, needs a stored value.
        Assert.Equal(level, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        Assert.Equal(colour, GameManager.changeColor);

        // Die and Win stay in the scene to show their end panels, so the same manager is still
        // there a frame later. The other four replace it within that one frame.
        var reloads = operation is not ("Die" or "Win");
        s.Frames(1);
        Assert.Equal(reloads, !ReferenceEquals(gm, GameManager.Instance));
    }

    [Fact]
    public void A_continue_with_the_ball_behind_every_platform_keeps_the_start()
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        // The first platform starts at z 20, so at 19 the ball is on none of them and no index is
        // added. The run still counts as incomplete.
        BallController.Instance!.Transform.Position = new Vector3(0f, 1f, 19f);
        s.Manager.RestartGame();
        Assert.Equal(0, PrefabSpawner.starting_platform);
        Assert.True(GameManager._is_incomplete_level);
    }

    [Fact]
    public void Two_continues_on_one_level_add_both_indices()
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        var built = PrefabSpawner.Instance!.Generated_Platform_1;
        // Half a unit past the start of the second platform gives index 1, so the start becomes 0
        // + 1 = 1.
        BallController.Instance!.Transform.Position = new Vector3(0f, 1f, built[1].Transform.Position.Z + 0.5f);
        s.Manager.RestartGame();
        Assert.Equal(1, PrefabSpawner.starting_platform);
        s.RunUntilRebuilt();
        built = PrefabSpawner.Instance!.Generated_Platform_1;
        Assert.Equal(3, built.Count); // tokens 1, 2 and 3
        // The first built platform now comes from token 1 of the level, whose value is 8. Indices
        // in the built list are therefore relative to the starting token.
        Assert.Equal(PrefabSpawner.Instance.Platform_Prefabs[8].Name, built[0].Name);
        // Standing exactly at a platform's start already counts as being on it: index 2 in this
        // build, added to the carried 1, gives 3.
        BallController.Instance!.Transform.Position = new Vector3(0f, 1f, built[2].Transform.Position.Z);
        s.Manager.RestartGame();
        Assert.Equal(3, PrefabSpawner.starting_platform);
    }

    [Fact]
    public void The_first_load_after_a_start_makes_the_start_up_offer_once_and_writes_zero()
    {
        using var s = new GameSession(1, Catalogue);
        // With the key missing, the load has to treat this as a first start. The later reads use 1
        // as the fallback, so a 0 can only come from a stored value.
        Preferences.DeleteKey(PrefKeys.FromStarting);
        var network = s.Runtime.GetService<HouseAdNetwork>();
        int Offers() => network.History.Count(h => h == "interstitial shown");
        s.Frames(2); // an interstitial is ready before the first play scene
        s.LoadPlayScene();
        Assert.Equal(1, Offers());
        Assert.True(Preferences.HasKey(PrefKeys.FromStarting));
        Assert.Equal(0, Preferences.GetInt(PrefKeys.FromStarting, 1));
        s.Manager.Retry();
        s.RunUntilRebuilt();
        // Another interstitial is ready by now, so the count stays at 1 because of the stored zero
        // and not for want of an ad.
        Assert.True(Quillfern.Ads.AdManager.Instance!._is_interstitial_loaded);
        Assert.Equal(1, Offers());
    }

    [Theory]
    [InlineData(1800, true)]
    [InlineData(1799, false)]
    public void The_cameras_first_child_shows_from_1800_megabytes(int megabytes, bool shown)
    {
        try
        {
            using var s = new GameSession(1, Catalogue);
            DeviceInfo.OverrideSystemMemory(megabytes); // after the process start, which clears it
            s.LoadPlayScene();
            Assert.Equal(shown, Camera.Main!.Transform.GetChild(0).Object.ActiveSelf);
        }
        finally
        {
            // The override is static and would reach later tests, so it is lifted even when an
            // assertion fails.
            DeviceInfo.OverrideSystemMemory(null);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continued_load_opens_on_the_continue_panel_and_play_fades_that_one_out(bool continued)
    {
        using var s = new GameSession(1, Catalogue);
        GameManager._is_incomplete_level = continued;
        s.LoadPlayScene();
        var gm = s.Manager;
        var shown = continued ? gm.ContinuePanel! : gm.StartPanel!;
        var hidden = continued ? gm.StartPanel! : gm.ContinuePanel!;
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        gm.GamePlay();
        // A fade moves alpha by 0.1 a frame, so twelve frames cover the whole fade with a little
        // to spare.
        s.Frames(12);
        Assert.False(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.True(gm.PlayPanel!.ActiveSelf);
        Assert.True(gm.GameStarted);
        Assert.False(gm.Isgameexit);
        Assert.Equal(continued, GameManager._is_incomplete_level);
    }

    [Fact]
    public void The_tutorial_counter_runs_1_2_3_and_shows_the_skip_buttons_only_at_2()
    {
        using var s = new GameSession(1, Catalogue, newPlayer: true);
        s.LoadPlayScene();
        var readings = new List<(int Before, bool Shown)>();
        for (var play = 0; play < 4; play++)
        {
            var gm = s.Manager;
            // Bare stand-alone objects that start inactive show exactly what GamePlay does to the
            // buttons. A retry builds a new manager, so they are attached again on every round.
            gm.skipbtn = s.Runtime.World.Add(new SceneObject("skip"));
            gm.skipbtn1 = s.Runtime.World.Add(new SceneObject("skip1"));
            gm.skipbtn.SetActive(false);
            gm.skipbtn1.SetActive(false);
            // Read before GamePlay, which advances the counter. The pairs therefore give the value
            // a play started with: 1, 2, 3 and again 3, where it stops.
            var before = Preferences.GetInt(PrefKeys.Tutorial, 1);
            gm.GamePlay();
            Assert.Equal(gm.skipbtn.ActiveSelf, gm.skipbtn1.ActiveSelf);
            readings.Add((before, gm.skipbtn.ActiveSelf));
            gm.Retry();
            s.RunUntilRebuilt();
        }
        Assert.Equal(new[] { (1, false), (2, true), (3, false), (3, false) }, readings);
        Assert.Equal(3, Preferences.GetInt(PrefKeys.Tutorial, 1));
    }

    [Fact]
    public void Fading_the_win_panel_in_marks_it_open_and_fading_it_out_leaves_the_mark()
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        var gm = s.Manager;
        var panel = gm.winPanel!;
        var group = panel.GetComponent<CanvasGroup>()!;
        // StartSequence runs the fade up to its first wait at once, so the mark and the active
        // panel can be checked before any frame has run.
        gm.StartSequence(gm.Fade_In(panel));
        Assert.True(gm.Iswinpanelopen);
        Assert.True(panel.ActiveSelf);
        var alphas = new List<float> { group.Alpha };
        for (var i = 0; i < 11; i++) { s.Frames(1); alphas.Add(group.Alpha); }
        // One step a frame: alphas[0] is 0, alphas[3] is 0.3, and alphas[10] must be exactly 1,
        // without rounding left over from the steps.
        for (var i = 0; i < 10; i++) Assert.Equal(i * 0.1f, alphas[i], 4);
        Assert.Equal(1f, alphas[10]);

        gm.StartSequence(gm.Fade_Out(panel));
        Assert.Equal(1f, group.Alpha);
        s.Frames(11);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        // Nothing in Fade_Out clears the mark, so code that reads Iswinpanelopen cannot take it to
        // mean that the panel is visible now.
        Assert.True(gm.Iswinpanelopen);
    }

    [Fact]
    public void Fading_another_panel_in_does_not_mark_the_win_panel_open()
    {
        using var s = new GameSession(1, Catalogue);
        s.LoadPlayScene();
        var gm = s.Manager;
        gm.StartSequence(gm.Fade_In(gm.settingPanel!));
        s.Frames(11);
        Assert.False(gm.Iswinpanelopen);
    }
}

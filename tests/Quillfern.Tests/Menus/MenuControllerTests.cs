/*
 * Plays through the menus of the real play scene with taps and the Back key, and checks the
 * panels, the time scale, the stored switches and the recorded clicks and buzzes. Loaded starts a
 * session with the scene ready, and a tap on the centre starts the run, which changes what Back
 * does: the exit panel before it, the level exit panel during it. Both panels stop time while
 * open, so many tests check that closing them sets it back to 1. Actions that rebuild the scene
 * replace its manager, so tests keep the old one only to compare.
 */
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Game;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Tests.Game;
using static Quillfern.Tests.Menus.MenuSession;

namespace Quillfern.Tests.Menus;

/// <summary>The Back key's table, the two confirmations and the switches, in the real play scene.</summary>
public sealed class MenuControllerTests
{
    /// <summary>
    /// Waits out the panel's opening, so that the switches inside can be tapped as soon as this
    /// returns.
    /// </summary>
    private static void OpenSettings(GameSession s)
    {
        Tap(s, s.Runtime.World.Find("Canvas/SettingsButton")!);
        s.Frames(12);
        Assert.True(s.Manager.Issettingpanelopen);
    }

    [Fact]
    public void A_fresh_installation_reads_both_switches_on_and_shows_the_on_icons()
    {
        using var s = Loaded();
        // With no key stored, the icons below can only show "on" because a missing value is read
        // as on.
        Assert.False(Preferences.HasKey(PrefKeys.Sound));
        Assert.True(ShowsOn(Menu.SoundBtn!));
        Assert.True(ShowsOn(Menu.VibrationBtn!));
        // Back opens the level exit panel only during a run, and that panel has its own pair of
        // switches to check.
        s.Tap(GameSession.Centre);
        Back(s);
        var (vibration, sound) = LevelExitSwitches();
        Assert.True(ShowsOn(vibration));
        Assert.True(ShowsOn(sound));
    }

    [Fact]
    public void Sound_off_is_silent_sound_on_clicks_once_and_vibration_follows_the_sound_switch()
    {
        using var s = Loaded();
        OpenSettings(s);
        // Drops the sounds made while opening the settings, so the counts below start from 0.
        Audio(s).ClearRecord();

        Tap(s, Menu.SoundBtn!);
        // The fallback is 1, so reading 0 proves that the tap really stored the switch.
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Sound, 1));
        Assert.True(ShowsOff(Menu.SoundBtn!));
        Assert.Equal(0, Clicks(s));

        Tap(s, Menu.VibrationBtn!); // with sound off: no click either
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Vibration, 1));
        Assert.Equal(0, Clicks(s));

        // The click follows the new value of the switch: turning sound off was silent, and turning
        // it on is already heard.
        Tap(s, Menu.SoundBtn!);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Sound, 1));
        Assert.True(ShowsOn(Menu.SoundBtn!));
        Assert.Equal(1, Clicks(s));

        Tap(s, Menu.VibrationBtn!);
        Assert.Equal(2, Clicks(s));
    }

    [Fact]
    public void Vibration_on_buzzes_once_for_100_ms_and_off_does_not()
    {
        using var s = Loaded();
        OpenSettings(s);
        // Vibration starts on, so the first tap turns it off and must not buzz. The second turns
        // it on again and gives the single buzz.
        Tap(s, Menu.VibrationBtn!);
        Assert.Empty(Buzzes);
        Assert.True(ShowsOff(Menu.VibrationBtn!));
        Tap(s, Menu.VibrationBtn!);
        Assert.Equal(new[] { 100L }, Buzzes.Select(b => b.Milliseconds));
        Assert.True(ShowsOn(Menu.VibrationBtn!));
    }

    [Fact]
    public void The_level_exit_panels_own_switches_flip_the_same_stored_switches_and_icons()
    {
        using var s = Loaded();
        s.Tap(GameSession.Centre);
        Back(s);
        var (vibration, sound) = LevelExitSwitches();
        Tap(s, sound);
        Tap(s, vibration);
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Sound, 1));
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Vibration, 1));
        Assert.True(ShowsOff(sound));
        Assert.True(ShowsOff(vibration));
        Assert.Equal(0f, Time.TimeScale); // the switches work with time stopped
        // The main buttons catch up the next time they are set from the store.
        Menu.Check_Vibration_Sound_OnOff(Menu.VibrationBtn, Menu.SoundBtn);
        Assert.True(ShowsOff(Menu.SoundBtn!));
    }

    [Fact]
    public void Back_on_the_start_screen_opens_the_exit_panel_with_time_stopped_and_again_closes_it()
    {
        using var s = Loaded();
        Back(s);
        Assert.True(Menu.ExitPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Back(s);
        Assert.False(Menu.ExitPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Clicks(s)); // the Back key's own rules make no sound
    }

    [Fact]
    public void The_exit_panels_stay_button_clicks_restores_time_and_hides_it()
    {
        using var s = Loaded();
        Back(s);
        // Unlike the Back key, the button makes a click, though both leave the same state behind.
        Tap(s, Control(Menu.ExitPanel!, "Card/Stay"));
        Assert.False(Menu.ExitPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Clicks(s));
    }

    [Fact]
    public void Quitting_from_the_exit_panel_ends_the_run_with_the_store_on_disk()
    {
        using var s = Loaded();
        // An arbitrary value, set just before quitting, to look for on disk afterwards.
        Preferences.SetInt(PrefKeys.BestScore, 7);
        Back(s);
        Tap(s, Control(Menu.ExitPanel!, "Card/Quit"));
        Assert.True(s.Runtime.QuitRequested);
        var frame = s.Runtime.Clock.FrameCount;
        s.Frames(10);
        Assert.Equal(frame, s.Runtime.Clock.FrameCount); // the headless run is over
        var folder = Path.GetDirectoryName(((PreferenceStore)s.Runtime.GetService<IPreferenceStore>()).Path)!;
        // Opens a second store on the same folder, so the 7 is read from what was saved and not
        // from the running store's memory.
        using var reopened = PreferenceStore.Open(folder);
        Assert.Equal(7, reopened.GetInt(PrefKeys.BestScore));
    }

    [Fact]
    public void Back_during_a_run_pauses_behind_the_level_exit_panel_and_again_resumes()
    {
        using var s = Loaded();
        s.Tap(GameSession.Centre);
        var ball = BallController.Instance!;
        Back(s);
        Assert.True(Menu.levelExitPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(ball.Enabled);
        // The exact position is kept, so even the slightest movement during the 30 paused frames
        // fails the comparison below.
        var z = ball.Transform.Position.Z;
        s.Frames(30);
        Assert.Equal(z, ball.Transform.Position.Z); // nothing moves while time is stopped
        Back(s);
        Assert.False(Menu.levelExitPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(ball.Enabled);
        Assert.True(s.Manager.GameStarted);
    }

    [Fact]
    public void Leaving_the_level_from_its_exit_panel_reloads_it_from_its_start_screen()
    {
        using var s = Loaded(level: 2);
        s.Tap(GameSession.Centre);
        Back(s);
        // Kept because the reload puts a new manager in place. GameEnded is checked on this one
        // before the rebuild, and the comparison after it proves that the scene was really
        // replaced.
        var old = s.Manager;
        Tap(s, Control(Menu.levelExitPanel!, "Card/Leave"));
        Assert.True(old.GameEnded);
        s.RunUntilRebuilt();
        Assert.NotSame(old, s.Manager);
        Assert.True(s.Manager.StartPanel!.ActiveSelf);
        // Leaving counts neither as a win nor as a fresh start, so the stored level stays at 2.
        Assert.Equal(2, Preferences.GetInt(PrefKeys.CurrentLevel, 1));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Back_on_the_death_panel_opens_the_level_exit_panel_from_the_moment_the_ball_breaks()
    {
        using var s = Loaded();
        s.Tap(GameSession.Centre);
        s.Manager.Game_Over(false);
        // The death panel is not up yet at this point, and Back must already work. The next Back
        // closes the level exit panel and lets time run again, without which the death panel would
        // not appear.
        Back(s);
        Assert.True(Menu.levelExitPanel!.ActiveSelf);
        Back(s);
        Assert.True(s.RunUntil(() => s.Manager.diePanel!.ActiveSelf, 2f));
        Back(s);
        Assert.True(Menu.levelExitPanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Pausing_during_the_death_slow_motion_leaves_time_at_1_afterwards()
    {
        using var s = Loaded();
        s.Tap(GameSession.Centre);
        s.Manager.Game_Over(false);
        Assert.Equal(GameManager.slowMotionFactor, Time.TimeScale);
        Back(s);
        // Resuming sets time to 1, not back to the slow-motion factor it had before the pause. The
        // last check makes sure that the rest of the death sequence does not change it again.
        Back(s);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(s.RunUntil(() => s.Manager.diePanel!.ActiveSelf, 2f));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Back_with_the_settings_open_closes_them_whatever_else_shows()
    {
        using var s = Loaded();
        OpenSettings(s);
        Audio(s).ClearRecord();
        Back(s);
        Assert.False(s.Manager.Issettingpanelopen);
        Assert.False(Menu.ExitPanel!.ActiveSelf); // not also the start screen's rule
        Assert.Equal(1, Clicks(s));
        // The open flag drops at once, but the panel object is hidden only some frames later, when
        // its closing has finished.
        s.Frames(12);
        Assert.False(s.Manager.settingPanel!.ActiveSelf);
    }

    [Fact]
    public void Back_on_the_win_panel_goes_to_the_next_level_and_does_nothing_before_it_shows()
    {
        using var s = Loaded(level: 3);
        s.Tap(GameSession.Centre);
        var gm = s.Manager;
        gm.Game_Over(true);
        // The run is won but the win panel is not up yet, so this Back must neither change level
        // nor open the level exit panel.
        Back(s);
        Assert.Same(gm, s.Manager);
        Assert.False(Menu.levelExitPanel!.ActiveSelf); // a won run is over
        Assert.True(s.RunUntil(() => gm.Iswinpanelopen, 3f));
        Back(s);
        // Waits for both a different manager and a finished track, since a new manager alone does
        // not mean that the level has been built. Level 3 was won, so the new one must report 4.
        Assert.True(s.RunUntil(() => !ReferenceEquals(gm, GameManager.Instance) && Quillfern.Levels.PrefabSpawner.Instance is { BuildFinished: true }, 3f));
        Assert.Equal(4, s.Manager.level_no);
    }

    [Fact]
    public void The_settings_button_is_offered_on_the_start_screen_only()
    {
        using var s = Loaded();
        var button = s.Runtime.World.Find("Canvas/SettingsButton")!;
        // The button's visibility is checked a frame after each change of state, which gives the
        // scene time to update it.
        s.Frames(1);
        Assert.True(button.ActiveSelf);
        s.Tap(GameSession.Centre);
        s.Frames(1);
        Assert.False(button.ActiveSelf);
        s.Manager.Retry();
        s.RunUntilRebuilt();
        s.Frames(1);
        // Searched for again because Retry rebuilt the scene, and the variable above still refers
        // to the former button.
        Assert.True(s.Runtime.World.Find("Canvas/SettingsButton")!.ActiveSelf);
    }
}

/*
 * Runs the start-up scene and the tap-to-play screen and watches what they leave behind: render
 * settings, scheduled reminders, the stored catalogue and the scene loads. Some of that work
 * happens off the frame loop, so tests either wait for the background queue or give real time
 * between frames through RunUntilPlayScene. The start-screen tests use a bare world without a
 * loaded scene and count SceneLoaded events, which shows that the timer and the taps together
 * cause one load.
 */
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Platform;
using Quillfern.Content;
using System.Diagnostics;
using Quillfern.Engine.Device;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Progress;

namespace Quillfern.Tests.Game;

/// <summary>The start-up scene into the play scene, and the simpler start screen. No level server runs here.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// Steps frames until the play scene is active and its track is fully built, so callers can
    /// read the spawner straight away. On a timeout it returns false, and the caller supplies the
    /// failure message. The limit is real seconds, not game time.
    /// </summary>
    private static bool RunUntilPlayScene(GameSession s, float maxRealSeconds = 10f)
    {
        // The catalogue request completes on another thread: give it real time between frames.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxRealSeconds)
        {
            if (s.Runtime.Scenes.ActiveSceneName == GameBootstrap.PlaySceneName && PrefabSpawner.Instance is { BuildFinished: true }) return true;
            s.Frames(1);
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// The pairs sit on both sides of the two limits, which belong to the higher quality: 1800 is
    /// already Hard and 3800 already Soft.
    /// </summary>
    [Theory]
    [InlineData(1799, ShadowQuality.Off)]
    [InlineData(1800, ShadowQuality.Hard)]
    [InlineData(3799, ShadowQuality.Hard)]
    [InlineData(3800, ShadowQuality.Soft)]
    public void The_shadow_quality_follows_the_memory_size(int megabytes, ShadowQuality quality)
    {
        try
        {
            using var s = new GameSession();
            DeviceInfo.OverrideSystemMemory(megabytes); // after the process start, which clears it
            s.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
            s.Frames(1);
            Assert.Equal(quality, s.Runtime.RenderSettings.ShadowQuality);
        }
        finally
        {
            // The override is static, so it must be lifted even when the assertion throws.
            DeviceInfo.OverrideSystemMemory(null);
        }
    }

    [Fact]
    public void Each_start_schedules_ten_reminders_a_day_apart()
    {
        using var s = new GameSession();
        var notifications = s.Runtime.GetService<ILocalNotifications>();
        // Taken before the scene loads, so a due time lies slightly more than a whole number of
        // days later. Rounding removes that surplus before the comparison with 1 to 10.
        var before = DateTime.UtcNow;
        s.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        s.Frames(1);
        // The reminders are written in the background, so the first frame does not wait for ten commits.
        Assert.True(s.Runtime.Background.WaitForAll(TimeSpan.FromSeconds(10)));
        var first = notifications.ListScheduled();
        Assert.Equal(10, first.Count);
        var days = first.Select(n => (int)Math.Round((n.DueUtc - before).TotalDays)).OrderBy(d => d).ToList();
        Assert.Equal(Enumerable.Range(1, 10), days);
        Assert.All(first, n => Assert.Equal(LoadingScreenController.ReminderMessage, n.Message));
        s.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        s.Frames(1);
        Assert.True(s.Runtime.Background.WaitForAll(TimeSpan.FromSeconds(10)));
        // A second start adds its own ten to the store; it does not replace those still pending.
        Assert.Equal(20, notifications.ListScheduled().Count);
    }

    [Fact]
    public void A_failed_download_stores_the_shipped_catalogue_and_the_play_scene_starts_with_the_offer()
    {
        using var s = new GameSession();
        // Both values must be overwritten by the start-up: the text by the shipped catalogue, and
        // the 0 by a 1, without which the play scene would make no offer.
        Preferences.SetString(PrefKeys.AllLevelText, "stale");
        Preferences.SetInt(PrefKeys.FromStarting, 0);
        var network = s.Runtime.GetService<HouseAdNetwork>();
        s.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        Assert.True(RunUntilPlayScene(s), "the play scene did not open");
        Assert.Equal(ContentResources.ShippedCatalogue(), Preferences.GetString(PrefKeys.AllLevelText));
        // The play scene found 1, showed the interstitial that was ready by then and wrote 0.
        Assert.Equal(1, network.History.Count(h => h == "interstitial shown"));
        // The fallback is 1, so a missing key would fail here.
        Assert.Equal(0, Preferences.GetInt(PrefKeys.FromStarting, 1));
        Assert.Null(PrefabSpawner.Instance!.BuildError);
    }

    /// <summary>
    /// Adds the screen to a session that has loaded no scene, which is why ActiveSceneName is null
    /// until the screen opens the play scene.
    /// </summary>
    private static void StartScreen(GameSession s, out StartingGuidManager screen) =>
        screen = s.Runtime.World.Add(new SceneObject("StartScreen")).AddComponent<StartingGuidManager>();

    [Fact]
    public void The_start_screen_opens_the_play_scene_after_half_a_second()
    {
        using var s = new GameSession();
        StartScreen(s, out _);
        var loads = new List<string>();
        s.Runtime.Scenes.SceneLoaded += loads.Add;
        // Stops just short of the half second, to show that nothing loads early.
        s.Host.RunSeconds(0.45f);
        Assert.Null(s.Runtime.Scenes.ActiveSceneName);
        Assert.Null(GameManager.Instance);
        s.Host.RunUntil(() => loads.Count > 0, 120);
        Assert.Equal(new[] { GameBootstrap.PlaySceneName }, loads);
        s.Frames(60);
        Assert.Single(loads); // the timer after a load asked by hand, or the other way round, adds none
    }

    [Fact]
    public void A_tap_on_the_start_screen_opens_the_play_scene_at_once_and_only_once()
    {
        using var s = new GameSession();
        StartScreen(s, out var screen);
        var loads = new List<string>();
        s.Runtime.Scenes.SceneLoaded += loads.Add;
        s.Frames(1);
        screen.TapToPlayBtnClick();
        // The second tap comes before any frame has run, while the first load is still pending,
        // and must not queue another.
        screen.TapToPlayBtnClick();
        var frames = 0;
        // The cap of 60 frames keeps a load that never comes from hanging the test.
        while (loads.Count == 0 && frames < 60) { s.Frames(1); frames++; }
        Assert.Equal(new[] { GameBootstrap.PlaySceneName }, loads);
        Assert.True(frames < 25, $"{frames} frames"); // well before the half second's timer
        // Runs past the half second, so the screen's own timer would show up as a second load if
        // the tap had not settled it.
        s.Frames(60);
        Assert.Single(loads);
    }
}

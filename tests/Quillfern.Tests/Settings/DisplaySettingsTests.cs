using Quillfern.Engine.Scenes;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Rendering;
using Quillfern.Services;
using Quillfern.Settings;
using Quillfern.Tests.Game;
using static Quillfern.Tests.Menus.MenuSession;

namespace Quillfern.Tests.Settings;

/// <summary>The display settings: their file, damaged or not, the settings card's rows, and a start's session.</summary>
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qf-display-").FullName;

    /// <summary>
    /// The "quillfern" subfolder doesn't exist at first. Save has to create it, while tests that
    /// write the file by hand create it themselves.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "quillfern", DisplaySettingsFile.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Covers each pairing of shadow choice and frame rate. Full screen and window placement are
    /// tied to those values instead of multiplying the cases: full screen is on only with Off, and
    /// the placement is missing only with Soft.
    /// </summary>
    public static TheoryData<ShadowChoice, bool, FrameRateChoice, bool> Combinations()
    {
        var data = new TheoryData<ShadowChoice, bool, FrameRateChoice, bool>();
        foreach (var shadows in Enum.GetValues<ShadowChoice>())
            foreach (var rate in Enum.GetValues<FrameRateChoice>())
                data.Add(shadows, rate == FrameRateChoice.Off, rate, shadows != ShadowChoice.Soft);
        return data;
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public void Every_setting_comes_back_as_it_was_saved(ShadowChoice shadows, bool fullscreen, FrameRateChoice rate, bool withWindow)
    {
        // The negative X checks that a window placed left of the origin, as on a second monitor,
        // survives the round trip.
        var saved = new DisplaySettings
        {
            Shadows = shadows, Fullscreen = fullscreen, FrameRate = rate,
            Window = withWindow ? new WindowPlacement(-40, 25, 720, 1280) : null,
        };
        Assert.True(DisplaySettingsFile.Save(FilePath, saved, out var problem), problem);
        var read = DisplaySettingsFile.Load(FilePath, out var problems);
        Assert.Empty(problems);
        Assert.Equal((shadows, fullscreen, rate, saved.Window), (read.Shadows, read.Fullscreen, read.FrameRate, read.Window));
        // The settings file must be alone in its folder, so saving may leave no temporary file
        // behind.
        Assert.Equal(new[] { DisplaySettingsFile.FileName }, Directory.EnumerateFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_means_the_defaults_shadows_by_the_machine_and_sixty_frames()
    {
        var read = DisplaySettingsFile.Load(FilePath, out var problems);
        Assert.Empty(problems);
        Assert.Equal((ShadowChoice.Auto, false, FrameRateChoice.Sixty, (WindowPlacement?)null), (read.Shadows, read.Fullscreen, read.FrameRate, read.Window));
        // Auto has no quality of its own and returns the one passed in for the machine, here Hard.
        Assert.Equal(ShadowQuality.Hard, read.ShadowQualityFor(ShadowQuality.Hard));
        // Sixty is a fixed cap, so a 144 Hz display doesn't raise it.
        Assert.Equal(60, read.FramesPerSecond(144));
    }

    [Theory]
    [InlineData("{ \"Shadows\": \"hard\", ", "damaged")]                       // cut short
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("\u0089PNG\r\n\u001a\n", "damaged")]                         // not text at all
    [InlineData("", "damaged")]
    public void A_damaged_file_gives_one_clear_error_the_defaults_and_is_kept_aside(string text, string detail)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);

        var read = DisplaySettingsFile.Load(FilePath, out var problems);

        var problem = Assert.Single(problems);
        Assert.Contains(FilePath, problem);
        Assert.Contains(detail, problem);
        Assert.Contains("the default display settings are used", problem);
        Assert.Equal((ShadowChoice.Auto, false, FrameRateChoice.Sixty), (read.Shadows, read.Fullscreen, read.FrameRate));
        // Text that can't be used as a whole is moved aside under ".damaged" with its content
        // unchanged, so the user can still recover it and the next start finds no file.
        Assert.False(File.Exists(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
    }

    [Theory]
    [InlineData("\"Shadows\": \"ultra\"", "\"Shadows\" is \"ultra\"")]
    [InlineData("\"FrameRate\": 75", "\"FrameRate\" is 75")]
    [InlineData("\"Fullscreen\": \"yes\"", "\"Fullscreen\" is \"yes\"")]
    [InlineData("\"Window\": { \"X\": 0, \"Y\": 0, \"Width\": 10, \"Height\": 10 }", "\"Window\" is")]
    [InlineData("\"Window\": { \"X\": 0, \"Y\": 0, \"Width\": 800 }", "\"Window\" is")]
    [InlineData("\"Vsync\": true", "\"Vsync\" is not a display setting")]
    public void One_bad_value_costs_only_its_own_setting(string bad, string detail)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The bad entry comes last, after valid values for three settings. For "Shadows",
        // "FrameRate" and "Fullscreen" it therefore repeats a key already present, and the later,
        // bad value is the one reported.
        File.WriteAllText(FilePath, $"{{ \"Shadows\": \"off\", \"FrameRate\": \"120\", \"Fullscreen\": true, {bad} }}");

        var read = DisplaySettingsFile.Load(FilePath, out var problems);

        Assert.Contains(detail, Assert.Single(problems));
        // A setting keeps its good value unless the bad entry names that same setting, hence the
        // two conditions.
        if (!bad.StartsWith("\"Shadows\"", StringComparison.Ordinal)) Assert.Equal(ShadowChoice.Off, read.Shadows);
        if (!bad.StartsWith("\"FrameRate\"", StringComparison.Ordinal)) Assert.Equal(FrameRateChoice.OneTwenty, read.FrameRate);
        // Unlike damaged text, a file with one bad value stays where it is.
        Assert.True(File.Exists(FilePath));
    }

    /// <summary>
    /// Raises FullscreenChanged on each SetFullscreen call, whoever makes it, so a key press and a
    /// settings change look alike to listeners. Its display runs at 144 Hz.
    /// </summary>
    private sealed class StandInWindow : IGameWindow
    {
        public bool IsFullscreen { get; set; }
        public void SetFullscreen(bool fullscreen)
        {
            IsFullscreen = fullscreen;
            FullscreenChanged?.Invoke(fullscreen);
        }
        public WindowPlacement WindowedPlacement { get; set; } = new(300, 200, 540, 960);
        public int DisplayRefreshRate => 144;
        public event Action<bool>? FullscreenChanged;
        public void PressF11() => SetFullscreen(!IsFullscreen);
    }

    [Fact]
    public void A_start_opens_the_window_as_last_left_keeps_each_change_and_remembers_the_place_at_exit()
    {
        // Each value differs from its default, so the assertions below can't pass on defaults
        // alone.
        DisplaySettingsFile.Save(FilePath, new DisplaySettings { Fullscreen = true, FrameRate = FrameRateChoice.Display, Window = new(50, 60, 600, 900) }, out _);
        var options = new WindowHostOptions();
        var window = new StandInWindow();
        using (var session = DisplaySettingsSession.Open(options, FilePath))
        {
            Assert.True(options.Fullscreen);
            Assert.Equal(new WindowPlacement(50, 60, 600, 900), options.Placement);
            // The cap is a function of the window because the Display choice depends on the
            // refresh rate, which is known only once a window exists; here it gives 144.
            Assert.Equal(144, options.FrameRateCap!(window));

            // Sets the property directly, so no change event is raised for the state the window
            // starts in.
            window.IsFullscreen = options.Fullscreen; // the host opened it so
            using var game = new GameSession(1, "0\n3 8");
            session.Install(game.Runtime, window);
            Assert.Same(session.Settings, game.Runtime.GetService<DisplaySettings>());
            // The window starts in full screen, so this press leaves it, and the file must read
            // false afterwards.
            window.PressF11();
            window.WindowedPlacement = new WindowPlacement(400, 120, 700, 1000);
            // Takes the windowed placement as it is at exit, so the move to 400, 120 replaces the
            // 50, 60 loaded at the start.
            session.Remember(window);
        }
        var read = DisplaySettingsFile.Load(FilePath, out var problems);
        Assert.Empty(problems);
        Assert.False(read.Fullscreen);
        Assert.Equal(new WindowPlacement(400, 120, 700, 1000), read.Window);
        Assert.Equal(FrameRateChoice.Display, read.FrameRate);
    }

    [Fact]
    public void The_settings_cards_display_rows_change_the_shadows_full_screen_and_frame_rate_at_once()
    {
        using var s = new GameSession(1, "0\n3 8");
        var settings = new DisplaySettings();
        var window = new StandInWindow();
        // The settings and window are registered before the play scene loads, so they're already
        // there when its card is built or opened.
        s.Runtime.SetService(settings);
        s.Runtime.SetService<IGameWindow>(window);
        var changes = 0;
        settings.Changed += () => changes++;
        s.LoadPlayScene();
        Tap(s, s.Runtime.World.Find("Canvas/SettingsButton")!);
        s.Frames(12);
        // Drops the sounds recorded so far, including any from opening the card, so the final
        // count covers only the nine row taps.
        Audio(s).ClearRecord();
        var card = s.Manager.settingPanel!.Transform.Find("Card")!.Object;
        // Looks the caption up afresh on each call, so it returns the text as it stands after the
        // latest tap.
        string Caption(string row) => Control(card, row + "Choice/Caption").GetComponent<Engine.UI.UiText>()!.Text;
        Assert.StartsWith("AUTO: ", Caption("Shadows"));

        var seen = new List<(string, ShadowQuality)>();
        for (var i = 0; i < 4; i++)
        {
            Tap(s, Control(card, "ShadowsChoice"));
            seen.Add((Caption("Shadows"), s.Runtime.RenderSettings.ShadowQuality));
        }
        // From Auto, the taps step through Off, Hard and Soft and back to Auto. The quality
        // reached under Auto depends on the machine, so only the caption's start is checked for
        // the fourth.
        Assert.Equal(new[] { ("OFF", ShadowQuality.Off), ("HARD", ShadowQuality.Hard), ("SOFT", ShadowQuality.Soft) }, seen.Take(3));
        Assert.StartsWith("AUTO: ", seen[3].Item1);

        Tap(s, Control(card, "FullscreenChoice"));
        Assert.True(window.IsFullscreen);
        Assert.True(settings.Fullscreen);
        Assert.Equal("ON", Caption("Fullscreen"));

        var rates = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Tap(s, Control(card, "FrameRateChoice"));
            rates.Add(Caption("FrameRate"));
        }
        Assert.Equal(new[] { "SCREEN (144)", "120", "NO CAP", "60" }, rates);
        // Four shadow taps, one full-screen tap and four frame-rate taps make 9. Full screen must
        // raise Changed once, even though the window raises its own event as well.
        Assert.Equal(9, changes);
        Assert.Equal(9, Clicks(s));
    }
}

/*
 * Runs the program's command line from the outside and checks what a caller can see: exit codes,
 * output, errors, the log and the stored preferences. Most tests fill the sandbox's store if they
 * need one, then call Run with the text for standard input first and the arguments after it. The
 * last test starts the built program through dotnet instead, so the same store is read by another
 * process. Tests pass the sandbox's data folder, or set it in the environment, wherever they read
 * or change data.
 */
using System.Diagnostics;

namespace Quillfern.Tests.Cli;

public sealed class CliTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no row sees a store, log or
    /// variable left in another row's sandbox.
    /// </summary>
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void Headless_run_of_ten_frames_exits_zero_and_logs_to_the_state_folder()
    {
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "10", "--data-dir", _sandbox.DataDir);
        Assert.True(code == 0, error);
        Assert.Contains("Ran 10 frames without a window.", File.ReadAllText(_sandbox.LogFile));
    }

    [Fact]
    public void A_setting_that_cannot_work_is_logged_as_an_error_and_the_game_still_runs()
    {
        // The bad scheme is reported in the log only; the exit code stays 0 because a faulty
        // server setting must not stop a player from playing.
        var (code, _, _) = _sandbox.Run("", "--headless", "--frames", "1", "--data-dir", _sandbox.DataDir, "--set", "LevelServer:Scheme=ftp");
        Assert.Equal(0, code);
        Assert.Contains("ERROR Quillfern: LevelServer:Scheme 'ftp' is not http or https", File.ReadAllText(_sandbox.LogFile));
    }

    [Fact]
    public void Help_lists_the_options_and_the_data_commands()
    {
        var (code, output, _) = _sandbox.Run("", "--help");
        Assert.Equal(0, code);
        foreach (var word in new[] { "--headless", "--frames", "--data-dir", "--set", "--screenshot", "data" })
            Assert.Contains(word, output);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "-1")]
    [InlineData("--headless", "--frames", "3", "--screenshot", "x.png")]
    [InlineData("--set", "NoEqualsSign")]
    [InlineData("--set", "=value")]
    [InlineData("--frames", "many")]
    [InlineData("data", "nonsense")]
    [InlineData("--unpaced")]
    [InlineData("--unpaced", "--frames", "5", "--screenshot", "x.png")]
    public void Bad_command_lines_get_an_error_and_a_non_zero_exit(params string[] args)
    {
        // Only a non-zero code and some error text are required, so the wording and the exact code
        // may change without breaking these rows.
        var (code, _, error) = _sandbox.Run("", args);
        Assert.NotEqual(0, code);
        Assert.NotEmpty(error.Trim());
    }

    [Fact]
    public void Window_mode_without_a_display_says_so_and_fails_cleanly()
    {
        // Environment variables belong to the whole test process, so both values are kept here and
        // put back in the finally block, even when an assertion throws. Both must be unset, since
        // either one can point to a display.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var shot = Path.Combine(_sandbox.Root, "shot.png");
            var (code, output, _) = _sandbox.Run("", "--frames", "5", "--screenshot", shot, "--data-dir", _sandbox.DataDir);
            // The message is expected on standard output, not on the error stream, and no
            // screenshot file may be left behind.
            Assert.Equal(1, code);
            Assert.Contains("No display", output);
            Assert.False(File.Exists(shot));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [Fact]
    public void Data_show_prints_every_key_sorted_with_texts_quoted_and_escaped()
    {
        // The keys are stored out of order so that the sorting shows. The text holds a line break,
        // quotes and a backslash, which must come out as \n, \" and \\ to keep every entry on one
        // line; the empty text must still print as a pair of quotes.
        _sandbox.Store(s =>
        {
            s.SetInt("Stashling_COINS", 150);
            s.SetString("All_level_Txt", "1 2 3\n4 \"5\"\\");
            s.SetInt("Current_Level", -2);
            s.SetString("LastRewarded", "");
        });
        var (code, output, _) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
        Assert.Equal(0, code);
        Assert.Equal(
            "All_level_Txt = \"1 2 3\\n4 \\\"5\\\"\\\\\"\n" +
            "Current_Level = -2\n" +
            "LastRewarded = \"\"\n" +
            "Stashling_COINS = 150\n",
            output.Replace("\r\n", "\n"));
    }

    [Fact]
    public void Data_show_on_a_folder_with_no_store_prints_nothing_and_creates_nothing()
    {
        var (code, output, _) = _sandbox.Run("", "data", "show", "--data-dir", _sandbox.DataDir);
        Assert.Equal(0, code);
        Assert.Empty(output);
        // Holds only because the sandbox has not created its data folder yet: showing data must
        // not create a store as a side effect of opening it.
        Assert.False(Directory.Exists(_sandbox.DataDir));
    }

    [Fact]
    public void Data_dir_comes_from_the_environment_when_not_given()
    {
        _sandbox.Store(s => s.SetInt("BestScore", 12));
        _sandbox.Set("QUILLFERN_DATA_DIR", _sandbox.DataDir);
        var (_, output, _) = _sandbox.Run("", "data", "show");
        Assert.Equal("BestScore = 12", output.Trim());
    }

    [Theory]
    [InlineData("y\n", true)]
    [InlineData("YES\n", true)]
    [InlineData(" yes \n", true)]
    [InlineData("n\n", false)]
    [InlineData("\n", false)]
    [InlineData("yess\n", false)]
    [InlineData("", false)] // end of input means no
    public void Data_reset_clears_the_store_only_after_a_yes(string answer, bool cleared)
    {
        // Two keys are stored, so the count afterwards is 2 when the answer is refused and 0 when
        // it is accepted. Case and surrounding blanks are ignored, but "yess" is refused, so the
        // whole word has to match.
        _sandbox.Store(s => { s.SetInt("Sound", 0); s.SetString("LastTime", "t"); });
        var (code, output, _) = _sandbox.Run(answer, "data", "reset", "--data-dir", _sandbox.DataDir);
        Assert.Contains("[y/N]", output);
        Assert.Equal(cleared ? 0 : 1, code);
        Assert.Equal(cleared ? 0 : 2, _sandbox.Stored().Count);
    }

    [Fact]
    public void Data_reset_with_yes_does_not_ask()
    {
        _sandbox.Store(s => s.SetInt("Sound", 0));
        // Standard input is empty, which counts as a no when the question is asked, so exit code 0
        // also shows that no answer was waited for.
        var (code, output, _) = _sandbox.Run("", "data", "reset", "--yes", "--data-dir", _sandbox.DataDir);
        Assert.Equal(0, code);
        Assert.DoesNotContain("[y/N]", output);
        Assert.Empty(_sandbox.Stored());
    }

    [Fact]
    public void Data_show_works_as_a_separate_process()
    {
        _sandbox.Store(s => { s.SetInt("Viberation", 1); s.SetString("incomplete_level", "4 5"); });
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program is started from the copy beside the test assembly. ArgumentList hands over
        // each argument whole, so a folder with blanks in its path needs no quoting.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "data", "show", "--data-dir", _sandbox.DataDir })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.True(process.ExitCode == 0, error);
        // "Viberation" comes before "incomplete_level" because the order is by character code,
        // where capitals precede small letters; a sort by language rules would swap them.
        Assert.Equal("Viberation = 1\nincomplete_level = \"4 5\"\n", output.Replace("\r\n", "\n"));
    }
}

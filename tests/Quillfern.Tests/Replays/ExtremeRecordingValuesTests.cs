/*
 * Puts values outside their ranges into recordings and input files and checks how they are
 * refused. The theories over single lines call PlayRecording.Parse in this process and look at the
 * FormatException, while the tests that pass --replay run the game through the sandbox and look at
 * its exit code and output. Head supplies the frame 0 lines that the recordings start with. The
 * last test differs: its file is well formed, but the play it describes quits before the recorded
 * end.
 */
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Input;
using Quillfern.Replays;
using Quillfern.Tests.Cli;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Replays;

/// <summary>
/// Recordings and input files with values at and past the ends of their ranges: each is refused with
/// the file and the line named, before any play, and never stops the game with an internal error.
/// </summary>
public sealed class ExtremeRecordingValuesTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private const string Head = "0 play 3\n0 clock 2026-12-24T05:00:00.0000000+00:00\n0 seed 3\n";

    /// <summary>A whole recording of two frames with <paramref name="line"/> put in as its fourth line.</summary>
    private static string Recording(string line, long end = 2) =>
        Head + line + "\n" + string.Concat(Enumerable.Range(1, (int)Math.Min(end, 2)).Select(f => $"{f} time 0.016666668\n")) + $"{end} end\n";

    /// <summary>
    /// Cases with a bad frame time take out the ordinary line for frame 1, so the bad one is that
    /// frame's only time. The cases with a huge end frame still get just two time lines, since
    /// Recording caps the count at 2; otherwise an end of 9223372036854775807 would have to be
    /// built line by line.
    /// </summary>
    public static TheoryData<string, string> BadRecordings() => new()
    {
        { Recording("1 time 3e38").Replace("1 time 0.016666668\n", ""), "expected seconds, from 0 to 60" },
        { Recording("1 time NaN").Replace("1 time 0.016666668\n", ""), "expected seconds" },
        { Recording("1 time -0.5").Replace("1 time 0.016666668\n", ""), "expected seconds" },
        { Head.Replace("2026-12-24T05:00:00", "9999-12-31T23:59:59") + "1 time 0.016\n1 end\n", "a date and time from 1970 to 9000" },
        { Head.Replace("2026-12-24T05:00:00", "0001-01-01T00:00:00") + "1 time 0.016\n1 end\n", "a date and time from 1970 to 9000" },
        { Recording("0 carry 1e30"), "expected seconds, from 0 to 1" },
        { Recording("0 gameclock 1 1 1 Infinity"), "expected seconds" },
        { Recording("0 gameclock 1 1 1e20 1"), "expected seconds, from 0 to 1000000000" },
        { Recording("0 ads load 1e38"), "expected seconds, from 0 to 3600" },
        { Recording("0 ads time 3.4e38"), "expected seconds" },
        { Recording("0 ads waiting rewarded 1e38"), "expected seconds" },
        { Recording("0 ads reward \"Coins\" 1e300"), "amount, 0 to 2147483647" },
        { Recording("0 ads reward \"Coins\" -5"), "amount, 0 to 2147483647" },
        { Recording("0 memory 2147483647"), "megabytes, a whole number from 1 to" },
        { Recording("1 press 3e38 10"), "within 1000000 of the corner" },
        { Recording("1 move 10 -Infinity"), "within 1000000 of the corner" },
        { Recording("9223372036854775807 release"), "frame numbers go up to 10000000" },
        { Recording("1 release", end: 9223372036854775807), "frame numbers go up to 10000000" },
        { Recording("1 release", end: 1_000_000_000_000), "frame numbers go up to 10000000" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_recording_value_out_of_range_is_refused_with_the_file_and_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => PlayRecording.Parse(text, "play.txt"));
        Assert.Contains(message, e.Message);
        // The quote after the line number shows that the message goes on to cite the offending
        // text.
        Assert.Matches(@"play\.txt, line \d+: '", e.Message);
    }

    [Theory]
    [InlineData("1000000000000 press 10 10", "frame numbers go up to 10000000")]
    [InlineData("9223372036854775807 release", "frame numbers go up to 10000000")]
    [InlineData("5 press NaN 10", "within 1000000 of the corner")]
    [InlineData("5 press 10 3.4e38", "within 1000000 of the corner")]
    public void An_input_file_value_out_of_range_is_refused_with_the_file_and_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => PlayRecording.Parse("1 press 1 1\n" + line + "\n", "input.txt"));
        Assert.Contains(message, e.Message);
        Assert.Contains("input.txt, line 2: '", e.Message);
    }

    [Fact]
    public void An_error_shows_a_hostile_line_cut_short_with_its_escapes_shown()
    {
        // The line holds a raw escape character near its start and five million letters after it.
        // The message must stay under 400 characters and spell the escape as visible text, so that
        // printing it cannot change the terminal's colours.
        var hostile = "5 press \u001b[31m" + new string('A', 5_000_000) + "\n";
        var e = Assert.Throws<FormatException>(() => PlayRecording.Parse("1 press 1 1\n" + hostile, "input.txt"));
        Assert.True(e.Message.Length < 400, $"{e.Message.Length} characters");
        Assert.DoesNotContain('\u001b', e.Message);
        Assert.Contains(@"\u001B[31m", e.Message);
        Assert.Contains("more characters cut", e.Message);
    }

    [Theory]
    [InlineData("1 time 3e38\n1 end\n")]
    [InlineData("1 time 0.016\n1 end\n", "9999-12-31T23:59:59")]
    public void The_game_refuses_them_with_exit_1_and_no_internal_error(string frames, string? clock = null)
    {
        var file = Path.Combine(_sandbox.Root, "play.txt");
        // Without a clock argument the frames carry the bad value, here 3e38 seconds; with one,
        // the frames are ordinary and Head's date becomes the last second of year 9999.
        File.WriteAllText(file, (clock == null ? Head : Head.Replace("2026-12-24T05:00:00", clock)) + frames);
        var (code, output, error) = _sandbox.Run("", "--headless", "--replay", file, "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        Assert.Contains(file + ", line ", error);
        Assert.DoesNotContain("un-representable", error + output);
        Assert.DoesNotContain("System.", error);
    }

    [Fact]
    public void A_replay_whose_game_quits_before_its_end_says_so_and_exits_1()
    {
        // Where the quit dialog's QUIT button sits in the default window.
        System.Numerics.Vector2 quit;
        // This session only measures where the button is. It is disposed before the real run,
        // which gets the position as a press in the recording.
        using (var s = new GameSession(1))
        {
            s.LoadPlayScene();
            s.Press(Key.Escape);
            s.Frames(14);
            Assert.True(s.Find("MenuCanvas/ExitPanel").ActiveSelf, "Escape did not ask whether to quit");
            var canvas = s.Runtime.World.Roots.First(r => r.Name == "MenuCanvas").GetComponent<Quillfern.Engine.UI.Canvas>()!;
            // The rectangle's centre is in canvas units, so it is converted to the pixels that a
            // press line is written in.
            quit = canvas.CanvasToPixel(s.Find("MenuCanvas/ExitPanel/Card/Quit").GetComponent<Quillfern.Engine.UI.UiRect>()!.Rect.Center);
        }
        const int end = 600;
        var text = new System.Text.StringBuilder(Head);
        text.Append("0 pref text LastTime \"2026-12-24T05:00:00.0000000+00:00\"\n0 pref int tutorial 3\n0 pref int fromStarting 0\n");
        for (var f = 1; f <= end; f++) text.Append($"{f} time 0.016666668\n");
        // These lines stand after the time line of frame 600 although they belong to frames 120 to
        // 161: the number that starts a line places it in the play, not its position in the file.
        text.Append("120 keydown Escape\n121 keyup Escape\n");
        // Invariant formatting keeps a decimal point in the coordinates; under a culture with
        // decimal commas the press line would not read back.
        text.Append(FormattableString.Invariant($"160 press {quit.X} {quit.Y}\n161 release\n"));
        text.Append($"{end} end play end: frames {end}, level 1, run waiting, score 0, coins 0, ball 0 0.95 9\n");
        var file = Path.Combine(_sandbox.Root, "play.txt");
        File.WriteAllText(file, text.ToString());

        var (code, output, error) = _sandbox.Run("", "--headless", "--replay", file, "--data-dir", _sandbox.DataDir);
        // The press on frame 160 quits the game long before frame 600, so the replay must report
        // the frame it stopped at and fail, not pass as complete.
        Assert.True(output.Contains("The replay stopped at frame ", StringComparison.Ordinal), $"quit at {quit}: {output}");
        Assert.Contains($" of {end}.", output);
        Assert.True(code == 1, $"exit {code}\n{output}\n{error}");
    }
}

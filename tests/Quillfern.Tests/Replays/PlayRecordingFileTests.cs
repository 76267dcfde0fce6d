/*
 * Checks the recording file from both sides: what PlayRecording writes and reads back, and what
 * the game does when started with --replay or --record on good, damaged or misplaced files.
 * Fixture builds one recording that the round trip, the damaged variants and some of the game runs
 * share, so a change to it reaches all of them. Tests that must leave the player's data alone take
 * a Fingerprint of the folder before the run and compare it afterwards. The last test starts the
 * game as its own process, because it has to send it a signal while it plays.
 */
using System.Numerics;
using System.Security.Cryptography;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Input;
using Quillfern.Progress;
using Quillfern.Replays;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Replays;

/// <summary>
/// The play recording file: it reads back exactly what was written, and a file that is not a whole
/// recording of this build is refused with a clear message and an error code before anything runs, so
/// the player's data folder keeps every byte.
/// </summary>
public sealed class PlayRecordingFileTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>A short recording with something of every kind in it.</summary>
    private static PlayRecording Fixture()
    {
        // Values are picked to be awkward to write as text: a clock with a negative offset and
        // fractions of a second, floats with no short decimal form, and strings with quotes, a
        // backslash and a line break. Each call builds a new object, so a test can compare against
        // a fresh copy.
        var play = new PlayRecording
        {
            IsRecordedPlay = true,
            Clock = new DateTimeOffset(2026, 12, 24, 23, 59, 58, TimeSpan.FromHours(-5)).AddTicks(1234567),
            Seed = 424242,
            StepCarry = 0.0123f,
            ClockSums = (1.5f, 1.48f, 1.5f, 1f / 60f),
            Window = (540, 960),
            MemoryMegabytes = 1500,
            AdTime = 1.5f,
            AdViewer = PlayRecording.PlayerViewer,
            Adverts = new HouseAdOptions
            {
                LoadDelaySeconds = 1.5f,
                FillRate = 0.25,
                InterstitialCloseDelaySeconds = 3f,
                RewardedSeconds = 5f,
                RewardType = "Coins \"and\" more",
                RewardAmount = 2.5,
                RewardTiming = RewardTiming.FrameAfterClose,
                Seed = -7,
                Faults = new HouseAdFaults { ShowError = "It broke: \"badly\"", RewardWithheld = true },
            },
            End = 3,
            EndLine = "play end: frames 3, level 1, run waiting, score 0, coins 0, ball 0 0.95 9",
        };
        play.AdWaits.Add(("interstitial", 3.0166667f));
        // A preference holds either a number or a text, and the other place is null.
        play.Preferences.Add((PrefKeys.CurrentLevel, 4, null));
        play.Preferences.Add((PrefKeys.LastTime, null, "line one\nline \"two\" \\ three"));
        // The size changes at frame 2 and stays: frame 1 still has 540 by 960, and frame 3 has
        // 1280 by 1024 without a line of its own.
        play.WindowChanges[2] = (1280, 1024);
        play.FocusChanges[2] = false;
        play.FocusChanges[3] = true;
        // Each frame gets a slightly different length, about 0.01677, 0.01687 and 0.01697 s, so
        // times given to the wrong frame would show.
        for (var f = 1; f <= 3; f++) play.FrameSeconds[f] = 1f / 60f + f * 1e-4f;
        play.Input.Events.Add(new InputEvent(1, InputEventKind.Press, new Vector2(100.25f, 200.5f)));
        play.Input.Events.Add(new InputEvent(2, InputEventKind.Move, new Vector2(101.1f, 203.3f)));
        // Two events share frame 3, which makes their order within a frame part of the round trip.
        play.Input.Events.Add(new InputEvent(3, InputEventKind.Release));
        play.Input.Events.Add(new InputEvent(3, InputEventKind.KeyDown, Key: Key.Escape));
        return play;
    }

    [Fact]
    public void A_recording_reads_back_to_what_was_written()
    {
        var text = Fixture().ToText();
        var back = PlayRecording.Parse(text, "play.txt");
        // Equal texts alone would miss a value that is left out of the file altogether, since it
        // would be missing from both; the checks below therefore compare the fields themselves.
        Assert.Equal(text, back.ToText());
        Assert.Equal(Fixture().Clock, back.Clock);
        // DateTimeOffset equality compares only the instant, so 23:59:58 at -5 hours equals
        // 04:59:58 UTC on the next day. The offset needs its own check.
        Assert.Equal(TimeSpan.FromHours(-5), back.Clock!.Value.Offset);
        Assert.Equal("Coins \"and\" more", back.Adverts!.RewardType);
        Assert.Equal(RewardTiming.FrameAfterClose, back.Adverts.RewardTiming);
        Assert.True(back.Adverts.Faults.RewardWithheld);
        Assert.Null(back.Adverts.Faults.LoadError);
        Assert.Equal("line one\nline \"two\" \\ three", back.Preferences[1].Text);
        Assert.Equal((540, 960), back.WindowAt(1));
        Assert.Equal((1280, 1024), back.WindowAt(3));
        Assert.Equal(Fixture().FrameSeconds, back.FrameSeconds);
        Assert.Equal(Fixture().FocusChanges, back.FocusChanges);
        Assert.Equal(Fixture().Input.Events, back.Input.Events);
    }

    /// <summary>
    /// Splitting and joining on the same character keeps the final line break, so the result
    /// differs from the input only by the dropped lines.
    /// </summary>
    private static string Without(string text, Func<string, bool> drop) =>
        string.Join('\n', text.Split('\n').Where(l => !drop(l)));

    public static TheoryData<string, string> BadFiles()
    {
        // Apart from the foreign files, each case makes one edit to a good recording. The Replace
        // calls depend on the exact wording of ToText: if that changes, the edit finds nothing,
        // the recording stays good, and the case fails because its message does not appear.
        var good = Fixture().ToText();
        return new TheoryData<string, string>
        {
            { "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR", "is not a text file" },
            { "# My notes\nRemember to buy milk.\n", "is not a play recording (made with --record) nor an input file" },
            { Without(good, l => l.Contains(" end ")), "cut short" },
            { good[..good.IndexOf("3 keydown", StringComparison.Ordinal)] + "3 keyd", "cut short" },
            { Without(good, l => l.StartsWith("2 time ", StringComparison.Ordinal)), "frame 2 has no 'time' line" },
            { good.Replace("0 play 3", "0 play 4"), "version 3, not '4'" },
            { good.Replace("0 play 3", "0 play 2"), "version 3, not '2'" }, // made by a build that counted drags otherwise
            { good.Replace("0 ads fill 0.25", "0 ads fill 2"), "fill rate from 0 to 1" },
            { good.Replace("0 window 540 960", "0 window 0 960"), "width and height" },
            { good.Replace("0 memory 1500", "0 memory -3"), "megabytes" },
            { good.Replace("2 focus off", "2 focus maybe"), "expected 'on' or 'off'" },
            { good.Replace("0 seed 424242", "5 seed 424242"), "'seed' belongs to frame 0" },
            { good + "4 press 1 1\n", "nothing may follow the 'end' line" },
            { "# Quillfern play: frames count from the first frame of the play scene.\n0 playscene\n0 seed 3\n1 time 0.016\n", "earlier build" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_recording_is_refused_and_the_player_s_folder_keeps_every_byte(string content, string message)
    {
        // The folder must hold real progress before the fingerprint is taken, or there would be
        // nothing for a faulty run to spoil.
        _sandbox.Store(s =>
        {
            s.SetInt(PrefKeys.CurrentLevel, 12);
            s.SetInt("Coins", 345);
        });
        var before = Fingerprint(_sandbox.DataDir);
        var file = Path.Combine(_sandbox.Root, "play.txt");
        File.WriteAllText(file, content);
        // The file is tried with and without a frame limit, as both ways of starting a replay must
        // refuse it.
        foreach (var host in new[] { new[] { "--headless" }, new[] { "--headless", "--frames", "3" } })
        {
            var (code, output, error) = _sandbox.Run("", [.. host, "--replay", file, "--data-dir", _sandbox.DataDir]);
            Assert.Equal(1, code);
            Assert.Contains(message, error);
            Assert.Contains(file, error);
            Assert.DoesNotContain("System.", error);
            // An end line in the output would mean that frames were played before the file was
            // refused.
            Assert.DoesNotContain("play end", output);
        }
        Assert.Equal(before, Fingerprint(_sandbox.DataDir));
    }

    [Fact]
    public void A_folder_given_as_the_recording_is_named()
    {
        var (code, _, error) = _sandbox.Run("", "--headless", "--replay", _sandbox.Root, "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        Assert.Contains($"No such replay file: {_sandbox.Root}", error);
    }

    [Theory]
    [InlineData("missing-folder/play.txt", "does not exist")]
    [InlineData("", "is a folder")]
    public void A_recording_with_nowhere_to_go_is_refused_before_the_play(string where, string message)
    {
        // Combining with an empty string gives back the sandbox root, an existing folder, which is
        // how the second case gets its message.
        var path = Path.Combine(_sandbox.Root, where);
        var (code, output, error) = _sandbox.Run("", "--headless", "--frames", "5", "--record", path, "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        Assert.Contains(message, error);
        Assert.DoesNotContain("Ran ", output);
    }

    [Fact]
    public void A_recording_is_not_written_over_the_file_being_replayed()
    {
        var file = Path.Combine(_sandbox.Root, "play.txt");
        var text = Fixture().ToText();
        File.WriteAllText(file, text);
        var (code, _, error) = _sandbox.Run("", "--headless", "--replay", file, "--record", file, "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        Assert.Contains("another name", error);
        // Exit code and message are not enough: opening the file for writing before the check
        // would already have emptied it.
        Assert.Equal(text, File.ReadAllText(file));
    }

    [Fact]
    public void A_replay_that_ends_elsewhere_than_its_recording_says_so_and_fails()
    {
        // The fixture's end line is made up: no play of these three frames ends on level 1 at that spot.
        var file = Path.Combine(_sandbox.Root, "play.txt");
        File.WriteAllText(file, Fixture().ToText());
        // Three levels are in play, so the output shows where each came from: 12 in the player's
        // store, 4 in the recording's preferences and 1 in its made-up end line. The replay must
        // end on 4 and complain about 1.
        _sandbox.Store(s => s.SetInt(PrefKeys.CurrentLevel, 12));
        var before = Fingerprint(_sandbox.DataDir);
        var (code, output, _) = _sandbox.Run("", "--headless", "--replay", file, "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        Assert.Contains("play end: frames 3, level 4", output); // the recorded start, not the player's level 12
        Assert.Contains("The replay did not end where the recording did (play end: frames 3, level 1", output);
        Assert.Equal(before, Fingerprint(_sandbox.DataDir));
    }

    [Fact]
    public void A_headless_recording_keeps_its_advert_options_so_the_replay_meets_the_same_adverts()
    {
        // Today's gift is given. A scripted finger taps to play and leaves the ball to break on the centre
        // block, then keeps tapping where CONTINUE is: the rewarded advert keeps the game still for its 2 s
        // (the patient viewer watches it to the end), and the next taps resume the run.
        _sandbox.Store(s => s.SetString(PrefKeys.LastTime, RewardClock.Format(DateTimeOffset.Now)));
        var input = Path.Combine(_sandbox.Root, "input.txt");
        // Eleven taps start at frames 700, 720 and so on up to 900, each released one frame later.
        // Tapping over and over spares the test from knowing the exact frame on which the advert
        // closes.
        var taps = string.Concat(Enumerable.Range(0, 11).Select(i => $"{700 + 20 * i} press 298 509\n{701 + 20 * i} release\n"));
        File.WriteAllText(input, "150 press 270 700\n151 release\n" + taps);
        var file = Path.Combine(_sandbox.Root, "play.txt");
        string[] settings = ["--set", "LevelServer:Host=127.0.0.1:1", "--set", "Ads:RewardedSeconds=2"];
        // An input file is replayed while a recording is made, so the scripted taps end up in the
        // new file as this play's own input.
        var (code, output, error) = _sandbox.Run("", ["--headless", "--frames", "1100", "--replay", input, "--record", file, "--data-dir", _sandbox.DataDir, .. settings]);
        Assert.True(code == 0, error);
        // Proves that the reward was really given; without it, the two plays could match without
        // any advert having been watched.
        Assert.Contains("HandleRewardedAdRewarded", File.ReadAllText(_sandbox.LogFile));
        // The recorder's line comes first (the input file's own replay prints one too); the file ends with it.
        var recorded = output.Split('\n').First(l => l.StartsWith("play end:", StringComparison.Ordinal));
        var text = File.ReadAllText(file);
        Assert.EndsWith(" end " + recorded + "\n", text);
        Assert.Contains("0 ads watch 2", text);
        Assert.Contains("run playing", recorded);

        // Replayed with rewarded adverts that need no watching on the command line: the recorded options
        // hold, so the taps meet the game at the same moments.
        var (again, replayed, replayError) = _sandbox.Run("", ["--headless", "--replay", file, "--data-dir", _sandbox.DataDir, "--set", "Ads:RewardedSeconds=0"]);
        Assert.True(again == 0, replayError + replayed);
        Assert.Equal(recorded, replayed.Split('\n').Last(l => l.StartsWith("play end:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Termination always; Ctrl-C only where this process may receive it: a shell starts background jobs
    /// (and `nohup` its command) with SIGINT ignored, the game inherits that, and then no Ctrl-C can reach it.
    /// </summary>
    public static TheoryData<string> InterruptSignals()
    {
        var signals = new TheoryData<string> { "TERM" };
        // Signal 2 is SIGINT.
        if (!SignalIgnoredFromStart(2)) signals.Add("INT");
        return signals;
    }

    private static bool SignalIgnoredFromStart(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1. For SIGINT that is the
        // value 2, so a mask ending in 6 (binary 110) means ignored and one ending in 4 does not.
        // A status without the line counts as not ignored.
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [Theory]
    [MemberData(nameof(InterruptSignals))]
    public async Task Ctrl_C_or_a_termination_request_ends_a_recorded_play_and_the_recording_is_still_written(string signal)
    {
        var file = Path.Combine(_sandbox.Root, "play.txt");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Two billion frames keep the play from ending by itself before the signal arrives.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quillfern.dll"), "--headless", "--frames", "2000000000", "--record", file,
                     "--data-dir", _sandbox.DataDir, "--set", "LevelServer:Host=127.0.0.1:1" })
            info.ArgumentList.Add(a);
        // The process is started directly and not through the sandbox's Run, so it must be told
        // the state folder here for its log to appear where the loop below looks.
        info.Environment["XDG_STATE_HOME"] = _sandbox.StateHome;
        using var game = System.Diagnostics.Process.Start(info)!;
        // Both streams are read from the start, since a child blocks once a redirected pipe is
        // full. The tasks finish when the game closes the pipes, so they are awaited only after it
        // has exited.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            // Once the play has begun (the log says the play scene's first advert loads were asked for), interrupt it.
            var until = DateTime.UtcNow.AddSeconds(60);
            // Polls every 100 ms for at most 60 s. If the text does not turn up, the signal is
            // sent all the same and the later checks decide.
            while (DateTime.UtcNow < until && !(File.Exists(_sandbox.LogFile) && File.ReadAllText(_sandbox.LogFile).Contains("HandleAdLoaded", StringComparison.Ordinal)))
                await Task.Delay(100);
            // The kill program is used because Process.Kill sends SIGKILL on Unix, which a process
            // cannot catch and so could not answer by writing its file.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Running out of time throws here; the finally block then ends the game before the
            // test fails.
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            // A game the signal did not stop would otherwise go on recording frames without end.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var said = await output + await error;
        Assert.True(game.ExitCode == 0, said);
        Assert.Contains($"SIG{signal} received: the play ends and its recording is written.", said);
        // Loading succeeds only for a whole recording, so this also shows that the end line was
        // written. How many frames were played depends on timing, hence the loose check on End.
        var play = PlayRecording.Load(file);
        Assert.True(play.End > 0);
        Assert.Contains(play.EndLine!, said);
    }

    /// <summary>
    /// One line per file, with its relative path and the SHA-256 of its bytes, sorted so that the
    /// order of enumeration does not matter. A changed, added, removed or renamed file alters the
    /// result; an empty subfolder does not.
    /// </summary>
    private static string Fingerprint(string folder) => string.Join('\n',
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));
}

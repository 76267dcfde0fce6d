/*
 * Feeds malformed options, replay files, settings and one raw HTTP request to the program and
 * checks the exact wording of the answers. Command lines run through the sandbox, while replay
 * parsing and settings loading are called directly. Bad options and replays must stop the run with
 * a non-zero code, but a bad setting is only reported, and the game carries on with its default.
 */
using Quillfern.Cli;
using System.Net.Sockets;
using System.Text;
using Quillfern.Engine.Input;
using Quillfern.LevelServer;
using Quillfern.Tests.Cli;
using Quillfern.Tests.LevelServer;

namespace Quillfern.Tests.Reliability;

/// <summary>Odd command lines, replay files and requests: each gets a clear answer, none is ignored.</summary>
public sealed class SmallFaultTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    [InlineData("--frames", "999999999999")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "1e3")]
    [InlineData("--screenshot-every", "99999999999")]
    public void A_number_out_of_range_is_named_in_words(string option, string value)
    {
        // Adds a valid --frames only when another option is under test, so that --frames is never
        // given twice and the bad value is the only thing to complain about.
        string[] frames = option == "--frames" ? [] : ["--frames", "1"];
        var (code, _, error) = _sandbox.Run("", ["--headless", .. frames, option, value, "--data-dir", _sandbox.DataDir]);
        Assert.NotEqual(0, code);
        Assert.Contains($"{option} wants a whole number from ", error);
        Assert.Contains($"not '{value}'", error);
        // The message must be written for the player; a type name here would mean that the text of
        // a .NET exception leaked through.
        Assert.DoesNotContain("System.", error);
        Assert.DoesNotContain("Int32", error);
    }

    /// <summary>
    /// Each case has a single bad number, too large for an int in the first and not a number in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData("levels", "build", "--level", "99999999999")]
    [InlineData("levels", "play", "--seed", "x", "--level", "1")]
    public void A_level_tool_number_out_of_range_is_a_usage_error_in_words(params string[] args)
    {
        var (code, _, error) = _sandbox.Run("", args);
        Assert.Equal(LevelsCommands.UsageError, code);
        Assert.Contains("wants a whole number", error);
        Assert.DoesNotContain("System.", error);
    }

    [Fact]
    public void A_missing_replay_is_an_error_also_headless()
    {
        var missing = Path.Combine(_sandbox.Root, "missing.txt");
        // Even a headless run of five frames must refuse to start without its replay, not play on
        // with no input.
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "5", "--replay", missing, "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        Assert.Contains($"No such replay file: {missing}", error);
    }

    [Fact]
    public void A_replay_with_a_bad_line_stops_with_its_line_number()
    {
        var file = Path.Combine(_sandbox.Root, "replay.txt");
        File.WriteAllText(file, "0 press 10 10\n3 release\n4 keydown 5\n");
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "5", "--replay", file, "--data-dir", _sandbox.DataDir);
        Assert.Equal(1, code);
        Assert.Contains("line 3", error);
        Assert.Contains("expected a key name", error);
    }

    /// <summary>
    /// .NET's own enum parsing takes numbers and comma-separated lists, so "5" and "Escape,Space"
    /// need refusing explicitly. "None" is refused although it is a word, and "escape" because case
    /// matters.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("None")]
    [InlineData("escape")]
    [InlineData("Escape,Space")]
    public void A_replay_key_must_be_named(string key)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse($"# a comment\n1 keydown {key}", "r.txt"));
        Assert.Contains("r.txt, line 2", e.Message);
    }

    [Fact]
    public void A_named_replay_key_is_read()
    {
        var recording = InputRecording.Parse("1 keydown Escape");
        Assert.Single(recording.Events);
    }

    [Fact]
    public async Task The_level_server_answers_HEAD_like_GET_without_a_body()
    {
        const string catalogue = "0\n1 2\n3 4 5";
        await using var server = await LevelServerFixture.StartAsync(catalogue);
        using var client = new TcpClient();
        await client.ConnectAsync(server.BaseAddress.Host, server.BaseAddress.Port);
        var stream = client.GetStream();
        // Written to a raw socket because an HTTP client would hide any bytes sent after the head.
        // Connection: close makes the server end the stream, which is what lets the copy below
        // finish.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HEAD {LevelServerApp.CataloguePath} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        using var reply = new MemoryStream();
        await stream.CopyToAsync(reply).WaitAsync(TimeSpan.FromSeconds(10));
        var text = Encoding.ASCII.GetString(reply.ToArray());
        var head = text[..text.IndexOf("\r\n\r\n", StringComparison.Ordinal)];
        Assert.StartsWith("HTTP/1.1 200", head);
        // The length is the one GET would announce, 11 bytes for this catalogue, although none of
        // them are sent.
        Assert.Contains($"Content-Length: {Encoding.UTF8.GetByteCount(catalogue)}", head);
        Assert.Contains("text/plain", head);
        // The 4 is the blank line's \r\n\r\n, which head leaves out.
        Assert.Equal(head.Length + 4, text.Length); // nothing after the head
    }

    /// <summary>
    /// A suggestion is expected only where a known name is close: 'Hots' leads to 'Host', while
    /// 'Volume' gets none. {0} stands for the settings file's path.
    /// </summary>
    [Theory]
    [InlineData("""{ "LevelServer": 5 }""", "The setting 'LevelServer' in {0} is a section, not a value (LevelServer:Scheme, LevelServer:Host, LevelServer:TimeoutSeconds); '5' is ignored.")]
    [InlineData("""{ "LevelServr": { "Host": "x.test:1" } }""", "Unknown setting 'LevelServr' in {0}; it is ignored. Did you mean 'LevelServer'?")]
    [InlineData("""{ "LevelServer": { "Hots": "x.test:1" } }""", "Unknown setting 'LevelServer:Hots' in {0}; it is ignored. Did you mean 'LevelServer:Host'?")]
    [InlineData("""{ "Volume": 3 }""", "Unknown setting 'Volume' in {0}; it is ignored.")]
    public void A_settings_key_that_names_no_setting_is_reported_in_one_line(string json, string line)
    {
        var file = Path.Combine(_sandbox.Root, "appsettings.json");
        Directory.CreateDirectory(_sandbox.Root);
        File.WriteAllText(file, json);
        var result = Quillfern.Settings.GameSettingsLoader.Load(file);
        // Only the expected line goes through Format; the JSON is written as it stands, so its
        // braces need no escaping.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, file), Assert.Single(result.Problems));
    }

    [Fact]
    public void Unknown_keys_from_the_command_line_and_the_environment_are_reported_too_and_the_game_runs()
    {
        // A double underscore separates the parts of a key in environment variables, so this is
        // BannerUnitId under Adz. The report names only 'Adz', the first part that is unknown.
        _sandbox.Set("QUILLFERN_Adz__BannerUnitId", "b");
        _sandbox.Set("QUILLFERN_KEEP_SHOTS", "1"); // not a setting: other variables share the prefix
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "1", "--data-dir", _sandbox.DataDir, "--set", "LevelServer:Hots=x.test:1");
        Assert.True(code == 0, error);
        // With exit code 0 the problems are looked for in the log file, not on standard error.
        var log = File.ReadAllText(_sandbox.LogFile);
        Assert.Contains("Unknown setting 'LevelServer:Hots' in --set; it is ignored. Did you mean 'LevelServer:Host'?", log);
        Assert.Contains("Unknown setting 'Adz' in the QUILLFERN_ environment variables; it is ignored. Did you mean 'Ads'?", log);
        Assert.DoesNotContain("KEEP_SHOTS", log);
    }

    /// <summary>
    /// Unlike --frames, which refuses 1e3, this setting accepts an exponent: 1e9 is read as
    /// 1000000000 and then fails the range check, not the number check.
    /// </summary>
    [Theory]
    [InlineData("soon", "is 'soon', which is not a number; using its default.")]
    [InlineData("0", "LevelServer:TimeoutSeconds 0 is not above 0 and at most 60; using 4.")]
    [InlineData("1e9", "LevelServer:TimeoutSeconds 1000000000 is not above 0 and at most 60; using 4.")]
    public void A_value_of_the_wrong_kind_costs_only_its_own_setting(string timeout, string problem)
    {
        // A null path means no settings file, so the two pairs are the only input.
        var result = Quillfern.Settings.GameSettingsLoader.Load(null,
            [KeyValuePair.Create("LevelServer:TimeoutSeconds", (string?)timeout), KeyValuePair.Create("LevelServer:Host", (string?)"x.test:1")]);
        // Single also proves that the valid Host beside the bad time-out raised no complaint of
        // its own.
        Assert.Contains(problem, Assert.Single(result.Problems));
        Assert.Equal(4, result.Settings.LevelServer.TimeoutSeconds);
        Assert.Equal("x.test:1", result.Settings.LevelServer.Host);
    }
}


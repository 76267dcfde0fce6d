/*
 * Runs the game's command line without a window against a local HTTP server that redirects, stalls
 * or trickles, then checks which level catalogue the start-up stored. Each test starts its server,
 * hands the port and a timeout to RunHeadless, and reads what the run left behind: the exit code,
 * the stored preferences and the log. The sandbox ties these steps together, so
 * AssertPlaySceneStartedWith has something to read only after a run.
 */
using Quillfern.Content;
using System.Text;
using Quillfern.Engine.Storage;
using Quillfern.Levels;
using Quillfern.Progress;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// The real command line, headless, against a bad or slow catalogue server: the start-up always
/// reaches the play scene, and how many frames that takes does not depend on the server's speed.
/// </summary>
public sealed class StartupFaultTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private (int Code, string Error) RunHeadless(RawHttpServer server, int frames, double timeoutSeconds = 4)
    {
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", _sandbox.DataDir, "--set", $"LevelServer:Host=127.0.0.1:{server.Port}",
            "--set", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"LevelServer:TimeoutSeconds={timeoutSeconds}"));
        return (code, error);
    }

    /// <summary>"fromStarting" is stored as 1 just before the play scene loads, and the play scene's controller sets it back to 0.</summary>
    private void AssertPlaySceneStartedWith(string catalogue)
    {
        var stored = _sandbox.Stored().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(catalogue, stored[PrefKeys.AllLevelText]);
        Assert.Equal(0, stored[PrefKeys.FromStarting]);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("data:text/plain,0")]
    [InlineData("javascript:alert(1)")]
    public async Task A_redirect_to_a_non_web_address_still_opens_the_play_scene_with_the_shipped_catalogue(string location)
    {
        await using var server = RawHttpServer.Replying($"HTTP/1.1 302 Found\nLocation: {location}\nContent-Length: 0");
        var (code, error) = RunHeadless(server, 30);
        Assert.True(code == 0, error);
        AssertPlaySceneStartedWith(ContentResources.ShippedCatalogue());
        Assert.Contains("is not a web address. Using the shipped catalogue.", File.ReadAllText(_sandbox.LogFile));
    }

    [Fact]
    public async Task A_slow_server_holds_the_headless_frames_so_a_few_are_enough()
    {
        const string catalogue = "0\n4 5 6\n7 8";
        var body = Encoding.UTF8.GetBytes(catalogue);
        await using var server = new RawHttpServer(async (_, stream, token) =>
        {
            // The 1.5 s delay is well inside RunHeadless's default timeout of 4 s, so the reply is
            // late but still counts. Ten frames at 60 a second would last about 0.17 s, so the
            // served catalogue can be stored only if the frames wait for it.
            await Task.Delay(1500, token);
            await stream.WriteAsync(RawHttpServer.Ok(body), token);
        });
        var (code, error) = RunHeadless(server, 10);
        Assert.True(code == 0, error);
        AssertPlaySceneStartedWith(catalogue);
    }

    [Theory]
    [InlineData("hang")]
    [InlineData("trickle")]
    public async Task A_server_that_never_finishes_times_out_to_the_shipped_catalogue_within_the_set_time(string fault)
    {
        await using var server = new RawHttpServer(async (_, stream, token) =>
        {
            // "hang" sends no byte at all: the endless delay finishes only by cancellation, which
            // throws, so the lines below serve "trickle" alone.
            if (fault == "hang") await Task.Delay(Timeout.Infinite, token);
            // The header promises 100000 bytes, but two arrive about every 50 ms, which would take
            // some 40 minutes. A time limit that began again with each byte received would
            // therefore never run out.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n0\n"), token);
            while (!token.IsCancellationRequested)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("1 "), token);
                await Task.Delay(50, token);
            }
        });
        // The clock also covers the program's own start, hence the wide upper bound; the lower one
        // sits just under the 1 s timeout.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (code, error) = RunHeadless(server, 10, timeoutSeconds: 1);
        Assert.True(code == 0, error);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 15); // the log line below shows the set second was the one used
        AssertPlaySceneStartedWith(ContentResources.ShippedCatalogue());
        Assert.Contains("timed out after 1 s. Using the shipped catalogue.", File.ReadAllText(_sandbox.LogFile));
    }
}


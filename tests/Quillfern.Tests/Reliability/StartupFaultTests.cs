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

    private (int Code, string Error) RunHeadless(RawHttpServer server, int frames)
    {
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", _sandbox.DataDir, "--set", $"LevelServer:Host=127.0.0.1:{server.Port}");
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
            await Task.Delay(1500, token);
            await stream.WriteAsync(RawHttpServer.Ok(body), token);
        });
        var (code, error) = RunHeadless(server, 10);
        Assert.True(code == 0, error);
        AssertPlaySceneStartedWith(catalogue);
    }
}

/*
 * Checks how the push client stores its registration token: in a regular file that only the owner
 * can read and write, with its exact text. ReceiveTokenAsync does the shared work, running the
 * client against a server that sends one token event and returning once TokenReceived fires. The
 * tests prepare the folder before that call and inspect the files after it.
 */
using System.Text;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;

namespace Quillfern.Tests.Reliability;

/// <summary>The push registration token kept on disk: made by the player alone, never written through a link someone planted.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PushTokenFileTests : IDisposable
{
    private const string Token = "tok-0123456789abcdefXYZ";
    private readonly string _folder = Directory.CreateTempSubdirectory("qf-push-token-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private async Task ReceiveTokenAsync(string tokenFile)
    {
        await using var server = RawHttpServer.Replying("HTTP/1.1 200 OK\nContent-Type: text/event-stream\nConnection: close",
            Encoding.ASCII.GetBytes($"event: token\ndata: {Token}\n\n"));
        // The 30-second retry is longer than the 10-second wait below, to keep a second connection
        // from storing the token again during the test.
        using var push = new DesktopPushMessaging(new Uri(server.BaseAddress, "/push/stream"), tokenFile,
            () => DependencyStatus.Available) { FirstRetry = TimeSpan.FromSeconds(30) };
        var got = new TaskCompletionSource();
        push.TokenReceived += (_, _) => got.TrySetResult();
        // Callers inspect the file as soon as this returns, so the client has to store the token
        // before it raises TokenReceived.
        await got.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("push-token.tmp")] // where the token used to be written first
    [InlineData("push-token")]     // the token file itself
    public async Task A_planted_link_is_replaced_not_written_through(string planted)
    {
        var victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "the player's own file");
        // The victim gets mode 0644 while the token file must end up 0600, so the mode check below
        // also tells the two apart.
        File.SetUnixFileMode(victim, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.CreateSymbolicLink(Path.Combine(_folder, planted), victim);
        var tokenFile = Path.Combine(_folder, "push-token");

        await ReceiveTokenAsync(tokenFile);

        Assert.Equal("the player's own file", File.ReadAllText(victim));
        var info = new FileInfo(tokenFile);
        // A null LinkTarget means the path is now a file of its own and no longer a symbolic link.
        Assert.Null(info.LinkTarget);
        Assert.Equal(Token, File.ReadAllText(tokenFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
        // No half-written copies are left beside it.
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => Path.GetFileName(f).StartsWith(".push-token", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fresh_token_file_is_the_players_alone_whatever_the_umask_allows()
    {
        // The "state" folder does not exist yet, so the client has to create it before it can
        // write the token.
        var tokenFile = Path.Combine(_folder, "state", "push-token");
        await ReceiveTokenAsync(tokenFile);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenFile));
        Assert.Equal(Token, File.ReadAllText(tokenFile));
    }
}

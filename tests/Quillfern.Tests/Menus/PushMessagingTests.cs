/*
 * Exercises push messaging from the dependency check to the log lines, against a local level
 * server, a refused port or an address with no server of its own. MessagingInit runs the check,
 * MessagingListener writes a line for each token and message, and both are handed the same
 * IPushMessaging before they join the world. Much of the work runs outside the frame loop, so the
 * tests wait in real time with a limit. The log is captured first in each test that reads it,
 * before anything can write to it.
 */
using Quillfern.TestSupport;
using System.Net.Http.Json;
using Microsoft.Extensions.Logging;
using Quillfern.Engine.Hosting.Desktop;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Scenes;
using Quillfern.Services;
using Quillfern.Tests.Game;
using Quillfern.Tests.LevelServer;

namespace Quillfern.Tests.Menus;

/// <summary>Push-message start-up: the dependency check's line, and one line per token and per message from the real server.</summary>
public sealed class PushMessagingTests : IDisposable
{
    private const string TokenLine = "Received Registration Token: ";
    private const string MessageLine = "Received a new message from: ";
    /// <summary>
    /// The test framework makes a new instance for each test case, so each one starts with its own
    /// empty folder and no token from another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("qf-push-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException
        // while clearing up is swallowed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string TokenFile => Path.Combine(_folder, "push-token");

    /// <summary>
    /// Puts both components on one object and runs two frames so that they can start. The messaging
    /// object is set in the AddComponent callback, so it is in place before the object enters the
    /// world.
    /// </summary>
    private static SceneObject Messaging(GameSession s, IPushMessaging push)
    {
        var o = SceneObject.Create("Messaging", System.Numerics.Vector3.Zero);
        o.AddComponent<MessagingInit>(m => m.Messaging = push);
        o.AddComponent<MessagingListener>(l => l.Messaging = push);
        s.Runtime.World.Add(o);
        s.Frames(2);
        return o;
    }

    [Theory]
    [InlineData(null, "UnavailableSessionBus")]
    [InlineData("unix:path=/nowhere/bus", "UnavailableBusTool")]
    public async Task A_machine_without_the_service_gives_one_error_line_naming_what_is_missing(string? bus, string status)
    {
        using var log = new LogLines();
        using var s = new GameSession();
        // The probe is given its lookups here, so the result does not depend on the machine. The
        // tool lookup finds nothing in either case. Without a bus address the status names the
        // session bus; with one, it gets as far as the missing tool.
        using var push = new DesktopPushMessaging(new Uri("http://127.0.0.1:9/push/stream"), TokenFile,
            () => SessionBusProbe.Check(_ => null, name => name == "DBUS_SESSION_BUS_ADDRESS" ? bus : null));
        var o = SceneObject.Create("Init", System.Numerics.Vector3.Zero);
        var init = o.AddComponent<MessagingInit>(m => m.Messaging = push);
        s.Runtime.World.Add(o);
        s.Frames(2);
        // The check runs as a task of its own that exists once the frames above have run. Waiting
        // on it makes sure its line has been written before the log is read.
        await init.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        var line = Assert.Single(log.All, l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not resolve"));
        Assert.Equal("Could not resolve all Skyhook dependencies: " + status, line.Message);
    }

    [Fact]
    public async Task Everything_available_writes_nothing()
    {
        using var log = new LogLines();
        using var s = new GameSession();
        using var push = new DesktopPushMessaging(new Uri("http://127.0.0.1:9/push/stream"), TokenFile, () => DependencyStatus.Available);
        var o = SceneObject.Create("Init", System.Numerics.Vector3.Zero);
        var init = o.AddComponent<MessagingInit>(m => m.Messaging = push);
        s.Runtime.World.Add(o);
        s.Frames(2);
        // Only after the check has finished does a missing error line mean anything.
        await init.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.DoesNotContain(log.All, l => l.Message.StartsWith("Could not resolve"));
    }

    [Fact]
    public async Task Each_token_and_each_message_from_the_server_writes_one_line_and_the_token_is_never_logged()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n");
        using var log = new LogLines();
        using var s = new GameSession();
        using (var push = new DesktopPushMessaging(new Uri(server.BaseAddress, "push/stream"), TokenFile, () => DependencyStatus.Available))
        {
            Messaging(s, push);
            // Waits for the open stream as well as the token line, because a message sent before
            // the server has a listener would not be counted as delivered below.
            Assert.True(LogLines.WaitFor(() => server.Push.OpenStreams == 1 && log.Starting(TokenLine).Count == 1, TimeSpan.FromSeconds(10)));

            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            for (var i = 0; i < 2; i++)
            {
                var reply = await http.PostAsJsonAsync("push/send", new { from = "news-desk", data = new { n = i } });
                reply.EnsureSuccessStatusCode();
                Assert.Contains("\"delivered\":1", await reply.Content.ReadAsStringAsync());
            }
            Assert.True(LogLines.WaitFor(() => log.Starting(MessageLine).Count == 2, TimeSpan.FromSeconds(10)));
            // A short pause gives a surplus line time to turn up, so the exact comparisons that
            // follow would catch a duplicate.
            Thread.Sleep(100);
            Assert.Equal(new[] { TokenLine }, log.Starting(TokenLine));
            Assert.Equal(new[] { MessageLine + "news-desk", MessageLine + "news-desk" }, log.Starting(MessageLine));
        }

        // The token is read back from the file after the first connection is disposed, and no
        // captured line may contain it. The length check matters here too, since a very short
        // token could match ordinary log text by chance.
        var token = File.ReadAllText(TokenFile);
        Assert.True(token.Length >= 16);
        Assert.DoesNotContain(log.All, l => l.Message.Contains(token));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenFile));

        // The next start sends its token back and keeps it.
        using (var again = new DesktopPushMessaging(new Uri(server.BaseAddress, "push/stream"), TokenFile, () => DependencyStatus.Available))
        {
            // This second connection has no components, so the test subscribes to the event
            // itself. Getting the same token as in the file shows that a restart keeps its
            // identity.
            string? seen = null;
            again.TokenReceived += (_, e) => seen = e.Token;
            Assert.True(LogLines.WaitFor(() => seen != null, TimeSpan.FromSeconds(10)));
            Assert.Equal(token, seen);
        }
    }

    [Fact]
    public async Task The_server_refuses_a_message_without_a_sender()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n");
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var reply = await http.PostAsJsonAsync("push/send", new { data = 1 });
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reply.StatusCode);
    }

    [Fact]
    public void A_dead_server_is_one_line_per_outage_and_the_game_carries_on()
    {
        using var log = new LogLines();
        using var s = new GameSession();
        using var dead = new RefusedPort();
        using var push = new DesktopPushMessaging(new Uri(dead.Address, "push/stream"), TokenFile, () => DependencyStatus.Available)
        {
            FirstRetry = TimeSpan.FromMilliseconds(40),
        };
        Messaging(s, push);
        Assert.True(LogLines.WaitFor(() => log.Starting("Push message stream").Count == 1, TimeSpan.FromSeconds(10)));
        // With a first retry after 40 ms, 400 ms leaves room for several failed attempts, and
        // together they may still add up to only one line.
        Thread.Sleep(400); // several retries
        s.Frames(5);
        Assert.Single(log.Starting("Push message stream"));
    }

    [Fact]
    public void The_start_up_scene_starts_push_messaging_and_the_listener_outlives_it()
    {
        using var s = new GameSession();
        s.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        s.Frames(2);
        var listener = s.Runtime.World.Find("Messaging")!.GetComponent<MessagingListener>()!;
        Assert.NotNull(listener.Messaging);
        Assert.True(s.RunUntil(() => Quillfern.Game.GameManager.Instance != null, 20f));
        // The listener found in the start-up scene must survive the load of the play scene.
        // Looking it up again by name has to give the same instance, not a new one built by the
        // later scene.
        Assert.False(listener.IsDestroyed);
        Assert.Same(listener, s.Runtime.World.Find("Messaging")!.GetComponent<MessagingListener>());
    }
}

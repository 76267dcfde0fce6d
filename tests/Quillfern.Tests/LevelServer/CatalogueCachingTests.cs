/*
 * Checks catalogue caching from both ends of the connection. Two tests use a plain HttpClient to
 * read the server's validators and its 304 answers; the other three run the game headless through
 * the CLI sandbox and look at what it stored. The state that carries over between game runs is the
 * sandbox's data directory: one run leaves the catalogue text and its tag there, and the next run
 * in the same test starts from them. The statuses recorded by the fixture then tell whether a body
 * was sent.
 */
using System.Net;
using System.Net.Http.Headers;
using Quillfern.Engine.Storage;
using Quillfern.LevelServer;
using Quillfern.Levels;
using Quillfern.Progress;
using Quillfern.Tests.Cli;

namespace Quillfern.Tests.LevelServer;

/// <summary>The catalogue served and fetched like any cached static file: validators, 304s, and the game's stored copy.</summary>
public sealed class CatalogueCachingTests : IDisposable
{
    private readonly CliSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private static Uri Catalogue(LevelServerFixture server) => new(server.BaseAddress, LevelServerApp.CataloguePath);

    [Fact]
    public async Task The_server_sends_validators_and_answers_a_matching_conditional_request_with_304()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n1 2");
        using var client = new HttpClient();
        using var first = await client.GetAsync(Catalogue(server));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);
        Assert.False(tag.IsWeak);
        Assert.NotNull(first.Content.Headers.LastModified);
        Assert.Contains("max-age=", first.Headers.CacheControl?.ToString());
        Assert.True(first.Headers.CacheControl!.Public);

        // The two validators are tried one at a time, so a working ETag cannot hide an ignored
        // date or the reverse. The request is built anew in the loop because an HttpRequestMessage
        // can be sent only once.
        foreach (var condition in new Action<HttpRequestHeaders>[]
                 {
                     h => h.IfNoneMatch.Add(tag),
                     h => h.IfModifiedSince = first.Content.Headers.LastModified,
                 })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Catalogue(server));
            condition(request.Headers);
            using var again = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
            Assert.Empty(await again.Content.ReadAsByteArrayAsync());
            Assert.Equal(tag, again.Headers.ETag);
        }

        // A changed file has another tag, and the old one no longer matches.
        await File.WriteAllTextAsync(server.CatalogueFile, "0\n3 4 5");
        using var stale = new HttpRequestMessage(HttpMethod.Get, Catalogue(server));
        stale.Headers.IfNoneMatch.Add(tag);
        using var changed = await client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.Equal("0\n3 4 5", await changed.Content.ReadAsStringAsync());
        Assert.NotEqual(tag, changed.Headers.ETag);
    }

    [Fact]
    public async Task Two_servers_give_the_same_file_the_same_tag()
    {
        // Instances behind one balancer must agree, or a client bounced between them downloads every time.
        await using var a = await LevelServerFixture.StartAsync("0\n1 2");
        // The two fixtures write the same bytes to different temporary directories, so the tags
        // can agree only if the path plays no part in them.
        await using var b = await LevelServerFixture.StartAsync("0\n1 2");
        using var client = new HttpClient();
        using var fromA = await client.GetAsync(Catalogue(a));
        using var fromB = await client.GetAsync(Catalogue(b));
        Assert.Equal(fromA.Headers.ETag, fromB.Headers.ETag);
    }

    /// <summary>
    /// Runs the game for five frames against the server and returns the catalogue text found in its
    /// storage afterwards. The data directory is kept between calls, so a second call in one test
    /// starts with what the first one stored. Single also fails the test if the key is missing.
    /// </summary>
    private string Start(LevelServerFixture server)
    {
        var (code, output, error) = _sandbox.Run("", "--headless", "--frames", "5", "--data-dir", _sandbox.DataDir,
            "--set", $"LevelServer:Host=127.0.0.1:{server.BaseAddress.Port}");
        Assert.True(code == 0, error + output);
        return (string)_sandbox.Stored().Single(e => e.Key == PrefKeys.AllLevelText).Value;
    }

    [Fact]
    public async Task A_second_start_downloads_no_body_and_a_changed_catalogue_is_downloaded_again()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n1 2\n3 4");
        Assert.Equal("0\n1 2\n3 4", Start(server));
        Assert.Equal("0\n1 2\n3 4", Start(server));
        await File.WriteAllTextAsync(server.CatalogueFile, "0\n5 6");
        Assert.Equal("0\n5 6", Start(server));
        // Text alone cannot tell a reused copy from a repeated download, as both give the same
        // string; the 304 in the middle can.
        Assert.Equal([200, 304, 200], server.CatalogueStatuses);
        Assert.Contains("Level catalogue unchanged on the server; using the stored copy.", File.ReadAllText(_sandbox.LogFile));
    }

    [Fact]
    public async Task A_stored_copy_that_is_not_the_tagged_one_is_downloaded_whole()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n1 2");
        Start(server);
        // The stored text changed behind the tag's back (here by hand; a failed download stores the shipped copy).
        _sandbox.Store(s => s.SetString(PrefKeys.AllLevelText, "0\n9"));
        Assert.Equal("0\n1 2", Start(server));
        // A 304 here would have left the altered "0\n9" in use, so the second start has to get a
        // full 200 although the file on the server never changed.
        Assert.Equal([200, 200], server.CatalogueStatuses);
    }

    [Fact]
    public async Task A_dead_server_after_a_cached_start_still_falls_back_to_the_shipped_catalogue()
    {
        string port;
        // The inner block disposes the server before the second run. The port is copied out first,
        // so that run asks the same address with the fixture's server gone.
        await using (var server = await LevelServerFixture.StartAsync("0\n1 2"))
        {
            Start(server);
            port = server.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var (code, _, error) = _sandbox.Run("", "--headless", "--frames", "5", "--data-dir", _sandbox.DataDir, "--set", $"LevelServer:Host=127.0.0.1:{port}");
        Assert.True(code == 0, error);
        var stored = _sandbox.Stored();
        Assert.Equal(Content.ContentResources.ShippedCatalogue(), (string)stored.Single(e => e.Key == PrefKeys.AllLevelText).Value);
        // The shipped copy carries no tag, so the next start asks for the whole file.
        Assert.DoesNotContain(stored, e => e.Key == StoredCatalogue.TagKey);
    }
}

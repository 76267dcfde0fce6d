/*
 * Checks over real HTTP what the level server answers, both for the catalogue's own path and for
 * requests it turns down. Each test starts its own fixture, so none depends on another's file or
 * port. The refusals are kept apart: 404 for an unknown path, 405 for a wrong method and 500 when
 * the file is absent.
 */
using Quillfern.LevelServer;

namespace Quillfern.Tests.LevelServer;

public class LevelServerTests
{
    [Fact]
    public async Task Serves_the_catalogue_file_as_utf8_text_byte_for_byte()
    {
        // The CRLF breaks would expose a server that normalised line ends.
        const string catalogue = "0\r\n1 2\r\n3 4 5";
        await using var server = await LevelServerFixture.StartAsync(catalogue);
        using var client = new HttpClient();
        using var response = await client.GetAsync(new Uri(server.BaseAddress, LevelServerApp.CataloguePath));
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal(catalogue, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_new_file_is_served_without_a_restart()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n1");
        using var client = new HttpClient();
        var address = new Uri(server.BaseAddress, LevelServerApp.CataloguePath);
        Assert.Equal("0\n1", await client.GetStringAsync(address));
        // The server has already answered once from the old file, so a copy kept in memory would
        // show up as "0\n1" in the next answer.
        await File.WriteAllTextAsync(server.CatalogueFile, "0\n2 3");
        Assert.Equal("0\n2 3", await client.GetStringAsync(address));
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/www/Tinmarsh/")]
    [InlineData("/www/Tinmarsh/Other.txt")]
    [InlineData("/www/Tinmarsh/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/Levels.txt")]
    public async Task Nothing_else_is_served(string path)
    {
        // The catalogue exists here, so a 404 comes from the path; a missing file behind the right
        // path would give 500 instead.
        await using var server = await LevelServerFixture.StartAsync("0\n1");
        using var client = new HttpClient();
        using var response = await client.GetAsync(new Uri(server.BaseAddress, path));
        Assert.Equal(404, (int)response.StatusCode);
    }

    [Fact]
    public async Task Only_GET_reaches_the_catalogue()
    {
        await using var server = await LevelServerFixture.StartAsync("0\n1");
        using var client = new HttpClient();
        using var response = await client.PostAsync(new Uri(server.BaseAddress, LevelServerApp.CataloguePath), new StringContent("x"));
        Assert.Equal(405, (int)response.StatusCode);
    }

    [Fact]
    public async Task A_missing_catalogue_file_is_a_server_error()
    {
        await using var server = await LevelServerFixture.StartAsync(null);
        using var client = new HttpClient();
        using var response = await client.GetAsync(new Uri(server.BaseAddress, LevelServerApp.CataloguePath));
        Assert.Equal(500, (int)response.StatusCode);
    }
}

/*
 * Tests how GameSettingsLoader.Load merges built-in defaults, a JSON file, environment variables
 * and key-value overrides, and how it reports bad input. Load returns both Settings and Problems,
 * so failures are checked as messages beside settings that remain usable. Files are written to a
 * temporary folder made for each test instance and deleted in Dispose, while EnvironmentScope
 * restores any variable a test changes.
 */
using Quillfern.Settings;

namespace Quillfern.Tests.Settings;

public sealed class GameSettingsLoaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("game-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FileIn(string name) => Path.Combine(_folder, name);

    [Fact]
    public void With_no_file_every_setting_has_its_built_in_default()
    {
        var result = GameSettingsLoader.Load(FileIn("missing.json"));
        Assert.Empty(result.Problems);
        var s = result.Settings;
        Assert.Equal("Quillfern", s.ProductName);
        Assert.Equal(new Uri("http://127.0.0.1:5080/"), s.LevelServer.BaseAddress);
        Assert.Equal("quillfern-desktop-banner", s.Ads.BannerUnitId);
        Assert.Equal("quillfern-desktop-interstitial", s.Ads.InterstitialUnitId);
        Assert.Equal("quillfern-desktop-rewarded", s.Ads.RewardedUnitId);
        Assert.Equal("quillfern-desktop-app", s.Ads.ApplicationId);
        Assert.StartsWith("https://", s.Pages.PrivacyPage);
        Assert.StartsWith("https://", s.Pages.StorePage);
    }

    [Fact]
    public void The_shipped_file_matches_the_built_in_defaults()
    {
        // Five parent steps lead from the usual bin/configuration/framework output folder, through
        // the test project and tests, to the root that holds src. A different output layout needs
        // a different count.
        var shipped = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Quillfern", "appsettings.json");
        var result = GameSettingsLoader.Load(shipped);
        Assert.Empty(result.Problems);
        // Equivalent compares the members by value, so a default changed in code must be changed
        // in the shipped file as well.
        Assert.Equivalent(new GameSettings(), result.Settings);
    }

    [Theory]
    // file, environment, --set: the later source wins, key by key.
    [InlineData("file", null, null, "file")]
    [InlineData("file", "env", null, "env")]
    [InlineData("file", "env", "cli", "cli")]
    [InlineData(null, "env", "cli", "cli")]
    [InlineData("file", null, "cli", "cli")]
    [InlineData(null, null, null, "127.0.0.1:5080")]
    public void Later_sources_override_earlier_ones(string? inFile, string? inEnvironment, string? onCommandLine, string expected)
    {
        var file = FileIn("appsettings.json");
        // With no file value the file still exists but holds an empty object, so this covers a
        // file without the keys, not a missing one. ProductName is set only here, to show that
        // overriding the host leaves other keys alone.
        File.WriteAllText(file, inFile == null ? "{}" : $$"""{ "LevelServer": { "Host": "{{inFile}}.test:1" }, "ProductName": "FromFile" }""");
        // The double underscore stands for the colon in LevelServer:Host. A null value removes the
        // variable for the duration of the test, so one already set on the machine cannot decide
        // the result.
        using var env = new EnvironmentScope().Set("QUILLFERN_LevelServer__Host", inEnvironment == null ? null : inEnvironment + ".test:1");
        var overrides = onCommandLine == null ? null : new[] { KeyValuePair.Create("LevelServer:Host", (string?)(onCommandLine + ".test:1")) };

        var result = GameSettingsLoader.Load(file, overrides);

        Assert.Empty(result.Problems);
        // The built-in default is already a complete host and port, while a source label such as
        // "env" becomes "env.test:1".
        Assert.Equal(expected == "127.0.0.1:5080" ? expected : expected + ".test:1", result.Settings.LevelServer.Host);
        // Keys a later source does not name keep the earlier value.
        Assert.Equal(inFile == null ? "Quillfern" : "FromFile", result.Settings.ProductName);
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_reported_and_the_other_sources_still_apply()
    {
        var file = FileIn("appsettings.json");
        // Cut off in the middle of a value, so the parser fails after it has already seen the
        // BannerUnitId key.
        File.WriteAllText(file, "{ \"Ads\": { \"BannerUnitId\": ");
        var result = GameSettingsLoader.Load(file, [KeyValuePair.Create("Ads:RewardedUnitId", (string?)"r-1")]);
        Assert.Contains(result.Problems, p => p.Contains(file, StringComparison.Ordinal));
        Assert.Equal("r-1", result.Settings.Ads.RewardedUnitId);
        // Nothing from the broken file may come through, so this key has its default although the
        // file began to name it.
        Assert.Equal(AdSettings.DefaultBannerUnitId, result.Settings.Ads.BannerUnitId);
    }

    [Theory]
    [InlineData("LevelServer:Scheme", "ftp")]
    [InlineData("LevelServer:Host", "")]
    [InlineData("LevelServer:Host", "evil.test/path?x")]
    [InlineData("LevelServer:Host", "user@evil.test")]
    [InlineData("Pages:PrivacyPage", "file:///etc/passwd")]
    [InlineData("Pages:StorePage", "not an address")]
    [InlineData("Ads:BannerUnitId", " ")]
    [InlineData("ProductName", "")]
    public void A_value_that_cannot_work_is_reported_and_replaced_by_its_default(string key, string value)
    {
        // A null path means no file takes part, which leaves the override as the source of the bad
        // value.
        var result = GameSettingsLoader.Load(null, [KeyValuePair.Create(key, (string?)value)]);
        // Each problem has to start with the full key, such as LevelServer:Host, so a reader can
        // tell which setting was refused.
        Assert.Contains(result.Problems, p => p.StartsWith(key, StringComparison.Ordinal));
        // Compares the whole settings object, so one refused value must not disturb any other
        // setting.
        Assert.Equivalent(new GameSettings(), result.Settings);
    }
}

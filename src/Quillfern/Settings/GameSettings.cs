namespace Quillfern.Settings;

/// <summary>
/// The build settings: product name, advert identifiers, the level server and the pages the game
/// opens. Every value has a safe default, so the game runs without a settings file. Configuration
/// keys are the property paths, e.g. <c>ProductName</c>, <c>Ads:BannerUnitId</c>, <c>LevelServer:Host</c>,
/// <c>Pages:PrivacyPage</c>.
/// </summary>
public sealed class GameSettings
{
    public const string DefaultProductName = GameIdentity.ApplicationName;

    public string ProductName { get; set; } = DefaultProductName;
    public AdSettings Ads { get; set; } = new();
    public LevelServerSettings LevelServer { get; set; } = new();
    public PageSettings Pages { get; set; } = new();

    /// <summary>
    /// Puts every value that cannot work back to its default and returns one message per value replaced.
    /// </summary>
    public IReadOnlyList<string> Repair()
    {
        var problems = new List<string>();
        ProductName = NonEmpty(ProductName, DefaultProductName, "ProductName", problems);
        Ads ??= new AdSettings();
        Ads.ApplicationId = NonEmpty(Ads.ApplicationId, AdSettings.DefaultApplicationId, "Ads:ApplicationId", problems);
        Ads.BannerUnitId = NonEmpty(Ads.BannerUnitId, AdSettings.DefaultBannerUnitId, "Ads:BannerUnitId", problems);
        Ads.InterstitialUnitId = NonEmpty(Ads.InterstitialUnitId, AdSettings.DefaultInterstitialUnitId, "Ads:InterstitialUnitId", problems);
        Ads.RewardedUnitId = NonEmpty(Ads.RewardedUnitId, AdSettings.DefaultRewardedUnitId, "Ads:RewardedUnitId", problems);
        Ads.Repair(problems);

        LevelServer ??= new LevelServerSettings();
        if (LevelServer.Scheme is not ("http" or "https"))
        {
            problems.Add($"LevelServer:Scheme '{LevelServer.Scheme}' is not http or https; using '{LevelServerSettings.DefaultScheme}'.");
            LevelServer.Scheme = LevelServerSettings.DefaultScheme;
        }
        if (string.IsNullOrWhiteSpace(LevelServer.Host)
            || !Uri.TryCreate($"{LevelServer.Scheme}://{LevelServer.Host}/", UriKind.Absolute, out var server)
            || server.PathAndQuery != "/" || !string.IsNullOrEmpty(server.UserInfo))
        {
            problems.Add($"LevelServer:Host '{LevelServer.Host}' is not a host with an optional port; using '{LevelServerSettings.DefaultHost}'.");
            LevelServer.Host = LevelServerSettings.DefaultHost;
        }
        if (!(LevelServer.TimeoutSeconds > 0 && LevelServer.TimeoutSeconds <= LevelServerSettings.MaxTimeoutSeconds))
        {
            problems.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"LevelServer:TimeoutSeconds {LevelServer.TimeoutSeconds} is not above 0 and at most {LevelServerSettings.MaxTimeoutSeconds}; using {LevelServerSettings.DefaultTimeoutSeconds}."));
            LevelServer.TimeoutSeconds = LevelServerSettings.DefaultTimeoutSeconds;
        }

        Pages ??= new PageSettings();
        Pages.PrivacyPage = WebAddress(Pages.PrivacyPage, PageSettings.DefaultPrivacyPage, "Pages:PrivacyPage", problems);
        Pages.StorePage = WebAddress(Pages.StorePage, PageSettings.DefaultStorePage, "Pages:StorePage", problems);
        Pages.ConnectivityCheck = WebAddress(Pages.ConnectivityCheck, PageSettings.DefaultConnectivityCheck, "Pages:ConnectivityCheck", problems);
        return problems;
    }

    private static string NonEmpty(string? value, string fallback, string key, List<string> problems)
    {
        if (!string.IsNullOrWhiteSpace(value)) return value;
        problems.Add($"{key} is empty; using '{fallback}'.");
        return fallback;
    }

    private static string WebAddress(string? value, string fallback, string key, List<string> problems)
    {
        // Only web addresses: the page is handed to the browser, never to a shell.
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return value!;
        problems.Add($"{key} '{value}' is not an http or https address; using '{fallback}'.");
        return fallback;
    }
}

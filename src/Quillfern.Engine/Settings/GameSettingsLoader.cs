/*
 * Turns the layered configuration sources into one checked settings object. Loading first narrows
 * the environment to the prefixed variables, then builds a configuration, binds it onto a fresh
 * object that already carries the defaults, and validates the result in place. If the build fails
 * on the file, it is repeated without the file, so the other two sources still count. Validation
 * must come last, because binding can replace a default with a blank or malformed value. The class
 * keeps no state, so each load starts from its arguments alone.
 */
using Microsoft.Extensions.Configuration;
using Quillfern.Engine.Diagnostics;

namespace Quillfern.Engine.Settings;

/// <summary>
/// Builds <see cref="GameSettings"/> from, later winning: the built-in defaults, the JSON settings file,
/// environment variables QUILLFERN_Section__Key, and <c>--set Section:Key=value</c> pairs. A file that
/// cannot be read or a value that is not usable is reported as an error line and the default is kept.
/// </summary>
public static class GameSettingsLoader
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "QUILLFERN_";

    /// <param name="jsonPath">The settings file; a missing file is fine.</param>
    /// <param name="environment">Environment variables (all of them; only QUILLFERN_ ones are used).</param>
    /// <param name="overrides">Section:Key = value pairs from the command line.</param>
    public static GameSettings Load(
        string? jsonPath,
        IEnumerable<KeyValuePair<string, string?>> environment,
        IEnumerable<KeyValuePair<string, string?>> overrides)
    {
        var fromEnvironment = FromEnvironment(environment);
        // Copied to a list because Build may run twice, and the caller's sequence need not survive
        // a second enumeration.
        var overrideList = overrides.ToList();
        IConfiguration config;
        try
        {
            // The JSON file is read and parsed inside this call, so its failures surface here and
            // not at Bind.
            config = Build(jsonPath, fromEnvironment, overrideList);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            // A parse failure arrives wrapped, with the useful detail in the inner exception, so
            // that message is preferred.
            Log.Error($"Settings file {jsonPath} could not be read ({e.InnerException?.Message ?? e.Message}); using the built-in settings.");
            config = Build(null, fromEnvironment, overrideList);
        }

        var settings = new GameSettings();
        // Bind overwrites just the properties whose keys are present; the others keep their
        // initialisers' values.
        config.Bind(settings);
        Validate(settings);
        return settings;
    }

    /// <summary>Loads with the file beside the game and the process environment.</summary>
    public static GameSettings LoadDefault(IEnumerable<KeyValuePair<string, string?>> overrides) =>
        Load(Path.Combine(AppContext.BaseDirectory, FileName), ProcessEnvironment(), overrides);

    /// <summary>Splits "Section:Key=value" at its first '='; false when there is no '=' or no key.</summary>
    public static bool TryParseAssignment(string text, out KeyValuePair<string, string?> pair)
    {
        var eq = text.IndexOf('=');
        pair = default;
        // Catches a missing '=' (-1), a leading one (0) and a key made of spaces.
        if (eq <= 0 || string.IsNullOrWhiteSpace(text[..eq])) return false;
        pair = new KeyValuePair<string, string?>(text[..eq].Trim(), text[(eq + 1)..]);
        return true;
    }

    public static IEnumerable<KeyValuePair<string, string?>> ProcessEnvironment()
    {
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            yield return new KeyValuePair<string, string?>((string)e.Key, e.Value as string);
    }

    private static IConfiguration Build(string? jsonPath, List<KeyValuePair<string, string?>> environment, List<KeyValuePair<string, string?>> overrides)
    {
        var b = new ConfigurationBuilder();
        if (jsonPath != null)
            b.AddJsonFile(Path.GetFullPath(jsonPath), optional: true, reloadOnChange: false);
        // A later source overrides an earlier one, so the order of these calls is the precedence.
        b.AddInMemoryCollection(environment);
        b.AddInMemoryCollection(overrides);
        return b.Build();
    }

    /// <summary>
    /// Strips the prefix, matched in any letter case, and turns "__" into the section delimiter:
    /// QUILLFERN_Catalogue__Host becomes Catalogue:Host. A variable named just the prefix would
    /// leave an empty key and is dropped.
    /// </summary>
    private static List<KeyValuePair<string, string?>> FromEnvironment(IEnumerable<KeyValuePair<string, string?>> environment) =>
        environment
            .Where(e => e.Key.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && e.Key.Length > EnvironmentPrefix.Length)
            .Select(e => new KeyValuePair<string, string?>(e.Key[EnvironmentPrefix.Length..].Replace("__", ConfigurationPath.KeyDelimiter, StringComparison.Ordinal), e.Value))
            .ToList();

    private static void Validate(GameSettings s)
    {
        var defaults = new GameSettings();
        s.ProductName = NotBlank("ProductName", s.ProductName, defaults.ProductName);
        s.ApplicationId = NotBlank("ApplicationId", s.ApplicationId, defaults.ApplicationId);
        s.Ads.AppId = NotBlank("Ads:AppId", s.Ads.AppId, defaults.Ads.AppId);
        s.Ads.BannerUnitId = NotBlank("Ads:BannerUnitId", s.Ads.BannerUnitId, defaults.Ads.BannerUnitId);
        s.Ads.InterstitialUnitId = NotBlank("Ads:InterstitialUnitId", s.Ads.InterstitialUnitId, defaults.Ads.InterstitialUnitId);
        s.Ads.RewardedUnitId = NotBlank("Ads:RewardedUnitId", s.Ads.RewardedUnitId, defaults.Ads.RewardedUnitId);

        var c = s.Catalogue;
        // Normalised before the test, so " HTTPS " is accepted as "https". The scheme is settled
        // first because the host check below builds an address with it.
        c.Scheme = c.Scheme?.Trim().ToLowerInvariant() ?? "";
        if (c.Scheme is not ("http" or "https"))
        {
            Log.Error($"Setting Catalogue:Scheme \"{c.Scheme}\" is not http or https; using \"{CatalogueServerSettings.DefaultScheme}\".");
            c.Scheme = CatalogueServerSettings.DefaultScheme;
        }
        c.Host = c.Host?.Trim() ?? "";
        if (c.Host.Length == 0 || !Uri.TryCreate($"{c.Scheme}://{c.Host}/", UriKind.Absolute, out var u) || u.PathAndQuery != "/" || u.UserInfo.Length > 0)
        {
            Log.Error($"Setting Catalogue:Host \"{c.Host}\" is not a host name with an optional port; using \"{CatalogueServerSettings.DefaultHost}\".");
            c.Host = CatalogueServerSettings.DefaultHost;
        }

        s.Pages.PrivacyPolicy = WebAddress("Pages:PrivacyPolicy", s.Pages.PrivacyPolicy, PageSettings.DefaultPrivacyPolicy);
        s.Pages.StorePage = WebAddress("Pages:StorePage", s.Pages.StorePage, PageSettings.DefaultStorePage);
    }

    /// <summary>
    /// A usable value is returned as given, with any surrounding spaces.
    /// </summary>
    private static string NotBlank(string key, string? value, string fallback)
    {
        if (!string.IsNullOrWhiteSpace(value)) return value;
        Log.Error($"Setting {key} is empty; using \"{fallback}\".");
        return fallback;
    }

    /// <summary>
    /// Null, relative and malformed addresses fail the parse and take the fallback; an accepted one
    /// is returned as written, not in Uri's normalised form.
    /// </summary>
    private static string WebAddress(string key, string? value, string fallback)
    {
        // Only web pages may be opened from a setting: no file:, no programs.
        if (Uri.TryCreate(value, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp))
            return value!;
        Log.Error($"Setting {key} \"{value}\" is not an http or https address; using \"{fallback}\".");
        return fallback;
    }
}

namespace Quillfern.Engine.Settings;

/// <summary>
/// The build settings: product name, advert identifiers, the catalogue server and the web pages.
/// Every value has a safe default so the game runs with no settings file at all.
/// Bound from configuration by <see cref="GameSettingsLoader"/> (file, then QUILLFERN_ variables, then <c>--set</c>).
/// </summary>
public sealed class GameSettings
{
    public string ProductName { get; set; } = "Quillfern";

    /// <summary>The application's package name; the store page names it.</summary>
    public string ApplicationId { get; set; } = "com.quillfern.game";

    public AdSettings Ads { get; set; } = new();
    public CatalogueServerSettings Catalogue { get; set; } = new();
    public PageSettings Pages { get; set; } = new();
}

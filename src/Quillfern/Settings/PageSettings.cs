namespace Quillfern.Settings;

/// <summary>Web addresses the game opens: the privacy-policy page and the game's store page.</summary>
public sealed class PageSettings
{
    public const string DefaultPrivacyPage = "https://quillfern.example/privacy";
    public const string DefaultStorePage = "https://quillfern.example/store";

    public string PrivacyPage { get; set; } = DefaultPrivacyPage;
    public string StorePage { get; set; } = DefaultStorePage;
}

namespace Quillfern.Engine.Settings;

/// <summary>Web pages the game opens: the privacy policy and the game's store page.</summary>
public sealed class PageSettings
{
    public const string DefaultPrivacyPolicy = "https://quillfern.example/2019/07/privac.html";
    public const string DefaultStorePage = "https://play.google.com/store/apps/details?id=com.quillfern.game";

    public string PrivacyPolicy { get; set; } = DefaultPrivacyPolicy;
    public string StorePage { get; set; } = DefaultStorePage;
}

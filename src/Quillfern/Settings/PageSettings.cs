namespace Quillfern.Settings;

/// <summary>
/// Web addresses the game opens or asks: the privacy-policy page on the maker's web log, the game's
/// store page (which the share button also sends), and the public page whose answer tells the rate
/// button that the machine is online.
/// </summary>
public sealed class PageSettings
{
    public const string DefaultPrivacyPage = "https://quillfern.blogspot.com/2019/07/privac.html";
    public const string DefaultStorePage = "https://play.google.com/store/apps/details?id=com.quillfern.game";
    public const string DefaultConnectivityCheck = "https://www.example.com/";

    public string PrivacyPage { get; set; } = DefaultPrivacyPage;
    public string StorePage { get; set; } = DefaultStorePage;
    public string ConnectivityCheck { get; set; } = DefaultConnectivityCheck;
}

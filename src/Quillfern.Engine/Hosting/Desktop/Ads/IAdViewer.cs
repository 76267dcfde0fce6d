namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>
/// Stands in for the player in front of a full-screen advert where nobody clicks (headless runs, the
/// autopilot): looked at once per host frame while an advert shows, it may close it.
/// </summary>
public interface IAdViewer
{
    void Watch(ShowingAd ad);
}

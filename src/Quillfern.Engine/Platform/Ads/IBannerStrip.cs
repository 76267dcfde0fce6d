namespace Quillfern.Engine.Platform.Ads;

/// <summary>
/// An advert network that keeps a strip along the bottom of the window for its banner. The host owns the
/// window: it tells the network the window's size and lays the game out in what the strip leaves.
/// </summary>
public interface IBannerStrip
{
    /// <summary>The window is <paramref name="width"/> × <paramref name="height"/> pixels now; called before every layout.</summary>
    void WindowLaidOut(int width, int height);

    /// <summary>
    /// Pixels at the bottom of the window kept for the banner. A network keeps them from the moment a banner
    /// is asked for, through its loading, so that nothing of the game moves under the pointer when it arrives.
    /// </summary>
    int ReservedBottomPixels(int windowWidth, int windowHeight);
}

using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Rendering;
using Quillfern.Settings;

namespace Quillfern.Ads;

/// <summary>
/// The built-in advert network as the game sets it up: its waits and faults from the <c>Ads:</c>
/// settings, the game's own house adverts, and who watches when nobody clicks.
/// </summary>
public static class HouseAdverts
{
    /// <summary>The game's house adverts, served in turn.</summary>
    public static readonly IReadOnlyList<HouseAdCreative> Cards = new[]
    {
        new HouseAdCreative("A NEW LOOK EVERY LEVEL", "Win a level and the track takes on fresh colours.", Color.FromHex("#3D348B"), Color.FromHex("#F7B801"), AdvertDestinations.Colours),
        new HouseAdCreative("GROUND TEXTURES", "Spend your coins on new grounds in the shop.", Color.FromHex("#1B4332"), Color.FromHex("#95D5B2"), AdvertDestinations.Shop),
        new HouseAdCreative("COINS EVERY DAY", "A gift of coins waits for you every day.", Color.FromHex("#7F2F14"), Color.FromHex("#FFD166"), AdvertDestinations.Gift),
    };

    /// <summary>
    /// Installs the network. Headless, unset waits are zero and a patient viewer watches every advert
    /// to its end, so nothing waits for a click that cannot come; in the window the player clicks.
    /// </summary>
    public static HouseAdNetwork Install(Engine.Core.Runtime runtime, AdSettings settings, bool headless, IAdViewer? viewer = null)
    {
        var options = Options(settings, headless);
        var network = HouseAdNetwork.Install(runtime, options);
        network.Viewer = viewer ?? (headless ? new PatientAdViewer() : null);
        return network;
    }

    /// <summary>The window's frequency cap: a full-screen advert at most once in this many seconds.</summary>
    public const float DefaultInterstitialMinIntervalSeconds = 90f;

    /// <summary>The window's first interstitial load of a start, quick enough to be ready when the play scene offers it.</summary>
    public const float DefaultFirstInterstitialLoadDelaySeconds = 0f;

    public static HouseAdOptions Options(AdSettings settings, bool headless)
    {
        var o = headless ? HouseAdOptions.Instant() : new HouseAdOptions
        {
            InterstitialMinIntervalSeconds = DefaultInterstitialMinIntervalSeconds,
            FirstInterstitialLoadDelaySeconds = DefaultFirstInterstitialLoadDelaySeconds,
        };
        if (settings.LoadDelaySeconds is float load) o.LoadDelaySeconds = load;
        if (settings.FillRate is double fill) o.FillRate = fill;
        if (settings.InterstitialCloseDelaySeconds is float close) o.InterstitialCloseDelaySeconds = close;
        if (settings.RewardedSeconds is float watch) o.RewardedSeconds = watch;
        if (settings.InterstitialMinIntervalSeconds is float cap) o.InterstitialMinIntervalSeconds = cap;
        if (settings.FirstInterstitialLoadDelaySeconds is float first) o.FirstInterstitialLoadDelaySeconds = first;
        if (settings.RewardTiming is RewardTiming timing) o.RewardTiming = timing;
        var faults = settings.Faults ?? new AdFaultSettings();
        o.Faults = new HouseAdFaults
        {
            LoadError = string.IsNullOrWhiteSpace(faults.LoadError) ? null : faults.LoadError,
            ShowFindsNothing = faults.ShowFindsNothing,
            ShowError = string.IsNullOrWhiteSpace(faults.ShowError) ? null : faults.ShowError,
            RewardWithheld = faults.RewardWithheld,
        };
        o.Creatives = Cards;
        return o;
    }
}

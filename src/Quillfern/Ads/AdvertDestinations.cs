using System.Globalization;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Scenes;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Ads;

/// <summary>
/// Where LEARN MORE on the game's own adverts leads, in the game: the texture shop, the daily gift (or
/// when the next one comes), the colours a won level brings. An advert shown between levels closes into
/// a new scene, so the choice waits until the start screen is up and nothing covers it.
/// </summary>
public sealed class AdvertDestinations : Component, IUpdatable
{
    public const string Shop = "shop";
    public const string Gift = "gift";
    public const string Colours = "colours";

    public HouseAdNetwork? Network;
    public ShopWindow? ShopWindow;
    public DailyReward? DailyGift;

    public void Update()
    {
        if (Network is not { HasChosenDestination: true } network || network.Showing != null) return;
        if (!DailyReward_CV.StartScreenUndisturbed() || DailyGift is { IsOffering: true }) return;
        Open(network.TakeChosenDestination());
    }

    /// <summary>Opens <paramref name="destination"/> now.</summary>
    public void Open(string? destination)
    {
        switch (destination)
        {
            case Shop:
                ShopWindow?.OpenShop();
                break;
            case Gift when DailyGift != null:
                var left = DailyGift.UntilNextGift();
                if (left <= TimeSpan.Zero) DailyGift.Get_Reward();
                else Toast($"Your next daily gift is ready in {Hours(left)}.");
                break;
            case Colours:
                Toast("Win this level and the track takes on new colours.");
                break;
        }
    }

    private static void Toast(string text) => ToastMessage.Instance?.showToastOnUiThread(text);

    private static string Hours(TimeSpan left)
    {
        var minutes = (int)Math.Ceiling(left.TotalMinutes);
        return minutes >= 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes} min");
    }
}

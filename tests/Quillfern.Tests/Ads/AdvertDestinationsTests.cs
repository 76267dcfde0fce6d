/*
 * Follows a press on LEARN MORE from the advert to the window or message it leads to. The advert
 * tests limit the network to one card, so the advert that comes up is known, and press once while
 * it has to stay and again when it may close; the first press must leave it on screen. The network
 * holds the choice until the game acts on it, after which HasChosenDestination is false. The due
 * gift is checked apart, by opening its destination directly.
 */
using Quillfern.Engine.Scenes;
using Quillfern.Ads;
using Quillfern.Engine.Hosting.Desktop.Ads;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Tests.Ads;

/// <summary>LEARN MORE on the game's own adverts opens, in the game, what the advert was about.</summary>
public sealed class AdvertDestinationsTests
{
    /// <summary>
    /// False also when the world holds no shop window, so it can be polled across a reload.
    /// </summary>
    private static bool ShopOpen(AdvertSession s) =>
        s.Game.Runtime.World.Find("ShopWindow")?.GetComponent<ShopWindow>() is { IsOpen: true };

    private static string? Toast => ToastMessage.Instance?.Showing;

    /// <summary>
    /// The number indexes HouseAdverts.Cards; the text serves only the failure message.
    /// </summary>
    public static TheoryData<int, string> Cards => new()
    {
        { 1, "the shop" },
        { 2, "the gift" },
        { 0, "the colours" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Learn_more_on_the_interstitial_between_levels_opens_its_subject_on_the_next_start_screen(int card, string subject)
    {
        using var s = new AdvertSession();
        s.Network.Options.Creatives = [HouseAdverts.Cards[card]];
        s.StartReady();
        Preferences.SetInt(PrefKeys.CurrentLevel, 2);
        s.Game.Runtime.MainThread.Post(s.Manager.LoadNextLevel);
        s.Game.Frames(1);
        var ad = s.Network.Showing!;
        Assert.Equal(HouseAdverts.Cards[card], ad.Creative);

        // Pressed while it cannot be closed yet: it stays, and its subject waits for it.
        s.Network.LearnMore(ad);
        Assert.Same(ad, s.Network.Showing);
        s.Game.Frames(5);
        Assert.False(ShopOpen(s));
        Assert.True(s.Game.RunUntil(() => ad.CanClose, 2f));
        s.Network.LearnMore(ad);
        Assert.Null(s.Network.Showing);

        Assert.True(s.Game.RunUntil(() => ShopOpen(s) || Toast != null, 2f), $"{subject} did not open");
        switch (card)
        {
            case 1:
                Assert.True(ShopOpen(s));
                break;
            // Both 23 and 24 hours are accepted, because the wait begins at about a full day and
            // is already running down.
            case 2:
                // The gift of this start was claimed, so the next one's wait is shown.
                Assert.Matches(@"^Your next daily gift is ready in 2[34] h \d\d min\.$", Toast);
                break;
            default:
                Assert.Equal("Win this level and the track takes on new colours.", Toast);
                break;
        }
        Assert.False(s.Network.HasChosenDestination);
    }

    [Fact]
    public void A_gift_that_is_due_opens_its_panel()
    {
        using var s = new AdvertSession();
        s.StartReady();
        var gift = s.Game.Runtime.World.Find("DailyReward")!.GetComponent<DailyReward>()!;
        Assert.False(gift.IsOffering);
        // Two days ahead is past the wait of about a day. The override is static and would reach
        // other tests, hence the reset in finally.
        Engine.Device.DeviceClock.Override(new Quillfern.Tests.Services.ManualClock(DateTimeOffset.Now.AddDays(2)));
        try
        {
            s.Game.Runtime.World.Find("AdvertDestinations")!.GetComponent<AdvertDestinations>()!.Open(AdvertDestinations.Gift);
            Assert.True(gift.IsOffering);
        }
        finally { Engine.Device.DeviceClock.Override(null); }
    }

    [Fact]
    public void Learn_more_on_a_rewarded_advert_keeps_it_until_it_is_watched_so_its_reward_is_not_lost()
    {
        using var s = new AdvertSession();
        s.Network.Options.Creatives = [HouseAdverts.Cards[1]];
        s.StartReady();
        s.DieOn();
        s.Manager.Continue_Game();
        s.Game.Frames(1);
        var ad = s.Network.Showing!;
        Assert.Equal(ShowingAdKind.Rewarded, ad.Kind);
        s.Network.LearnMore(ad);
        Assert.Same(ad, s.Network.Showing);
        Assert.True(s.Game.RunUntil(() => ad.WatchedToEnd, 3f));
        s.Network.LearnMore(ad);
        Assert.Null(s.Network.Showing);
        // Right after the close the choice may still be waiting or the shop may be open already;
        // either shows that it was kept.
        Assert.True(s.Network.HasChosenDestination || ShopOpen(s));
    }
}

using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.TestSupport;
using Quillfern.Tests.LevelServer;
using static Quillfern.Tests.Drawing.PlayerEyes;

namespace Quillfern.Tests.Drawing;

/// <summary>A new player with no mouse: the whole game by the keyboard, with real X key events in the window.</summary>
[Collection(nameof(KeysOnlyWindowTests))] // child processes only
public sealed class KeysOnlyWindowTests
{
    // Short levels: the first has a block in the middle to steer round.
    private const string Catalogue = "0\n0\n15\n30";

    [Fact]
    public async Task The_gift_the_settings_the_shop_a_level_and_quitting_all_go_by_keys()
    {
        var root = Directory.CreateTempSubdirectory("qf-keys-").FullName;
        var data = Path.Combine(root, "data");
        await using var server = await LevelServerFixture.StartAsync(Catalogue);
        using var display = TestDisplay.Start();
        await using (var game = LiveWindowGame.Start(display.Name, Path.Combine(root, "state"), Path.Combine(root, "looks"),
            "--data-dir", data, "--set", $"LevelServer:Host={server.BaseAddress.Authority}", "--set", "Ads:FillRate=0"))
        {
            // The day's gift: Enter claims it (100 coins); it closes by itself a few seconds later.
            await WaitForTealButtonAsync(game, "the daily gift's CLAIM", TimeSpan.FromSeconds(60));
            await game.KeyAsync("Return");
            await game.WaitForAsync("the start screen", i => StartScreen(i) && TealButton(i) == null, TimeSpan.FromSeconds(20));

            // Settings: Tab shows the focus on TAP TO PLAY, Tab again reaches the menu; Enter opens it, Enter
            // flips its first switch (the sound), Escape closes it.
            await Keys(game, "Tab", "Tab", "Return");
            await Task.Delay(500);
            await Keys(game, "Return", "Escape");
            await Task.Delay(500);

            // The shop: the focus came back to the menu button; two Tabs on (BONUS, SHOP), Enter opens the
            // shop, Enter buys its first ground (100 coins), Escape closes the shop.
            await Keys(game, "Tab", "Tab", "Return");
            await Task.Delay(500);
            await Keys(game, "Return", "Escape");
            await Task.Delay(500);

            // A level: Shift+Tab back round to TAP TO PLAY, Enter starts the run, the right arrow steers round
            // the block in the middle to the right rim; Enter on the win panel goes on to the next level.
            await Keys(game, "shift+Tab", "shift+Tab", "shift+Tab", "Return");
            await Task.Delay(700);
            await game.HoldKeyAsync("Right", 0.45);
            await WaitForTealButtonAsync(game, "the win panel's NEXT", TimeSpan.FromSeconds(60));
            await game.KeyAsync("Return");
            await game.WaitForAsync("level 2's start screen", StartScreen, TimeSpan.FromSeconds(20));

            // Quitting: Escape asks. Steering moved a finger of its own, which put the focus out of sight: the
            // first Up shows it on STAY, the second goes to QUIT, and Enter quits.
            await Keys(game, "Escape");
            await Task.Delay(400);
            await Keys(game, "Up", "Up", "Return");
            Assert.Equal(0, await game.WaitForExitAsync(TimeSpan.FromSeconds(20)));
        }

        using var store = PreferenceStore.Open(data);
        Assert.Equal(0, store.GetInt(PrefKeys.Sound, 1));
        Assert.Equal(0, store.GetInt(Keeper.userSelectedTexture, -1));
        Assert.Equal(50, store.GetInt(Keeper.coinPref, 0)); // 100 from the gift, 100 for the ground, 50 for the win
        Assert.Equal(2, store.GetInt(PrefKeys.CurrentLevel, 1));
        Directory.Delete(root, recursive: true);
    }

    private static async Task Keys(LiveWindowGame game, params string[] keys)
    {
        foreach (var key in keys)
        {
            await game.KeyAsync(key);
            await Task.Delay(150);
        }
    }
}

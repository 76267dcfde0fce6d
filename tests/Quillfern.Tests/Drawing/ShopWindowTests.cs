using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.TestSupport;

namespace Quillfern.Tests.Drawing;

/// <summary>The shop in a real window, opened with a tap on the start screen while the hexagons are in use on the ground.</summary>
[Collection(nameof(ShopWindowTests))] // child processes only
public sealed class ShopWindowTests : IClassFixture<ShopWindowTests.ShopRun>
{
    public sealed class ShopRun : IAsyncLifetime
    {
        public const int InUse = 5;
        // The shop button sits under the coin counter at the top right.
        private const string Replay = "150 press 455 220\n151 release\n";

        public GameWindowRun Run { get; } = new();

        public Task InitializeAsync() => Run.RunAsync("0 1 2\n0 1 2 3", Replay, frames: 210, every: 10, seed: store =>
        {
            GameWindowRun.GivenTodaysGift(store);
            store.SetInt(Keeper.coinPref, 650);
            store.SetInt(Keeper.LockKey(InUse), Keeper.unlockValue);
            store.SetInt(Keeper.userSelectedTexture, InUse);
        });

        public async Task DisposeAsync() => await Run.DisposeAsync();
    }

    private readonly GameWindowRun _run;

    public ShopWindowTests(ShopRun fixture) => _run = fixture.Run;

    private static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;

    [Fact]
    public void TheShopCardShowsOverTheGroundWithItsTextureInUse()
    {
        var before = PngImage.Load(_run.Shot(140));
        var shop = PngImage.Load(_run.Shot(200));
        PicturesToLookAt.Keep(_run.Shot(200), "quillfern-screenshots", "shop.png");
        PicturesToLookAt.Keep(_run.Shot(140), "quillfern-screenshots", "shop-ground-before-opening.png");

        // The white card over the lower part of the screen, which was the track before.
        var card = shop[30, 650];
        Assert.True(card.R > 235 && card.G > 235 && card.B > 235, $"card {card}");
        Assert.True(Brightness(before[30, 650]) < Brightness(card) - 40, "the card was there before the tap");
        // The previews are coloured patterns, not blank: light and dark pixels in the first row of cells.
        var preview = Enumerable.Range(40, 200).Select(x => Brightness(shop[x, 455])).ToArray();
        Assert.True(preview.Max() - preview.Min() > 60, $"flat previews {preview.Min()}..{preview.Max()}");
        // The hexagons' edges cross the lead-in ground: its brightness varies along a row in front of the ball.
        var ground = Enumerable.Range(60, 420).Select(x => Brightness(before[x, 760])).ToArray();
        var mean = ground.Average();
        var spread = Math.Sqrt(ground.Average(v => (v - mean) * (v - mean)));
        Assert.True(spread > 8, $"the ground looks plain (spread {spread:F1})");
    }
}

using Quillfern.TestSupport;

namespace Quillfern.Tests.Drawing;

/// <summary>The daily gift on a new installation in a real window: the panel, then the claim and the coins flying.</summary>
[Collection(nameof(DailyRewardWindowTests))] // child processes only
public sealed class DailyRewardWindowTests : IClassFixture<DailyRewardWindowTests.GiftRun>
{
    public sealed class GiftRun : IAsyncLifetime
    {
        // CLAIM, at the bottom of the gift card.
        private const string Replay = "170 press 270 600\n171 release\n";

        public GameWindowRun Run { get; } = new();

        public Task InitializeAsync() => Run.RunAsync("0 1 2\n0 1 2 3", Replay, frames: 240, every: 10, seed: _ => { });

        public async Task DisposeAsync() => await Run.DisposeAsync();
    }

    private readonly GameWindowRun _run;

    public DailyRewardWindowTests(GiftRun fixture) => _run = fixture.Run;

    private static bool IsGold((int R, int G, int B) c) => c.R > 200 && c.G > 130 && c.B < 110;

    private static int Gold(PngImage img, Func<int, int, bool> where)
    {
        var n = 0;
        for (var y = 0; y < img.Height; y += 2)
            for (var x = 0; x < img.Width; x += 2)
                if (where(x, y) && IsGold(img[x, y])) n++;
        return n;
    }

    [Fact]
    public void TheGiftPanelShowsItsCoinAndTheClaimSendsCoinsFlying()
    {
        var panel = PngImage.Load(_run.Shot(160));
        var burst = PngImage.Load(_run.Shot(220));
        PicturesToLookAt.Keep(_run.Shot(160), "quillfern-screenshots", "daily-reward.png");
        PicturesToLookAt.Keep(_run.Shot(220), "quillfern-screenshots", "daily-reward-claimed.png");

        // A white card in the middle with the big gold coin on it.
        var card = panel[100, 500];
        Assert.True(card.R > 235 && card.G > 235 && card.B > 235, $"card {card}");
        static bool NearTheBigCoin(int x, int y) => Math.Abs(x - 225) < 45 && Math.Abs(y - 445) < 45;
        Assert.True(Gold(panel, NearTheBigCoin) > 200, "no coin on the card");
        // After the claim, coins away from the big one: the burst.
        var before = Gold(panel, (x, y) => !NearTheBigCoin(x, y) && y > 120);
        var after = Gold(burst, (x, y) => !NearTheBigCoin(x, y) && y > 120);
        Assert.True(after > before + 150, $"gold pixels away from the big coin {before} -> {after}: no burst");
    }
}

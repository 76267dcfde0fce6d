using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>The coin counters of the play scene around a win.</summary>
public sealed class CoinCounterTests
{
    [Fact]
    public void AfterAWinTheCounterShowsTheNewBalanceWhenTheRunEndsAndTheCoinsFlyToIt()
    {
        using var s = new GameSession(level: 1);
        Keeper.AddToCoins(30);
        s.LoadPlayScene();
        var start = s.Find("Canvas/StartPanel/CoinCounter/Coins").GetComponent<UiText>()!;
        var win = s.Find("Canvas/winPanel/CoinCounter/Coins").GetComponent<UiText>()!;
        Assert.Equal("30", start.Text);

        string? seen = null;
        GameManager.OnGameEnded look = () => seen = start.Text;
        GameManager.onGameEnded += look;
        s.Tap(new System.Numerics.Vector2(270f, 700f));
        s.Manager.Game_Over(true);
        GameManager.onGameEnded -= look;
        Assert.Equal("80", seen);

        // The win panel comes in after 2 s with its own counter up to date; 0.5 s later the coins fly.
        var coins = Supervisor.instance!.coinImageObjects;
        Assert.True(coins.Length > 0);
        s.RunUntil(() => s.Manager.winPanel!.ActiveSelf, 3f);
        Assert.Equal("80", win.Text);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.True(s.RunUntil(() => coins.All(c => c.ActiveSelf), 1f), "the burst did not start");
        Assert.True(s.RunUntil(() => coins.All(c => !c.ActiveSelf), 4f), "the coins never reached the counter");
    }
}

using System.Numerics;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>One coin of the burst on a small canvas: a burst origin, the coin's resting place and the counter it flies to.</summary>
public sealed class CoinBurstTests : IDisposable
{
    private static readonly Vector2 OriginAt = new(540f, 900f);
    private static readonly Vector2 CounterAt = new(900f, 1600f);
    private readonly SmallScene _scene = new();
    private readonly SceneObject _origin;
    private readonly SceneObject _counter;

    public CoinBurstTests()
    {
        var canvas = _scene.Add("Canvas", Vector3.Zero, o => o.AddComponent<Canvas>());
        _origin = Place(canvas, "Origin", OriginAt);
        _counter = Place(canvas, "Counter", CounterAt);
    }

    public void Dispose() => _scene.Dispose();

    private static SceneObject Place(SceneObject parent, string name, Vector2 at)
    {
        var o = SceneObject.Create(name, Vector3.Zero, parent);
        o.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; r.AnchoredPosition = at; r.SizeDelta = new Vector2(40f, 40f); });
        return o;
    }

    private (SceneObject Coin, CoinAnimation Animation) Coin(Vector2 restOffset, float wait)
    {
        var coin = SceneObject.Create("Coin", Vector3.Zero, _origin);
        coin.SetActive(false); // idle, as in the scene: it wakes when the burst activates it
        coin.AddComponent<UiRect>(r => { r.AnchoredPosition = restOffset; r.SizeDelta = new Vector2(40f, 40f); });
        coin.AddComponent<UiImage>();
        var animation = coin.AddComponent<CoinAnimation>(c => { c.target = _counter; c.wait = wait; });
        return (coin, animation);
    }

    private static Vector2 At(SceneObject o) => o.GetComponent<UiRect>()!.WorldPosition;

    [Fact]
    public void ACoinWithNoWaitSpringsOutAfterTheOpeningWaitThenDipsAndFliesToTheCounter()
    {
        var (coin, animation) = Coin(new Vector2(150f, 0f), wait: 0f);
        var rest = At(coin);
        coin.SetActive(true);
        var image = coin.GetComponent<UiImage>()!;

        // Hidden at the origin for the opening half second.
        _scene.Frames(24);
        Assert.Equal(OriginAt, At(coin));
        Assert.Equal(0f, image.Color.A);
        _scene.Frames(3);
        Assert.Equal(1f, image.Color.A);
        Assert.True(At(coin).X > OriginAt.X + 10f, $"the coin has not sprung out: {At(coin)}");

        // Then it goes on to the counter, dipping well below its resting height on the way.
        var lowest = float.MaxValue;
        var arrived = _scene.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, At(coin).Y);
            return !coin.ActiveSelf;
        }, 5f);
        Assert.True(arrived, "the coin never reached the counter");
        Assert.True(lowest < rest.Y - 150f, $"no dip: lowest {lowest}, resting {rest.Y}");
        // Home again for the next burst.
        Assert.Equal(rest, At(coin));
        Assert.True(animation.MovingTime > 1f);
    }

    [Fact]
    public void ASpringOutLongerThanTheFlightGoesStraightToTheCounter()
    {
        // So far out that easing in at ten times per second takes longer than 1.3 s of moving time.
        var (coin, animation) = Coin(new Vector2(2_000_000f, 0f), wait: 0f);
        coin.SetActive(true);
        _scene.RunUntil(() => animation.MovingTime > 0f && At(coin).X > 1_000_000f, 5f);
        Vector2? flightStart = null;
        var lowest = float.MaxValue;
        var arrived = _scene.RunUntil(() =>
        {
            if (flightStart == null && At(coin).X < 1_999_000f && animation.MovingTime > 1.3f)
                flightStart = At(coin);
            if (flightStart != null) lowest = MathF.Min(lowest, At(coin).Y);
            return !coin.ActiveSelf;
        }, 8f);
        Assert.True(arrived, "the coin never reached the counter");
        Assert.NotNull(flightStart);
        Assert.True(lowest >= MathF.Min(OriginAt.Y, CounterAt.Y) - 1f, $"it dipped to {lowest}");
    }

    [Fact]
    public void ActivatingAFlyingCoinAgainChangesNothing()
    {
        var (coin, animation) = Coin(new Vector2(150f, 0f), wait: 0.1f);
        coin.SetActive(true);
        _scene.Frames(40);
        var t = animation.MovingTime;
        coin.SetActive(true);
        _scene.Frames(1);
        Assert.True(animation.MovingTime > t);
        Assert.NotEqual(OriginAt, At(coin));
    }
}

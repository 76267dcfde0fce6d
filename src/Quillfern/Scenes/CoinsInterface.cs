/*
 * Adds the coin screens to a canvas that already exists, found as the parent of the start panel.
 * Build creates the ShopWindow component first, because the buttons bind to its methods by name.
 * BuildShop then gives that window its panels, BuildDailyReward returns the gift component, and
 * AdvertDestinations receives both. BuildBurst comes last and aims its coins at the coin icon of
 * the start panel's counter. No state is kept here: the work is creating scene objects and wiring
 * them into components that run the shop, the gift and the burst later.
 */
using System.Numerics;
using Quillfern.Engine.Core;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Look;
using Quillfern.Progress;
using static Quillfern.Scenes.UiKit;

namespace Quillfern.Scenes;

/// <summary>
/// What coins are for, on the play scene's canvas: the coin counters (start screen, win panel, daily
/// gift, shop), the shop with its pop-up, the daily gift panel and the burst of coins that fly to the counter.
/// </summary>
internal static class CoinsInterface
{
    /// <summary>Coins a daily gift pays: two wins' worth.</summary>
    public const int DailyCoins = 100;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// move down into the parent and offsets from Bottom are positive.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    // Every counter that coins fly to sits here, so one target serves the win panel and the daily gift.
    private static readonly Vector2 CounterOffset = new(-170f, -310f);
    // Where the burst springs from: the big coin of the win card and of the gift card.
    private static readonly Vector2 BurstOffset = new(-90f, 70f);

    public static void Build(SceneBuilder b, GameManager gm, Supervisor supervisor, SceneObject texturePlane, GameContent content)
    {
        // The start panel must be built and attached to the canvas before this runs: without it
        // the build throws here, and the canvas is reached only through its parent.
        var start = gm.StartPanel ?? throw new InvalidOperationException("The start panel comes first.");
        var canvas = start.Transform.Parent!.Object;

        // The window has no panels yet; BuildShop sets them once they exist. It is made this early
        // because the SHOP button below already needs it as its target.
        var window = b.Create("ShopWindow").AddComponent<ShopWindow>();
        var startCounterIcon = Counter(start, "CoinCounter");
        // Placed 130 below the counter, at (-170, -440) from the top right corner, which mirrors
        // the BONUS pill at (170, -440) from the top left.
        Button(start, "ShopButton", "SHOP", TopRight, CounterOffset + new Vector2(0f, -130f), new Vector2(280f, 110f), Accent, window, nameof(ShopWindow.OpenShop), 56f);
        // The returned icon is dropped: the burst aims at the start panel's icon, and this counter
        // sits at the same offset. Without a win panel only this counter is left out.
        if (gm.winPanel != null) Counter(gm.winPanel, "CoinCounter");

        // Creation order is drawing order on the canvas, so the gift panel lies over the shop
        // panel and the burst over both.
        BuildShop(canvas, window, texturePlane, content);
        var gift = BuildDailyReward(b, canvas);
        b.Create("AdvertDestinations").AddComponent<Ads.AdvertDestinations>(d =>
        {
            // The scene can be built with no runtime current; the network is then null.
            d.Network = Runtime.HasCurrent ? Runtime.Current.TryGetService<Engine.Hosting.Desktop.Ads.HouseAdNetwork>() : null;
            d.ShopWindow = window;
            d.DailyGift = gift;
        });
        BuildBurst(canvas, supervisor, startCounterIcon);
    }

    /// <summary>A pill at the top right with a coin and the balance; returns the coin, which bursts fly to.</summary>
    private static SceneObject Counter(SceneObject panel, string name) =>
        Counter(panel, name, TopRight, CounterOffset, Ink.WithAlpha(0.35f), Paper);

    private static SceneObject Counter(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Color back, Color digits)
    {
        // The corner radius of 50 is half the pill's height of 100, which makes the ends full half
        // circles.
        var pill = Image(parent, name, anchor, offset, new Vector2(280f, 100f), back, 50f);
        var icon = Image(pill.Object, "Coin", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(78f, 78f), Color.White);
        icon.Texture = CoinArt.Texture;
        // Light digits get an outline to stand out from the game behind the pill; the dark digits
        // on the shop card need none.
        var text = Text(pill.Object, "Coins", "0", Centre, new Vector2(40f, 0f), new Vector2(190f, 90f), 56f, digits,
            outline: digits == Paper ? 3f : 0f);
        text.Object.AddComponent<CoinText>();
        return icon.Object;
    }

    private static void BuildShop(SceneObject canvas, ShopWindow window, SceneObject texturePlane, GameContent content)
    {
        var panel = Panel(canvas, "ShopPanel", new Color(0.08f, 0.09f, 0.16f, 0.3f));
        Modal(panel, window, nameof(ShopWindow.CloseShop));
        // The card leaves the top of the screen free, so the ground behind shows the texture in use.
        var card = Image(panel, "Card", Bottom, new Vector2(0f, 620f), new Vector2(1000f, 1180f), Paper, 60f).Object;
        Text(card, "Title", "GROUND SHOP", Top, new Vector2(-130f, -85f), new Vector2(600f, 100f), 72f, Ink);
        Counter(card, "CoinCounter", TopRight, new Vector2(-175f, -85f), Ink.WithAlpha(0.08f), Ink);

        // One index runs through textures, prices, names, labels, coins, badges and cells, so
        // these must stay in the same order.
        var textures = content.ShopTextures.ToArray();
        var count = textures.Length;
        var labels = new UiText[count];
        var coins = new SceneObject[count];
        var badges = new SceneObject[count];
        // The store is made before the cells because each cell's button binds to it. The label,
        // coin and badge arrays still hold only nulls here; the loop below writes into these same
        // arrays, so swapping one for a new array later would leave the store with the nulls.
        var store = panel.AddComponent<StoreManager>(s =>
        {
            s.texturePlane = texturePlane;
            s.textureSprites = textures;
            // Take trims surplus prices but does not fill gaps, so there must be at least as many
            // prices as textures; the same goes for the names read in the loop.
            s.texturePrice = GroundPatterns.Prices.Take(count).ToArray();
            s.informationText = labels;
            s.coinObject = coins;
            s.selectedBadge = badges;
        });

        // Three columns of 310 fill the width of 930 and three rows of 300 fill the height of 900,
        // so a tenth texture would land below the grid.
        var grid = Rect(card, "Grid", Centre, new Vector2(0f, 10f), new Vector2(930f, 900f));
        for (var n = 0; n < count; n++)
        {
            var col = n % 3;
            var row = n / 3;
            // The offset places the cell's centre, measured from the grid's top left corner. For n
            // = 4, col and row are both 1, which gives (465, -450), the middle of the grid.
            var cell = Rect(grid, $"Texture{n}", new Vector2(0f, 1f), new Vector2(155f + col * 310f, -150f - row * 300f), new Vector2(290f, 285f));
            // The faint background is the raycast target, so the whole cell takes the tap and not
            // just the preview.
            cell.AddComponent<UiImage>(i => { i.Color = Ink.WithAlpha(0.06f); i.CornerRadius = 36f; i.RaycastTarget = true; });
            // The cell's index travels with the click as the argument of ManageTextures.
            cell.AddComponent<UiButton>().Bind(store, nameof(StoreManager.ManageTextures), n);
            var preview = Image(cell, "Preview", Top, new Vector2(0f, -88f), new Vector2(250f, 150f), Color.White, 26f);
            preview.Texture = textures[n];
            // Tinted like the ground, so the preview shows what the level will look like.
            preview.Object.AddComponent<SetUIColor>(c => { c.isBackground = true; c.isText = false; });
            var badge = Image(cell, "InUse", Top, new Vector2(0f, -30f), new Vector2(150f, 46f), Good, 23f);
            Text(badge.Object, "Caption", "IN USE", Centre, Vector2.Zero, new Vector2(150f, 46f), 28f, Paper);
            badges[n] = badge.Object;
            Text(cell, "Name", GroundPatterns.Names[n], Bottom, new Vector2(0f, 88f), new Vector2(280f, 50f), 36f, Ink.WithAlpha(0.75f), bold: false);
            var coin = Image(cell, "Coin", Bottom, new Vector2(-78f, 38f), new Vector2(46f, 46f), Color.White);
            coin.Texture = CoinArt.Texture;
            coins[n] = coin.Object;
            labels[n] = Text(cell, "Label", "", Bottom, new Vector2(14f, 38f), new Vector2(200f, 56f), 44f, Ink);
        }

        Button(card, "Close", "CLOSE", Bottom, new Vector2(0f, 95f), new Vector2(460f, 130f), Good, window, nameof(ShopWindow.CloseShop));

        // Made after the card and under the same panel, so it covers the card.
        var popUp = Panel(panel, "notEnoughCoinsPopUp", Dim);
        Modal(popUp, window, nameof(ShopWindow.ClosePopUp));
        var popCard = Image(popUp, "Card", Centre, Vector2.Zero, new Vector2(800f, 620f), Paper, 60f).Object;
        Text(popCard, "Title", "NOT ENOUGH COINS", Top, new Vector2(0f, -100f), new Vector2(760f, 100f), 66f, Ink);
        // The 50 is fixed text. It agrees with DailyCoins, 100 for two wins, so a change to what a
        // win pays has to be made here too.
        Text(popCard, "Body", "Win a level for 50 coins,\nor come back for the daily gift.", Centre, new Vector2(0f, 20f), new Vector2(740f, 160f), 44f, Ink.WithAlpha(0.7f), bold: false);
        Button(popCard, "Ok", "OK", Bottom, new Vector2(0f, 110f), new Vector2(360f, 130f), Good, window, nameof(ShopWindow.ClosePopUp));
        // Both the store and the window hold the pop-up. It could not be set when the store was
        // added, since it did not exist yet.
        store.notEnoughCoinsPopUp = popUp;

        window.shopPanel = panel;
        window.notEnoughCoinsPopUp = popUp;
    }

    private static DailyReward BuildDailyReward(SceneBuilder b, SceneObject canvas)
    {
        var panel = Panel(canvas, "RewardPanel", Dim);
        // The gift waits for its claim; Back is the start screen's (the quit question).
        Modal(panel, passesBack: true);
        var card = Image(panel, "Card", Centre, new Vector2(0f, 60f), new Vector2(860f, 900f), new Color(1f, 1f, 1f, 0.96f), 60f).Object;
        Text(card, "Title", "DAILY GIFT", Top, new Vector2(0f, -120f), new Vector2(800f, 110f), 84f, Ink);
        Text(card, "Body", "Come back every day for more!", Top, new Vector2(0f, -230f), new Vector2(800f, 80f), 48f, Ink.WithAlpha(0.7f), bold: false);
        // The card sits at (0, 60) and this coin at (-90, 10) within it, which adds up to
        // BurstOffset, (-90, 70). Move either one and the burst no longer springs from the coin.
        var coin = Image(card, "Coin", Centre, new Vector2(-90f, 10f), new Vector2(150f, 150f), Color.White);
        coin.Texture = CoinArt.Texture;
        var amount = Text(card, "rewardText", "", Centre, new Vector2(90f, 10f), new Vector2(280f, 130f), 96f, Ink);
        // Hung on the panel and not on the card, so that it lands at the same screen position as
        // the counter the burst flies to.
        Counter(panel, "CoinCounter");

        var reward = b.Create("DailyReward").AddComponent<DailyReward>(d =>
        {
            d.RewardPanel = panel;
            d.rewardText = amount;
            // 24 hours in seconds.
            d.rewardSeconds = 86400f;
            d.rewardCoinsMultiplier = DailyCoins;
            d.Notifications = Runtime.HasCurrent ? Runtime.Current.TryGetService<ILocalNotifications>() : null;
        });
        // Set after the component is added, because the button needs the finished component as its
        // click target.
        reward.claimButton = Button(card, "Claim", "CLAIM", Bottom, new Vector2(0f, 150f), new Vector2(520f, 160f), Good, reward, nameof(DailyReward.Claim_Reward), 72f);
        return reward;
    }

    private static void BuildBurst(SceneObject canvas, Supervisor supervisor, SceneObject target)
    {
        // Last on the canvas, so the coins fly over every panel.
        var origin = Rect(canvas, "CoinBurst", Centre, BurstOffset, new Vector2(10f, 10f));
        const int count = 10;
        var coins = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            // The cast matters: in whole numbers i / count would be 0 for all ten coins. Coin 1
            // gets 0.628 + 0.3 = 0.928 rad at radius 135, about (81, 108) from the origin;
            // switching between two radii breaks up the even circle.
            var angle = i / (float)count * MathF.Tau + 0.3f;
            var radius = i % 2 == 0 ? 190f : 135f;
            var coin = Image(origin, $"Coin{i}", Centre, new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius), new Vector2(84f, 84f), Color.White);
            coin.Texture = CoinArt.Texture;
            // The waits rise from 0 to 0.63, so the coins leave one after another.
            var delay = i * 0.07f;
            coin.Object.AddComponent<CoinAnimation>(c => { c.target = target; c.wait = delay; });
            // The coins start hidden and are handed to the supervisor as an array.
            coin.Object.SetActive(false);
            coins[i] = coin.Object;
        }
        supervisor.coinImageObjects = coins;
    }
}

/*
 * Runs the ground-texture shop inside the real play scene and checks what a player's taps change
 * in the store, the shop's labels, the balance counters and the textured planes. Each test first
 * calls LoadWith, which stores coins and unlocked textures and then loads the scene, and most go
 * on to OpenShop and TapTexture. That order matters, because the shop's manager does not exist
 * until the panel has been shown once. Results are read back through Keeper, Preferences and the
 * live scene objects, so both the saved state and the picture are covered.
 */
using Quillfern.Engine.Rendering;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.UI;
using Quillfern.Game;
using Quillfern.Levels;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Look;

/// <summary>The ground shop in the real play scene, opened and used with taps on its buttons.</summary>
public sealed class TextureShopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case gets its own
    /// session and Dispose ends it.
    /// </summary>
    private readonly GameSession _s = new(level: 1);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up on every use instead of cached, so it follows the current manager. Reading it, or
    /// N, before the shop has been opened throws.
    /// </summary>
    private StoreManager Shop => StoreManager.instance ?? throw new InvalidOperationException("The shop never started.");
    private int N => Shop.textureSprites.Length;
    private SceneObject Plane => _s.Find("Ground/TexturePlane");
    private string StartCounter => _s.Find("Canvas/StartPanel/CoinCounter/Coins").GetComponent<UiText>()!.Text;
    private string ShopCounter => _s.Find("Canvas/ShopPanel/Card/CoinCounter/Coins").GetComponent<UiText>()!.Text;

    /// <summary>
    /// Coins and locks are stored before the scene loads, so its objects start up with them. The
    /// amount is added to the balance, so it equals the balance only when the store began with no
    /// coins, as the tests here rely on.
    /// </summary>
    private void LoadWith(int coins, params int[] unlocked)
    {
        Keeper.AddToCoins(coins);
        foreach (var n in unlocked) Keeper.ToggleTextureLock(n, false);
        _s.LoadPlayScene();
    }

    private void OpenShop()
    {
        _s.TapOn(_s.Find("Canvas/StartPanel/ShopButton"));
        // Gives the panel some frames to open before a test taps anything inside it.
        _s.Frames(15);
        Assert.True(_s.Find("Canvas/ShopPanel").ActiveSelf, "the shop did not open");
    }

    /// <summary>
    /// The number is the texture's index, the same one used for the shop's arrays, the price table
    /// and the lock keys.
    /// </summary>
    private void TapTexture(int n) => _s.TapOn(_s.Find($"Canvas/ShopPanel/Card/Grid/Texture{n}"));

    /// <summary>
    /// Copies the whole store into a dictionary of texts. Comparing two such copies shows any key
    /// added, removed or changed between them, and later writes do not reach an earlier copy.
    /// </summary>
    private static Dictionary<string, string> Stored() =>
        ((PreferenceStore)Engine.Core.Runtime.Current.GetService<IPreferenceStore>()).ReadAll().ToDictionary(e => e.Key, e => e.Value.ToString()!);

    [Fact]
    public void AFreshInstallationShowsEveryPriceAndCoinNoBadgeAndWritesEveryLockKey()
    {
        LoadWith(0);
        Assert.Null(StoreManager.instance); // the shop starts the first time it is shown
        // Loops to GroundPatterns.Count because N needs the running shop. With no lock key present
        // here, the keys found after opening must have been written by the shop's start.
        for (var n = 0; n < GroundPatterns.Count; n++) Assert.False(Preferences.HasKey(Keeper.LockKey(n)));
        OpenShop();

        Assert.True(N >= 8, $"only {N} textures");
        for (var n = 0; n < N; n++)
        {
            Assert.Equal(Shop.texturePrice[n].ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.informationText[n].Text);
            Assert.True(Shop.coinObject[n].ActiveSelf, $"texture {n} hides its coin");
            Assert.False(Shop.selectedBadge[n].ActiveSelf, $"texture {n} shows a badge");
            Assert.True(Preferences.HasKey(Keeper.LockKey(n)));
            Assert.Equal(Keeper.lockValue, Preferences.GetInt(Keeper.LockKey(n), 99));
        }
        // No texture has been chosen yet, so there is nothing for the plane to show.
        Assert.False(Plane.ActiveSelf);
        Assert.Equal("0", ShopCounter);
    }

    [Fact]
    public void BuyingAtExactlyThePriceLeavesNothingAndPutsTheTextureInUse()
    {
        // A balance equal to the price is the edge of what can be bought: the purchase must go
        // through and leave exactly 0.
        var price = GroundPatterns.Prices[3];
        LoadWith(price);
        OpenShop();
        TapTexture(3);

        Assert.Equal(0, Keeper.GetCoins());
        Assert.False(Keeper.IsTextureLocked(3));
        Assert.Equal(3, Keeper.GetUserSelectedTextureID());
        Assert.Equal(StoreManager.UsingLabel, Shop.informationText[3].Text);
        Assert.True(Shop.selectedBadge[3].ActiveSelf);
        Assert.False(Shop.coinObject[3].ActiveSelf);
        // Counts badges over the whole grid, so a badge left on some other texture fails too.
        Assert.Equal(1, Enumerable.Range(0, N).Count(n => Shop.selectedBadge[n].ActiveSelf));
        Assert.True(Plane.ActiveSelf);
        // Same compares references: the plane must carry the very object the shop holds, not one
        // that looks alike.
        Assert.Same(Shop.textureSprites[3], Plane.GetComponent<MeshRenderer>()!.Material.MainTexture);
        // Every counter already shows the lower balance.
        Assert.Equal("0", ShopCounter);
        Assert.Equal("0", StartCounter);
        Assert.False(_s.Find("Canvas/ShopPanel/notEnoughCoinsPopUp").ActiveSelf);
    }

    [Fact]
    public void TooFewCoinsShowsThePopUpAndChangesNoStoredValue()
    {
        // One coin short is the other side of the edge that the exact-price test covers.
        LoadWith(GroundPatterns.Prices[4] - 1);
        OpenShop();
        // Taken after opening, since the shop writes its lock keys when it first starts. A
        // snapshot from before that would differ even if the tap stored nothing.
        var before = Stored();
        TapTexture(4);

        var popUp = _s.Find("Canvas/ShopPanel/notEnoughCoinsPopUp");
        Assert.True(popUp.ActiveSelf);
        Assert.Equal(before, Stored());
        Assert.Equal(GroundPatterns.Prices[4].ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.informationText[4].Text);

        // Its OK closes it; the shop stays open and nothing was bought.
        _s.TapOn(_s.Find("Canvas/ShopPanel/notEnoughCoinsPopUp/Card/Ok"));
        Assert.False(popUp.ActiveSelf);
        Assert.True(_s.Find("Canvas/ShopPanel").ActiveSelf);
        Assert.Equal(before, Stored());
    }

    [Fact]
    public void ChoosingAnUnlockedTextureChargesNothingAndTheFormerOneGoesBackToUse()
    {
        // Stored ahead of the load so that the shop finds texture 0 in use when it starts.
        // Textures 0 and 2 are unlocked below, so all 500 coins must remain after the switch.
        Keeper.SetUserSelectedTextureID(0);
        LoadWith(500, 0, 2);
        OpenShop();
        Assert.True(Plane.ActiveSelf); // the shop puts the texture in use on the plane when it starts
        Assert.Equal(StoreManager.UsingLabel, Shop.informationText[0].Text);

        TapTexture(2);
        Assert.Equal(500, Keeper.GetCoins());
        Assert.Equal(2, Keeper.GetUserSelectedTextureID());
        Assert.Equal(StoreManager.UseLabel, Shop.informationText[0].Text);
        Assert.False(Shop.selectedBadge[0].ActiveSelf);
        Assert.Equal(StoreManager.UsingLabel, Shop.informationText[2].Text);
        Assert.True(Shop.selectedBadge[2].ActiveSelf);
        Assert.Same(Shop.textureSprites[2], Plane.GetComponent<MeshRenderer>()!.Material.MainTexture);

        // The texture in use: only the click and a redraw.
        var stored = Stored();
        TapTexture(2);
        Assert.Equal(stored, Stored());
        Assert.Equal(StoreManager.UsingLabel, Shop.informationText[2].Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingTheShopLeavesThePlaneShowingOnlyWithATextureInUse(bool selected)
    {
        // The balance covers texture 1 exactly. The true case buys it and puts it in use, while
        // the false case closes the shop with nothing chosen, so the plane must stay hidden.
        LoadWith(GroundPatterns.Prices[1]);
        OpenShop();
        if (selected) TapTexture(1);
        _s.TapOn(_s.Find("Canvas/ShopPanel/Card/Close"));
        _s.Frames(15);

        Assert.False(_s.Find("Canvas/ShopPanel").ActiveSelf);
        Assert.Equal(selected, Plane.ActiveSelf);
        // The start screen is usable again: a tap starts the run.
        _s.Tap(GameSessionCentreBelowTheButtons);
        Assert.True(_s.Manager.GameStarted);
    }

    /// <summary>
    /// A fixed screen point away from the start screen's buttons, so that the tap starts the run
    /// instead of pressing a control.
    /// </summary>
    private static System.Numerics.Vector2 GameSessionCentreBelowTheButtons => new(270f, 700f);

    [Fact]
    public void TheNextLevelShowsTheTextureInUseOnEveryPlatformInTheThemesColour()
    {
        LoadWith(GroundPatterns.Prices[5]);
        OpenShop();
        TapTexture(5);
        // Fetched before the level change and compared by name afterwards, because the rebuilt
        // scene need not hold the same texture object.
        var texture = Shop.textureSprites[5];
        _s.Manager.LoadNextLevel();
        _s.RunUntilRebuilt();
        _s.Frames(2);

        var spawner = PrefabSpawner.Instance!;
        Assert.NotEmpty(spawner.Generated_Platform_1);
        // Read after the rebuild, since moving to the next level can draw another theme. The
        // planes must match the theme now in force.
        var ground = Supervisor.Pick(Supervisor.instance!.platformMaterials).Color;
        foreach (var platform in spawner.Generated_Platform_1)
        {
            // Each platform has a TexturePlane child of its own, separate from the one under
            // Ground that Plane finds.
            var plane = platform.Transform.Find("TexturePlane")!.Object;
            Assert.True(plane.ActiveSelf, $"{platform.Name} hides its texture");
            var material = plane.GetComponent<MeshRenderer>()!.Material;
            Assert.Equal(texture.Name, material.MainTexture!.Name);
            Assert.Equal(ground, material.Color);
        }
        Assert.True(Plane.ActiveSelf);
        Assert.Equal(texture.Name, Plane.GetComponent<MeshRenderer>()!.Material.MainTexture!.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATextureBoughtOrChosenShowsAtOnceOnTheWholeTrack(bool buy)
    {
        // Texture 0 is in use in both cases. With buy, texture 4 is locked and the coins match its
        // price; without it, texture 4 is already unlocked and the balance is 0, so the tap can
        // only choose it.
        Keeper.SetUserSelectedTextureID(0);
        if (buy) LoadWith(GroundPatterns.Prices[4], 0);
        else LoadWith(0, 0, 4);
        OpenShop();
        TapTexture(4);
        Assert.Equal(4, Keeper.GetUserSelectedTextureID());
        var texture = Shop.textureSprites[4];

        // No scene load happens between the tap and this check, so platforms that were already
        // built must have been updated in place.
        var platforms = PrefabSpawner.Instance!.Generated_Platform_1;
        Assert.NotEmpty(platforms);
        foreach (var platform in platforms)
        {
            var plane = platform.Transform.Find("TexturePlane")!.Object;
            Assert.True(plane.ActiveSelf, $"{platform.Name} hides its texture");
            Assert.Equal(texture.Name, plane.GetComponent<MeshRenderer>()!.Material.MainTexture!.Name);
        }
        Assert.Equal(texture.Name, Plane.GetComponent<MeshRenderer>()!.Material.MainTexture!.Name);
    }

    [Fact]
    public void TheShopDoesNotOpenOnceTheRunHasStarted()
    {
        LoadWith(1000);
        _s.Manager.GamePlay();
        // Calls the window directly instead of tapping its button, so the refusal has to come from
        // OpenShop itself.
        _s.Find("ShopWindow").GetComponent<ShopWindow>()!.OpenShop();
        _s.Frames(5);
        Assert.False(_s.Find("Canvas/ShopPanel").ActiveSelf);
    }

    [Fact]
    public void TheBackKeyClosesThePopUpThenTheShopAndAsksNothingElse()
    {
        // With no coins and texture 0 still locked, the tap below is sure to raise the pop-up.
        LoadWith(0);
        OpenShop();
        TapTexture(0);
        var popUp = _s.Find("Canvas/ShopPanel/notEnoughCoinsPopUp");
        Assert.True(popUp.ActiveSelf);

        Menus.MenuSession.Back(_s);
        Assert.False(popUp.ActiveSelf);
        Assert.True(_s.Find("Canvas/ShopPanel").ActiveSelf);
        Menus.MenuSession.Back(_s);
        _s.Frames(15);
        Assert.False(_s.Find("Canvas/ShopPanel").ActiveSelf);
        // The Back that closed the shop must not also count as Back on the start screen, which
        // would show the exit panel and stop time.
        Assert.False(_s.Manager.ExitPanel!.ActiveSelf);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);

        // On the bare start screen Back asks to leave, as before.
        Menus.MenuSession.Back(_s);
        Assert.True(_s.Manager.ExitPanel!.ActiveSelf);
    }

    [Fact]
    public void TheStartScreensCounterAndShopButtonOverlapNoOtherControl()
    {
        LoadWith(0);
        var mine = new[] { "Canvas/StartPanel/CoinCounter", "Canvas/StartPanel/ShopButton" };
        // Gathers the start panel's children and the settings button, keeping those with both a
        // UiButton and a UiRect. The two controls under test are dropped by the last part of their
        // path, and TapArea by name.
        var others = _s.Manager.StartPanel!.Transform.Children.Select(c => c.Object)
            .Concat(new[] { _s.Find("Canvas/SettingsButton") })
            .Where(o => o.GetComponent<UiButton>() != null && o.GetComponent<UiRect>() != null && !mine.Any(m => m.EndsWith("/" + o.Name, StringComparison.Ordinal)))
            .Where(o => o.Name != "TapArea")
            .ToList();
        // Without this, an empty list would let the loops below pass without comparing anything.
        Assert.NotEmpty(others);
        foreach (var path in mine)
        {
            var a = _s.Find(path).GetComponent<UiRect>()!.Rect;
            foreach (var o in others)
            {
                var b = o.GetComponent<UiRect>()!.Rect;
                // Two rectangles overlap when their ranges cross on both axes. The comparisons are
                // strict, so controls that only touch pass: a right edge at 100 against a left
                // edge at 100 gives 100 < 100, which is false.
                var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"{path} overlaps {o.Name}");
            }
        }
    }
}

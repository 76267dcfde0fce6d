using Quillfern.Engine.Scenes;
using System.Numerics;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Storage;
using Quillfern.Game;
using Quillfern.Look;
using Quillfern.Progress;
using Quillfern.Tests.Game;
using Xunit.Abstractions;

namespace Quillfern.Tests.Reliability;

/// <summary>
/// A kill after every commit of the store, for each piece of progress a player earns or spends: the gift,
/// a purchase, a win, a skip, a bonus-round coin. SQLite's commit hook copies the store file and its log
/// as each commit begins, which is the store a kill just after the commit before would leave; the store
/// at the end is the one no kill touched. Every one of those stores must be one a player could have:
/// nothing paid twice, nothing lost, nothing had for free.
/// </summary>
public sealed class CommitKillSweepTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillfern-kill-sweep-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>What a store left by a kill holds, by key, read the way the game reads it on its next start.</summary>
    private sealed record Left(IReadOnlyDictionary<string, object> Values)
    {
        public int Int(string key, int fallback) => Values.TryGetValue(key, out var v) && v is int i ? i : fallback;
        public string? Text(string key) => Values.TryGetValue(key, out var v) ? v as string : null;
        public bool Has(string key) => Values.ContainsKey(key);
        public override string ToString() => string.Join(", ", Values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}"));
    }

    /// <summary>
    /// Runs <paramref name="act"/> with every commit watched; returns the store as each kill point would
    /// leave it: before each commit, then after the last.
    /// </summary>
    private List<Left> Sweep(GameSession s, Action act)
    {
        var store = (PreferenceStore)s.Runtime.GetService<IPreferenceStore>();
        var snapshots = new List<string>();
        void Copy()
        {
            var folder = Path.Combine(_root, $"kill-{snapshots.Count}");
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, PreferenceStore.FileName);
            File.Copy(store.Path, target);
            if (File.Exists(store.Path + "-wal")) File.Copy(store.Path + "-wal", target + "-wal");
            snapshots.Add(target);
        }
        store.WatchCommits(Copy);
        try { act(); }
        finally { store.WatchCommits(null); }
        Copy();
        var left = new List<Left>();
        foreach (var path in snapshots)
        {
            using var opened = PreferenceStore.OpenFile(path);
            Assert.Null(opened.SetAsidePath);
            left.Add(new Left(opened.ReadAll().ToDictionary(e => e.Key, e => e.Value)));
        }
        return left;
    }

    private void AssertEveryStore(List<Left> stores, int minimumCommits, Func<Left, bool> before, Func<Left, bool> after)
    {
        output.WriteLine($"{stores.Count} kill points ({stores.Count - 1} commits), {stores.Count(before)} left it as before, {stores.Count(after)} as after");
        Assert.True(stores.Count > minimumCommits, $"only {stores.Count - 1} commits were seen");
        var bad = stores.Select((l, i) => (l, i)).Where(x => !before(x.l) && !after(x.l)).Select(x => $"kill {x.i}: {x.l}").ToList();
        Assert.Empty(bad);
        Assert.True(before(stores[0]), $"the first store is not the one before: {stores[0]}");
        Assert.True(after(stores[^1]), $"the last store is not the one after: {stores[^1]}");
    }

    [Fact]
    public void The_daily_gift_is_paid_and_dated_in_one_commit()
    {
        using var s = new GameSession(level: 1);
        var old = RewardClock.Format(DateTimeOffset.Now.AddDays(-2));
        Preferences.SetString(PrefKeys.LastTime, old);
        Keeper.AddToCoins(7);
        s.LoadPlayScene();
        var reward = s.Runtime.World.FindFirst<DailyReward>()!;
        Assert.True(reward.IsOffering);
        var amount = reward.Amount;

        var stores = Sweep(s, () =>
        {
            s.TapOn(s.Find("Canvas/RewardPanel/Card/Claim"));
            s.Frames(240); // the panel closes; anything stored after the claim is swept too
        });

        Assert.True(reward.Claimed);
        // Before: unpaid and still due (a restart offers it again). After: paid, and dated now.
        AssertEveryStore(stores, 1,
            l => l.Int(Keeper.coinPref, 0) == 7 && l.Text(PrefKeys.LastTime) == old,
            l => l.Int(Keeper.coinPref, 0) == 7 + amount && l.Text(PrefKeys.LastTime) is { } t && t != old
                 && RewardClock.TryRead(t, out var at) && DateTimeOffset.Now - at < TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void A_purchase_unlocks_charges_and_selects_in_one_commit()
    {
        using var s = new GameSession(level: 1);
        var price = GroundPatterns.Prices[3];
        Keeper.AddToCoins(price + 5);
        Keeper.SetUserSelectedTextureID(1);
        Keeper.ToggleTextureLock(1, false);
        s.LoadPlayScene();
        s.TapOn(s.Find("Canvas/StartPanel/ShopButton"));
        s.Frames(15);
        Assert.True(Keeper.IsTextureLocked(3));

        var stores = Sweep(s, () =>
        {
            s.TapOn(s.Find("Canvas/ShopPanel/Card/Grid/Texture3"));
            s.Frames(5);
        });

        var lockKey = Keeper.LockKey(3);
        AssertEveryStore(stores, 1,
            l => l.Int(lockKey, 0) == Keeper.lockValue && l.Int(Keeper.coinPref, 0) == price + 5 && l.Int(Keeper.userSelectedTexture, -1) == 1,
            l => l.Int(lockKey, 0) == Keeper.unlockValue && l.Int(Keeper.coinPref, 0) == 5 && l.Int(Keeper.userSelectedTexture, -1) == 3);
    }

    [Fact]
    public void A_win_pays_and_moves_the_level_on_in_one_commit()
    {
        using var s = new GameSession(level: 4, catalogue: "0\n3 8\n0\n3 8");
        Keeper.AddToCoins(20);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        Preferences.SetString(PrefKeys.IncompleteLevel, "10 11");

        var stores = Sweep(s, () =>
        {
            EndOfRunTimelineTests.RollIntoFinish(s);
            Assert.True(s.RunUntil(() => s.Manager.GameEnded, 1f));
            s.Frames(200); // the win panel and the coin burst come after
        });

        AssertEveryStore(stores, 0,
            l => l.Int(Keeper.coinPref, 0) == 20 && l.Int(PrefKeys.CurrentLevel, 1) == 4 && l.Has(PrefKeys.IncompleteLevel),
            l => l.Int(Keeper.coinPref, 0) == 20 + GameManager.WinCoins && l.Int(PrefKeys.CurrentLevel, 1) == 5 && !l.Has(PrefKeys.IncompleteLevel));
    }

    [Fact]
    public void A_skip_moves_the_level_on_in_one_commit_and_pays_nothing()
    {
        using var s = new GameSession(level: 4, catalogue: "0\n3 8\n0\n3 8");
        Keeper.AddToCoins(20);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);

        var stores = Sweep(s, () =>
        {
            s.Manager.HandleOnAdClosed_For_Skip();
            s.RunUntilRebuilt();
        });

        AssertEveryStore(stores, 0,
            l => l.Int(Keeper.coinPref, 0) == 20 && l.Int(PrefKeys.CurrentLevel, 1) == 4,
            l => l.Int(Keeper.coinPref, 0) == 20 && l.Int(PrefKeys.CurrentLevel, 1) == 5);
    }

    [Fact]
    public void A_bonus_round_coin_is_stored_as_its_tenth_block_falls_and_the_best_with_it()
    {
        using var s = new GameSession(level: 1);
        Keeper.AddToCoins(3);
        s.LoadPlayScene();
        s.Tap(new Vector2(85f, 220f)); // the bonus button
        Assert.True(s.RunUntil(() => s.Runtime.World.FindFirst<HoleRound>() is { } r && !r.IsDestroyed, 2f));
        var round = s.Runtime.World.FindFirst<HoleRound>()!;
        s.Tap(new Vector2(270f, 600f));
        for (var i = 0; i < HoleRound.BlocksPerCoin - 1; i++) round.Swallowed(deadly: false);

        var stores = Sweep(s, () => round.Swallowed(deadly: false));

        AssertEveryStore(stores, 0,
            l => l.Int(Keeper.coinPref, 0) == 3,
            l => l.Int(Keeper.coinPref, 0) == 4 && l.Int(HoleRound.BestKey, 0) >= HoleRound.BlocksPerCoin);
    }
}

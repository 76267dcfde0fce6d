/*
 * Checks the static Keeper methods against the real preference store, reading the raw keys beside
 * them where the stored form matters. The session field sets up the store first, then the
 * constructor deletes every key, so each test starts as on a first launch.
 */
using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>The stored keys with their defaults, on the real store.</summary>
public sealed class KeeperTests : IDisposable
{
    private readonly GameSession _s = new();

    public KeeperTests() => Preferences.DeleteAll();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_fresh_store_reads_as_the_first_launch()
    {
        Assert.Equal(0, Keeper.GetCoins());
        Assert.Equal(-1, Keeper.GetUserSelectedTextureID());
        // A missing key counts as locked, here for textures 0 to 11.
        Assert.All(Enumerable.Range(0, 12), n => Assert.True(Keeper.IsTextureLocked(n)));
        Assert.Equal(1, Keeper.GetDayCount());
        Assert.Equal(0, Keeper.GetColorIndexPref());
        // The other components read these with their own defaults; nothing is stored yet.
        foreach (var key in new[] { PrefKeys.CurrentLevel, PrefKeys.AllLevelText, PrefKeys.IncompleteLevel, PrefKeys.FromStarting,
                     PrefKeys.Tutorial, PrefKeys.RateDone, PrefKeys.BestScore, PrefKeys.Sound, PrefKeys.Vibration, PrefKeys.LastTime, PrefKeys.LastRewarded })
            Assert.False(Preferences.HasKey(key), key);
    }

    /// <summary>
    /// Zero is the only locked value; -1 and 2 unlock just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_zero_locks_a_texture(int stored, bool locked)
    {
        Preferences.SetInt(Keeper.LockKey(4), stored);
        Assert.Equal(locked, Keeper.IsTextureLocked(4));
    }

    [Fact]
    public void Toggling_a_lock_sets_the_state_it_is_given()
    {
        // Given true twice on purpose: a method that flipped the state would end up unlocked.
        Keeper.ToggleTextureLock(5, true);
        Keeper.ToggleTextureLock(5, true);
        Assert.True(Keeper.IsTextureLocked(5));
        // The default of -9 tells a stored 0 from a key that is missing.
        Assert.Equal(0, Preferences.GetInt("Stashling_Lock_Texture_5", -9));
        Keeper.ToggleTextureLock(5, false);
        Assert.False(Keeper.IsTextureLocked(5));
        Assert.Equal(1, Preferences.GetInt("Stashling_Lock_Texture_5", -9));
    }

    [Fact]
    public void Texture_3_and_texture_30_have_keys_of_their_own()
    {
        Assert.Equal("Stashling_Lock_Texture_3", Keeper.LockKey(3));
        Assert.Equal("Stashling_Lock_Texture_30", Keeper.LockKey(30));
        // Key 3 is a prefix of key 30, so unlocking 30 must not reach texture 3.
        Keeper.ToggleTextureLock(30, false);
        Assert.True(Keeper.IsTextureLocked(3));
        Assert.False(Keeper.IsTextureLocked(30));
    }

    [Fact]
    public void Resetting_the_day_count_writes_one()
    {
        // The count reads 1 with nothing stored, so two steps lead to 3.
        Keeper.IncrementDayCount();
        Keeper.IncrementDayCount();
        Assert.Equal(3, Keeper.GetDayCount());
        Keeper.ResetDayCount();
        // A reset stores the 1 and does not just remove the key, which would read the same through
        // GetDayCount.
        Assert.True(Preferences.HasKey(Keeper.days));
        Assert.Equal(1, Preferences.GetInt(Keeper.days, -9));
    }

    [Fact]
    public void Coins_have_no_lower_bound()
    {
        // 30 - 50 gives -20, and taking 100 more gives -120; nothing clamps at zero.
        Keeper.AddToCoins(30);
        Keeper.AddToCoins(-50);
        Assert.Equal(-20, Keeper.GetCoins());
        Keeper.RemoveFromCoins(100);
        Assert.Equal(-120, Keeper.GetCoins());
        Assert.Equal(-120, Preferences.GetInt("Stashling_COINS"));
    }
}

using System.Reflection;
using Quillfern.Engine.Storage;
using Quillfern.Player;
using Quillfern.Progress;
using Quillfern.Tests.Game;

namespace Quillfern.Tests.Progress;

/// <summary>
/// Every key a player's data folder holds, spelled as it is stored there, with the type it is stored as
/// and what the game reads while it is missing. Respelling a key or storing it as another type passes
/// every test that goes through the game's own names, yet resets that value for every player who has
/// one: so each row writes under the literal key, as an older build did, and the game must read it back.
/// </summary>
public sealed class StoredKeyTableTests
{
    /// <summary>One stored key: the value a missing key reads as, a value to store, and how the game reads it.</summary>
    private sealed record Row(bool IsText, object? Missing, object Stored, Func<object?> Read);

    private static readonly Dictionary<string, Row> Table = new()
    {
        ["Stashling_COINS"] = new(false, 0, 730, () => Keeper.GetCoins()),
        ["Stashling_USER_SELECTED_TEXTURE"] = new(false, -1, 4, () => Keeper.GetUserSelectedTextureID()),
        // Texture n's lock: stored 0 (or missing) is locked, 1 bought.
        ["Stashling_Lock_Texture_3"] = new(false, true, 1, () => Keeper.IsTextureLocked(3)),
        ["Stashling_Claimed_Daily_Reward_Day_Counter"] = new(false, 1, 5, () => Keeper.GetDayCount()),
        ["Stashlings_primary_color"] = new(false, 0, 2, () => Keeper.GetColorIndexPref()),
        ["Current_Level"] = new(false, 1, 42, () => Preferences.GetInt(PrefKeys.CurrentLevel, 1)),
        ["All_level_Txt"] = new(true, "", "0\n1 2\n", () => Preferences.GetString(PrefKeys.AllLevelText, "")),
        ["incomplete_level"] = new(true, "", "3 1 4", () => Preferences.GetString(PrefKeys.IncompleteLevel, "")),
        ["fromStarting"] = new(false, 1, 0, () => Preferences.GetInt(PrefKeys.FromStarting, 1)),
        ["tutorial"] = new(false, 1, 3, () => Preferences.GetInt(PrefKeys.Tutorial, 1)),
        ["RateDone"] = new(false, 0, 1, () => Preferences.GetInt(PrefKeys.RateDone, 0)),
        ["BestScore"] = new(false, 0, 17, () => Preferences.GetInt(PrefKeys.BestScore, 0)),
        ["Sound"] = new(false, 1, 0, () => Preferences.GetInt(PrefKeys.Sound, 1)),
        ["Viberation"] = new(false, 1, 0, () => Preferences.GetInt(PrefKeys.Vibration, 1)),
        // The daily gift tests whether it exists before reading it.
        ["LastTime"] = new(true, null, "01/02/2027 10:00:00", () => Preferences.HasKey(PrefKeys.LastTime) ? Preferences.GetString(PrefKeys.LastTime) : null),
        ["LastRewarded"] = new(true, "", "638714000000000000", () => Preferences.GetString(PrefKeys.LastRewarded)),
        // Stored 1 makes the ball follow the finger; missing (or 0) drags it.
        ["Steering"] = new(false, false, 1, () => Steering.FollowsFinger),
    };

    public static TheoryData<string> Keys => new(Table.Keys);

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_reads_as_its_default_while_missing_and_as_what_is_stored_under_its_exact_spelling(string key)
    {
        using var session = new GameSession();
        Preferences.DeleteAll();
        var row = Table[key];
        Assert.Equal(row.Missing, row.Read());
        if (row.IsText) Preferences.SetString(key, (string)row.Stored);
        else Preferences.SetInt(key, (int)row.Stored);
        var read = row.Read();
        // What the read gives for the stored value: the value itself, or what it means (a texture bought, the finger followed).
        Assert.Equal(row.Missing is bool missing ? !missing : row.Stored, read);
    }

    [Fact]
    public void Every_key_the_game_names_is_in_the_table()
    {
        var named = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(Keeper).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (Name: f.Name, Key: (string)f.GetRawConstantValue()!));
        foreach (var (name, key) in named)
            Assert.True(Table.Keys.Any(k => k == key || (key == Keeper.lock_texturePref && k.StartsWith(key, StringComparison.Ordinal))),
                $"{name} = \"{key}\" is not in the table of stored keys");
    }

    [Fact]
    public void A_new_players_first_run_stores_only_keys_of_the_table_as_their_types()
    {
        using var s = new GameSession(newPlayer: true);
        s.LoadPlayScene();
        s.Tap(GameSession.Centre);
        s.Frames(240);
        var stored = ((PreferenceStore)s.Runtime.GetService<IPreferenceStore>()).ReadAll();
        Assert.NotEmpty(stored);
        foreach (var (key, value) in stored)
        {
            var row = Table.GetValueOrDefault(key) ?? (key.StartsWith(Keeper.lock_texturePref, StringComparison.Ordinal) ? Table["Stashling_Lock_Texture_3"] : null);
            Assert.True(row != null, $"\"{key}\" was stored but is not in the table of stored keys");
            Assert.True(row.IsText ? value is string : value is int, $"\"{key}\" was stored as {value.GetType().Name}, not {(row.IsText ? "text" : "an int")}");
        }
    }
}

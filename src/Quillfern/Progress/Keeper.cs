using Quillfern.Engine.Storage;

namespace Quillfern.Progress;

/// <summary>
/// The keys and defaults of the coin balance, texture locks, selected texture, daily day counter and
/// colour-theme index, with the few operations over them.
/// </summary>
public static class Keeper
{
    public const int lockValue = 0;
    public const int unlockValue = 1;
    public const int defaultCoins = 0;
    public const int defaultTextureID = -1;
    public const int defaultDayCount = 1;
    public const int defaultColorIndex = 0;
    public const string coinPref = "Stashling_COINS";
    public const string userSelectedTexture = "Stashling_USER_SELECTED_TEXTURE";
    public const string days = "Stashling_Claimed_Daily_Reward_Day_Counter";
    public const string lock_texturePref = "Stashling_Lock_Texture_";
    public const string primaryColorPref = "Stashlings_primary_color";

    /// <summary>Stops at the ends of the range rather than wrapping round: a full purse stays full.</summary>
    public static void AddToCoins(int coins) => Preferences.SetInt(coinPref, Saturating.Add(GetCoins(), coins));

    /// <summary>No lower bound but the range's: the shop tests the balance before it charges.</summary>
    public static void RemoveFromCoins(int coins) => Preferences.SetInt(coinPref, Saturating.Add(GetCoins(), -(long)coins));

    public static int GetCoins() => Preferences.GetInt(coinPref, defaultCoins);

    public static void ToggleTextureLock(int textureID, bool isLock) =>
        Preferences.SetInt(LockKey(textureID), isLock ? lockValue : unlockValue);

    public static bool IsTextureLocked(int textureID) => Preferences.GetInt(LockKey(textureID), 0) == lockValue;

    public static void SetUserSelectedTextureID(int textureID) => Preferences.SetInt(userSelectedTexture, textureID);

    public static int GetUserSelectedTextureID() => Preferences.GetInt(userSelectedTexture, defaultTextureID);

    public static void IncrementDayCount() => Preferences.SetInt(days, Saturating.Add(GetDayCount(), 1));

    /// <summary>The counter counts claims from 1; a stored value below that reads as 1, so no gift is ever nothing or negative.</summary>
    public static int GetDayCount() => Math.Max(defaultDayCount, Preferences.GetInt(days, defaultDayCount));

    public static void ResetDayCount() => Preferences.SetInt(days, defaultDayCount);

    /// <summary>What a daily gift pays: the day counter times <paramref name="multiplier"/>, never below nothing and never wrapped round.</summary>
    public static int DailyGift(int multiplier) => Math.Max(0, Saturating.Multiply(GetDayCount(), multiplier));

    public static void SetColorIndexPref(int colorIndex) => Preferences.SetInt(primaryColorPref, colorIndex);

    public static int GetColorIndexPref() => Preferences.GetInt(primaryColorPref, defaultColorIndex);

    /// <summary>Texture n's lock key: the prefix and n in plain decimal.</summary>
    public static string LockKey(int textureID) =>
        lock_texturePref + textureID.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

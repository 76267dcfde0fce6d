using Quillfern.Engine.Core;

namespace Quillfern.Engine.Storage;

/// <summary>
/// The game's door to the stored preferences: each call goes to the <see cref="IPreferenceStore"/>
/// service of <see cref="Runtime.Current"/>, which the host sets before the first scene loads.
/// Calling with no running engine or no store set throws <see cref="InvalidOperationException"/>.
/// </summary>
public static class Preferences
{
    private static IPreferenceStore Store => Runtime.Current.GetService<IPreferenceStore>();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void WriteTogether(Action writes) => Store.WriteTogether(writes);
    public static void DeleteAll() => Store.DeleteAll();
}

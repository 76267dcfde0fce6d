namespace Quillfern.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers and texts. A key holds one value of one type; writing
/// either type replaces what the key held. A read returns its default when the key is absent or
/// holds the other type. A write is visible to the next read at once.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> as one change: on disk, every write it makes lands at once or none
    /// does, so progress that belongs together (a payment and what it paid for) is never split by a kill.
    /// Reads inside see the writes made so far. If <paramref name="writes"/> throws, nothing it wrote is
    /// kept, in memory or on disk. Batches may nest; the outermost one commits.
    /// </summary>
    void WriteTogether(Action writes);

    /// <summary>Deletes every key.</summary>
    void DeleteAll();

    /// <summary>Every stored key with its value, in ordinal key order; for tools, not for the game.</summary>
    IReadOnlyList<PreferenceEntry> ReadAll();
}

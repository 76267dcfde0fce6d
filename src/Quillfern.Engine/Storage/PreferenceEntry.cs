namespace Quillfern.Engine.Storage;

/// <summary>One stored key and its value: an <see cref="int"/>, a <see cref="string"/>, or, for a file edited by hand, whatever SQLite holds.</summary>
public readonly record struct PreferenceEntry(string Key, object Value);

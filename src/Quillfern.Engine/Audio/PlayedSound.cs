namespace Quillfern.Engine.Audio;

/// <summary>One sound the silent device was asked to play: the clip, the object of the source and the game time.</summary>
public readonly record struct PlayedSound(string ClipName, string SourceName, float Time);

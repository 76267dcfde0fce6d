namespace Quillfern.Engine.Audio;

/// <summary>Where audio sources send their sounds.</summary>
public interface IAudioDevice
{
    /// <summary>Plays the clip for the source from its start, cutting what that source was playing.</summary>
    void Play(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>True when sound reaches a speaker.</summary>
    bool IsAudible { get; }
}

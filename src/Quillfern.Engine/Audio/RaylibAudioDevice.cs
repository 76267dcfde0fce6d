/*
 * Plays clips through Raylib, keeping native sounds for managed clips. Play stops the source's
 * present voice, finds or makes the voice for that source and clip, and notes it as current; Stop
 * and IsPlaying work from that note alone. SoundOf uploads a clip once, and its voices are aliases
 * sharing those samples. Both caches hold native memory until Dispose.
 */
using Raylib_cs;

namespace Quillfern.Engine.Audio;

/// <summary>The sound card through Raylib. Each source gets its own voice of a clip, so sources never cut each other.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two clip objects with equal content load separately.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(AudioSource, AudioClip), Sound> _voices = new();
    private readonly Dictionary<AudioSource, Sound> _current = new();

    public bool IsAudible => true;

    /// <summary>Opens the default sound device; null when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Raylib.CloseAudioDevice();
        }
        catch (Exception) { }
        return null;
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        // A source changing clips gets a different voice, so starting that one would not silence
        // the old.
        Stop(source);
        if (!_voices.TryGetValue((source, clip), out var voice))
        {
            voice = Raylib.LoadSoundAlias(SoundOf(clip));
            _voices[(source, clip)] = voice;
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
        _current[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (_current.Remove(source, out var s)) Raylib.StopSound(s);
    }

    public bool IsPlaying(AudioSource source) => _current.TryGetValue(source, out var s) && Raylib.IsSoundPlaying(s);

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        // The array is pinned just for this block; LoadSoundFromWave copies the samples, so Raylib
        // keeps no pointer into it.
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        // Aliases borrow their sound's samples, so they go before the sounds that own them.
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

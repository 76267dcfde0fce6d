using Quillfern.Engine.Timing;

namespace Quillfern.Engine.Audio;

/// <summary>Plays nothing and records what would have played; used with no sound card and in the headless host.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly GameClock? _clock;
    private readonly Dictionary<AudioSource, float> _endsAt = new();
    private readonly List<PlayedSound> _played = new();

    public SilentAudioDevice(GameClock? clock = null) => _clock = clock;

    /// <summary>Every play, in the order asked.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;
    public bool IsAudible => false;

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        var now = _clock?.Time ?? 0f;
        _played.Add(new PlayedSound(clip.Name, source.Object?.Name ?? "", now));
        _endsAt[source] = (_clock?.UnscaledTime ?? 0f) + clip.Length;
    }

    public void Stop(AudioSource source) => _endsAt.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        _endsAt.TryGetValue(source, out var end) && (_clock?.UnscaledTime ?? 0f) < end;

    public void ClearRecord() => _played.Clear();
}

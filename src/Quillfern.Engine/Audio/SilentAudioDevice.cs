using Quillfern.Engine.Core;
using Quillfern.Engine.Timing;

namespace Quillfern.Engine.Audio;

/// <summary>Plays nothing and records what would have played; used with no sound card and in the headless host.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly GameClock? _clock;
    private readonly Dictionary<AudioSource, float> _endsAt = new(16);
    // Made full size up front and kept to it, so a long session without a sound card neither grows it nor allocates in play.
    private const int RecordLength = 1024;
    private readonly List<PlayedSound> _played = new(RecordLength);

    public SilentAudioDevice(GameClock? clock = null) => _clock = clock;

    /// <summary>The plays, in the order asked: every one, or past 1024 the latest half of them at least.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;
    public bool IsAudible => false;

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        var now = _clock?.Time ?? 0f;
        if (_played.Count == RecordLength) _played.RemoveRange(0, RecordLength / 2);
        _played.Add(new PlayedSound(clip.Name, source.Object?.Name ?? "", now));
        _endsAt[source] = (_clock?.UnscaledTime ?? 0f) + clip.Length;
    }

    public void Stop(AudioSource source) => _endsAt.Remove(source);

    public bool IsPlaying(AudioSource source) =>
        _endsAt.TryGetValue(source, out var end) && (_clock?.UnscaledTime ?? 0f) < end;

    public void ClearRecord() => _played.Clear();
}

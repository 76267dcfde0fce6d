using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Audio;

/// <summary>Plays clips for its object. An object may carry several; they keep the order they were added in.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying => AudioDevice.Current.IsPlaying(this);

    /// <summary>Plays <see cref="Clip"/> from its start; does nothing without a clip.</summary>
    public void Play()
    {
        if (Clip == null) return;
        AudioDevice.Current.Play(this, Clip, _volume);
    }

    public void Stop() => AudioDevice.Current.Stop(this);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => AudioDevice.Current.Stop(this);
}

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

    /// <summary>Its own engine's device (the running one's while the object is in no world).</summary>
    private IAudioDevice Device => (Object as SceneObject)?.World is { } world ? AudioDevice.Of(world.Runtime) : AudioDevice.Current;

    public bool IsPlaying => Device.IsPlaying(this);

    /// <summary>Plays <see cref="Clip"/> from its start; does nothing without a clip.</summary>
    public void Play()
    {
        if (Clip == null) return;
        Device.Play(this, Clip, _volume);
    }

    public void Stop() => Device.Stop(this);

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Device.Stop(this);
}

/*
 * Plays effects on the AudioSources of its own object, chosen by index, while the sound preference
 * is 1. Awake publishes the instance and collects those sources; until then the array is empty and
 * Play_Sound returns without playing. Only Obj_Get is throttled, by a flag that setfalse clears
 * later.
 */
using Quillfern.Engine.Audio;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Progress;

namespace Quillfern.Services;

/// <summary>Every sound effect goes through two numbered slots and the sound switch.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance;

    public AudioSource[] Audio_Sources = Array.Empty<AudioSource>();
    public AudioClip? Btn_Click;
    public AudioClip? Obj_Get;
    public AudioClip? Clapping;
    public AudioClip? Win;
    public AudioClip? Loose1;
    public AudioClip? Loose2;
    public AudioClip? Rate;

    private bool _sound_running;

    protected override void Awake()
    {
        Instance = this;
        Audio_Sources = Object.GetComponents<AudioSource>().ToArray();
        PrepareInvoke(nameof(setfalse));
    }

    public void Play_Sound(int i, AudioClip? clip)
    {
        // Read on each call, so a changed switch affects the next sound; the fallback of 1 means
        // on.
        if (Preferences.GetInt(PrefKeys.Sound, 1) != 1) return;
        if (clip == null || i < 0 || i >= Audio_Sources.Length) return;
        if (!ReferenceEquals(clip, Obj_Get))
        {
            Audio_Sources[i].Clip = clip;
            Audio_Sources[i].Play();
            return;
        }
        // Rapid scoring would stack identical pops: one per 0.05 s of game time, the rest dropped.
        if (_sound_running) return;
        // A pop at 0 s plays, one at 0.03 s is dropped, one at 0.06 s plays once setfalse has run.
        _sound_running = true;
        Audio_Sources[i].Clip = Obj_Get;
        Audio_Sources[i].Play();
        Invoke(nameof(setfalse), 0.05f);
    }

    public void setfalse() => _sound_running = false;
}

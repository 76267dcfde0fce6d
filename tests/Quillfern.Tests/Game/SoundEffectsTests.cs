/*
 * Checks which clips SoundManager lets through, by reading what SilentAudioDevice recorded. Each
 * test begins with PlayScene, which loads the scene, sets frames of 0.02 s and then empties the
 * record, so frame counts turn into times and sounds from the load are not counted. The rules
 * covered are the stored sound switch and a short guard against repeated pops.
 */
using Quillfern.Engine.Audio;
using Quillfern.Engine.Storage;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Tests.Game;

/// <summary>The two sound slots of the play scene, heard through the silent device's record.</summary>
public sealed class SoundEffectsTests
{
    private static (GameSession S, SoundManager Sound, SilentAudioDevice Device) PlayScene()
    {
        var s = new GameSession(1);
        s.LoadPlayScene();
        s.Host.FrameSeconds = 0.02f;
        var device = (SilentAudioDevice)s.Runtime.Audio!;
        device.ClearRecord();
        return (s, SoundManager.Instance!, device);
    }

    [Theory]
    [InlineData(0, "Btn_Click")]
    [InlineData(1, "Obj_Get")]
    [InlineData(1, "Win")]
    [InlineData(0, "Rate")]
    public void With_the_sound_switch_off_nothing_plays(int slot, string clip)
    {
        var (s, sound, device) = PlayScene();
        using var _ = s;
        Preferences.SetInt(PrefKeys.Sound, 0);
        var c = clip switch { "Btn_Click" => sound.Btn_Click, "Obj_Get" => sound.Obj_Get, "Win" => sound.Win, _ => sound.Rate };
        sound.Play_Sound(slot, c);
        s.Frames(1);
        Assert.Empty(device.Played);
        Preferences.SetInt(PrefKeys.Sound, 1);
        // The same call is now recorded, which shows that the switch caused the silence before.
        sound.Play_Sound(slot, c);
        Assert.Single(device.Played);
    }

    /// <summary>
    /// The guard ends somewhere between 0.02 s and 0.06 s: a second pop after one frame is dropped,
    /// after three it is heard.
    /// </summary>
    [Theory]
    [InlineData(1, 1)] // 0.02 s apart
    [InlineData(3, 2)] // 0.06 s apart
    public void Pops_closer_than_the_guard_merge_into_one(int framesApart, int heard)
    {
        var (s, sound, device) = PlayScene();
        using var _ = s;
        sound.Play_Sound(1, sound.Obj_Get);
        s.Frames(framesApart);
        sound.Play_Sound(1, sound.Obj_Get);
        Assert.Equal(heard, device.Played.Count(p => p.ClipName == "Obj_Get"));
    }

    /// <summary>
    /// The guard holds back a repeated pop, not the whole slot, so another clip passes in the same
    /// frame.
    /// </summary>
    [Fact]
    public void A_click_in_the_pop_slot_plays_while_the_guard_is_up()
    {
        var (s, sound, device) = PlayScene();
        using var _ = s;
        sound.Play_Sound(1, sound.Obj_Get);
        sound.Play_Sound(1, sound.Btn_Click);
        Assert.Equal(new[] { "Obj_Get", "Btn_Click" }, device.Played.Select(p => p.ClipName));
        Assert.Same(sound.Btn_Click, sound.Audio_Sources[1].Clip);
    }
}

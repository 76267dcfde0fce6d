/*
 * Tests how sounds are played, recorded and loaded, without anyone having to listen. xUnit makes a
 * new instance for each test case, so each one gets its own headless host and Dispose ends it. The
 * playing tests put sources in the host's world, move time on with RunFrames or RunSeconds, and
 * read what the silent device wrote in Played. The loading tests write temporary files, with Wav
 * supplying valid bytes, and delete them in a finally block.
 */
using System.Text;
using Quillfern.Engine.Audio;
using Quillfern.Engine.Core;
using Quillfern.Engine.Hosting;
using Quillfern.Engine.Scenes;

namespace Quillfern.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.StartProcess();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The length decides when a source stops by itself, so tests rely on it: 0.2 seconds becomes
    /// 1600 samples at 8000 a second.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.FromSamples(name, Enumerable.Range(0, (int)(seconds * 8000)).Select(i => MathF.Sin(i * 0.3f)).ToArray(), 8000);

    [Fact]
    public void Clips_play_through_the_silent_device_in_the_order_asked()
    {
        var device = (SilentAudioDevice)AudioDevice.Install(_host.Runtime, silent: true);
        var sounds = new SceneObject("SoundManager");
        var slot0 = sounds.AddComponent<AudioSource>();
        var slot1 = sounds.AddComponent<AudioSource>();
        _host.Runtime.World.Add(sounds);
        var coin = Tone("coin", 0.2f);
        var crash = Tone("crash", 0.5f);

        var sources = sounds.GetComponents<AudioSource>();
        Assert.Equal([slot0, slot1], sources);
        sources[1].Clip = crash;
        sources[1].Play();
        // Six frames are 0.1 seconds of the host's time, which is the start time expected below
        // for the first coin.
        _host.RunFrames(6);
        sources[0].Clip = coin;
        sources[0].Play();
        // Playing a source that is already playing counts as a new play, hence two coins in the
        // record.
        sources[0].Play(); // again from the start

        Assert.Equal(["crash", "coin", "coin"], device.Played.Select(p => p.ClipName));
        Assert.All(device.Played, p => Assert.Equal("SoundManager", p.SourceName));
        Assert.Equal(0.1f, device.Played[1].Time, 3);
        Assert.True(slot0.IsPlaying);
        // By now the coin's 0.2 seconds are over, while the crash, started 0.1 seconds earlier, is
        // 0.4 seconds into its 0.5.
        _host.RunSeconds(0.3f);
        Assert.False(slot0.IsPlaying);
        Assert.True(slot1.IsPlaying);
        slot1.Stop();
        Assert.False(slot1.IsPlaying);
    }

    [Fact]
    public void Without_an_installed_device_sources_fall_back_to_a_silent_one()
    {
        var o = new SceneObject("Beeper");
        var source = o.AddComponent<AudioSource>(s => s.Clip = Tone("beep", 0.1f));
        _host.Runtime.World.Add(o);
        source.Play();
        // No device was installed, so the one found here came from the fallback; its record must
        // already hold the play that called for it.
        var device = Assert.IsType<SilentAudioDevice>(_host.Runtime.Audio);
        Assert.Single(device.Played);
        new SceneObject("Empty").AddComponent<AudioSource>().Play(); // no clip: nothing, no error
        Assert.Single(device.Played);
    }

    // A long session without a sound card plays thousands of sounds: the record keeps the latest, in order, and stops growing.
    [Fact]
    public void The_silent_record_keeps_the_latest_plays_in_order_without_growing_past_its_length()
    {
        var device = (SilentAudioDevice)AudioDevice.Install(_host.Runtime, silent: true);
        var o = new SceneObject("Sounds");
        var source = o.AddComponent<AudioSource>();
        _host.Runtime.World.Add(o);
        var clips = Enumerable.Range(0, 3000).Select(i => Tone("c" + i, 0.01f)).ToList();
        foreach (var clip in clips)
        {
            source.Clip = clip;
            source.Play();
        }
        // A range, not an exact count, leaves the device free to choose when it trims. The
        // expected names follow from whatever count it kept: with 1000 kept, they are c2000 to
        // c2999.
        Assert.InRange(device.Played.Count, 512, 1024);
        var expected = clips.Skip(clips.Count - device.Played.Count).Select(c => c.Name);
        Assert.Equal(expected, device.Played.Select(p => p.ClipName));
    }

    [Fact]
    public void Asking_for_the_sound_card_never_fails_the_game()
    {
        // On CI there is no sound card: the silent device takes over. Where there is one, it just plays.
        var device = AudioDevice.Install(_host.Runtime, silent: false);
        var o = new SceneObject("Beeper");
        var source = o.AddComponent<AudioSource>(s => s.Clip = Tone("beep", 0.05f));
        _host.Runtime.World.Add(o);
        source.Play();
        _host.RunFrames(2);
        source.Stop();
        Assert.Same(device, _host.Runtime.Audio);
        // Only the silent device has a record to read, so the cast must stay behind the IsAudible
        // check.
        if (!device.IsAudible) Assert.Single(((SilentAudioDevice)device).Played);
    }

    [Theory]
    [InlineData(16, 1)]
    [InlineData(16, 2)]
    [InlineData(8, 1)]
    public void Wav_files_load_with_their_rate_channels_and_length(int bits, int channels)
    {
        const int rate = 22050;
        // Half a second's worth of frames, whatever the channel count: stereo holds twice the
        // samples but must still report a length of 0.5.
        var frames = rate / 2;
        var path = Path.Combine(Path.GetTempPath(), $"qf-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(path, Wav(bits, channels, rate, frames));
            var clip = AudioClip.Load(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            Assert.Equal(rate, clip.SampleRate);
            Assert.Equal(channels, clip.Channels);
            Assert.Equal(0.5f, clip.Length, 3);
            // The range leaves room for rounding: an 8-bit peak is cut from 63.5 to 63 steps above
            // the middle, about 0.49 of 128.
            Assert.InRange(clip.Samples.Max(), 0.45f, 0.51f); // written at half scale
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Files_that_are_not_sounds_are_refused_with_their_name()
    {
        var path = Path.Combine(Path.GetTempPath(), $"qf-{Guid.NewGuid():N}.wav");
        File.WriteAllText(path, "not a sound");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));
            Assert.Contains(path, e.Message);
        }
        finally { File.Delete(path); }
        // A missing file must be told apart from a bad one; Assert.Throws accepts just this exact
        // type.
        Assert.Throws<FileNotFoundException>(() => AudioClip.Load("/no/such.ogg"));
    }

    /// <summary>
    /// Builds a minimal uncompressed WAV file in memory. BinaryWriter writes little-endian, as the
    /// format requires, and the casts to short matter because they set the width of the header
    /// fields.
    /// </summary>
    private static byte[] Wav(int bits, int channels, int rate, int frames)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        var bytes = bits / 8;
        var dataSize = frames * channels * bytes;
        // The 36 counts what follows the size field before the samples: 4 bytes for WAVE, 24 for
        // the format chunk and 8 for the data chunk's header.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + dataSize); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * bytes); w.Write((short)(channels * bytes)); w.Write((short)bits);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(dataSize);
        // Frames outside and channels inside interleave the samples; both stereo channels get the
        // same value.
        for (var f = 0; f < frames; f++)
        for (var c = 0; c < channels; c++)
        {
            var v = 0.5f * MathF.Sin(f * 0.05f);
            // 8-bit WAV samples are unsigned with silence at 128, while 16-bit ones are signed
            // around 0.
            if (bits == 8) w.Write((byte)(128 + (int)(v * 127)));
            else w.Write((short)(v * 32767));
        }
        return ms.ToArray();
    }
}

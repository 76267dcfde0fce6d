/*
 * Checks the clips of SoundLibrary as raw float samples: names, length, level, frequency content,
 * loudness over time and the round trip through a WAV file. Most tests fetch a clip by name
 * through Clip, from one static library they share, while Render calls ClipSynthesis directly so
 * that two separate renders can be compared. Spectrum.EnergyShare supplies the frequency
 * measurements. Apart from the repeat-render test, the sound checks are tolerances and not exact
 * waveforms, so a sound can be retuned within them.
 */
using Quillfern.Services;
using Quillfern.Services.Synth;

namespace Quillfern.Tests.Services;

public sealed class SoundLibraryTests
{
    private static readonly SoundLibrary Library = new();

    /// <summary>
    /// Single throws on a missing or repeated name, so each lookup also proves that the name is
    /// unique.
    /// </summary>
    private static float[] Clip(string name) => Library.All.Single(c => c.Name == name).Samples;

    /// <summary>
    /// Synthesises anew on each call; fetching from the shared library twice would only compare an
    /// array with itself. A new clip name needs its own arm here, or the default arm throws.
    /// </summary>
    private static float[] Render(string name) => name switch
    {
        "Btn_Click" => ClipSynthesis.ButtonClick(),
        "Obj_Get" => ClipSynthesis.ObjectPop(),
        "Clapping" => ClipSynthesis.Clapping(),
        "Win" => ClipSynthesis.WinJingle(),
        "Loose1" => ClipSynthesis.Crash(),
        "Loose2" => ClipSynthesis.Aww(),
        "Rate" => ClipSynthesis.Chime(),
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void The_library_holds_the_seven_clips_by_name_at_44100_hz()
    {
        Assert.Equal(44100, SoundLibrary.SampleRate);
        // Equal compares the sequences element by element, so the order of All is checked too.
        Assert.Equal(new[] { "Btn_Click", "Obj_Get", "Clapping", "Win", "Loose1", "Loose2", "Rate" }, Library.All.Select(c => c.Name));
        // Same compares references: the property and the entry in All must share one array, not
        // merely hold equal samples.
        Assert.Same(Library.Btn_Click, Clip("Btn_Click"));
        Assert.Same(Library.Obj_Get, Clip("Obj_Get"));
        Assert.Same(Library.Clapping, Clip("Clapping"));
        Assert.Same(Library.Win, Clip("Win"));
        Assert.Same(Library.Loose1, Clip("Loose1"));
        Assert.Same(Library.Loose2, Clip("Loose2"));
        Assert.Same(Library.Rate, Clip("Rate"));
    }

    [Theory]
    [InlineData("Btn_Click", 0.02, 0.1)]
    [InlineData("Obj_Get", 0.06, 0.12)]
    [InlineData("Clapping", 1.0, 1.4)]
    [InlineData("Win", 0.8, 1.3)]
    [InlineData("Loose1", 0.45, 0.8)]
    [InlineData("Loose2", 0.5, 1.2)]
    [InlineData("Rate", 0.4, 1.3)]
    public void Each_clip_is_clean_level_and_the_right_length(string name, double minSeconds, double maxSeconds)
    {
        var s = Clip(name);
        var seconds = s.Length / (double)SoundLibrary.SampleRate;

        Assert.InRange(seconds, minSeconds, maxSeconds);
        // Needed beside the peak check, because Max passes over NaN when other values are present.
        Assert.DoesNotContain(s, v => !float.IsFinite(v));
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 1.0f);
        // A mean away from zero is a constant offset, which takes up headroom without being heard.
        Assert.InRange(s.Average(v => (double)v), -0.005, 0.005);
        // Both ends come from and go to silence, so playing it never clicks.
        Assert.All(s.Take(8).Concat(s.TakeLast(8)), v => Assert.InRange(v, -0.01f, 0.01f));
    }

    [Theory]
    [InlineData("Btn_Click")]
    [InlineData("Obj_Get")]
    [InlineData("Clapping")]
    [InlineData("Win")]
    [InlineData("Loose1")]
    [InlineData("Loose2")]
    [InlineData("Rate")]
    public void Every_render_is_the_same(string name) => Assert.Equal(Render(name), Render(name));

    /// <summary>
    /// Bands ending at 22050 Hz reach half the sample rate. The two Loose1 rows split the spectrum
    /// at 1000 Hz and ask for 0.3 and 0.1, leaving the other 0.6 free to fall on either side.
    /// </summary>
    [Theory]
    [InlineData("Obj_Get", 1000, 22050, 0.8)]   // bright
    [InlineData("Clapping", 500, 6000, 0.75)]  // hand claps sit in the mid band
    [InlineData("Win", 450, 4500, 0.85)]       // the C5..C6 bells and their overtones
    [InlineData("Rate", 800, 6000, 0.85)]      // A5 and E6 bells
    [InlineData("Loose2", 200, 2000, 0.85)]    // a soft, low voice
    [InlineData("Loose1", 0, 1000, 0.3)]       // the crash has weight below ...
    [InlineData("Loose1", 1000, 22050, 0.1)]   // ... and grit above
    public void The_energy_sits_where_the_sound_should(string name, double lowHz, double highHz, double minShare) =>
        Assert.True(Spectrum.EnergyShare(Clip(name), SoundLibrary.SampleRate, lowHz, highHz) >= minShare);

    [Fact]
    public void The_click_is_over_almost_at_once()
    {
        var s = Clip("Btn_Click");
        double Energy(IEnumerable<float> part) => part.Sum(v => (double)v * v);
        // 44100 / 50 = 882 samples, which is 20 ms.
        var first20Ms = Energy(s.Take(SoundLibrary.SampleRate / 50));
        Assert.True(first20Ms >= 0.95 * Energy(s));
    }

    [Fact]
    public void The_win_jingle_climbs_note_by_note()
    {
        // Each arpeggio note lands ~110 ms after the last: the loudness jumps at each onset.
        var s = Clip("Win");
        // Takes a window in seconds. Max throws on an empty sequence, so the clip has to run past
        // the start of the last window, 0.9 s.
        float Peak(double from, double to) =>
            s.Skip((int)(from * 44100)).Take((int)((to - from) * 44100)).Max(MathF.Abs);
        Assert.True(Peak(0.11, 0.13) > 1.2f * Peak(0.10, 0.11));
        Assert.True(Peak(0.33, 0.36) > Peak(0.30, 0.33));
        // The tail must have decayed to under 30% of the peak around the onset near 0.33 s.
        Assert.True(Peak(0.9, 1.0) < 0.3f * Peak(0.33, 0.4));
    }

    [Fact]
    public void A_clip_written_as_wav_reads_back_as_16_bit_mono_pcm()
    {
        var path = Path.Combine(Path.GetTempPath(), $"qf-pop-{Guid.NewGuid():N}.wav");
        var s = Clip("Obj_Get");
        try
        {
            WavFile.Write(path, s, SoundLibrary.SampleRate);
            var bytes = File.ReadAllBytes(path);

            // These fixed offsets hold only while the data chunk directly follows a 16-byte format
            // chunk; an extra chunk would move the size at 40 and the samples at 44.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            Assert.Equal(s.Length * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44 + s.Length * 2, bytes.Length);
            // Scaled by 32767, so half a step is 1 / 65534, about 1.53e-5, just inside the 2e-5
            // tolerance below.
            var pcm = Enumerable.Range(0, s.Length).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i) / 32767f).ToArray();
            for (var i = 0; i < s.Length; i++) Assert.Equal(s[i], pcm[i], 2e-5); // within half a step of 16 bits
        }
        finally { File.Delete(path); }
    }
}

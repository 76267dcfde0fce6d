/*
 * Holds decoded sound as a float array with its rate and channel count, from which the frame count
 * and length are derived. Clips come from FromSamples, which checks and copies the caller's array,
 * or from Load, which picks a decoder by file extension. Every route ends in the private
 * constructor, which checks nothing itself, so the factories must pass a positive rate and channel
 * count.
 */
namespace Quillfern.Engine.Audio;

/// <summary>A sound kept in memory as float samples (interleaved when there are several channels).</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    /// <summary>
    /// This hands out the clip's own array, so writing to it changes the clip.
    /// </summary>
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// One frame is one sample for each channel: 88200 stereo samples are 44100 frames, one second
    /// at 44100 Hz.
    /// </summary>
    public int Frames => Samples.Length / Channels;
    /// <summary>Seconds of sound.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>A mono clip from samples between −1 and 1, for sounds made in code.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate) => FromSamples(name, samples, sampleRate, 1);

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "One or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(samples));
        // The clone keeps later changes to the caller's array out of the clip.
        return new AudioClip(name, (float[])samples.Clone(), sampleRate, channels);
    }

    /// <summary>Loads a WAV (PCM 8, 16, 24 or 32 bit, or float) or OGG Vorbis file; the clip is named after the file.</summary>
    public static AudioClip Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No sound file at '{path}'.", path);
        var name = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext == ".wav")
        {
            var (samples, rate, channels) = WavReader.Read(File.ReadAllBytes(path), path);
            return new AudioClip(name, samples, rate, channels);
        }
        if (ext == ".ogg") return LoadWithRaylib(path, name);
        throw new NotSupportedException($"'{path}': only WAV and OGG sounds can be loaded.");
    }

    private static unsafe AudioClip LoadWithRaylib(string path, string name)
    {
        // Decoding needs no audio device, so this works headless too.
        var wave = Raylib_cs.Raylib.LoadWave(path);
        if (wave.Data == null || wave.SampleCount == 0) throw new InvalidDataException($"'{path}' is not a sound this engine can read.");
        try
        {
            var channels = (int)Math.Min(wave.Channels, 2u);
            var p = Raylib_cs.Raylib.LoadWaveSamples(wave);
            // SampleCount is used as a count per channel here, so the buffer needs it times the
            // channels.
            var all = new float[wave.SampleCount * wave.Channels];
            new ReadOnlySpan<float>(p, all.Length).CopyTo(all);
            // The native buffer can be released now because its samples were copied into the
            // managed array.
            Raylib_cs.Raylib.UnloadWaveSamples(p);
            // Clips carry at most two channels, so only the first two of each frame are kept,
            // without mixing. With six channels, frame 1 takes items 6 and 7 and writes them to 2
            // and 3.
            if (wave.Channels > 2)
            {
                var two = new float[wave.SampleCount * 2];
                for (var f = 0; f < wave.SampleCount; f++)
                {
                    two[f * 2] = all[f * wave.Channels];
                    two[f * 2 + 1] = all[f * wave.Channels + 1];
                }
                all = two;
            }
            return new AudioClip(name, all, (int)wave.SampleRate, channels);
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }

    public override string ToString() => $"AudioClip '{Name}' {Length:0.###} s";
}

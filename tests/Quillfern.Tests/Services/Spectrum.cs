/*
 * Measures how much of a clip's energy lies in a frequency band. EnergyShare pads the samples to a
 * power of two, lets Fft transform that array in place, then compares the power of the bins in the
 * band with the total.
 */
using System.Numerics;

namespace Quillfern.Tests.Services;

/// <summary>A rough power spectrum of a clip (radix-2 FFT over the zero-padded clip).</summary>
internal static class Spectrum
{
    /// <summary>The share of the clip's energy between <paramref name="lowHz"/> and <paramref name="highHz"/>.</summary>
    public static double EnergyShare(float[] samples, int sampleRate, double lowHz, double highHz)
    {
        // Fft needs a power of two: 3000 samples give n = 4096, the rest staying zero.
        var n = 1;
        while (n < samples.Length) n <<= 1;
        var x = new Complex[n];
        for (var i = 0; i < samples.Length; i++) x[i] = samples[i];
        Fft(x);

        double inBand = 0, total = 0;
        // Skips bin 0, the constant offset; for real input the upper half only mirrors the lower.
        for (var k = 1; k < n / 2; k++)
        {
            var power = x[k].Magnitude * x[k].Magnitude;
            var hz = k * (double)sampleRate / n;
            total += power;
            if (hz >= lowHz && hz < highHz) inBand += power;
        }
        return total == 0 ? 0 : inBand / total;
    }

    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Reorders by reversed index bits: for n = 8, index 1 swaps with 4. The i < j test stops a
        // second swap undoing the first.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}

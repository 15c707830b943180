using System.Numerics;

namespace Tessera.Desktop.Tests.Audio;

/// <summary>Power spectra of rendered clips: energy shares of frequency bands and the strongest partial near a pitch.</summary>
internal static class Spectrum
{
    /// <summary>Power per FFT bin of the whole clip (zero-padded to a power of two), bins 0 … N/2.</summary>
    public static (double[] Power, double BinHz) Of(float[] samples, int sampleRate = Synth.SampleRate)
    {
        var n = 1;
        while (n < samples.Length) n <<= 1;
        var x = new Complex[n];
        for (var i = 0; i < samples.Length; i++) x[i] = samples[i];
        Fft(x);
        var power = new double[n / 2 + 1];
        for (var k = 0; k <= n / 2; k++) power[k] = x[k].Magnitude * x[k].Magnitude;
        return (power, sampleRate / (double)n);
    }

    /// <summary>The share (0 … 1) of the clip's energy between <paramref name="lowHz"/> and <paramref name="highHz"/>.</summary>
    public static double BandShare(float[] samples, double lowHz, double highHz, int sampleRate = Synth.SampleRate)
    {
        var (power, binHz) = Of(samples, sampleRate);
        double band = 0, total = 0;
        for (var k = 1; k < power.Length; k++)
        {
            total += power[k];
            var f = k * binHz;
            if (f >= lowHz && f < highHz) band += power[k];
        }
        return total <= 0 ? 0 : band / total;
    }

    /// <summary>Frequency of the strongest partial between <paramref name="lowHz"/> and <paramref name="highHz"/>, refined between bins.</summary>
    public static double PeakHz(float[] samples, double lowHz, double highHz, int sampleRate = Synth.SampleRate)
    {
        // Zero-padded to eight times the clip for a fine grid, then a parabola through the log power.
        var padded = new float[samples.Length * 8];
        samples.CopyTo(padded, 0);
        var (power, binHz) = Of(padded, sampleRate);
        var best = -1;
        for (var k = (int)(lowHz / binHz); k <= (int)(highHz / binHz) && k < power.Length - 1; k++)
            if (k > 0 && (best < 0 || power[k] > power[best])) best = k;
        double a = Math.Log(power[best - 1] + 1e-30), b = Math.Log(power[best] + 1e-30), c = Math.Log(power[best + 1] + 1e-30);
        var shift = 0.5 * (a - c) / (a - 2 * b + c);
        return (best + shift) * binHz;
    }

    private static void Fft(Complex[] x)
    {
        var n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * wk;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}

namespace Tessera.Desktop.Audio;

/// <summary>
/// Loudness of a mono clip as a listener hears it: the ITU-R BS.1770 K-weighting (a high shelf near
/// 1.7 kHz and a high-pass near 38 Hz, derived for our sample rate), then mean square in dB (LUFS).
/// Effects are compared by their momentary maximum: the loudest 400 ms window, the measure that
/// matches how loud a short sound seems next to another. Values in LUFS (LU for differences).
/// </summary>
internal static class Loudness
{
    /// <summary>Momentary window: 400 ms.</summary>
    public const double WindowSeconds = 0.4;

    /// <summary>Distance between two momentary windows: 10 ms, fine enough for 30 ms clicks.</summary>
    public const double HopSeconds = 0.01;

    /// <summary>Loudness reported for silence.</summary>
    public const double Silence = -120;

    /// <summary>The clip through the K-weighting filters (a new buffer).</summary>
    public static double[] KWeighted(ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        var (shelf, highPass) = KFilters(sampleRate);
        var output = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++) output[i] = highPass.Next(shelf.Next(samples[i]));
        return output;
    }

    /// <summary>The two K-weighting stages for the sample rate, at rest.</summary>
    private static (Biquad Shelf, Biquad HighPass) KFilters(int sampleRate)
    {
        // Stage 1: the head's high shelf (+4 dB above about 1.7 kHz).
        var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
        const double q1 = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q1 + k * k;
        var shelf = new Biquad((vh + vb * k / q1 + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q1 + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q1 + k * k) / a0);
        // Stage 2: the revised low-frequency B curve (a high-pass near 38 Hz).
        k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
        const double q2 = 0.5003270373238773;
        a0 = 1 + k / q2 + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q2 + k * k) / a0);
        return (shelf, highPass);
    }

    /// <summary>
    /// The loudest 400 ms window of the clip, in LUFS. Windows slide in 10 ms hops and run past both
    /// ends into silence, so a clip shorter than a window is measured as heard: its energy over 400 ms.
    /// </summary>
    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        var (shelf, highPass) = KFilters(sampleRate);
        var n = samples.Length;
        var window = (int)Math.Round(WindowSeconds * sampleRate);
        var hop = Math.Max(1, (int)Math.Round(HopSeconds * sampleRate));
        // Prefix sums of the weighted squares, so every window is one subtraction. Windows start and
        // end on multiples of the step shared by the hop and the window (441 samples at 44.1 kHz), so
        // only those sums are kept, a window's worth of them in a ring: 41 numbers, not one per sample.
        var step = Gcd(hop, window);
        var slots = window / step + 1;
        Span<double> ring = slots <= 1024 ? stackalloc double[slots] : new double[slots];
        ring.Clear();
        var prefix = 0.0;
        var summed = 0;
        var best = 0.0;
        for (var end = hop; end < n + window; end += hop)
        {
            var hi = Math.Min(end, n);
            for (; summed < hi; summed++)
            {
                var w = highPass.Next(shelf.Next(samples[summed]));
                prefix += w * w;
                if ((summed + 1) % step == 0) ring[(summed + 1) / step % slots] = prefix;
            }
            // The window's start is a multiple of the step (or the clip's start, whose sum is 0); its end is `prefix`.
            var lo = Math.Max(end - window, 0);
            best = Math.Max(best, (prefix - ring[lo / step % slots]) / window);
        }
        return ToLufs(best);
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>Loudness of the whole clip (mean square over its length, no gating), in LUFS: for steady sounds such as the music.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate = Synth.SampleRate)
    {
        if (samples.Length == 0) return Silence;
        var weighted = KWeighted(samples, sampleRate);
        var sum = 0.0;
        foreach (var x in weighted) sum += x * x;
        return ToLufs(sum / weighted.Length);
    }

    /// <summary>Peak of the clip in dBFS.</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var x in samples) peak = Math.Max(peak, Math.Abs(x));
        return peak <= 0 ? Silence : 20 * Math.Log10(peak);
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 1e-12 ? Silence : -0.691 + 10 * Math.Log10(meanSquare);

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}

using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Audio;

/// <summary>Oscillator shapes, built additively so no harmonic passes the Nyquist limit (no aliasing hiss).</summary>
internal enum Wave { Sine, Triangle, Square, Saw }

/// <summary>Noise filter modes (a state-variable filter).</summary>
internal enum FilterMode { LowPass, BandPass, HighPass }

/// <summary>
/// Amplitude envelope: a linear attack, then an exponential decay with time constant
/// <see cref="DecayTau"/> (infinite: a sustain), and a linear release over the last
/// <see cref="Release"/> seconds of the note so every note ends at exactly zero. Times in seconds.
/// </summary>
internal readonly record struct Env(double Attack, double DecayTau, double Release = 0.01)
{
    public double At(double t, double length)
    {
        if (t < 0 || t >= length) return 0;
        var a = t < Attack ? t / Attack : Math.Exp(-(t - Attack) / DecayTau);
        var left = length - t;
        if (left < Release) a *= left / Release;
        return a;
    }
}

/// <summary>Small additive and subtractive building blocks that write into float buffers at 44.1 kHz.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;
    private const double Nyquist = SampleRate / 2.0;

    private const int SineSize = 4096;
    private static readonly double[] SineTable = Enumerable.Range(0, SineSize + 1).Select(i => Math.Sin(2 * Math.PI * i / SineSize)).ToArray();

    /// <summary>sin(2π·<paramref name="cycles"/>) from a table with linear interpolation (error below 1e-6).</summary>
    // Hot sample loops: compiled optimised from the first call, as they run once at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sin(double cycles)
    {
        var x = (cycles - Math.Floor(cycles)) * SineSize;
        var i = (int)x;
        var frac = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * SampleRate)];

    public static int Index(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Frequency of a note <paramref name="semitones"/> away from A4 (440 Hz).</summary>
    public static double Note(double semitones) => 440.0 * Math.Pow(2, semitones / 12.0);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds whose frequency glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/> Hz. At most <paramref name="maxHarmonics"/>
    /// harmonics, each further one also below Nyquist; <paramref name="rolloff"/> (0 … 1) softens the upper ones.
    /// </summary>
    // Hot sample loops: compiled optimised from the first call, as they run once at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buf, double start, double length, double f0, double f1, Wave wave, double amp, Env env,
        int maxHarmonics = 12, double rolloff = 0.0, double vibratoHz = 0, double vibratoDepth = 0)
    {
        var i0 = Math.Max(0, Index(start));
        var n = Math.Min(buf.Length - i0, Index(length));
        var phase = 0.0;
        // The glide advances by one constant factor per sample: exponential in time without a Pow per sample.
        var step = Math.Pow(f1 / f0, 1.0 / Math.Max(1, Index(length)));
        var glide = f0;
        // The envelope's decay is a constant factor per sample as well.
        var attackSamples = env.Attack * SampleRate;
        var decayStep = double.IsPositiveInfinity(env.DecayTau) ? 1.0 : Math.Exp(-1.0 / (env.DecayTau * SampleRate));
        var decay = 1.0;
        var releaseSamples = Math.Max(1.0, env.Release * SampleRate);
        var total = length * SampleRate;
        var coefficients = Harmonics(wave, Math.Max(f0, f1) * (1 + vibratoDepth), maxHarmonics, rolloff);
        for (var i = 0; i < n; i++)
        {
            double e;
            if (i < attackSamples) e = i / attackSamples;
            else
            {
                e = decay;
                decay *= decayStep;
            }
            var left = total - i;
            if (left < releaseSamples) e *= Math.Max(0, left / releaseSamples);
            var f = glide;
            glide *= step;
            if (vibratoDepth > 0) f *= 1 + vibratoDepth * Sin(vibratoHz * i / SampleRate);
            phase += f / SampleRate;
            if (phase >= 1) phase -= Math.Floor(phase);
            if (e <= 1e-5) continue;
            buf[i0 + i] += (float)(amp * e * Shape(phase, coefficients));
        }
    }

    /// <summary>
    /// Harmonic gains of <paramref name="wave"/> for a tone reaching <paramref name="fMax"/> Hz: at most
    /// <paramref name="maxHarmonics"/>, none at or above 90 % of Nyquist, the upper ones softened by <paramref name="rolloff"/>.
    /// </summary>
    public static double[] Harmonics(Wave wave, double fMax, int maxHarmonics, double rolloff)
    {
        if (wave == Wave.Sine) return [1.0];
        var limit = Math.Max(1, Math.Min(maxHarmonics, (int)(Nyquist * 0.9 / Math.Max(1, fMax))));
        var gains = new double[limit];
        var soften = 1.0;
        for (var k = 1; k <= limit; k++)
        {
            gains[k - 1] = soften * wave switch
            {
                Wave.Triangle => k % 2 == 0 ? 0 : ((k / 2) % 2 == 0 ? 1.0 : -1.0) / (k * k) * 8 / (Math.PI * Math.PI),
                Wave.Square => k % 2 == 0 ? 0 : 4 / (Math.PI * k),
                _ => 2 / (Math.PI * k) * (k % 2 == 0 ? -1 : 1),
            };
            soften *= 1 - rolloff;
        }
        return gains;
    }

    /// <summary>One sample of a harmonic series at <paramref name="phase"/> cycles.</summary>
    // Hot sample loops: compiled optimised from the first call, as they run once at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Shape(double phase, double[] gains)
    {
        var current = Sin(phase);
        if (gains.Length == 1) return gains[0] * current;
        // sin(kx) by the Chebyshev recurrence: one table sine and one cosine per sample whatever the count.
        var twoCos = 2 * Sin(phase + 0.25);
        double previous = 0, sum = 0;
        for (var k = 0; k < gains.Length; k++)
        {
            sum += gains[k] * current;
            var next = twoCos * current - previous;
            previous = current;
            current = next;
        }
        return sum;
    }

    /// <summary>
    /// Adds a bell or mallet: a sine partial series with frequency ratios <paramref name="ratios"/> and gains
    /// <paramref name="gains"/>; the upper partials die faster (decay divided by the ratio).
    /// </summary>
    public static void Bell(float[] buf, double start, double length, double f, double amp, double decayTau,
        double[] ratios, double[] gains, double attack = 0.002)
    {
        for (var p = 0; p < ratios.Length; p++)
        {
            var fp = f * ratios[p];
            if (fp >= Nyquist * 0.9) continue;
            Tone(buf, start, length, fp, fp, Wave.Sine, amp * gains[p], new Env(attack, decayTau / Math.Sqrt(ratios[p]), 0.02));
        }
    }

    /// <summary>
    /// Adds filtered white noise; the filter's cutoff glides exponentially from <paramref name="cut0"/> to
    /// <paramref name="cut1"/> Hz. <paramref name="q"/> is the resonance (0.5 soft … 5 sharp).
    /// </summary>
    // Hot sample loops: compiled optimised from the first call, as they run once at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, double start, double length, double amp, Env env, FilterMode mode,
        double cut0, double cut1, double q, Random rng)
    {
        var i0 = Math.Max(0, Index(start));
        var n = Math.Min(buf.Length - i0, Index(length));
        // Trapezoidal (topology-preserving) state-variable filter: stable at any cutoff below Nyquist.
        double ic1 = 0, ic2 = 0;
        var k = 1 / q;
        var ratio = cut1 / cut0;
        double a1 = 0, a2 = 0, a3 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            if (i % 16 == 0)
            {
                // The cutoff moves slowly: new coefficients every 16 samples (0.36 ms) are smooth enough.
                var cutoff = Math.Min(cut0 * Math.Pow(ratio, t / length), Nyquist * 0.9);
                var g = Math.Tan(Math.PI * cutoff / SampleRate);
                a1 = 1 / (1 + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }
            var input = rng.NextDouble() * 2 - 1;
            var v3 = input - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            var y = mode switch { FilterMode.LowPass => v2, FilterMode.BandPass => v1, _ => input - k * v1 - v2 };
            buf[i0 + i] += (float)(amp * env.At(t, length) * y);
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer (softens a mix), cutoff in Hz.</summary>
    // Hot sample loops: compiled optimised from the first call, as they run once at start-up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> buf, double cutoff)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
        double y = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = (float)y;
        }
    }

    /// <summary>A feedback echo (a touch of room): <paramref name="delay"/> seconds, <paramref name="feedback"/> 0 … 0.9.</summary>
    public static void Echo(float[] buf, double delay, double feedback, double mix) => Echo(buf, [], delay, feedback, mix);

    /// <summary>The echo over <paramref name="head"/> followed by <paramref name="tail"/>, as if they were one buffer.</summary>
    public static void Echo(Span<float> head, Span<float> tail, double delay, double feedback, double mix)
    {
        if (Index(delay) <= 0) return;
        var echo = new EchoLine(delay, feedback, mix);
        echo.Process(head);
        echo.Process(tail);
    }

    /// <summary>Removes any DC offset (a constant shift would click at the clip's ends).</summary>
    public static void RemoveDc(float[] buf)
    {
        if (buf.Length == 0) return;
        double mean = 0;
        foreach (var s in buf) mean += s;
        mean /= buf.Length;
        for (var i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] - mean);
    }

    /// <summary>
    /// Scales the buffer to <paramref name="targetLufs"/> (momentary maximum) with its peak at most
    /// <paramref name="ceilingDb"/> dBFS: where the gain would push a transient past the ceiling, the
    /// transient alone is brought down (a look-ahead peak limiter), and the gain is corrected again so
    /// the loudness still lands on the target. A silent buffer stays silent.
    /// </summary>
    public static void NormalizeLoudness(float[] buf, double targetLufs, double ceilingDb)
    {
        var ceiling = (float)Math.Pow(10, ceilingDb / 20);
        for (var pass = 0; pass < 4; pass++)
        {
            var loudness = Loudness.MomentaryMax(buf);
            if (loudness <= Loudness.Silence) return;
            var gain = (float)Math.Pow(10, (targetLufs - loudness) / 20);
            for (var i = 0; i < buf.Length; i++) buf[i] *= gain;
            if (Math.Abs(targetLufs - loudness) < 0.05 && Loudness.PeakDb(buf) <= ceilingDb + 1e-3) return;
            LimitPeaks(buf, ceiling);
        }
    }

    /// <summary>
    /// Brings every sample under <paramref name="ceiling"/> with a smooth gain: the gain reaches each
    /// peak's reduction 2 ms before it and recovers over 40 ms, so transients are tamed without clicks.
    /// </summary>
    // One pass in place: a sample's need (the gain that brings it under the ceiling) is read from
    // the input before the pass reaches it, so only the look-ahead's needs are kept.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LimitPeaks(float[] buf, float ceiling)
    {
        var ahead = Index(0.002);
        var needs = new float[ahead + 1];
        float Need(int i)
        {
            var a = Math.Abs(buf[i]);
            return a > ceiling ? ceiling / a : 1f;
        }
        for (var i = 0; i < ahead && i < buf.Length; i++) needs[i % needs.Length] = Need(i);
        var release = (float)Math.Exp(-1.0 / (0.04 * SampleRate));
        var held = 1f;
        for (var i = 0; i < buf.Length; i++)
        {
            if (i + ahead < buf.Length) needs[(i + ahead) % needs.Length] = Need(i + ahead);
            // The gain at a sample is the smallest need within the look-ahead, eased in linearly...
            var g = 1f;
            for (var j = 0; j <= ahead && i + j < buf.Length; j++)
                g = Math.Min(g, 1 - (1 - needs[(i + j) % needs.Length]) * (1 - j / (float)(ahead + 1)));
            // ...and recovers exponentially after it; never above the sample's own need, so no sample passes the ceiling.
            held = Math.Min(g, held * release + (1 - release));
            buf[i] *= held;
        }
    }

    /// <summary>Short raised-cosine fades at both ends so a clip never starts or stops with a click.</summary>
    public static void Fade(float[] buf, double inSeconds = 0.003, double outSeconds = 0.01)
    {
        var fi = Math.Min(buf.Length / 2, Index(inSeconds));
        var fo = Math.Min(buf.Length / 2, Index(outSeconds));
        for (var i = 0; i < fi; i++) buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (var i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
    }

    /// <summary>16-bit samples of a float buffer (−1 … 1), rounded and clamped.</summary>
    public static short[] ToPcm16(float[] buf)
    {
        var pcm = new short[buf.Length];
        for (var i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * 32767.0), short.MinValue + 1, short.MaxValue);
        return pcm;
    }
}

/// <summary>
/// A feedback echo that runs on over consecutive buffers as over one: it keeps the last delay's worth
/// of input and of echo (a ring each), never a copy of the whole signal, and feeds on the input as it
/// was, never on its own output.
/// </summary>
internal sealed class EchoLine(double delay, double feedback, double mix)
{
    private readonly float[] _dry = new float[Math.Max(1, Synth.Index(delay))];
    private readonly float[] _wet = new float[Math.Max(1, Synth.Index(delay))];
    private int _at;
    private bool _filled;

    // Hot sample loops: compiled optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buf)
    {
        var d = _dry.Length;
        for (var j = 0; j < buf.Length; j++)
        {
            var w = _filled ? (float)((_dry[_at] + _wet[_at]) * feedback) : 0f;
            _dry[_at] = buf[j];
            _wet[_at] = w;
            buf[j] += (float)(w * mix);
            if (++_at == d)
            {
                _at = 0;
                _filled = true;
            }
        }
    }
}

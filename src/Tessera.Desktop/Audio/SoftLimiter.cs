namespace Tessera.Desktop.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter with a soft knee that keeps the output under full scale
/// whatever is summed into it (a six-line clear with its chimes, breaks and the music). Below
/// <see cref="Threshold"/> the signal passes untouched; above it the gain follows the peak envelope
/// (instant attack, so no sample can overshoot; a smooth release, so the gain does not pump) and
/// the knee bends the level towards <see cref="Ceiling"/>, never reaching it. The channels of a frame
/// share one gain so the stereo image stays put. Allocates nothing: it runs on the audio thread.
/// </summary>
internal sealed class SoftLimiter
{
    /// <summary>Linear level where limiting starts (−3 dBFS).</summary>
    public const float Threshold = 0.708f;

    /// <summary>Linear level the output approaches and never reaches (−0.2 dBFS).</summary>
    public const float Ceiling = 0.977f;

    /// <summary>Time for the gain to recover by a factor of e after a peak, in seconds.</summary>
    public const double ReleaseSeconds = 0.08;

    private readonly float _release;
    private float _envelope;

    public SoftLimiter(int sampleRate) => _release = (float)Math.Exp(-1.0 / (ReleaseSeconds * sampleRate));

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels <= 0) return;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++) peak = Math.Max(peak, Math.Abs(samples[i + c]));
            _envelope = peak > _envelope ? peak : _envelope * _release + peak * (1 - _release);
            if (_envelope <= Threshold) continue;
            var gain = Knee(_envelope) / _envelope;
            for (var c = 0; c < channels; c++) samples[i + c] *= gain;
        }
    }

    /// <summary>The output level for an input level above the threshold: a tanh bend from the threshold towards the ceiling.</summary>
    public static float Knee(float level)
    {
        if (level <= Threshold) return level;
        const float room = Ceiling - Threshold;
        return Threshold + room * MathF.Tanh((level - Threshold) / room);
    }
}

namespace Tessera.Desktop.Audio;

/// <summary>
/// A fade applied sample by sample to one playing stream, so a stop or a pause never cuts the
/// waveform mid-cycle. The main thread sets the target (0 to fade out, 1 to fade in); the audio
/// thread moves the gain towards it by a fixed step per frame in <see cref="Apply"/>. Once a fade
/// out has reached silence, <see cref="IsSilent"/> tells the main thread it may stop the stream.
/// </summary>
internal sealed class GainRamp
{
    /// <summary>Length of a full fade, in seconds: long enough to hide the cut, short enough to feel immediate.</summary>
    public const double FadeSeconds = 0.03;

    private readonly float _step;
    private volatile float _target = 1f;
    private float _gain = 1f;
    private volatile bool _silent;

    public GainRamp(int sampleRate) => _step = (float)(1.0 / (FadeSeconds * sampleRate));

    /// <summary>The gain the ramp is moving towards.</summary>
    public float Target => _target;

    /// <summary>True once a fade out has reached zero (the stream plays silence from then on).</summary>
    public bool IsSilent => _silent;

    /// <summary>Starts a fade to silence.</summary>
    public void FadeOut()
    {
        _target = 0f;
    }

    /// <summary>Starts a fade in from the current gain (from silence after a fade out).</summary>
    public void FadeIn()
    {
        _silent = false;
        _target = 1f;
    }

    /// <summary>Full gain at once (a fresh start from the clip's beginning, which is silent).</summary>
    public void Reset()
    {
        _gain = 1f;
        _silent = false;
        _target = 1f;
    }

    /// <summary>Applies the ramp to interleaved frames of <paramref name="channels"/> samples, in place.</summary>
    public void Apply(Span<float> samples, int channels)
    {
        if (channels <= 0) return;
        var target = _target;
        if (_gain == target && target == 1f) return;
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            if (_gain < target) _gain = Math.Min(target, _gain + _step);
            else if (_gain > target) _gain = Math.Max(target, _gain - _step);
            for (var c = 0; c < channels; c++) samples[i + c] *= _gain;
        }
        if (_gain == 0f && target == 0f) _silent = true;
    }
}

namespace Tessera.Runtime.Platform;

public static partial class PlatformServices
{
    /// <summary>The audio output: named clips and the channels that play them.</summary>
    public static IAudioOutput Audio { get; set; } = new RecordingAudioOutput();

    /// <summary>The device's vibration motor.</summary>
    public static IVibration Vibration { get; set; } = new RecordingVibration();

    static partial void ResetAudio()
    {
        Audio = new RecordingAudioOutput();
        Vibration = new RecordingVibration();
    }
}

/// <summary>A loaded piece of sound, known by name.</summary>
public interface IAudioClip
{
    string Name { get; }
    /// <summary>Length at pitch 1, in seconds.</summary>
    float LengthSeconds { get; }
}

/// <summary>
/// One playback channel (an audio source): plays one clip at a time with its own volume, pitch and
/// loop flag. Changing volume or pitch applies to the clip already playing.
/// </summary>
public interface IAudioChannel
{
    IAudioClip? Clip { get; set; }
    /// <summary>Linear gain, 0 … 1.</summary>
    float Volume { get; set; }
    /// <summary>Playback rate; 1 is the clip as recorded, 2 an octave up.</summary>
    float Pitch { get; set; }
    bool Loop { get; set; }
    /// <summary>True from <see cref="Play"/> until the clip ends (never for a loop) or the channel is stopped; false while paused.</summary>
    bool IsPlaying { get; }
    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or <see cref="Stop"/>) of a started clip.</summary>
    bool IsPaused { get; }
    /// <summary>Plays the clip from its start.</summary>
    void Play();
    void Stop();
    /// <summary>Holds the playing clip where it is; <see cref="UnPause"/> carries on from there.</summary>
    void Pause();
    void UnPause();
}

/// <summary>The platform's audio output.</summary>
public interface IAudioOutput
{
    /// <summary>False when no device plays anything (calls still succeed and play silently).</summary>
    bool IsAvailable { get; }
    /// <summary>When true nothing is heard; channels keep their state.</summary>
    bool Muted { get; set; }
    /// <summary>The clip registered under <paramref name="name"/>, or null.</summary>
    IAudioClip? GetClip(string name);
    /// <summary>Registers 16-bit mono samples under <paramref name="name"/> (replacing any clip of that name).</summary>
    IAudioClip LoadClip(string name, ReadOnlySpan<short> samples, int sampleRate);
    /// <summary>A new playback channel.</summary>
    IAudioChannel CreateChannel();
}

/// <summary>The device's vibration.</summary>
public interface IVibration
{
    /// <summary>One short vibration of the device.</summary>
    void Vibrate();

    /// <summary>Whether the device can vibrate at all; where it cannot, the game offers no vibration switch.</summary>
    bool IsAvailable => true;
}

/// <summary>One call made on a <see cref="RecordingAudioChannel"/>.</summary>
public sealed record AudioCall(int Channel, string Action, string? Clip, float Volume, float Pitch, bool Loop);

/// <summary>
/// A silent audio output that keeps every channel action in <see cref="Calls"/>. A channel plays a
/// clip for its length in unscaled frame time, so a busy channel frees itself as it would on a device.
/// Unknown clip names answer a clip of <see cref="DefaultClipLength"/> seconds, so the game's sound
/// table resolves without a synthesiser.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<string, RecordedClip> _clips = new();
    private readonly List<RecordingAudioChannel> _channels = new();

    /// <summary>Length of a clip that was never loaded, in seconds.</summary>
    public float DefaultClipLength { get; set; } = 0.25f;

    /// <summary>When false, unknown clip names answer null instead of a default clip.</summary>
    public bool AnswerUnknownClips { get; set; } = true;

    public bool IsAvailable { get; set; }
    public bool Muted { get; set; }

    /// <summary>When false (a long-running silent host) <see cref="Calls"/> stays empty.</summary>
    public bool RecordCalls { get; set; } = true;

    /// <summary>Every channel action in the order made.</summary>
    public List<AudioCall> Calls { get; } = new();

    public IReadOnlyList<RecordingAudioChannel> Channels => _channels;

    /// <summary>Names of the clips started with <see cref="IAudioChannel.Play"/>, in order.</summary>
    public IEnumerable<string> Played => Calls.Where(c => c.Action == "Play").Select(c => c.Clip ?? "");

    public IAudioClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        return AnswerUnknownClips ? _clips[name] = new RecordedClip(name, DefaultClipLength) : null;
    }

    public IAudioClip LoadClip(string name, ReadOnlySpan<short> samples, int sampleRate) =>
        _clips[name] = new RecordedClip(name, sampleRate > 0 ? samples.Length / (float)sampleRate : 0f);

    public IAudioChannel CreateChannel()
    {
        var channel = new RecordingAudioChannel(this, _channels.Count);
        _channels.Add(channel);
        return channel;
    }

    private sealed record RecordedClip(string Name, float LengthSeconds) : IAudioClip;
}

/// <summary>A silent channel that records its actions on its <see cref="RecordingAudioOutput"/>.</summary>
public sealed class RecordingAudioChannel : IAudioChannel
{
    private readonly RecordingAudioOutput _owner;
    private bool _started, _paused;
    private double _startTime, _pausedAt;

    internal RecordingAudioChannel(RecordingAudioOutput owner, int index)
    {
        _owner = owner;
        Index = index;
    }

    public int Index { get; }
    public IAudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPaused => _started && _paused;

    public bool IsPlaying
    {
        get
        {
            if (!_started || _paused || Clip == null) return false;
            if (Loop) return true;
            var length = Clip.LengthSeconds / Math.Max(0.01f, Pitch);
            return Time.UnscaledTime - _startTime < length;
        }
    }

    public void Play()
    {
        _started = Clip != null;
        _paused = false;
        _startTime = Time.UnscaledTime;
        Record("Play");
    }

    public void Stop()
    {
        _started = false;
        _paused = false;
        Record("Stop");
    }

    public void Pause()
    {
        if (_started && !_paused)
        {
            _paused = true;
            _pausedAt = Time.UnscaledTime;
        }
        Record("Pause");
    }

    public void UnPause()
    {
        if (_started && _paused)
        {
            _paused = false;
            _startTime += Time.UnscaledTime - _pausedAt;
        }
        Record("UnPause");
    }

    private void Record(string action)
    {
        if (_owner.RecordCalls) _owner.Calls.Add(new AudioCall(Index, action, Clip?.Name, Volume, Pitch, Loop));
    }
}

/// <summary>A vibration that only counts its calls.</summary>
public sealed class RecordingVibration : IVibration
{
    public int Count { get; private set; }
    public void Vibrate() => Count++;
}

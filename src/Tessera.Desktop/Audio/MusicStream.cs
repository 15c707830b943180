using Raylib_cs;

namespace Tessera.Desktop.Audio;

/// <summary>
/// The music on the device: a Raylib audio stream that the main thread fills, once per frame, from a
/// <see cref="MusicMixer"/> whose bars a background thread renders a few seconds ahead. Nothing of a
/// piece is kept whole, so three pieces of two minutes and more cost a few megabytes and no time at
/// start-up. A channel that plays this clip starts, stops, pauses and resumes the stream; those fade
/// over a few tens of milliseconds (a <see cref="GainRamp"/> on the audio thread). Main thread only,
/// but for the renderer.
/// </summary>
internal sealed unsafe class MusicStream : IAudioClip, IDisposable
{
    private const int Frames = 8192;

    private readonly MusicMixer _mixer = new();
    private readonly float[] _buffer = new float[Frames];
    private readonly Thread _worker;
    private volatile bool _closing;
    private AudioStream _stream;
    private bool _loaded, _failed, _playing, _paused, _stopWhenSilent, _pauseWhenSilent, _warned;
    private float _volume = 1f;

    public string Name => MusicSynthesizer.ClipName;

    /// <summary>The length of one pass of the menu's piece (the pieces repeat on their own).</summary>
    public float LengthSeconds => (float)MusicSynthesizer.PieceOf(MusicPiece.Menu).Seconds;

    public GainRamp? Ramp { get; private set; }

    public MusicStream()
    {
        _stream = Raylib.LoadAudioStream(Synth.SampleRate, 32, 1);
        _loaded = true;
        Ramp = MixProcessors.AttachRamp(_stream);
        _worker = new Thread(Render) { IsBackground = true, Name = "music", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Starts the renderer's thread (once): until then a playing stream is silent.</summary>
    public void BeginRendering()
    {
        if ((_worker.ThreadState & ThreadState.Unstarted) != 0) _worker.Start();
    }

    // The worker: keeps each playing piece a few seconds ahead, resting while none needs a bar.
    private void Render()
    {
        try
        {
            while (!_closing)
                if (!_mixer.RenderAhead()) Thread.Sleep(25);
        }
        catch (Exception e)
        {
            _failure = e;
        }
    }

    private volatile Exception? _failure;

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_loaded) Raylib.SetAudioStreamVolume(_stream, value);
        }
    }

    /// <summary>Starts the music (the wanted piece, where it was) at full gain, cancelling a fade in progress.</summary>
    public void Start()
    {
        _stopWhenSilent = _pauseWhenSilent = false;
        _paused = false;
        _playing = true;
        Ramp?.Reset();
        if (!_loaded || _failed) return;
        if (Raylib.IsAudioStreamPlaying(_stream)) return;
        Raylib.ResumeAudioStream(_stream);
        if (!Raylib.IsAudioStreamPlaying(_stream)) Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Stops the music after a short fade.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = _paused = false;
        _pauseWhenSilent = false;
        if (Ramp == null) StopNow();
        else
        {
            Ramp.FadeOut();
            _stopWhenSilent = true;
        }
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _paused = true;
        if (Ramp == null) Raylib.PauseAudioStream(_stream);
        else
        {
            Ramp.FadeOut();
            _pauseWhenSilent = true;
        }
    }

    public void Resume()
    {
        if (!IsPaused) return;
        _paused = false;
        if (!_pauseWhenSilent) Raylib.ResumeAudioStream(_stream);
        _pauseWhenSilent = false;
        Ramp?.FadeIn();
    }

    /// <summary>True while a stop's fade is still running.</summary>
    public bool IsFadingOut => _stopWhenSilent;

    /// <summary>Per frame: takes the game's piece and intensity, ends finished fades and tops up the stream.</summary>
    public void Update(MusicPiece piece, float intensity)
    {
        if (!_loaded || _failed) return;
        if (_failure is { } failure)
        {
            _failed = true;
            Log.Warning($"Audio: the music renderer failed ({failure.GetType().Name}: {failure.Message}); the music stops.");
            StopNow();
            return;
        }
        _mixer.Steer(piece, intensity);
        if ((_stopWhenSilent || _pauseWhenSilent) && Ramp is not { IsSilent: false })
        {
            if (_stopWhenSilent) StopNow();
            else Raylib.PauseAudioStream(_stream);
            _stopWhenSilent = _pauseWhenSilent = false;
        }
        if (!Raylib.IsAudioStreamPlaying(_stream)) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Fill(_buffer);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, Frames);
        }
        if (_mixer.Underruns > 0 && !_warned)
        {
            _warned = true;
            Log.Info("Audio: the music renderer fell behind the stream once; a moment of the music was silent.");
        }
    }

    private void StopNow()
    {
        if (_loaded) Raylib.StopAudioStream(_stream);
        _stopWhenSilent = _pauseWhenSilent = false;
    }

    public void Dispose()
    {
        _closing = true;
        if ((_worker.ThreadState & ThreadState.Unstarted) == 0) _worker.Join(TimeSpan.FromSeconds(2));
        if (!_loaded) return;
        if (Ramp != null) MixProcessors.DetachRamp(_stream, Ramp);
        Ramp = null;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _loaded = false;
    }
}

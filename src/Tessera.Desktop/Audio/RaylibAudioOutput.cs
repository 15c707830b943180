using System.Runtime.InteropServices;
using Raylib_cs;
using Sound = Raylib_cs.Sound;

namespace Tessera.Desktop.Audio;

/// <summary>
/// The audio output on the opened Raylib audio device. A clip keeps its PCM; its Raylib sound is made on
/// first one-shot play, and a looping play streams it as Raylib music (which loops without a gap).
/// Each channel plays through its own sound alias, so channels playing one clip keep their own pitch
/// and volume. A streamed loop fades out over a few tens of milliseconds when it is stopped or paused
/// (its <see cref="GainRamp"/> runs on the audio thread), so the music and the ticks never end with a
/// click. Main thread only, like the rest of Raylib.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, RaylibClip> _clips = new();
    private readonly List<RaylibChannel> _channels = new();
    private bool _muted;

    public bool IsAvailable => true;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    /// <summary>
    /// The clip of that name; a name not loaded yet answers an empty clip that is filled when its samples
    /// arrive (the synthesiser may still be rendering when the game resolves its sound table).
    /// </summary>
    public IAudioClip? GetClip(string name)
    {
        if (_music != null && name == _music.Name) return _music;
        if (!_clips.TryGetValue(name, out var clip)) _clips[name] = clip = new RaylibClip(name);
        return clip;
    }

    public IAudioClip LoadClip(string name, ReadOnlySpan<short> samples, int sampleRate) => AdoptClip(name, samples.ToArray(), sampleRate);

    /// <summary>Loads a clip that keeps <paramref name="samples"/> itself (no copy): the caller must not change them afterwards.</summary>
    public IAudioClip AdoptClip(string name, short[] samples, int sampleRate)
    {
        var clip = (RaylibClip)GetClip(name)!;
        foreach (var channel in _channels) channel.Forget(clip);
        clip.SetSamples(samples, sampleRate);
        return clip;
    }

    /// <summary>Registers the streamed music under its name: a channel given that clip plays the stream.</summary>
    public void AdoptMusic(MusicStream music) => _music = music;

    private MusicStream? _music;

    /// <summary>Makes the clip's music stream ahead of its first looping play.</summary>
    public void PrepareStream(string name) => _ = ((RaylibClip)GetClip(name)!).Music;

    public IAudioChannel CreateChannel()
    {
        var channel = new RaylibChannel();
        _channels.Add(channel);
        return channel;
    }

    /// <summary>Feeds the streamed (looping) clips and ends the fades that reached silence; call once per frame.</summary>
    public void Update()
    {
        foreach (var channel in _channels) channel.Update();
        foreach (var clip in _clips.Values) clip.UpdateFadingStop();
    }

    /// <summary>Fades every playing loop out (before the device closes, so quitting does not click).</summary>
    public void FadeOutStreams()
    {
        foreach (var clip in _clips.Values) clip.StopStream();
        _music?.Stop();
    }

    /// <summary>True while a loop is still fading towards its stop.</summary>
    public bool IsFading => _clips.Values.Any(c => c.IsFadingOut) || _music is { IsFadingOut: true };

    public void Dispose()
    {
        foreach (var channel in _channels) channel.Dispose();
        _channels.Clear();
        foreach (var clip in _clips.Values) clip.Dispose();
        _clips.Clear();
    }
}

internal sealed class RaylibClip(string name) : IAudioClip, IDisposable
{
    private short[]? _samples;
    private int _frames;
    private int _musicSize;
    private int _sampleRate;
    private Sound? _sound;
    private Music? _music;
    private IntPtr _musicData;
    private bool _stopWhenSilent;

    public string Name { get; } = name;

    /// <summary>The fade of the streamed loop (null before the stream exists, or when no fade slot was free).</summary>
    public GainRamp? Ramp { get; private set; }
    public float LengthSeconds => _sampleRate <= 0 ? 0 : _frames / (float)_sampleRate;
    public bool HasData => _frames > 0;

    public void SetSamples(short[] samples, int sampleRate)
    {
        Dispose();
        _samples = samples;
        _frames = samples.Length;
        _sampleRate = sampleRate;
    }

    public unsafe Sound? Sound
    {
        get
        {
            if (_sound == null && HasData)
            {
                if (_samples == null)
                {
                    // A streamed clip keeps its samples only as the file in native memory.
                    var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                    var file = Raylib.LoadWaveFromMemory(type, (byte*)_musicData, _musicSize);
                    _sound = Raylib.LoadSoundFromWave(file);
                    Raylib.UnloadWave(file);
                    return _sound;
                }
                // Raylib copies the wave into the device's format; the samples are lent to it, not encoded into a file first.
                fixed (short* pcm = _samples)
                {
                    var wave = new Raylib_cs.Wave { SampleCount = (uint)_samples.Length, SampleRate = (uint)_sampleRate, SampleSize = 16, Channels = 1, Data = pcm };
                    _sound = Raylib.LoadSoundFromWave(wave);
                }
            }
            return _sound;
        }
    }

    public unsafe Music? Music
    {
        get
        {
            if (_music == null && HasData)
            {
                // Raylib reads a memory music stream as it plays: the bytes must outlive the stream.
                // Encoded straight into the native block: no managed copy of the file is left behind as garbage.
                var size = _musicSize = WavFile.Size(_samples!.Length);
                _musicData = Marshal.AllocHGlobal(size);
                WavFile.EncodeInto(new Span<byte>((void*)_musicData, size), _samples, _sampleRate);
                // From here the file is the clip's one copy of its samples (the music is seconds long).
                _samples = null;
                var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)_musicData, size);
                music.Looping = true;
                _music = music;
                Ramp = MixProcessors.AttachRamp(music.Stream);
            }
            return _music;
        }
    }

    /// <summary>Stops the streamed loop: at once without a fade, else after its fade out reaches silence.</summary>
    public void StopStream()
    {
        if (_music is not { } m || !Raylib.IsMusicStreamPlaying(m)) return;
        if (Ramp == null)
        {
            Raylib.StopMusicStream(m);
            return;
        }
        Ramp.FadeOut();
        _stopWhenSilent = true;
    }

    /// <summary>True between a faded stop and the silence that ends it.</summary>
    public bool IsFadingOut => _stopWhenSilent;

    /// <summary>Starts the streamed loop from its beginning at full gain, cancelling a fade in progress.</summary>
    public void PlayStream()
    {
        if (_music is not { } m) return;
        _stopWhenSilent = false;
        Ramp?.Reset();
        Raylib.SeekMusicStream(m, 0);
        Raylib.PlayMusicStream(m);
    }

    /// <summary>Keeps feeding a loop that is fading out and stops it once silent.</summary>
    public void UpdateFadingStop()
    {
        if (!_stopWhenSilent || _music is not { } m) return;
        if (Ramp is { IsSilent: false })
        {
            Raylib.UpdateMusicStream(m);
            return;
        }
        Raylib.StopMusicStream(m);
        _stopWhenSilent = false;
    }

    public void Dispose()
    {
        if (_sound is { } s) Raylib.UnloadSound(s);
        if (_music is { } m)
        {
            if (Ramp != null) MixProcessors.DetachRamp(m.Stream, Ramp);
            Raylib.UnloadMusicStream(m);
        }
        Ramp = null;
        _stopWhenSilent = false;
        if (_musicData != IntPtr.Zero) Marshal.FreeHGlobal(_musicData);
        // A streamed clip's only copy of its samples was that file.
        if (_samples == null) _frames = 0;
        _sound = null;
        _music = null;
        _musicData = IntPtr.Zero;
    }
}

internal sealed class RaylibChannel : IAudioChannel, IDisposable
{
    private readonly Dictionary<RaylibClip, Sound> _aliases = new();
    private Sound? _playingSound;
    private Music? _playingMusic;
    private RaylibClip? _streamClip;
    // A pause waits for the fade out to reach silence before the stream is paused.
    private bool _pauseWhenSilent;
    private float _volume = 1f, _pitch = 1f;
    private bool _paused;
    // A loop asked for before its clip was rendered starts as soon as the samples arrive.
    private bool _pendingLoop;

    public IAudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.05f, 8f);
            Apply();
        }
    }

    public bool IsPaused => _streamed is { } m ? m.IsPaused : _paused && (_playingSound != null || _playingMusic != null);

    // The streamed music, while this channel plays it.
    private MusicStream? _streamed;

    public bool IsPlaying
    {
        get
        {
            if (_streamed is { } streamed) return streamed.IsPlaying;
            if (_paused) return false;
            if (_playingMusic is { } m) return Raylib.IsMusicStreamPlaying(m);
            return _playingSound is { } s && Raylib.IsSoundPlaying(s);
        }
    }

    public void Play()
    {
        StopCurrent();
        _paused = false;
        _pendingLoop = false;
        if (Clip is MusicStream streamed)
        {
            _streamed = streamed;
            Apply();
            streamed.Start();
            return;
        }
        if (Clip is not RaylibClip clip) return;
        if (!clip.HasData)
        {
            _pendingLoop = Loop;
            return;
        }
        if (Loop && clip.Music is { } music)
        {
            _playingMusic = music;
            _streamClip = clip;
            Apply();
            clip.PlayStream();
            return;
        }
        if (!_aliases.TryGetValue(clip, out var alias))
        {
            if (clip.Sound is not { } sound) return;
            _aliases[clip] = alias = Raylib.LoadSoundAlias(sound);
        }
        _playingSound = alias;
        Apply();
        Raylib.PlaySound(alias);
    }

    public void Stop()
    {
        StopCurrent();
        _paused = false;
        _pendingLoop = false;
    }

    public void Pause()
    {
        if (_streamed is { } streamed)
        {
            streamed.Pause();
            return;
        }
        if (!IsPlaying) return;
        _paused = true;
        if (_playingMusic is { } m)
        {
            if (_streamClip?.Ramp is { } ramp)
            {
                ramp.FadeOut();
                _pauseWhenSilent = true;
            }
            else Raylib.PauseMusicStream(m);
        }
        else if (_playingSound is { } s) Raylib.PauseSound(s);
    }

    public void UnPause()
    {
        if (_streamed is { } streamed)
        {
            streamed.Resume();
            return;
        }
        if (!_paused) return;
        _paused = false;
        if (_playingMusic is { } m)
        {
            // Still fading towards the pause: turn back without ever having paused the stream.
            if (!_pauseWhenSilent) Raylib.ResumeMusicStream(m);
            _pauseWhenSilent = false;
            _streamClip?.Ramp?.FadeIn();
        }
        else if (_playingSound is { } s) Raylib.ResumeSound(s);
    }

    public void Update()
    {
        if (_pendingLoop && Loop && Clip is RaylibClip { HasData: true }) Play();
        if (_playingMusic is not { } m) return;
        if (_pauseWhenSilent && _streamClip?.Ramp is not { IsSilent: false })
        {
            Raylib.PauseMusicStream(m);
            _pauseWhenSilent = false;
        }
        if (!_paused || _pauseWhenSilent) Raylib.UpdateMusicStream(m);
    }

    /// <summary>Drops the aliases of a clip whose samples are being replaced.</summary>
    public void Forget(RaylibClip clip)
    {
        if (Clip == clip) StopCurrent();
        if (_aliases.Remove(clip, out var alias)) Raylib.UnloadSoundAlias(alias);
    }

    // A streamed loop fades out (its clip finishes the fade); a one-shot stops at once.
    private void StopCurrent()
    {
        _streamed?.Stop();
        _streamed = null;
        if (_playingMusic is { } m)
        {
            if (_streamClip != null && !_pauseWhenSilent && !_paused) _streamClip.StopStream();
            else Raylib.StopMusicStream(m);
        }
        if (_playingSound is { } s) Raylib.StopSound(s);
        _playingMusic = null;
        _playingSound = null;
        _streamClip = null;
        _pauseWhenSilent = false;
    }

    private void Apply()
    {
        if (_streamed is { } streamed) streamed.Volume = _volume;
        if (_playingMusic is { } m)
        {
            Raylib.SetMusicVolume(m, _volume);
            Raylib.SetMusicPitch(m, _pitch);
        }
        else if (_playingSound is { } s)
        {
            Raylib.SetSoundVolume(s, _volume);
            Raylib.SetSoundPitch(s, _pitch);
        }
    }

    public void Dispose()
    {
        StopCurrent();
        foreach (var alias in _aliases.Values) Raylib.UnloadSoundAlias(alias);
        _aliases.Clear();
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Audio;

/// <summary>
/// The audio output on the opened Raylib audio device. A clip keeps its PCM; its Raylib sound is made on
/// first one-shot play, and a looping play streams it as Raylib music (which loops without a gap).
/// Each channel plays through its own sound alias, so channels playing one clip keep their own pitch
/// and volume. Main thread only, like the rest of Raylib.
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
        if (!_clips.TryGetValue(name, out var clip)) _clips[name] = clip = new RaylibClip(name);
        return clip;
    }

    public IAudioClip LoadClip(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        var clip = (RaylibClip)GetClip(name)!;
        foreach (var channel in _channels) channel.Forget(clip);
        clip.SetSamples(samples.ToArray(), sampleRate);
        return clip;
    }

    public IAudioChannel CreateChannel()
    {
        var channel = new RaylibChannel();
        _channels.Add(channel);
        return channel;
    }

    /// <summary>Feeds the streamed (looping) clips; call once per frame.</summary>
    public void Update()
    {
        foreach (var channel in _channels) channel.Update();
    }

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
    private int _sampleRate;
    private Sound? _sound;
    private Music? _music;
    private IntPtr _musicData;

    public string Name { get; } = name;
    public float LengthSeconds => _samples == null || _sampleRate <= 0 ? 0 : _samples.Length / (float)_sampleRate;
    public bool HasData => _samples is { Length: > 0 };

    public void SetSamples(short[] samples, int sampleRate)
    {
        Dispose();
        _samples = samples;
        _sampleRate = sampleRate;
    }

    public Sound? Sound
    {
        get
        {
            if (_sound == null && HasData)
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(_samples, _sampleRate));
                _sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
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
                var bytes = WavFile.Encode(_samples, _sampleRate);
                _musicData = Marshal.AllocHGlobal(bytes.Length);
                Marshal.Copy(bytes, 0, _musicData, bytes.Length);
                var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
                var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)_musicData, bytes.Length);
                music.Looping = true;
                _music = music;
            }
            return _music;
        }
    }

    public void Dispose()
    {
        if (_sound is { } s) Raylib.UnloadSound(s);
        if (_music is { } m) Raylib.UnloadMusicStream(m);
        if (_musicData != IntPtr.Zero) Marshal.FreeHGlobal(_musicData);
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

    public bool IsPaused => _paused && (_playingSound != null || _playingMusic != null);

    public bool IsPlaying
    {
        get
        {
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
        if (Clip is not RaylibClip clip) return;
        if (!clip.HasData)
        {
            _pendingLoop = Loop;
            return;
        }
        if (Loop && clip.Music is { } music)
        {
            _playingMusic = music;
            Apply();
            Raylib.SeekMusicStream(music, 0);
            Raylib.PlayMusicStream(music);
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
        if (!IsPlaying) return;
        _paused = true;
        if (_playingMusic is { } m) Raylib.PauseMusicStream(m);
        else if (_playingSound is { } s) Raylib.PauseSound(s);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_playingMusic is { } m) Raylib.ResumeMusicStream(m);
        else if (_playingSound is { } s) Raylib.ResumeSound(s);
    }

    public void Update()
    {
        if (_pendingLoop && Loop && Clip is RaylibClip { HasData: true }) Play();
        if (_playingMusic is { } m && !_paused) Raylib.UpdateMusicStream(m);
    }

    /// <summary>Drops the aliases of a clip whose samples are being replaced.</summary>
    public void Forget(RaylibClip clip)
    {
        if (Clip == clip) StopCurrent();
        if (_aliases.Remove(clip, out var alias)) Raylib.UnloadSoundAlias(alias);
    }

    private void StopCurrent()
    {
        if (_playingMusic is { } m) Raylib.StopMusicStream(m);
        if (_playingSound is { } s) Raylib.StopSound(s);
        _playingMusic = null;
        _playingSound = null;
    }

    private void Apply()
    {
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

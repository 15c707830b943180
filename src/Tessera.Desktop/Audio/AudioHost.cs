using System.Diagnostics;
using Raylib_cs;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Opens the audio device and fills it with the synthesised effects and music. The rendering starts
/// with the first <see cref="Update"/> (after start-up's art, so their buffers never meet) and runs on
/// a worker thread; the clips are handed to Raylib on the main thread in a later <see cref="Update"/>. With no device (or with --mute) the game runs on a silent output and says so
/// once in the log; nothing here ever throws into the frame.
/// The host calls <see cref="AudioInstaller.Install"/> once before the first world (it opens the device),
/// <see cref="Update"/> once per frame, and <see cref="Close"/> before the window closes.
/// </summary>
public static class AudioHost
{
    /// <summary>Frames per sub-buffer of a streamed clip (two sub-buffers per stream).</summary>
    private const int StreamBufferFrames = 8192;

    /// <summary>How long the device may still be playing frames it has already read, in milliseconds.</summary>
    private const int DeviceDrainMilliseconds = 80;

    private static RaylibAudioOutput? _device;
    private static MusicStream? _music;
    private static Task<List<RenderedClip>>? _rendering;
    private static List<RenderedClip>? _rendered;
    private static long _renderMilliseconds;
    private static bool _opened, _updateFailed, _renderPending, _handBackPending, _musicPending;

    /// <summary>For tests: called with the finished render's clips when the main thread takes them.</summary>
    internal static Action<List<RenderedClip>>? RenderTaken;

    /// <summary>For tests: called right after each hand-back of the render's garbage.</summary>
    internal static Action? HandedBack;

    /// <summary>The output the game plays through (silent until <see cref="Open"/> found a device).</summary>
    public static IAudioOutput Output { get; private set; } = Silent(false);

    /// <summary>True when a real audio device is open.</summary>
    public static bool HasDevice => _device != null;

    /// <summary>Opens the device (the sounds render from the first <see cref="Update"/> on); later calls do nothing. Never throws.</summary>
    public static void Open(DesktopOptions options)
    {
        if (_opened) return;
        _opened = true;
        if (options.Mute)
        {
            Output = Silent(true);
            Log.Info("Audio: muted (--mute); no sound device opened.");
            return;
        }
        try
        {
            AlsaErrorSilencer.Quietly(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                Output = Silent(false);
                Log.Info("Audio: no audio device available; the game runs silent.");
                return;
            }
            // Streams (the music and the loop ticks) are fed once per frame; the default buffer, two
            // sub-buffers of 33 ms, runs dry on any frame that takes longer and drops out audibly.
            // 8192 frames (two of 186 ms) ride out a slow frame. Their fades and the limiter run when the
            // device reads the frames, so the larger buffer adds no delay to them.
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            _device = new RaylibAudioOutput();
            Output = _device;
            MixProcessors.AttachLimiter();
            // The music streams from the start: its bars are rendered on a thread of its own as they are needed.
            _music = new MusicStream();
            _device.AdoptMusic(_music);
            // Rendered from the first frame on, not now: at start-up the art is being painted and
            // uploaded, and the two bursts of buffers at once would set the process's peak.
            _renderPending = true;
        }
        catch (Exception e)
        {
            _device = null;
            Output = Silent(false);
            Log.Warning($"Audio: the audio device could not be opened ({e.GetType().Name}: {e.Message}); the game runs silent.");
        }
    }

    /// <summary>Per frame: hands finished renders to the device and feeds the streamed loops.</summary>
    public static void Update()
    {
        if (_device == null || _updateFailed) return;
        try
        {
            if (_renderPending)
            {
                _renderPending = false;
                _rendering = Task.Run(() =>
                {
                    var watch = Stopwatch.StartNew();
                    var clips = RenderAll();
                    _renderMilliseconds = watch.ElapsedMilliseconds;
                    return clips;
                });
            }
            // A finished render is loaded over three frames so that each burst of garbage is handed
            // back before the next is made: the mixing buffers before the samples are converted, the
            // float samples once the clips hold theirs. Each hand-back runs first in its frame, before
            // this frame touches the render: a temporary that still held it would keep it all alive.
            if (_handBackPending)
            {
                _handBackPending = false;
                ManagedHeap.HandBackFreedPages();
                HandedBack?.Invoke();
            }
            else if (_musicPending)
            {
                // The music's renderer starts once the effects' garbage is handed back: its buffers never meet theirs.
                _musicPending = false;
                _music?.BeginRendering();
            }
            if (_rendered != null)
            {
                LoadRenderedClips(_rendered);
                _rendered = null;
                _handBackPending = true;
                _musicPending = true;
            }
            else if (_rendering is { IsCompleted: true })
            {
                _rendered = TakeRender();
                _handBackPending = _rendered != null;
                _musicPending = _rendered == null;
            }
            _device.Update();
            var sound = SoundManager.Instance;
            _music?.Update(sound?.MusicPiece ?? MusicPiece.Menu, sound?.MusicIntensity ?? 0f);
        }
        catch (Exception e)
        {
            // One line, then silence: a broken device must not fill the log every frame.
            _updateFailed = true;
            Log.Warning($"Audio: playback failed ({e.GetType().Name}: {e.Message}); the game goes on silent.");
        }
    }

    /// <summary>The finished render's clips, and lets go of its task; null (and logged) when it failed.</summary>
    private static List<RenderedClip>? TakeRender()
    {
        var done = _rendering!;
        _rendering = null;
        if (done.IsCompletedSuccessfully)
        {
            // Logged here, on the main thread: the log is not meant for worker threads.
            Log.Info($"Audio: {done.Result.Count} sounds synthesised in {_renderMilliseconds} ms.");
            RenderTaken?.Invoke(done.Result);
            return done.Result;
        }
        Log.Warning($"Audio: rendering the sounds failed ({done.Exception?.InnerException?.Message}); the game runs silent.");
        return null;
    }

    /// <summary>Hands the rendered clips to the device as 16-bit samples.</summary>
    private static void LoadRenderedClips(List<RenderedClip> clips)
    {
        foreach (var clip in clips)
        {
            _device!.AdoptClip(clip.Name, Synth.ToPcm16(clip.Samples), Synth.SampleRate);
            // A loop streams from a file of its own: made now, its samples' managed copy goes with the render's garbage.
            if (clip.IsLoop) _device.PrepareStream(clip.Name);
        }
    }

    /// <summary>Releases every clip and closes the device.</summary>
    public static void Close()
    {
        try
        {
            _rendering?.Wait(TimeSpan.FromSeconds(5));
            if (_device != null)
            {
                // Let the music fade out rather than cut off mid-wave: a tenth of a second at most.
                _device.FadeOutStreams();
                var until = Environment.TickCount64 + 100;
                while (_device.IsFading && Environment.TickCount64 < until)
                {
                    _device.Update();
                    _music?.Update(MusicPiece.Menu, 0);
                    Thread.Sleep(5);
                }
                // What the device has buffered still plays out: give it that long before closing.
                Thread.Sleep(DeviceDrainMilliseconds);
            }
            _device?.Dispose();
            _music?.Dispose();
            if (_device != null)
            {
                MixProcessors.DetachLimiter();
                Raylib.CloseAudioDevice();
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Audio: closing the device failed ({e.Message}).");
        }
        finally
        {
            // Nothing may reach the closed device: anything still holding the service plays silently.
            if (_device != null && ReferenceEquals(PlatformServices.Audio, _device)) PlatformServices.Audio = Silent(false);
            _device = null;
            _music = null;
            _rendering = null;
            _rendered = null;
            _renderPending = false;
            _handBackPending = false;
            _musicPending = false;
            _opened = false;
            _updateFailed = false;
            Output = Silent(false);
        }
    }

    /// <summary>
    /// Renders every effect and writes each as "name.wav" (16-bit mono, 44.1 kHz) into
    /// <paramref name="folder"/>; with <paramref name="music"/> also one pass of each piece, its calm
    /// layer alone ("music-menu-calm.wav") and with the intense layer full on top ("music-menu-intense.wav").
    /// </summary>
    public static IReadOnlyList<string> ExportWavs(string folder, bool music = false)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        void Write(string name, float[] samples)
        {
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, WavFile.Encode(Synth.ToPcm16(samples), Synth.SampleRate));
            paths.Add(path);
        }
        foreach (var clip in RenderAll()) Write(clip.Name, clip.Samples);
        if (!music) return paths;
        foreach (var piece in MusicSynthesizer.Pieces)
        {
            var calm = MusicSynthesizer.RenderPass(piece, false);
            Write($"music-{piece.Kind.ToString().ToLowerInvariant()}-calm", calm);
            var intense = MusicSynthesizer.RenderPass(piece, true);
            for (var i = 0; i < calm.Length; i++) intense[i] += calm[i];
            Write($"music-{piece.Kind.ToString().ToLowerInvariant()}-intense", intense);
        }
        return paths;
    }

    /// <summary>Every effect and its takes, rendered in parallel (each render is independent and seeded).</summary>
    internal static List<RenderedClip> RenderAll()
    {
        var effects = EffectSynthesizer.Clips().ToArray();
        var clips = new RenderedClip[effects.Length];
        Parallel.For(0, clips.Length, i => clips[i] = EffectSynthesizer.Render(effects[i].Sound, effects[i].Variant));
        return clips.ToList();
    }

    private static RecordingAudioOutput Silent(bool muted) => new() { Muted = muted, RecordCalls = false };
}

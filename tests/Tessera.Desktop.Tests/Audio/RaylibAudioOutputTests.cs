using Raylib_cs;

namespace Tessera.Desktop.Tests.Audio;

/// <summary>
/// A fact that runs only where Raylib can open a playback device: a sound card or a sound server
/// (a PulseAudio null sink will do). Without one, Raylib's audio backend finds no device and the
/// game runs silent, so there is nothing to check.
/// </summary>
public sealed class NeedsAudioDeviceFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> DeviceOpens = new(() =>
    {
        var ready = false;
        AlsaErrorSilencer.Quietly(() =>
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            if (ready) Raylib.CloseAudioDevice();
        });
        return ready;
    });

    public NeedsAudioDeviceFactAttribute()
    {
        if (!DeviceOpens.Value) Skip = "No playback device: start a sound server (a PulseAudio null sink will do).";
    }
}

/// <summary>
/// Clips on the real Raylib audio device: the PCM lent to Raylib as a wave and the music file written
/// into native memory both come out as long as the samples given.
/// </summary>
[Collection("World")]
public sealed class RaylibAudioOutputTests
{
    [NeedsAudioDeviceFact]
    public void A_clip_plays_as_a_sound_and_streams_as_music_of_its_own_length()
    {
        AlsaErrorSilencer.Quietly(Raylib.InitAudioDevice);
        try
        {
            Assert.True(Raylib.IsAudioDeviceReady());
            using var output = new RaylibAudioOutput();
            var samples = new short[33075]; // 0.75 s at 44.1 kHz
            for (var i = 0; i < samples.Length; i++) samples[i] = (short)(8000 * Math.Sin(2 * Math.PI * 440 * i / 44100.0));
            var clip = (RaylibClip)output.LoadClip("tone", samples, 44100);

            var sound = clip.Sound!.Value;
            Assert.True(Raylib.IsSoundValid(sound));
            // Converted to the device's rate, the frames still last 0.75 s.
            Assert.Equal(0.75, sound.FrameCount / (double)sound.Stream.SampleRate, 2);

            var music = clip.Music!.Value;
            Assert.True(Raylib.IsMusicValid(music));
            Assert.Equal(0.75, Raylib.GetMusicTimeLength(music), 2);

            // A clip streamed first keeps its samples only in the music's file; a one-shot still plays them.
            var streamed = (RaylibClip)output.LoadClip("loop", samples, 44100);
            Assert.Equal(0.75, Raylib.GetMusicTimeLength(streamed.Music!.Value), 2);
            Assert.Equal(0.75f, streamed.LengthSeconds, 2);
            var oneShot = streamed.Sound!.Value;
            Assert.True(Raylib.IsSoundValid(oneShot));
            Assert.Equal(0.75, oneShot.FrameCount / (double)oneShot.Stream.SampleRate, 2);
        }
        finally
        {
            Raylib.CloseAudioDevice();
        }
    }
}

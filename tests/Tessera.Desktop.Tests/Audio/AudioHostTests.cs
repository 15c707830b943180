using Tessera.Desktop.Services.Audio;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Tests.Audio;

[Collection("World")]
public sealed class AudioHostTests : IDisposable
{
    public AudioHostTests()
    {
        PlatformServices.ResetToDefaults();
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        AudioHost.Close();
        Log.Capture = false;
        Log.ClearCaptured();
        PlatformServices.ResetToDefaults();
    }

    [Fact]
    public void MuteInstallsAMutedSilentOutputWithoutOpeningADevice()
    {
        AudioInstaller.Install(new DesktopOptions { Mute = true });
        Assert.False(AudioHost.HasDevice);
        Assert.True(PlatformServices.Audio.Muted);
        Assert.False(PlatformServices.Audio.IsAvailable);
        Assert.IsType<DesktopVibration>(PlatformServices.Vibration);
        // Playing on the muted output still works (the game never checks).
        var channel = PlatformServices.Audio.CreateChannel();
        channel.Clip = PlatformServices.Audio.GetClip("Tap");
        channel.Play();
        Assert.Single(Log.Lines, l => l.Text.StartsWith("Audio:"));
    }

    [Fact]
    public void OpeningNeverThrowsAndEitherPlaysOrSaysOnceItIsSilent()
    {
        AudioInstaller.Install(new DesktopOptions());
        AudioInstaller.Install(new DesktopOptions());
        var audio = PlatformServices.Audio;
        Assert.Same(AudioHost.Output, audio);
        if (!AudioHost.HasDevice)
        {
            Assert.Single(Log.Lines, l => l.Text.Contains("runs silent"));
            Assert.False(audio.IsAvailable);
        }
        // A frame's worth of use on whatever was opened: channels, clips by name, loops, pause.
        var channel = audio.CreateChannel();
        channel.Clip = audio.GetClip("TimeTick");
        channel.Loop = true;
        channel.Play();
        // The sounds render on a worker; a loop asked for early starts when its clip arrives.
        for (var i = 0; i < 1500 && AudioHost.HasDevice && !channel.IsPlaying; i++)
        {
            AudioHost.Update();
            Thread.Sleep(20);
        }
        if (AudioHost.HasDevice) Assert.True(channel.IsPlaying);
        channel.Pause();
        Assert.False(channel.IsPlaying);
        channel.Stop();
        AudioHost.Update();
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Warning);
    }
}

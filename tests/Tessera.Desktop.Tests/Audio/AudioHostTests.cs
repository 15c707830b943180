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
        AudioHost.RenderTaken = null;
        AudioHost.HandedBack = null;
        AudioHost.Close();
        Log.Capture = false;
        Log.ClearCaptured();
        PlatformServices.ResetToDefaults();
    }

    [Fact]
    public void Mute_installs_a_muted_silent_output_without_opening_a_device()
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
    public void Opening_never_throws_and_either_plays_or_says_once_it_is_silent()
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

    [NeedsAudioDeviceFact]
    public void The_collection_after_the_clips_are_loaded_frees_every_rendered_sample()
    {
        var rendered = new List<WeakReference>();
        var handBacks = 0;
        var aliveAfterLoading = -1;
        AudioHost.RenderTaken = clips => rendered.AddRange(clips.Select(c => new WeakReference(c.Samples)));
        // A weak reference is cleared by the collection that finds its target unreachable: read at once,
        // it tells what that collection kept.
        AudioHost.HandedBack = () =>
        {
            if (++handBacks == 2) aliveAfterLoading = rendered.Count(r => r.IsAlive);
        };
        AudioInstaller.Install(new DesktopOptions());
        Assert.True(AudioHost.HasDevice);
        for (var i = 0; i < 1500 && handBacks < 2; i++)
        {
            AudioHost.Update();
            Thread.Sleep(10);
        }
        Assert.Equal(2, handBacks);
        Assert.NotEmpty(rendered);
        Assert.Equal(0, aliveAfterLoading);
        // And the clips play from the samples they were given.
        Assert.True(((RaylibAudioOutput)AudioHost.Output).GetClip("Tap")!.LengthSeconds > 0);
    }

    [Fact]
    public void The_game_sound_manager_plays_through_the_installed_output()
    {
        AudioInstaller.Install(new DesktopOptions());
        using var world = new World();
        var manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        world.Tick(1 / 60f);
        manager.PlayMusic();
        manager.PlaySound(Sound.GameStart);
        manager.PlaySound(Sound.BreakLine, false, 4);
        manager.PlaySound(Sound.TimeTick, loop: true);
        for (var i = 0; i < 1500 && !manager.bgmSource!.IsPlaying; i++)
        {
            world.Tick(1 / 60f);
            AudioHost.Update();
            Thread.Sleep(20);
        }
        // Whether a device opened or the game runs silent, the music is under way and the loop held.
        Assert.True(manager.bgmSource!.IsPlaying);
        Assert.True(manager.loopingSources.ContainsKey(Sound.TimeTick));
        world.SetApplicationPaused(true);
        Assert.False(manager.bgmSource.IsPlaying);
        world.SetApplicationPaused(false);
        Assert.True(manager.bgmSource.IsPlaying);
        manager.StopSound(Sound.TimeTick);
        manager.StopAllSounds();
        manager.SetSoundOn(false);
        Assert.False(manager.bgmSource.IsPlaying);
        AudioHost.Update();
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }
}

/*
 * Drives SoundManager against a recording audio output and checks which channels play, at what
 * volume and pitch, and when they stop. Manager creates the component and runs one frame to get it
 * started; the tests then read the channels' present state or the log of calls in Audio. Channel 0
 * carries the music and the others carry effects, with loopingSources mapping a looping sound to
 * its effect channel. The sound, music and vibration switches are stored, and the tests follow how
 * each one gates playback.
 */
using Manager;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;

namespace Tessera.Game.Tests.Sound;

using Sound = global::Manager.Sound;

[Collection("World")]
public sealed class SoundManagerTests : WorldTest
{
    /// <summary>
    /// Read from PlatformServices on each use, so a test that installs another output before
    /// calling Manager sees that one.
    /// </summary>
    private static RecordingAudioOutput Audio => (RecordingAudioOutput)PlatformServices.Audio;

    /// <summary>
    /// setUp edits the component after it is added but before its first frame, so tests can change
    /// the sound table ahead of any playback.
    /// </summary>
    private SoundManager Manager(Action<SoundManager>? setUp = null)
    {
        var manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        setUp?.Invoke(manager);
        Frames(1);
        Assert.True(manager.initialized);
        return manager;
    }

    /// <summary>
    /// Reads the log and not the channels, so sounds that have already ended still count.
    /// </summary>
    private static List<AudioCall> Plays(string clip) => Audio.Calls.Where(c => c.Action == "Play" && c.Clip == clip).ToList();

    [Fact]
    public void StartOpensTheMusicChannelAndTheEffectChannelsAndEveryEffectHasAClip()
    {
        var m = Manager();
        Assert.Equal(1 + SoundManager.EFFECT_CHANNEL_COUNT, Audio.Channels.Count);
        Assert.Same(Audio.Channels[0], m.bgmSource);
        Assert.Equal(SoundManager.MUSIC_CLIP, m.bgmSource!.Clip!.Name);
        Assert.Equal(45, m.sounds.Length);
        // GetClip returns an index into sounds, not a clip. Walking the whole enum catches a sound
        // added without a table entry.
        foreach (var type in Enum.GetValues<Sound>())
            Assert.Equal(type.ToString(), m.sounds[m.GetClip(type)].clip!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithSoundOffNothingPlaysLoopsIncluded(bool loop)
    {
        var m = Manager();
        m.SetSoundOn(false);
        m.PlaySound(Sound.TimeTick, loop);
        Assert.Empty(Plays("TimeTick"));
        // A refused loop must not be registered either, or the manager would hold a loop that no
        // channel plays.
        Assert.Empty(m.loopingSources);
    }

    [Fact]
    public void SoundOffStopsTheMusicAndMusicOnStartsItEvenWithSoundOff()
    {
        var m = Manager();
        m.PlayMusic();
        Assert.True(m.bgmSource!.IsPlaying);
        m.SetSoundOn(false);
        Assert.False(m.bgmSource.IsPlaying);
        // Turning sound off silenced the music too, but the music switch alone is enough to start
        // it again.
        m.SetMusicOn(true);
        Assert.True(m.bgmSource.IsPlaying);
        Assert.True(m.bgmSource.Loop);
        Assert.Equal(SoundManager.MUSIC_VOLUME, m.bgmSource.Volume);
        m.SetMusicOn(false);
        Assert.False(m.bgmSource.IsPlaying);
        // With music off, a direct request to play is ignored as well.
        m.PlayMusic();
        Assert.False(m.bgmSource.IsPlaying);
    }

    [Fact]
    public void CopiesOfOneClipPlayingTogetherAddUpByLessThanTheirSum()
    {
        var m = Manager();
        m.PlaySound(Sound.Break);
        m.PlaySound(Sound.Break);
        m.PlaySound(Sound.Break);
        m.PlaySound(Sound.BlockPut);
        var volumes = Audio.Channels.Where(c => c.Clip?.Name == "Break" && c.IsPlaying).Select(c => c.Volume).ToArray();
        // The first copy plays at full volume and each further one at the CopyGain for the number
        // already playing. Together the three reach about 1.732, the square root of 3, instead of
        // 3.
        Assert.Equal([1f, SoundManager.CopyGain(1), SoundManager.CopyGain(2)], volumes);
        Assert.Equal((float)Math.Sqrt(3), volumes.Sum(), 3);
        // Another clip is not a copy: it plays at its own volume.
        Assert.Equal(1f, Audio.Channels.Single(c => c.Clip?.Name == "BlockPut").Volume);
    }

    [Fact]
    public void TheSwitchesAreStoredAndSurviveARestart()
    {
        var m = Manager();
        Assert.True(m.SoundEnabled);
        Assert.True(m.MusicEnabled);
        Assert.True(SoundManager.VibrationEnabled);
        m.SetSoundOn(false);
        m.SetMusicOn(false);
        SoundManager.VibrationEnabled = false;
        // A second DataManager plays the part of a restart. The default passed to GetBool is true,
        // so a false can only come from storage.
        var fresh = new GameObject("fresh").AddComponent<DataManager>();
        Assert.False(fresh.GetBool(DataKey.sound_enabled, true));
        Assert.False(fresh.GetBool(DataKey.music_enabled, true));
        Assert.False(fresh.GetBool(DataKey.vibration, true));
    }

    [Fact]
    public void OneLoopPerTypeAndStopSoundStopsOnlyThatLoop()
    {
        var m = Manager();
        m.PlaySound(Sound.TimeTick, loop: true);
        m.PlaySound(Sound.TimeTick, loop: true);
        m.PlaySound(Sound.BlockPut);
        // The second request finds the loop already running and starts nothing.
        Assert.Single(Plays("TimeTick"));
        var loopChannel = m.soundSources[m.loopingSources[Sound.TimeTick]];
        var putChannel = m.soundSources.Single(c => c.Clip?.Name == "BlockPut");
        Assert.True(loopChannel.Loop);

        m.StopSound(Sound.TimeTick);
        Assert.False(loopChannel.IsPlaying);
        // The loop flag has to be cleared with the stop, or a later one-shot effect on this
        // channel would repeat.
        Assert.False(loopChannel.Loop);
        Assert.Empty(m.loopingSources);
        Assert.True(putChannel.IsPlaying);
        // Stopping something that is not looping touches no channel.
        var calls = Audio.Calls.Count;
        m.StopSound(Sound.BlockPut);
        Assert.Equal(calls, Audio.Calls.Count);
        Assert.True(putChannel.IsPlaying);
    }

    /// <summary>
    /// The pitch is the base plus stack times the ratio, capped at maxPitch: stack 3 gives 1 + 3 *
    /// 0.1 = 1.3, while stack 20 would give 3 and is held at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(3, 1.3f)]
    [InlineData(20, 2.0f)]
    public void StackRaisesThePitchUpToItsLimit(int stack, float pitch)
    {
        var m = Manager(s =>
        {
            var item = s.sounds[s.GetClip(Sound.BreakLine)];
            item.pitch = 1f;
            item.pitchStackRatio = 0.1f;
            item.maxPitch = 2f;
            item.volume = 0.7f;
        });
        m.PlaySound(Sound.BreakLine, false, stack);
        var play = Assert.Single(Plays("BreakLine"));
        Assert.Equal(pitch, play.Pitch, 4);
        // Stacking changes the pitch only; the volume stays as the table gives it.
        Assert.Equal(0.7f, play.Volume);
        Assert.False(play.Loop);
    }

    [Fact]
    public void WithEveryChannelBusyANewEffectIsDroppedAndAFinishedOneFreesItsChannel()
    {
        var m = Manager();
        Audio.DefaultClipLength = 0.5f;
        for (var i = 0; i < SoundManager.EFFECT_CHANNEL_COUNT; i++) m.PlaySound(Sound.Break);
        // An index of -1 means that no effect channel is free.
        Assert.Equal(-1, m.GetFreeSoundChannelIndex());
        m.PlaySound(Sound.Highscore);
        Assert.Empty(Plays("Highscore"));
        // The new effect gives way: no running sound is cut off to make room for it.
        Assert.DoesNotContain(Audio.Calls, c => c.Action == "Stop" && c.Clip == "Break");
        Assert.All(m.soundSources, c => Assert.True(c.IsPlaying));

        Frames(40); // two thirds of a second: every 0.5 s clip has ended
        Assert.Equal(0, m.GetFreeSoundChannelIndex());
        m.PlaySound(Sound.Highscore);
        Assert.Single(Plays("Highscore"));
    }

    [Fact]
    public void AnEffectMissingFromTheTablePlaysNothing()
    {
        // Removing the entry moves later ones to other indexes, so sounds must be looked up
        // through GetClip and not by enum value.
        var m = Manager(s => s.sounds = s.sounds.Where(i => i.type != Sound.Tap).ToArray());
        Assert.Equal(-1, m.GetClip(Sound.Tap));
        m.PlaySound(Sound.Tap);
        Assert.Empty(Audio.Played);

    }

    [Fact]
    public void AnEffectWhoseClipTheOutputDoesNotKnowPlaysNothing()
    {
        // Installed before the manager is created, so its clips are requested from an output that
        // answers unknown names with nothing.
        PlatformServices.Audio = new RecordingAudioOutput { AnswerUnknownClips = false };
        var m = Manager();
        Assert.Null(m.sounds[m.GetClip(Sound.BlockPut)].clip);
        m.PlaySound(Sound.BlockPut);
        Assert.Empty(Audio.Played);
        // The failed effect must not occupy a channel; the first one is still free.
        Assert.Equal(0, m.GetFreeSoundChannelIndex());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackgroundPausesMusicAndLoopsAndComingBackResumesThem(bool musicOn)
    {
        var m = Manager();
        m.PlayMusic();
        m.PlaySound(Sound.Counting, loop: true);
        // Music is switched off after it has started, so coming back has to respect the switch and
        // not just resume what was playing.
        if (!musicOn) m.MusicEnabled = false;
        var loop = m.soundSources[m.loopingSources[Sound.Counting]];

        World.SetApplicationPaused(true);
        Assert.False(m.bgmSource!.IsPlaying);
        Assert.False(loop.IsPlaying);
        // An effect played while in the background never takes the paused loop's channel.
        for (var i = 0; i < SoundManager.EFFECT_CHANNEL_COUNT; i++) m.PlaySound(Sound.Tap);
        Assert.Equal("Counting", loop.Clip!.Name);

        World.SetApplicationPaused(false);
        Assert.Equal(musicOn, m.bgmSource.IsPlaying);
        Assert.True(loop.IsPlaying);
        // Music must continue through UnPause; a new Play would start it from the beginning.
        Assert.Equal(musicOn, Audio.Calls.Any(c => c.Channel == 0 && c.Action == "UnPause"));
    }

    [Fact]
    public void PlayMusicRestartsItFromTheTop()
    {
        var m = Manager();
        m.PlayMusic();
        m.PlayMusic();
        var music = Audio.Calls.Where(c => c.Channel == 0).Select(c => c.Action).ToList();
        // The second call stops the running music before playing it again, which produces the Stop
        // between the two Plays.
        Assert.Equal(["Play", "Stop", "Play"], music);
    }

    [Fact]
    public void VibrationFollowsTheSwitch()
    {
        var motor = (RecordingVibration)PlatformServices.Vibration;
        SoundManager.Vibrate();
        Assert.Equal(1, motor.Count);
        SoundManager.VibrationEnabled = false;
        SoundManager.Vibrate();
        // The count stays at 1, so the second call never reached the motor.
        Assert.Equal(1, motor.Count);
    }
}

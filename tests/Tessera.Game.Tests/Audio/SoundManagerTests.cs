/*
 * Drives the sound manager against an output that records its calls, then checks both the call log
 * and the live state of the channels. Each test gets its manager from Manager, which can edit the
 * sound table before the first frame initializes it. Audio.Channels holds the music channel at
 * index 0 followed by the effect channels, while m.soundSources is indexed by effect channel
 * alone. Frames moves simulated time forward, and that is how a playing clip comes to its end.
 */
namespace Tessera.Game.Tests.Audio;

using Sound = Sound;

[Collection("World")]
public sealed class SoundManagerTests : WorldTest
{
    /// <summary>
    /// Looked up on each use, so a test that swaps PlatformServices.Audio before calling Manager
    /// reads the new recorder. The cast throws if another kind of output is installed.
    /// </summary>
    private static RecordingAudioOutput Audio => (RecordingAudioOutput)PlatformServices.Audio;

    /// <summary>
    /// The setUp callback runs after the component is added but before the first frame. The table
    /// can already be edited then, and the edits are in place when the frame sets initialized.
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
    /// Filters the whole log by exact clip name, so a play counts even after its clip has ended or
    /// been stopped.
    /// </summary>
    private static List<AudioCall> Plays(string clip) => Audio.Calls.Where(c => c.Action == "Play" && c.Clip == clip).ToList();

    [Fact]
    public void Start_opens_the_music_channel_and_the_effect_channels_and_every_effect_has_a_clip()
    {
        var m = Manager();
        Assert.Equal(1 + SoundManager.EFFECT_CHANNEL_COUNT, Audio.Channels.Count);
        Assert.Same(Audio.Channels[0], m.bgmSource);
        Assert.Equal(SoundManager.MUSIC_CLIP, m.bgmSource!.Clip!.Name);
        Assert.Equal(45, m.sounds.Length);
        // GetClip returns an index into sounds, or -1 for a type without an entry, so a type
        // missing from the table would fail here on the index itself.
        foreach (var type in Enum.GetValues<Sound>())
            Assert.Equal(type.ToString(), m.sounds[m.GetClip(type)].clip!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_sound_off_nothing_plays_loops_included(bool loop)
    {
        var m = Manager();
        m.SetSoundOn(false);
        m.PlaySound(Sound.TimeTick, loop);
        Assert.Empty(Plays("TimeTick"));
        // A loop refused while sound is off must not be registered either, or its type would count
        // as already looping later.
        Assert.Empty(m.loopingSources);
    }

    [Fact]
    public void Sound_off_stops_the_music_and_music_on_starts_it_even_with_sound_off()
    {
        var m = Manager();
        m.PlayMusic();
        Assert.True(m.bgmSource!.IsPlaying);
        // Switching sound off also stops the music, yet the two switches are not nested:
        // SetMusicOn(true) below starts it again while sound is still off.
        m.SetSoundOn(false);
        Assert.False(m.bgmSource.IsPlaying);
        m.SetMusicOn(true);
        Assert.True(m.bgmSource.IsPlaying);
        Assert.True(m.bgmSource.Loop);
        Assert.Equal(SoundManager.MUSIC_VOLUME, m.bgmSource.Volume);
        m.SetMusicOn(false);
        Assert.False(m.bgmSource.IsPlaying);
        // With the music switch off, an explicit PlayMusic must leave the channel silent.
        m.PlayMusic();
        Assert.False(m.bgmSource.IsPlaying);
    }

    [Fact]
    public void Copies_of_one_clip_playing_together_add_up_by_less_than_their_sum()
    {
        var m = Manager();
        m.PlaySound(Sound.BoosterBombExplode);
        m.PlaySound(Sound.BoosterBombExplode);
        m.PlaySound(Sound.BoosterBombExplode);
        m.PlaySound(Sound.LevelCollectItem);
        // Channels come back in index order, which here is also play order, so the first copy is
        // expected at full volume and the later ones at shrinking gains.
        var volumes = Audio.Channels.Where(c => c.Clip?.Name == "BoosterBombExplode" && c.IsPlaying).Select(c => c.Volume).ToArray();
        Assert.Equal([1f, SoundManager.CopyGain(1), SoundManager.CopyGain(2)], volumes);
        // Three copies must sum to √3 ≈ 1.732 instead of 3, so the second and third together add
        // only about 0.732.
        Assert.Equal((float)Math.Sqrt(3), volumes.Sum(), 3);
        // Another clip is not a copy: it plays at its own volume.
        Assert.Equal(1f, Audio.Channels.Single(c => c.Clip?.Name == "LevelCollectItem").Volume);
    }

    [Fact]
    public void Takes_of_one_frequent_sound_count_as_copies_of_it()
    {
        // Zero level variation removes the random part of the volume, which makes the sum below
        // predictable. It has to be set before the manager initializes.
        var m = Manager(s => s.sounds[s.GetClip(Sound.Break)].levelVariationDb = 0);
        for (var i = 0; i < 3; i++) m.PlaySound(Sound.Break);
        // The takes have different clip names, so they are matched by prefix. The prefix would
        // also match BreakLine, which this test does not play.
        var playing = Audio.Channels.Where(c => c.Clip?.Name.StartsWith("Break") == true && c.IsPlaying).ToArray();
        Assert.Equal(3, playing.Length);
        // Only neighbouring takes must differ; the first and the third may be the same clip.
        Assert.True(playing[0].Clip != playing[1].Clip && playing[1].Clip != playing[2].Clip);
        var nominal = m.sounds[m.GetClip(Sound.Break)].volume;
        Assert.Equal((float)Math.Sqrt(3) * nominal, playing.Sum(c => c.Volume), 3);
    }

    [Theory]
    [InlineData(Sound.BlockPut)]
    [InlineData(Sound.Break)]
    [InlineData(Sound.SelectBlockGroup)]
    [InlineData(Sound.Tap)]
    public void A_frequent_sound_never_plays_the_same_twice_in_a_row_and_varies_within_half_a_semitone_and_a_decibel(Sound sound)
    {
        var m = Manager();
        var item = m.sounds[m.GetClip(sound)];
        AudioCall? last = null;
        var takes = new HashSet<string>();
        for (var i = 0; i < 300; i++)
        {
            // Stopping the previous play keeps it from counting as a copy, whose reduced gain
            // would push the measured level outside the one decibel range.
            m.StopAllSounds();
            m.PlaySound(sound);
            var play = Audio.Calls.Last(c => c.Action == "Play");
            takes.Add(play.Clip!);
            // 1200 · log2(pitch) gives cents, and 50 cents are half a semitone, so the pitch must
            // lie between about 0.972 and 1.029.
            Assert.InRange(1200 * Math.Log2(play.Pitch), -50, 50);
            // 20 · log10 of the volume ratio gives decibels, so the ratio must lie between about
            // 0.891 and 1.122. The extra 0.0001 absorbs float rounding at the ends.
            Assert.InRange(20 * Math.Log10(play.Volume / item.volume), -1.0001, 1.0001);
            if (last != null) Assert.NotEqual(last.Clip, play.Clip);
            last = play;
        }
        // With 300 plays every variant is expected to turn up, and the exact count also rules out
        // takes beyond VARIANT_COUNT.
        Assert.Equal(SoundManager.VARIANT_COUNT, takes.Count);
        // Full volume lies in the middle of the range at the top: the clips are rendered that much louder.
        Assert.Equal(-SoundManager.LEVEL_VARIATION_DB, 20 * Math.Log10(item.volume), 3);
    }

    [Fact]
    public void The_switches_are_stored_and_survive_a_restart()
    {
        var m = Manager();
        Assert.True(m.SoundEnabled);
        Assert.True(m.MusicEnabled);
        Assert.True(SoundManager.VibrationEnabled);
        m.SetSoundOn(false);
        m.SetMusicOn(false);
        SoundManager.VibrationEnabled = false;
        // A second DataManager has to read the stored values. The default passed below is true, so
        // a false answer can only come from the store.
        var fresh = new GameObject("fresh").AddComponent<DataManager>();
        Assert.False(fresh.GetBool(DataKey.sound_enabled, true));
        Assert.False(fresh.GetBool(DataKey.music_enabled, true));
        Assert.False(fresh.GetBool(DataKey.vibration, true));
    }

    [Fact]
    public void One_loop_per_type_and_stop_sound_stops_only_that_loop()
    {
        var m = Manager();
        m.PlaySound(Sound.TimeTick, loop: true);
        // The second request for a type that is already looping is ignored, which is why a single
        // Play is logged.
        m.PlaySound(Sound.TimeTick, loop: true);
        m.PlaySound(Sound.BoosterBomb);
        Assert.Single(Plays("TimeTick"));
        // loopingSources maps a sound type to the index of its channel in soundSources. The
        // channel is fetched now because StopSound removes the entry.
        var loopChannel = m.soundSources[m.loopingSources[Sound.TimeTick]];
        var putChannel = m.soundSources.Single(c => c.Clip?.Name == "BoosterBomb");
        Assert.True(loopChannel.Loop);

        m.StopSound(Sound.TimeTick);
        Assert.False(loopChannel.IsPlaying);
        Assert.False(loopChannel.Loop);
        Assert.Empty(m.loopingSources);
        Assert.True(putChannel.IsPlaying);
        // Stopping something that is not looping touches no channel.
        var calls = Audio.Calls.Count;
        m.StopSound(Sound.BoosterBomb);
        Assert.Equal(calls, Audio.Calls.Count);
        Assert.True(putChannel.IsPlaying);
    }

    /// <summary>
    /// The pitch grows by 0.1 per stack from 1.0 and is capped at maxPitch: stack 3 gives 1.3, and
    /// stack 20 would give 3.0 but stays at 2.0.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f, "BreakLine")]
    [InlineData(3, 1.3f, "BreakLine")]
    [InlineData(20, 2.0f, "BreakLine")]
    public void Stack_raises_the_pitch_up_to_its_limit(int stack, float pitch, string clip)
    {
        var m = Manager(s =>
        {
            var item = s.sounds[s.GetClip(Sound.BreakLine)];
            // Without step clips the stack acts on the pitch; with them it would choose another
            // clip, as the line chime test shows.
            item.stepClipNames = [];
            item.pitch = 1f;
            item.pitchStackRatio = 0.1f;
            item.maxPitch = 2f;
            item.volume = 0.7f;
        });
        m.PlaySound(Sound.BreakLine, false, stack);
        var play = Assert.Single(Plays(clip));
        Assert.Equal(pitch, play.Pitch, 4);
        Assert.Equal(0.7f, play.Volume);
        Assert.False(play.Loop);
    }

    /// <summary>
    /// Stack 0 plays the sound's own clip and stack n plays Combo(n + 1), so stack 8 gives Combo9.
    /// Higher stacks stay on that last clip.
    /// </summary>
    [Theory]
    [InlineData(0, "BreakLine")]
    [InlineData(1, "Combo2")]
    [InlineData(8, "Combo9")]
    [InlineData(30, "Combo9")]
    public void The_line_chime_plays_each_stacks_own_clip_at_its_own_pitch(int stack, string clip)
    {
        var m = Manager();
        m.PlaySound(Sound.BreakLine, false, stack);
        var play = Assert.Single(Audio.Calls, c => c.Action == "Play");
        Assert.Equal(clip, play.Clip);
        Assert.Equal(1f, play.Pitch);
    }

    [Fact]
    public void With_every_channel_busy_a_new_effect_is_dropped_and_a_finished_one_frees_its_channel()
    {
        var m = Manager();
        Audio.DefaultClipLength = 0.5f;
        for (var i = 0; i < SoundManager.EFFECT_CHANNEL_COUNT; i++) m.PlaySound(Sound.Break);
        // -1 means that no effect channel is free; otherwise the result is an index into
        // soundSources.
        Assert.Equal(-1, m.GetFreeSoundChannelIndex());
        m.PlaySound(Sound.Highscore);
        Assert.Empty(Plays("Highscore"));
        Assert.DoesNotContain(Audio.Calls, c => c.Action == "Stop" && c.Clip == "Break");
        Assert.All(m.soundSources, c => Assert.True(c.IsPlaying));

        Frames(40); // two thirds of a second: every 0.5 s clip has ended
        Assert.Equal(0, m.GetFreeSoundChannelIndex());
        m.PlaySound(Sound.Highscore);
        Assert.Single(Plays("Highscore"));
    }

    [Fact]
    public void An_effect_missing_from_the_table_plays_nothing()
    {
        var m = Manager(s => s.sounds = s.sounds.Where(i => i.type != Sound.Tap).ToArray());
        Assert.Equal(-1, m.GetClip(Sound.Tap));
        m.PlaySound(Sound.Tap);
        Assert.Empty(Audio.Played);

    }

    [Fact]
    public void An_effect_whose_clip_the_output_does_not_know_plays_nothing()
    {
        // The output must be replaced before Manager runs, because initialization opens the
        // channels and fetches the clips from it.
        PlatformServices.Audio = new RecordingAudioOutput { AnswerUnknownClips = false };
        var m = Manager();
        Assert.Null(m.sounds[m.GetClip(Sound.BlockPut)].clip);
        m.PlaySound(Sound.BlockPut);
        Assert.Empty(Audio.Played);
        // A sound without a clip must not occupy a channel, so the first one is still free.
        Assert.Equal(0, m.GetFreeSoundChannelIndex());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_background_pauses_music_and_loops_and_coming_back_resumes_them(bool musicOn)
    {
        var m = Manager();
        m.PlayMusic();
        m.PlaySound(Sound.Counting, loop: true);
        if (!musicOn) m.MusicEnabled = false;
        // Held before the pause so that the test can check that the same channel still carries the
        // loop afterwards.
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
        // Channel 0 carries only music, so the loop's own UnPause does not match. With music off,
        // resuming must not even attempt to unpause it.
        Assert.Equal(musicOn, Audio.Calls.Any(c => c.Channel == 0 && c.Action == "UnPause"));
    }

    [Fact]
    public void Play_music_restarts_it_from_the_top()
    {
        var m = Manager();
        m.PlayMusic();
        m.PlayMusic();
        var music = Audio.Calls.Where(c => c.Channel == 0).Select(c => c.Action).ToList();
        // The first call finds the channel silent and logs no Stop; the second stops the running
        // music before playing it again.
        Assert.Equal(["Play", "Stop", "Play"], music);
    }

    /// <summary>
    /// From combo 2 the intensity is combo / 8, capped at 1: 2 gives 0.25 and 5 gives 0.625, while
    /// 0 and 1 give 0. A dynamite lifts it to at least 0.75, and time running out sets it to 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0f)]
    [InlineData(1, false, false, 0f)]
    [InlineData(2, false, false, 0.25f)]
    [InlineData(5, false, false, 0.625f)]
    [InlineData(8, false, false, 1f)]
    [InlineData(30, false, false, 1f)]
    [InlineData(0, false, true, 0.75f)]
    [InlineData(8, false, true, 1f)]
    [InlineData(0, true, false, 1f)]
    [InlineData(3, true, true, 1f)]
    public void The_music_heats_up_with_the_combo_a_dynamite_near_zero_and_the_last_seconds_of_the_clock(int combo, bool timeRunningOut, bool dynamite, float intensity)
    {
        Assert.Equal(intensity, SoundManager.MusicMoodTarget(combo, timeRunningOut, dynamite), 4);
    }

    [Fact]
    public void Without_a_game_the_menus_piece_stays_calm()
    {
        var m = Manager();
        // Thirty frames leave time for a wrong mood target to show up as a rising intensity.
        Frames(30);
        Assert.Equal(MusicPiece.Menu, m.MusicPiece);
        Assert.Equal(0f, m.MusicIntensity);
    }

    [Fact]
    public void Vibration_follows_the_switch()
    {
        var motor = (RecordingVibration)PlatformServices.Vibration;
        SoundManager.Vibrate();
        Assert.Equal(1, motor.Count);
        SoundManager.VibrationEnabled = false;
        SoundManager.Vibrate();
        Assert.Equal(1, motor.Count);
    }
}

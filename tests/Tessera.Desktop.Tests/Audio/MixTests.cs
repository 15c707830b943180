namespace Tessera.Desktop.Tests.Audio;

/// <summary>
/// The mix as a player hears it, rendered offline: loudness per category in the game (clip loudness
/// and the sound table's volume), the music under the effects, the combo chime in tune, small
/// speakers, and the final limiter under the worst pile-up a clear can make.
/// </summary>
public sealed class MixTests
{
    /// <summary>
    /// Lazy runs RenderAll once, on first use, and hands later readers the same list; if the render
    /// throws, the stored exception is thrown again to later readers.
    /// </summary>
    private static readonly Lazy<List<RenderedClip>> All = new(AudioHost.RenderAll);
    private static readonly SoundItem[] Table = SoundManager.CreateDefaultTable();

    /// <summary>One pass of each piece: its calm layer, and the calm and intense layers together at full.</summary>
    internal static readonly Lazy<Dictionary<MusicPiece, (float[] Calm, float[] Full)>> Music = new(() =>
    {
        var passes = new (float[] Calm, float[] Full)[MusicSynthesizer.Pieces.Length];
        Parallel.For(0, passes.Length, k =>
        {
            var piece = MusicSynthesizer.Pieces[k];
            var calm = MusicSynthesizer.RenderPass(piece, false);
            var full = MusicSynthesizer.RenderPass(piece, true);
            for (var i = 0; i < full.Length; i++) full[i] += calm[i];
            passes[k] = (calm, full);
        });
        return MusicSynthesizer.Pieces.Select((p, k) => (p.Kind, passes[k])).ToDictionary(x => x.Kind, x => x.Item2);
    });

    /// <summary>
    /// Returns the shared array itself, not a copy, so callers must only read it. Single throws
    /// when no clip, or more than one, carries the sound's name.
    /// </summary>
    private static float[] Samples(Sound sound) => All.Value.Single(c => c.Name == sound.ToString()).Samples;

    /// <summary>
    /// The floor of 1e-12 turns a zero into -240 dB instead of minus infinity, which would spoil
    /// later sums and differences.
    /// </summary>
    private static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>Momentary maximum of an effect as played: its clip through its table volume.</summary>
    private static double InGame(Sound sound) =>
        Loudness.MomentaryMax(Samples(sound)) + Db(Table.Single(t => t.type == sound).volume);

    /// <summary>
    /// Leaves out the enum values from Combo2 to Combo20 by numeric range, so a sound inserted
    /// between those two would also drop out of the level checks.
    /// </summary>
    private static readonly Sound[] Played = Enum.GetValues<Sound>().Where(s => s is < Sound.Combo2 or > Sound.Combo20).ToArray();

    /// <summary>
    /// An even count averages the two middle values: -20, -18, -15 and -10 give -16.5. An empty
    /// sequence throws on the index -1, so a category without sounds fails its test rather than
    /// passing unnoticed.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static double CategoryMedian(SoundCategory category) =>
        Median(Played.Where(s => MixLevels.CategoryOf(s) == category).Select(InGame));

    /// <summary>The momentary maximum from prefix sums over the whole weighted clip: the meter's definition.</summary>
    private static double MomentaryMaxOverWholeClip(float[] samples, int sampleRate = Synth.SampleRate)
    {
        var weighted = Loudness.KWeighted(samples, sampleRate);
        var window = (int)Math.Round(Loudness.WindowSeconds * sampleRate);
        var hop = (int)Math.Round(Loudness.HopSeconds * sampleRate);
        // prefix[i] holds the energy of the first i samples, which makes the energy of a window
        // one subtraction. The extra entry lets an empty clip work, with a single zero.
        var prefix = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++) prefix[i + 1] = prefix[i] + weighted[i] * weighted[i];
        var best = 0.0;
        // Window ends run past the clip until the window would start beyond it, with both bounds
        // clamped. A partial window is still divided by the full window length, so a 5000-sample
        // clip against a 17640-sample window reads lower than its own mean level.
        for (var end = hop; end < weighted.Length + window; end += hop)
            best = Math.Max(best, (prefix[Math.Min(end, weighted.Length)] - prefix[Math.Clamp(end - window, 0, weighted.Length)]) / window);
        // An empty or silent clip returns the fixed Silence value here, since the logarithm of
        // zero has no finite result.
        return best <= 1e-12 ? Loudness.Silence : -0.691 + 10 * Math.Log10(best);
    }

    [Theory]
    [InlineData(0, Synth.SampleRate)]
    [InlineData(1, Synth.SampleRate)]
    [InlineData(5000, Synth.SampleRate)]     // shorter than one window
    [InlineData(17640, Synth.SampleRate)]    // exactly one window
    [InlineData(100_003, Synth.SampleRate)]
    [InlineData(100_003, 48000)]
    [InlineData(100_003, 22050)]             // a 220-sample hop: windows start on multiples of 20 samples
    [InlineData(30_001, 7919)]               // a hop and a window with no common step but one sample
    public void The_momentary_meter_keeps_only_a_window_of_sums_and_reads_what_the_whole_clip_gives(int length, int sampleRate)
    {
        var rng = new Random(length);
        var clip = new float[length];
        for (var i = 0; i < length; i++) clip[i] = (float)(0.5 * Math.Sin(i * 0.03) * (0.2 + rng.NextDouble()));
        Assert.Equal(MomentaryMaxOverWholeClip(clip, sampleRate), Loudness.MomentaryMax(clip, sampleRate));
        // The music, minutes long, too.
        if (length == 0) Assert.Equal(MomentaryMaxOverWholeClip(Music.Value[MusicPiece.Menu].Full), Loudness.MomentaryMax(Music.Value[MusicPiece.Menu].Full));
    }

    // The echo and the limiter over whole-clip buffers: what the in-place passes must give, sample for sample.
    private static void EchoOverWholeClip(float[] buf, int d, double feedback, double mix)
    {
        // Holds the echo alone. Each pass through the delay multiplies by feedback: with feedback
        // 0.28 and mix 0.3, a lone sample of 1 comes back as 0.084 after d samples and about
        // 0.0235 after 2d. A clip no longer than d stays as it was.
        var wet = new float[buf.Length];
        for (var i = d; i < buf.Length; i++) wet[i] = (float)((buf[i - d] + wet[i - d]) * feedback);
        // Has to wait until wet is complete, because wet is built from the dry samples d earlier;
        // mixing in the same loop would feed the output back into the echo.
        for (var i = 0; i < buf.Length; i++) buf[i] += (float)(wet[i] * mix);
    }

    private static void LimitOverWholeClip(float[] buf, float ceiling)
    {
        // At 44.1 kHz this is 88 samples, the distance over which the gain starts to fall before a
        // peak.
        var ahead = (int)Math.Round(0.002 * Synth.SampleRate);
        var need = new float[buf.Length];
        // The gain that would bring this sample alone down to the ceiling: 1.6 under a ceiling of
        // 0.9 needs 0.5625, and a sample within the ceiling needs 1.
        for (var i = 0; i < buf.Length; i++) need[i] = Math.Abs(buf[i]) > ceiling ? ceiling / Math.Abs(buf[i]) : 1f;
        var gain = new float[buf.Length];
        for (var i = 0; i < buf.Length; i++)
        {
            var g = 1f;
            // A peak j samples ahead asks for a share of its reduction that shrinks linearly with
            // j. For a need of 0.5625 the gain is 0.5625 at the peak, about 0.78 at 44 samples
            // before it and about 0.995 at 88. The minimum lets the most demanding peak win.
            for (var j = 0; j <= ahead && i + j < buf.Length; j++) g = Math.Min(g, 1 - (1 - need[i + j]) * (1 - j / (float)(ahead + 1)));
            gain[i] = g;
        }
        var release = (float)Math.Exp(-1.0 / (0.04 * Synth.SampleRate));
        var held = 1f;
        for (var i = 0; i < buf.Length; i++)
        {
            // The gain drops at once but recovers only by the release curve, with a time constant
            // of 40 ms. As held never exceeds gain[i], which never exceeds need[i], the output
            // stays at the ceiling apart from rounding.
            held = Math.Min(gain[i], held * release + (1 - release));
            buf[i] *= held;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]         // shorter than the look-ahead
    [InlineData(30_000)]     // shorter than the echo's delay
    [InlineData(200_001)]
    public void The_echo_and_the_limiter_in_place_give_what_whole_clip_buffers_give(int length)
    {
        var rng = new Random(7 + length);
        var clip = new float[length];
        // Bursts of up to 1.6 for 200 samples in every 5000, with 0.3 between them, make the
        // limiter clamp down and then release again and again.
        for (var i = 0; i < length; i++) clip[i] = (float)((rng.NextDouble() * 2 - 1) * (i % 5000 < 200 ? 1.6 : 0.3));
        // The passes write in place, so each side gets its own clone and clip stays dry for the
        // split echo and the limiter below.
        var echoed = (float[])clip.Clone();
        var expected = (float[])clip.Clone();
        Synth.Echo(echoed, 0.9, 0.28, 0.3);
        EchoOverWholeClip(expected, (int)Math.Round(0.9 * Synth.SampleRate), 0.28, 0.3);
        Assert.Equal(expected, echoed);
        // Over a clip kept in two parts, the echo runs on across the join as over one buffer.
        var head = clip[..(length / 3)];
        // Array ranges copy, so head and tail are separate buffers. At 200,001 samples the head
        // has 66,667, more than the 39,690 of the delay, so echoes of the head must sound in the
        // tail.
        var tail = clip[(length / 3)..];
        Synth.Echo(head, tail, 0.9, 0.28, 0.3);
        Assert.Equal(expected, head.Concat(tail).ToArray());

        var limited = (float[])clip.Clone();
        expected = (float[])clip.Clone();
        Synth.LimitPeaks(limited, 0.9f);
        LimitOverWholeClip(expected, 0.9f);
        Assert.Equal(expected, limited);
    }

    [Fact]
    public void A_piece_written_bar_by_bar_sums_as_its_notes_written_into_one_track()
    {
        // The first bars of the endless piece's layers, each note written alone and added at its bar's
        // start into one long buffer, with the echo over the whole: what the renderer must hand out bar
        // after bar, notes ringing across the joins included.
        foreach (var intense in new[] { false, true })
        {
            var piece = MusicSynthesizer.PieceOf(MusicPiece.Endless);
            const int bars = 6;
            var whole = Synth.Buffer(bars * piece.BarSeconds + 12);
            for (var bar = 0; bar < bars; bar++)
            foreach (var voice in MusicSynthesizer.BarVoices(piece, bar, intense))
            {
                var own = Synth.Buffer(voice.Seconds);
                voice.Play(own, 0);
                var at = piece.BarStart(bar) + Synth.Index(voice.Start);
                var gain = intense ? piece.IntenseGain : piece.CalmGain;
                for (var i = 0; i < own.Length; i++) whole[at + i] += own[i] * gain;
            }
            Synth.Echo(whole, 1.5 * piece.BeatSeconds, 0.28, 0.3);
            var renderer = new PieceRenderer(piece, intense);
            var streamed = Enumerable.Range(0, bars).SelectMany(_ => renderer.NextBar()).ToArray();
            Assert.Equal(piece.BarStart(bars), streamed.Length);
            for (var i = 0; i < streamed.Length; i++) Assert.True(Math.Abs(whole[i] - streamed[i]) < 1e-5, $"sample {i}: {streamed[i]} against {whole[i]}");
        }
    }

    [Fact]
    public void Loudness_meter_reads_a_full_scale_1_kHz_sine_at_minus_3_LUFS()
    {
        // The reference point of the meter: a 0 dBFS sine at 1 kHz in one channel reads -3.01 LUFS.
        var sine = new float[Synth.SampleRate];
        // One second is longer than the meter's window, so the momentary reading has windows
        // filled entirely by the sine.
        for (var i = 0; i < sine.Length; i++) sine[i] = (float)Math.Sin(2 * Math.PI * 1000 * i / Synth.SampleRate);
        Assert.InRange(Loudness.Integrated(sine), -3.2, -2.8);
        Assert.InRange(Loudness.MomentaryMax(sine), -3.2, -2.8);
    }

    [Fact]
    public void Categories_are_ordered_taps_gameplay_rewards_and_failures_are_no_louder_than_rewards()
    {
        var ui = CategoryMedian(SoundCategory.Ui);
        var gameplay = CategoryMedian(SoundCategory.Gameplay);
        var failure = CategoryMedian(SoundCategory.Failure);
        var reward = CategoryMedian(SoundCategory.Reward);
        Assert.True(ui < gameplay, $"taps {ui:F1} not under gameplay {gameplay:F1}");
        Assert.True(gameplay < reward, $"gameplay {gameplay:F1} not under rewards {reward:F1}");
        // Failures are checked one by one, since a single loud one could hide behind its
        // category's median.
        foreach (var s in Played.Where(s => MixLevels.CategoryOf(s) == SoundCategory.Failure))
            Assert.True(InGame(s) <= reward, $"{s} at {InGame(s):F1} LUFS is louder than the reward median {reward:F1}");
        Assert.True(failure <= reward);
    }

    [Fact]
    public void Every_effect_sits_within_3_LU_of_its_category_median()
    {
        // Walks the enum, so a new category is covered without a change here, but it needs at
        // least one played sound or Median throws. In a category of two sounds the median is their
        // mean, so they may lie up to 6 LU apart.
        foreach (var category in Enum.GetValues<SoundCategory>())
        {
            var median = CategoryMedian(category);
            foreach (var s in Played.Where(s => MixLevels.CategoryOf(s) == category))
                Assert.True(Math.Abs(InGame(s) - median) <= 3, $"{s} at {InGame(s):F1} LUFS, {category} median {median:F1}");
        }
    }

    [Fact]
    public void Every_piece_lasts_two_minutes_and_both_its_layers_sit_6_to_10_LU_under_the_core_gameplay_sounds()
    {
        Assert.Equal(Enum.GetValues<MusicPiece>().Length, MusicSynthesizer.Pieces.Length);
        foreach (var (kind, (calm, full)) in Music.Value)
        {
            Assert.True(calm.Length >= 120 * Synth.SampleRate, $"{kind} repeats after {calm.Length / (double)Synth.SampleRate:F0} s");
            var calmLufs = Loudness.MomentaryMax(calm) + Db(SoundManager.MUSIC_VOLUME);
            var fullLufs = Loudness.MomentaryMax(full) + Db(SoundManager.MUSIC_VOLUME);
            foreach (var core in new[] { Sound.BlockPut, Sound.Break, Sound.BreakLine })
            {
                Assert.InRange(InGame(core) - calmLufs, 6, 10);
                Assert.InRange(InGame(core) - fullLufs, 6, 10);
            }
            // The intense layer is heard: the full mix at least 1.5 LU over the calm one.
            Assert.True(fullLufs - calmLufs >= 1.5, $"{kind}: the intense layer adds only {fullLufs - calmLufs:F1} LU");
            Assert.True(full.Max(Math.Abs) < 1, $"{kind} clips");
        }
    }

    [Fact]
    public void Every_combo_step_up_to_ten_is_the_next_note_of_C_major_in_tune()
    {
        // Combo counts 1 to 9 play the chime's step clips (stack 0 to 8); 10 and more the big combo sound.
        int[] cMajor = [0, 2, 4, 5, 7, 9, 11];
        var chime = Table.Single(t => t.type == Sound.BreakLine);
        Assert.Equal(9, chime.stepClipNames.Length);
        Assert.Equal(1f, chime.pitch);
        Assert.Equal(0f, chime.pitchStackRatio);
        Assert.Equal(0f, chime.pitchVariationCents);
        var previous = 0.0;
        foreach (var name in chime.stepClipNames)
        {
            // The root is the chime's strongest partial between 450 Hz and 1.3 kHz, read over its first 200 ms.
            var clip = All.Value.Single(c => c.Name == name).Samples[..(Synth.SampleRate / 5)];
            var cents = 1200 * Math.Log2(Spectrum.PeakHz(clip, 450, 1300) / Synth.Note(-9));
            var inOctave = ((cents % 1200) + 1200) % 1200;
            var off = cMajor.Select(n => Math.Min(Math.Abs(inOctave - n * 100), 1200 - Math.Abs(inOctave - n * 100))).Min();
            Assert.True(off <= 10, $"{name}: {cents:F1} cents above C4 is {off:F1} cents off the key");
            // A new, higher note each step: at least a semitone over the last.
            Assert.True(cents >= previous + 90, $"{name} at {cents:F0} cents does not climb from {previous:F0}");
            previous = cents;
        }
    }

    private static IEnumerable<RenderedClip> Effects => All.Value;

    [Fact]
    public void No_effect_or_take_has_more_than_5_percent_of_its_energy_above_8_kHz()
    {
        var harsh = Effects.Select(c => (c.Name, Share: Spectrum.BandShare(c.Samples, 8000, Synth.SampleRate)))
            .Where(x => x.Share > 0.05).Select(x => $"{x.Name} {x.Share:P1}").ToList();
        Assert.True(harsh.Count == 0, "above 8 kHz: " + string.Join(", ", harsh));
    }

    private static float[][] Takes(Sound sound) =>
        Enumerable.Range(0, SoundManager.VARIANT_COUNT).Select(k => All.Value.Single(c => c.Name == SoundManager.VariantClipName(sound, k)).Samples).ToArray();

    [Fact]
    public void The_break_keeps_its_weight_under_2_kHz_and_its_snap()
    {
        foreach (var take in Takes(Sound.Break))
        {
            var tiring = Spectrum.BandShare(take, 2000, 5000);
            Assert.True(tiring <= 0.35, $"{tiring:P1} of the break's energy in 2–5 kHz");
            // The snap: half the peak within 3 ms of the start and a peak at least 14 dB over the RMS.
            var peak = take.Max(Math.Abs);
            Assert.True(Array.FindIndex(take, x => Math.Abs(x) >= peak / 2) < 0.003 * Synth.SampleRate, "the break rises slowly");
            Assert.True(Db(peak / Math.Sqrt(take.Average(x => (double)x * x))) >= 14, "the break has lost its crack");
        }
    }

    [Fact]
    public void The_drop_starts_with_a_thump_not_a_click()
    {
        // A click is broadband: little of the first 5 ms may lie above 1.5 kHz (filtered over the whole
        // clip, then read over those 5 ms, so the cut itself adds nothing).
        foreach (var take in Takes(Sound.BlockPut))
        {
            var tick = OnsetShareAbove(take, 1500);
            Assert.True(tick <= 0.004, $"{tick:P2} of the drop's first 5 ms above 1.5 kHz");
        }
    }

    [Fact]
    public void The_takes_of_a_frequent_sound_differ_and_match_in_loudness()
    {
        foreach (var sound in Enum.GetValues<Sound>().Where(SoundManager.IsVaried))
        {
            var takes = Takes(sound);
            for (var a = 0; a < takes.Length; a++)
            for (var b = a + 1; b < takes.Length; b++)
            {
                // Alike in loudness, unlike in samples (a correlation well under 1).
                Assert.InRange(Loudness.MomentaryMax(takes[a]) - Loudness.MomentaryMax(takes[b]), -0.5, 0.5);
                var n = Math.Min(takes[a].Length, takes[b].Length);
                double ab = 0, aa = 0, bb = 0;
                for (var i = 0; i < n; i++)
                {
                    ab += takes[a][i] * takes[b][i];
                    aa += takes[a][i] * takes[a][i];
                    bb += takes[b][i] * takes[b][i];
                }
                Assert.True(ab / Math.Sqrt(aa * bb) < 0.9, $"{sound} takes {a} and {b} are nearly the same samples");
            }
        }
    }

    [Theory]
    [InlineData(Sound.Tap, 600, 760)]
    [InlineData(Sound.SelectBlockGroup, 370, 940)]
    [InlineData(Sound.BoosterSwitch, 380, 1260)]
    public void Small_sounds_have_a_body_beyond_their_main_tone_at_their_category_loudness(Sound sound, double lowHz, double highHz)
    {
        // A bare sine keeps all its energy where its one partial glides; a body puts a sixth or more elsewhere.
        var elsewhere = 1 - Spectrum.BandShare(Samples(sound), lowHz, highHz);
        Assert.True(elsewhere >= 0.15, $"{sound}: only {elsewhere:P1} of its energy beyond its main tone");
        Assert.InRange(InGame(sound) - MixLevels.TargetLufs(MixLevels.CategoryOf(sound)), -1, 1);
    }

    [Fact]
    public void Rewards_last_at_most_one_and_a_half_seconds_and_the_big_combo_hits_at_once()
    {
        // The extra sample allows for rounding a length in seconds to whole samples.
        foreach (var s in Played.Where(s => MixLevels.CategoryOf(s) == SoundCategory.Reward))
            Assert.True(Samples(s).Length <= 1.5 * Synth.SampleRate + 1, $"{s} lasts {Samples(s).Length / (double)Synth.SampleRate:F2} s");
        // The loudest 20 ms of the big-combo sound starts within its first 50 ms.
        var combo = Samples(Sound.ComboStart);
        var w = Synth.SampleRate / 50;
        var loudest = Enumerable.Range(0, combo.Length / w - 1).MaxBy(k => Enumerable.Range(k * w, w).Sum(i => (double)combo[i] * combo[i]));
        // With 882-sample windows at 44.1 kHz the bound is 2205 samples, so windows 0, 1 and 2
        // pass and window 3, starting at 2646, fails.
        Assert.True(loudest * w < 0.05 * Synth.SampleRate, $"the hit comes at {loudest * w / (double)Synth.SampleRate:F2} s");
    }

    [Theory]
    [InlineData(Sound.BlockPut)]
    [InlineData(Sound.BoosterBombExplode)]
    public void Drop_and_bomb_keep_their_body_on_a_small_speaker(Sound sound)
    {
        // A laptop speaker: nothing under 200 Hz (a second-order high-pass).
        var full = Loudness.MomentaryMax(Samples(sound));
        // Both readings come from the raw clip, so the table volume, which would shift them
        // equally, plays no part in the difference.
        var small = Loudness.MomentaryMax(HighPass(Samples(sound), 200));
        Assert.True(full - small <= 3, $"{sound} loses {full - small:F1} LU without its lows");
    }

    [Fact]
    public void The_glass_break_is_tonal_not_hiss()
    {
        var s = Samples(Sound.Break);
        var total = s.Sum(x => (double)x * x);
        // Two passes double the slope of the filter, so less energy from just below 16 kHz leaks
        // into the figure.
        var above16k = HighPass(HighPass(s, 16000), 16000).Sum(x => (double)x * x);
        Assert.True(above16k / total < 0.05, $"{above16k / total:P1} of the energy above 16 kHz");
    }

    [Fact]
    public void The_limiter_passes_quiet_audio_untouched_and_keeps_the_loudest_clear_under_full_scale()
    {
        var quiet = Stereo(Samples(Sound.BreakLine).Select(x => x * 0.5f).ToArray());
        var before = quiet.ToArray();
        new SoftLimiter(Synth.SampleRate).Process(quiet, 2);
        Assert.Equal(before, quiet);

        // A six-line clear in the worst case: every copy starts on the same sample over the music.
        var mix = new float[Synth.SampleRate];
        void Add(Sound sound, float gain)
        {
            var clip = Samples(sound);
            for (var i = 0; i < Math.Min(clip.Length, mix.Length); i++) mix[i] += clip[i] * gain;
        }
        for (var k = 0; k < 6; k++) Add(Sound.Break, SoundManager.CopyGain(k));
        Add(Sound.BreakLine, 1);
        Add(Sound.BlockPut, 1);
        Add(Sound.BoosterBombExplode, 1);
        var music = Music.Value[MusicPiece.Endless].Full;
        for (var i = 0; i < mix.Length; i++) mix[i] += music[i] * SoundManager.MUSIC_VOLUME;
        var stereo = Stereo(mix);
        Assert.True(stereo.Max(Math.Abs) > 1, "the fixture must overload the mix for the limiter to matter");
        new SoftLimiter(Synth.SampleRate).Process(stereo, 2);
        Assert.True(stereo.Max(Math.Abs) < SoftLimiter.Ceiling);
    }

    [Fact]
    public void Copies_of_one_sound_add_up_to_the_square_root_of_their_number()
    {
        var sum = 0.0;
        for (var n = 1; n <= 8; n++)
        {
            // The running sum pins each gain in turn: copy 0 must give 1, copy 1 about 0.414 and
            // copy 2 about 0.318, the differences between successive square roots.
            sum += SoundManager.CopyGain(n - 1);
            Assert.Equal(Math.Sqrt(n), sum, 4);
        }
    }

    [Fact]
    public void A_fade_out_reaches_silence_in_30_ms_without_a_step_and_a_fade_in_returns_to_full()
    {
        var ramp = new GainRamp(Synth.SampleRate);
        // A tenth of a second outlasts the fade, so the buffer holds both the ramp and the silence
        // after it.
        var n = Synth.SampleRate / 10;
        var sine = new float[n * 2];
        for (var i = 0; i < n; i++) sine[2 * i] = sine[2 * i + 1] = (float)Math.Sin(2 * Math.PI * 220 * i / Synth.SampleRate);
        // The steepest step of the sine itself is the yardstick for a click: the faded signal may
        // not jump further than this plus a small allowance for the moving gain.
        var largestStep = Enumerable.Range(1, n - 1).Max(i => Math.Abs(sine[2 * i] - sine[2 * i - 2]));

        ramp.FadeOut();
        var faded = sine.ToArray();
        ramp.Apply(faded, 2);
        Assert.True(ramp.IsSilent);
        var silentFrom = (int)Math.Ceiling(GainRamp.FadeSeconds * Synth.SampleRate) + 1;
        Assert.All(Enumerable.Range(silentFrom, n - silentFrom), i => Assert.Equal(0f, faded[2 * i]));
        Assert.All(Enumerable.Range(1, n - 1), i => Assert.True(Math.Abs(faded[2 * i] - faded[2 * i - 2]) <= largestStep + 1e-4));

        // Reuses the same ramp, which the fade-out left silent; that is why the first frame must
        // be exactly 0. The last one must equal the input exactly, so the gain has to settle at 1
        // and not merely near it.
        ramp.FadeIn();
        var back = sine.ToArray();
        ramp.Apply(back, 2);
        Assert.False(ramp.IsSilent);
        Assert.Equal(0f, back[0]);
        Assert.Equal(sine[^2], back[^2]);
    }

    /// <summary>
    /// Writes each mono sample to both channels of a new interleaved array: a, b becomes a, a, b,
    /// b.
    /// </summary>
    private static float[] Stereo(float[] mono)
    {
        var s = new float[mono.Length * 2];
        for (var i = 0; i < mono.Length; i++) s[2 * i] = s[2 * i + 1] = mono[i];
        return s;
    }

    /// <summary>The share of the first 5 ms's energy above <paramref name="hz"/>.</summary>
    internal static double OnsetShareAbove(float[] clip, double hz)
    {
        var n = Synth.SampleRate / 200;
        var high = HighPass(HighPass(clip, hz), hz);
        double h = 0, all = 0;
        for (var i = 0; i < Math.Min(n, clip.Length); i++)
        {
            h += high[i] * high[i];
            all += clip[i] * clip[i];
        }
        return all <= 0 ? 0 : h / all;
    }

    // A second-order Butterworth high-pass (bilinear transform).
    internal static float[] HighPass(float[] x, double cutoff)
    {
        var k = Math.Tan(Math.PI * cutoff / Synth.SampleRate);
        var q = Math.Sqrt(0.5);
        var norm = 1 / (1 + k / q + k * k);
        double b0 = norm, b1 = -2 * norm, b2 = norm, a1 = 2 * (k * k - 1) * norm, a2 = (1 - k / q + k * k) * norm;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var v = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = v;
            y[i] = (float)v;
        }
        return y;
    }
}

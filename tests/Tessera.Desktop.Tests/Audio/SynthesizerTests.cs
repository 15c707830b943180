/*
 * Checks the rendered sound clips and music as plain sample arrays, with no playback device
 * involved. Tests that look a clip up by name share one lazily rendered set, while the music,
 * determinism and export tests also drive their renderers directly. The theories over clip names
 * take their rows from the effect synthesizer's own list, so a newly listed effect is tested
 * without an edit here. The limits are measured ones: decibel levels, sample-to-sample steps,
 * lengths in seconds and pitch in semitones.
 */
namespace Tessera.Desktop.Tests.Audio;

public sealed class SynthesizerTests
{
    /// <summary>
    /// Rendered on first use and then kept for the whole run, so tests must only read these sample
    /// arrays; a change made in one would reach the others.
    /// </summary>
    private static readonly Lazy<List<RenderedClip>> All = new(AudioHost.RenderAll);

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        // Each take of a sound gets its own row, and its name must match exactly one rendered clip
        // or the lookup throws.
        foreach (var (s, take) in EffectSynthesizer.Clips()) data.Add(SoundManager.VariantClipName(s, take));
        return data;
    }

    private static RenderedClip Clip(string name) => All.Value.Single(c => c.Name == name);

    /// <summary>
    /// Amplitude to decibels relative to full scale: 1 gives 0 and 0.5 about -6. The floor turns
    /// pure silence into -240 instead of minus infinity.
    /// </summary>
    private static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_finite_and_never_clips(string name)
    {
        var s = Clip(name).Samples;
        Assert.NotEmpty(s);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        var peak = s.Max(x => Math.Abs(x));
        var rms = Math.Sqrt(s.Average(x => (double)x * x));
        // Under the peak ceiling, clear of clipping, and far from silent.
        Assert.True(Db(peak) <= MixLevels.PeakCeilingDb + 0.01, $"{name} peaks at {Db(peak):F2} dBFS");
        Assert.True(Db(rms) > -50, $"{name} RMS {Db(rms):F1} dBFS is nearly silent");
        // Stored as 16-bit: the rounded peak stays inside the range.
        Assert.All(Synth.ToPcm16(s), x => Assert.NotEqual(short.MinValue, x));
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_starts_and_ends_near_zero(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        if (clip.IsLoop)
        {
            // A loop must join itself: the step across the seam is no bigger than the steps inside it.
            var seam = Math.Abs(s[0] - s[^1]);
            // Holds the largest inner step, not an average, so one steep attack inside the loop
            // widens what the seam may be.
            var typical = 0.0;
            for (var i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical + 1e-4, $"{name}: seam step {seam:F4} above the largest inner step {typical:F4}");
            // Loops leave here because they may join at any level; only one-shots have to begin
            // and end near zero.
            return;
        }
        Assert.True(Math.Abs(s[0]) < 0.01, $"{name} starts at {s[0]}");
        Assert.True(Math.Abs(s[^1]) < 0.01, $"{name} ends at {s[^1]}");
    }

    [Fact]
    public void Every_piece_comes_round_again_without_a_seam_and_the_effects_keep_their_documented_lengths()
    {
        foreach (var piece in MusicSynthesizer.Pieces)
        {
            // The stream across the piece's end: its last two bars, then its first two again.
            var renderer = new PieceRenderer(piece, false, piece.Bars - 2);
            // Moves the renderer through the last two bars, so a 16-bar piece starts at 14 and
            // must then stand at 0.
            var before = renderer.NextBar().Concat(renderer.NextBar()).ToArray();
            Assert.Equal(0, renderer.Bar);
            var after = renderer.NextBar();
            // Energy just before the join and just after it is alike: no drop-out or burst.
            var n = Synth.SampleRate / 2;
            var end = Math.Sqrt(before[^n..].Average(x => (double)x * x));
            var start = Math.Sqrt(after[..n].Average(x => (double)x * x));
            // A difference of 6 dB either way lets the level roughly halve or double across the
            // join.
            Assert.InRange(Db(start) - Db(end), -6, 6);
            var largest = 0.0;
            for (var i = 1; i < before.Length; i++) largest = Math.Max(largest, Math.Abs(before[i] - before[i - 1]));
            Assert.True(Math.Abs(after[0] - before[^1]) <= largest + 1e-4, $"{piece.Kind}: a step at the join");
        }

        Assert.InRange(Clip("Tap").Seconds, 0.02, 0.06);
        Assert.InRange(Clip("SelectBlockGroup").Seconds, 0.05, 0.1);
        Assert.InRange(Clip("LevelWin").Seconds, 1.3, 1.5);
        Assert.InRange(Clip("Counting").Seconds, 0.99, 1.01);
        Assert.InRange(Clip("TimeTick").Seconds, 0.99, 1.01);
    }

    /// <summary>
    /// Combo n sits n - 1 scale steps above the line chime: Combo9 is eight steps up, an octave
    /// (12) plus a whole tone (2), hence 14.
    /// </summary>
    [Theory]
    [InlineData("BreakLine", 0)]
    [InlineData("Combo2", 2)]
    [InlineData("Combo4", 5)]
    [InlineData("Combo9", 14)]
    [InlineData("Combo20", 33)]
    public void Combo_chimes_climb_the_major_scale_from_the_line_chime(string name, int semitones)
    {
        // The strongest semitone step (Goertzel energy over the first 0.2 s) is the chime's root.
        var s = Clip(name).Samples;
        var n = Synth.SampleRate / 5;
        double Energy(double f)
        {
            var w = 2 * Math.Cos(2 * Math.PI * f / Synth.SampleRate);
            double s1 = 0, s2 = 0;
            for (var i = 0; i < n; i++)
            {
                var s0 = s[i] + w * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            // Squared magnitude at f, taken from the last two filter states; phase drops out, so
            // the chime's starting phase hardly matters.
            return s1 * s1 + s2 * s2 - w * s1 * s2;
        }
        var root = Synth.Note(EffectSynthesizer.ChimeRootSemitones);
        // Tries -3 to 36 semitones, leaving room on both sides of the expected 0 to 33 so that a
        // wrong pitch can win.
        var best = Enumerable.Range(-3, 40).MaxBy(k => Energy(root * Math.Pow(2, k / 12.0)));
        Assert.Equal(semitones, best);
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        // Renders twice on purpose: the shared set would only compare an array with itself.
        Assert.Equal(EffectSynthesizer.Render(Sound.Break).Samples, EffectSynthesizer.Render(Sound.Break).Samples);
    }

    [Fact]
    public void Export_writes_one_playable_wave_per_clip()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessera-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = AudioHost.ExportWavs(dir);
            Assert.Equal(All.Value.Count, paths.Count);
            var bytes = File.ReadAllBytes(Path.Combine(dir, "BlockPut.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            // Offset 40 holds the data size, which must be all that follows the 44-byte header;
            // two bytes per sample makes it 16-bit mono.
            Assert.Equal(bytes.Length - 44, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(Clip("BlockPut").Samples.Length * 2, bytes.Length - 44);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

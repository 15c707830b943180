using static Tessera.Desktop.Services.Audio.Synth;

namespace Tessera.Desktop.Services.Audio;

/// <summary>
/// Renders the background music: a marimba arpeggio on the C major pentatonic over a soft pad and a
/// quiet bass, at 100 beats a minute, 16 bars (38.4 s) through C – Am – F – G twice, the second time
/// with livelier patterns. It loops without a seam: everything that rings past the last bar (decays,
/// the echo) is folded back onto the first bar, so the end flows into the start as it would in a
/// longer recording. Kept short and gentle so it sits well under the effects for a long session.
/// </summary>
internal static class MusicSynthesizer
{
    public const string ClipName = "bgm";
    public const double Bpm = 100;
    public const int Bars = 16;
    public const double BeatSeconds = 60 / Bpm;
    public const double BarSeconds = 4 * BeatSeconds;
    public const double LoopSeconds = Bars * BarSeconds;

    // Per chord (two bars each): pad voicing, bass note and the five arpeggio notes, as semitones from A4.
    private static readonly (double[] Pad, double Bass, double[] Arp)[] Chords =
    [
        ([-9, -5, -2, 5], -21, [3, 7, 10, 15, 17]),   // C add9
        ([-12, -9, -5, -2], -24, [0, 3, 7, 12, 15]),  // Am7
        ([-16, -12, -9, -5], -28, [0, 3, 7, 10, 12]), // Fmaj7
        ([-14, -10, -7, -5], -26, [-2, 5, 7, 10, 12]), // G6
    ];

    // Eighth-note patterns (indices into the chord's arpeggio notes; -1 a rest).
    private static readonly int[][] CalmPatterns = [[0, 1, 2, 3, 4, 3, 2, 1], [0, 2, 1, 3, 2, 4, 3, 2]];
    private static readonly int[][] LivelyPatterns = [[0, 2, 4, 2, 3, 1, -1, 2], [4, 3, 1, 2, 0, 2, 3, -1]];

    public static RenderedClip Render()
    {
        var loopSamples = Index(LoopSeconds);
        var seconds = LoopSeconds + 3.0; // three seconds of tail to fold back onto the start
        var rng = new Random(2024);
        // Every note is an independent job; drawing the score first keeps the random choices in order.
        var notes = new List<Action<float[]>>();
        var padNotes = new List<Action<float[]>>();

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar / 2 % Chords.Length];
            var barStart = bar * BarSeconds;
            var lively = bar >= Bars / 2;
            if (bar % 2 == 0)
            {
                // Each chord swells in over the previous one's release: a crossfade, never a gap.
                var length = 2 * BarSeconds + 1.2;
                foreach (var n in chord.Pad)
                {
                    var f = Note(n);
                    padNotes.Add(b => Tone(b, barStart, length, f, f, Wave.Sine, 0.08, new Env(0.9, double.PositiveInfinity, 1.4), 1, 0, 0.2, 0.002));
                    padNotes.Add(b => Tone(b, barStart, length, f * 1.003, f * 1.003, Wave.Triangle, 0.04, new Env(1.1, double.PositiveInfinity, 1.4), 5));
                }
            }
            foreach (var beat in new[] { 0, 2 })
            {
                var fb = Note(chord.Bass);
                var t = barStart + beat * BeatSeconds;
                var amp = beat == 0 ? 0.32 : 0.22;
                notes.Add(b => Tone(b, t, 1.1, fb, fb, Wave.Sine, amp, new Env(0.01, 0.5, 0.3)));
            }
            var patterns = lively ? LivelyPatterns : CalmPatterns;
            var pattern = patterns[bar % 2];
            for (var step = 0; step < 8; step++)
            {
                if (pattern[step] < 0) continue;
                var f = Note(chord.Arp[pattern[step]]);
                var accent = step == 0 ? 1.0 : step % 2 == 0 ? 0.8 : 0.65;
                var velocity = accent * (0.9 + 0.2 * rng.NextDouble());
                var t = barStart + step * BeatSeconds / 2;
                notes.Add(b => Marimba(b, t, f, 0.22 * velocity));
            }
            // A soft high grace note now and then in the second half.
            if (lively && bar % 4 == 3)
            {
                var f = Note(chord.Arp[4] + 12);
                var t = barStart + 3.5 * BeatSeconds;
                notes.Add(b => Marimba(b, t, f, 0.1));
            }
        }

        var parts = new float[MIX_PARTS][];
        var buf = Mix(notes, seconds, parts);
        var pad = Mix(padNotes, seconds, parts);
        // A dotted-quarter echo gives the mallets a little room.
        Echo(buf, 1.5 * BeatSeconds, 0.28, 0.3);
        LowPass(pad, 1400);
        for (var i = 0; i < buf.Length; i++) buf[i] += pad[i];
        var loop = FoldLoop(buf, loopSamples);
        RemoveDc(loop);
        NormalizeLoudness(loop, MixLevels.MusicLufs, MixLevels.PeakCeilingDb);
        return new RenderedClip(ClipName, loop, true);
    }

    /// <summary>Part buffers a mix renders at once: each holds the whole track (7 MB), so more would cost memory, not speed.</summary>
    internal const int MIX_PARTS = 4;

    // Renders the jobs in parallel into a fixed number of part buffers, summed in a fixed order so the
    // result depends neither on thread timing nor on the machine's cores. The parts after the first
    // stay in `parts` for the next mix to reuse; the first becomes the result.
    private static float[] Mix(List<Action<float[]>> jobs, double seconds, float[][] parts)
    {
        var n = parts.Length;
        Parallel.For(0, n, p =>
        {
            var b = parts[p] ??= Buffer(seconds);
            Array.Clear(b);
            for (var j = p; j < jobs.Count; j += n) jobs[j](b);
        });
        var mix = parts[0];
        parts[0] = null!;
        for (var p = 1; p < n; p++)
            for (var i = 0; i < mix.Length; i++) mix[i] += parts[p][i];
        return mix;
    }

    // A marimba note: a sine with a fast-dying fourth partial and a faint tenth; higher notes ring shorter.
    private static void Marimba(float[] b, double start, double f, double amp)
    {
        var tau = 0.45 * Math.Sqrt(440 / f);
        var length = Math.Min(1.4, tau * 5);
        Tone(b, start, length, f, f, Wave.Sine, amp, new Env(0.002, tau, 0.05));
        Tone(b, start, length * 0.3, f * 4, f * 4, Wave.Sine, amp * 0.18, new Env(0.001, tau * 0.12, 0.02));
        if (f * 10 < 16000) Tone(b, start, 0.05, f * 10, f * 10, Wave.Sine, amp * 0.04, new Env(0.0005, 0.008, 0.01));
    }
}

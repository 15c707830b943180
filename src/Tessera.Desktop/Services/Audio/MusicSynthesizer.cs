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
        // Every note is an independent voice; drawing the score first keeps the random choices in order.
        var notes = new List<Voice>();
        var padNotes = new List<Voice>();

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
                    padNotes.Add(new Voice(barStart, length, b => Tone(b, 0, length, f, f, Wave.Sine, 0.08, new Env(0.9, double.PositiveInfinity, 1.4), 1, 0, 0.2, 0.002)));
                    padNotes.Add(new Voice(barStart, length, b => Tone(b, 0, length, f * 1.003, f * 1.003, Wave.Triangle, 0.04, new Env(1.1, double.PositiveInfinity, 1.4), 5)));
                }
            }
            foreach (var beat in new[] { 0, 2 })
            {
                var fb = Note(chord.Bass);
                var t = barStart + beat * BeatSeconds;
                var amp = beat == 0 ? 0.32 : 0.22;
                notes.Add(new Voice(t, 1.1, b => Tone(b, 0, 1.1, fb, fb, Wave.Sine, amp, new Env(0.01, 0.5, 0.3))));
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
                notes.Add(MarimbaVoice(t, f, 0.22 * velocity));
            }
            // A soft high grace note now and then in the second half.
            if (lively && bar % 4 == 3)
            {
                var f = Note(chord.Arp[4] + 12);
                var t = barStart + 3.5 * BeatSeconds;
                notes.Add(MarimbaVoice(t, f, 0.1));
            }
        }

        // The track is the loop itself and the few seconds that ring past its end, folded back onto
        // the start at the close: no buffer of the whole track beside the loop. The mallets mix in
        // first and take the echo; the pad joins after, so the echo never reaches it.
        var loop = new float[loopSamples];
        var tail = Buffer(seconds - LoopSeconds);
        var scratch = new float[MixVoices][];
        Mix(notes, loop, tail, scratch);
        // A dotted-quarter echo gives the mallets a little room.
        Echo(loop, tail, 1.5 * BeatSeconds, 0.28, 0.3);
        // The pad's low-pass runs over each voice alone (a filter of a sum is the sum of the filtered
        // voices), which lets the pad share the track with the echoed mallets.
        Mix(padNotes, loop, tail, scratch, PadCutoffHz);
        for (var i = 0; i < tail.Length; i++) loop[i % loop.Length] += tail[i];
        RemoveDc(loop);
        NormalizeLoudness(loop, MixLevels.MusicLufs, MixLevels.PeakCeilingDb);
        return new RenderedClip(ClipName, loop, true);
    }

    /// <summary>
    /// One note of the score: <see cref="Play"/> writes its samples from index 0 of a buffer at least
    /// <see cref="Seconds"/> long, and the mix adds them at <see cref="Start"/>.
    /// </summary>
    internal readonly record struct Voice(double Start, double Seconds, Action<float[]> Play);

    /// <summary>Voices rendered at once, each into a note-length scratch buffer (at most 1 MB).</summary>
    internal const int MixVoices = 4;

    /// <summary>The pad's low-pass cutoff: it keeps the pad soft behind the mallets.</summary>
    private const double PadCutoffHz = 1400;

    /// <summary>
    /// Samples a one-pole low-pass still rings after its voice ends; at the pad's cutoff its output has
    /// fallen by 10⁻²² by then, far below what a float of the mix can hold.
    /// </summary>
    private const int LowPassRing = 256;

    /// <summary>
    /// Adds every voice at its start into the track made of <paramref name="head"/> followed by
    /// <paramref name="tail"/>, low-passed at <paramref name="cutoff"/> Hz when one is given. The voices
    /// render in parallel, <see cref="MixVoices"/> at a time into <paramref name="scratch"/> (kept for the
    /// next mix), and are added in the score's order, so the sum depends neither on thread timing nor
    /// on the cores. Samples past the track's end are dropped, as a tone written into the track itself
    /// would drop them.
    /// </summary>
    internal static void Mix(List<Voice> voices, float[] head, float[] tail, float[][] scratch, double? cutoff = null)
    {
        var ring = cutoff == null ? 0 : LowPassRing;
        for (var first = 0; first < voices.Count; first += scratch.Length)
        {
            var count = Math.Min(scratch.Length, voices.Count - first);
            Parallel.For(0, count, k =>
            {
                var length = Index(voices[first + k].Seconds) + ring;
                if (scratch[k] == null || scratch[k].Length < length) scratch[k] = new float[length];
                Array.Clear(scratch[k], 0, length);
                voices[first + k].Play(scratch[k]);
                if (cutoff is { } hz) LowPass(scratch[k].AsSpan(0, length), hz);
            });
            for (var k = 0; k < count; k++)
            {
                var at = Math.Max(0, Index(voices[first + k].Start));
                var n = Math.Min(Index(voices[first + k].Seconds) + ring, head.Length + tail.Length - at);
                var from = scratch[k];
                var inHead = Math.Clamp(head.Length - at, 0, n);
                for (var i = 0; i < inHead; i++) head[at + i] += from[i];
                for (var i = inHead; i < n; i++) tail[at + i - head.Length] += from[i];
            }
        }
    }

    // A marimba note as one voice: its partials all start together.
    private static Voice MarimbaVoice(double start, double f, double amp)
    {
        var tau = 0.45 * Math.Sqrt(440 / f);
        return new Voice(start, Math.Min(1.4, tau * 5), b => Marimba(b, 0, f, amp));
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

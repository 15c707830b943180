using static Tessera.Desktop.Audio.Synth;

namespace Tessera.Desktop.Audio;

/// <summary>A chord of the music: pad voicing, bass note and five arpeggio notes, as semitones from A4.</summary>
internal sealed record Chord(double[] Pad, double Bass, double[] Arp);

/// <summary>
/// One piece of music: its tempo, its sections (eight bars each, four chords of two bars), the
/// arpeggio patterns it draws from, and the gains that set each layer's loudness. The piece repeats
/// after its last bar.
/// </summary>
internal sealed record Piece(MusicPiece Kind, double Bpm, int[] Sections, int[][] Patterns, bool DrivingBass, int Seed, float CalmGain, float IntenseGain)
{
    public const int BarsPerSection = 8;
    public int Bars => Sections.Length * BarsPerSection;
    public double BeatSeconds => 60 / Bpm;
    public double BarSeconds => 4 * BeatSeconds;
    public double Seconds => Bars * BarSeconds;

    /// <summary>Sample at which bar <paramref name="bar"/> (0 … <see cref="Bars"/>) begins within one pass of the piece.</summary>
    public int BarStart(int bar) => Index(bar * BarSeconds);

    public Chord ChordAt(int bar) => MusicSynthesizer.Sections[Sections[bar / BarsPerSection]][bar % BarsPerSection / 2];
}

/// <summary>
/// The background music, written bar by bar: marimba arpeggios on C major over a soft pad and a
/// quiet bass, with a bell melody in every other section, in three pieces (the menu's, endless
/// play's and level play's), each over two minutes before it repeats. Each piece has two layers: the
/// calm one plays always; the intense one (a soft kick, a shaker, a pulsing bass, the arpeggio
/// doubled an octave up and a high string line) is added on top as play heats up, so the two always
/// fit. Nothing is rendered whole: <see cref="PieceRenderer"/> writes one bar after the other, and
/// every note that rings past its bar lands in the next ones, so the stream flows on without a seam
/// when the piece comes round again.
/// </summary>
internal static class MusicSynthesizer
{
    /// <summary>Name of the music on the audio output.</summary>
    public const string ClipName = SoundManager.MUSIC_CLIP;

    private static readonly Chord C = new([-9, -5, -2, 5], -21, [3, 7, 10, 15, 17]);
    private static readonly Chord Am = new([-12, -9, -5, -2], -24, [0, 3, 7, 12, 15]);
    private static readonly Chord F = new([-16, -12, -9, -5], -28, [0, 3, 7, 10, 12]);
    private static readonly Chord G = new([-14, -10, -7, -5], -26, [-2, 5, 7, 10, 12]);
    private static readonly Chord Em = new([-17, -14, -10, -7], -29, [2, 7, 10, 14, 19]);
    private static readonly Chord Dm = new([-19, -16, -12, -9], -31, [5, 8, 12, 15, 17]);

    /// <summary>The sections the pieces are built from: four chords of two bars each.</summary>
    internal static readonly Chord[][] Sections =
    [
        [C, Am, F, G],
        [F, G, Em, Am],
        [Dm, G, C, Am],
        [Am, F, C, G],
        [F, Em, Dm, G],
        [C, Em, F, C],
    ];

    // Eighth-note patterns (indices into the chord's arpeggio notes; -1 a rest).
    private static readonly int[][] Sparse = [[0, -1, 2, -1, 4, -1, 2, -1], [0, -1, 1, -1, 3, -1, 2, -1], [0, -1, 2, 3, -1, -1, 4, -1], [1, -1, -1, 2, -1, 3, -1, -1]];
    private static readonly int[][] Flowing = [[0, 1, 2, 3, 4, 3, 2, 1], [0, 2, 1, 3, 2, 4, 3, 2], [0, 2, 4, 2, 3, 1, -1, 2], [4, 3, 1, 2, 0, 2, 3, -1]];
    private static readonly int[][] Lilting = [[0, -1, 2, 4, -1, 2, 3, -1], [1, -1, 3, -1, 2, 4, -1, 0], [0, 2, -1, 3, -1, 4, 2, -1], [2, -1, 4, 3, -1, 1, -1, 2]];

    /// <summary>
    /// The three pieces. The gains put each calm layer about 9 LU and the full mix about 7 LU under
    /// the core gameplay sounds (momentary maximum; the tests measure it).
    /// </summary>
    public static readonly Piece[] Pieces =
    [
        new(MusicPiece.Menu, 80, [0, 3, 1, 5, 2, 0], Sparse, false, 11, 0.1644f, 0.2264f),
        new(MusicPiece.Endless, 100, [0, 1, 3, 2, 4, 5, 3], Flowing, true, 23, 0.1527f, 0.1984f),
        new(MusicPiece.Level, 92, [3, 0, 4, 1, 2, 5], Lilting, true, 37, 0.1622f, 0.2102f),
    ];

    public static Piece PieceOf(MusicPiece kind) => Pieces.First(p => p.Kind == kind);

    /// <summary>
    /// One note of the score, <see cref="Start"/> seconds into its bar and <see cref="Seconds"/> long:
    /// <see cref="Play"/> adds its samples into a buffer from the given second on (samples past the
    /// buffer's end are dropped).
    /// </summary>
    internal readonly record struct Voice(double Start, double Seconds, Action<float[], double> Play);

    // C major pentatonic from C5 up to A6, the melody's notes.
    private static readonly double[] MelodyNotes = [3, 5, 7, 10, 12, 15, 17, 19, 22, 24];

    /// <summary>
    /// The notes that start in <paramref name="bar"/> of <paramref name="piece"/>, for its calm layer
    /// or its intense one. Every bar draws its own random choices from its own seed, so a bar sounds
    /// the same whatever was rendered before it.
    /// </summary>
    public static List<Voice> BarVoices(Piece piece, int bar, bool intense)
    {
        var rng = new Random(piece.Seed * 7919 + bar * 31 + (intense ? 1 : 0));
        var chord = piece.ChordAt(bar);
        var beat = piece.BeatSeconds;
        var section = bar / Piece.BarsPerSection;
        var voices = new List<Voice>();
        return intense ? IntenseBar(piece, bar, chord, beat, rng, voices) : CalmBar(piece, bar, section, chord, beat, rng, voices);
    }

    /// <summary>
    /// How full a section plays (0 … 1): the pieces breathe, every third section thinning to the pad, a
    /// sparse arpeggio and the melody, the others alternating full and a little softer.
    /// </summary>
    public static double SectionLevel(int section) => section % 3 == 2 ? 0.45 : section % 2 == 1 ? 0.8 : 1.0;

    private static List<Voice> CalmBar(Piece piece, int bar, int section, Chord chord, double beat, Random rng, List<Voice> voices)
    {
        var level = SectionLevel(section);
        var thin = section % 3 == 2;
        if (bar % 2 == 0)
        {
            // Each chord swells in over the previous one's release: a crossfade, never a gap. The
            // triangle's upper partials are rolled off steeply, which keeps the pad soft behind the mallets.
            var length = 2 * piece.BarSeconds + 1.2;
            foreach (var n in chord.Pad)
            {
                var f = Note(n);
                voices.Add(new Voice(0, length, (b, at) => Tone(b, at, length, f, f, Wave.Sine, 0.08, new Env(0.9, double.PositiveInfinity, 1.4), 1, 0, 0.2, 0.002)));
                voices.Add(new Voice(0, length, (b, at) => Tone(b, at, length, f * 1.003, f * 1.003, Wave.Triangle, 0.04, new Env(1.1, double.PositiveInfinity, 1.4), 5, 0.5)));
            }
        }
        var fb = Note(chord.Bass);
        foreach (var at in piece.DrivingBass ? new[] { 0, 2 } : [0])
        {
            if (thin && at > 0) continue;
            var amp = (at == 0 ? 0.32 : 0.22) * (0.6 + 0.4 * level);
            voices.Add(new Voice(at * beat, 1.1, (b, at) => Tone(b, at, 1.1, fb, fb, Wave.Sine, amp, new Env(0.01, 0.5, 0.3))));
        }
        // The arpeggio: a pattern drawn for the bar, one bar in eight left out so the pad breathes.
        // In a thin section only its strong steps, every other bar.
        if (!(section % 2 == 1 && bar % 8 == 7) && !(thin && bar % 2 == 1))
        {
            var pattern = piece.Patterns[rng.Next(piece.Patterns.Length)];
            for (var step = 0; step < 8; step++)
            {
                if (pattern[step] < 0 || (thin && step % 2 == 1)) continue;
                var accent = step == 0 ? 1.0 : step % 2 == 0 ? 0.8 : 0.65;
                voices.Add(MarimbaVoice(step * beat / 2, Note(chord.Arp[pattern[step]]), 0.22 * level * accent * (0.9 + 0.2 * rng.NextDouble())));
            }
        }
        // A bell melody in every other section and the thin ones: two or three notes a bar, near the chord's own notes.
        if (section % 2 == 1 || thin)
        {
            double[] onsets = rng.Next(3) == 0 ? [0, 1.5, 3] : [0, 2];
            foreach (var on in onsets)
            {
                var target = chord.Arp[rng.Next(chord.Arp.Length)] + 12 * rng.Next(2);
                var note = MelodyNotes.MinBy(m => Math.Abs(m - target));
                var f = Note(note);
                var len = Math.Min(2.0, (4 - on) * beat + 0.8);
                voices.Add(new Voice(on * beat, len, (b, at) => Bell(b, at, len, f, 0.07, 0.5, [1, 2.0, 3.0], [1, 0.2, 0.05], 0.004)));
            }
        }
        // A soft high grace note at the end of a phrase.
        if (bar % 4 == 3)
        {
            var f = Note(chord.Arp[4] + 12);
            voices.Add(MarimbaVoice(3.5 * beat, f, 0.1));
        }
        return voices;
    }

    private static List<Voice> IntenseBar(Piece piece, int bar, Chord chord, double beat, Random rng, List<Voice> voices)
    {
        // A thin section stays lighter even at full intensity.
        var drive = 0.6 + 0.4 * SectionLevel(bar / Piece.BarsPerSection);
        // A soft kick on the strong beats: a sine dropping from 110 to 50 Hz.
        foreach (var at in piece.DrivingBass ? new[] { 0.0, 2 } : [0.0])
            voices.Add(new Voice(at * beat, 0.3, (b, at) => Tone(b, at, 0.3, 110, 50, Wave.Sine, 0.5 * drive, new Env(0.003, 0.07, 0.1))));
        // A shaker on the off-beats (eighths, or quarters in the menu's piece), band-limited to stay soft.
        var shakes = piece.DrivingBass ? 8 : 4;
        for (var i = 0; i < shakes; i++)
        {
            var t = (i + 0.5) * 4 * beat / shakes;
            var seed = rng.Next();
            var amp = (i % 2 == 0 ? 0.05 : 0.035) * (0.8 + 0.4 * rng.NextDouble());
            voices.Add(new Voice(t, 0.06, (b, at) => Noise(b, at, 0.06, amp, new Env(0.003, 0.012, 0.02), FilterMode.BandPass, 5200, 4200, 1.0, new Random(seed))));
        }
        // The bass pulses in eighths, root and octave.
        var root = Note(chord.Bass);
        for (var step = 0; step < 8; step++)
        {
            var f = step % 4 == 3 ? root * 2 : root;
            var amp = (step % 2 == 0 ? 0.16 : 0.11) * drive;
            voices.Add(new Voice(step * beat / 2, 0.3, (b, at) => Tone(b, at, 0.3, f, f, Wave.Triangle, amp, new Env(0.006, 0.09, 0.08), 4, 0.3)));
        }
        // The arpeggio doubled an octave up, a sixteenth late.
        var pattern = piece.Patterns[rng.Next(piece.Patterns.Length)];
        for (var step = 0; step < 8; step += 2)
        {
            if (pattern[step] < 0) continue;
            voices.Add(MarimbaVoice(step * beat / 2 + beat / 4, Note(chord.Arp[pattern[step]] + 12), 0.09));
        }
        // A high string line: the chord's top notes an octave over the pad, slow to swell.
        if (bar % 2 == 0)
        {
            var length = 2 * piece.BarSeconds + 0.8;
            foreach (var n in chord.Pad.Skip(2))
            {
                var f = Note(n + 12);
                voices.Add(new Voice(0, length, (b, at) => Tone(b, at, length, f, f, Wave.Saw, 0.025, new Env(0.7, double.PositiveInfinity, 1.0), 6, 0.45, 5, 0.003)));
            }
        }
        return voices;
    }

    // A marimba note as one voice: its partials all start together.
    private static Voice MarimbaVoice(double start, double f, double amp)
    {
        var tau = 0.45 * Math.Sqrt(440 / f);
        return new Voice(start, Math.Min(1.4, tau * 5), (b, at) => Marimba(b, at, f, amp));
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

    /// <summary>
    /// One pass of a layer as it sounds once the piece has played through before (the notes still
    /// ringing from its last bars included): for the tests and the exported files. The game streams instead.
    /// </summary>
    public static float[] RenderPass(Piece piece, bool intense)
    {
        var renderer = new PieceRenderer(piece, intense, piece.Bars - 4);
        for (var k = 0; k < 4; k++) renderer.NextBar();
        var pass = new float[piece.BarStart(piece.Bars)];
        var at = 0;
        for (var k = 0; k < piece.Bars; k++)
        {
            var bar = renderer.NextBar();
            bar.CopyTo(pass, at);
            at += bar.Length;
        }
        return pass;
    }
}

/// <summary>
/// Writes one layer of a piece bar after bar, for as long as it is asked: after the last bar comes
/// the first again. The notes of a bar are written straight into a track a few seconds long that
/// starts at the bar; the bar is handed out, and the track moves on by it, carrying the notes that
/// ring on into the next bars; the dotted-quarter echo runs on over the joins. Holds under two
/// megabytes whatever the piece's length, and writes into buffers it is handed, so a stream that
/// plays for hours makes no garbage of bars. One thread at a time.
/// </summary>
internal sealed class PieceRenderer
{
    /// <summary>Seconds the track holds: the longest note (a pad of two bars of the slowest piece and its release) with room to spare.</summary>
    private const double TrackSeconds = 7.5;

    private readonly Piece _piece;
    private readonly bool _intense;
    private readonly float[] _track = Buffer(TrackSeconds);
    private readonly EchoLine _echo;

    /// <summary>The bar <see cref="NextBar()"/> writes next (0 … bars − 1).</summary>
    public int Bar { get; private set; }

    public PieceRenderer(Piece piece, bool intense, int firstBar = 0)
    {
        _piece = piece;
        _intense = intense;
        Bar = Math.Clamp(firstBar, 0, piece.Bars - 1);
        _echo = new EchoLine(1.5 * piece.BeatSeconds, 0.28, 0.3);
    }

    /// <summary>The samples of the next bar (its length in samples varies by one with the rounding of its start).</summary>
    public float[] NextBar()
    {
        var bar = new float[NextBarLength];
        NextBar(bar);
        return bar;
    }

    /// <summary>Samples the next bar has.</summary>
    public int NextBarLength => _piece.BarStart(Bar + 1) - _piece.BarStart(Bar);

    /// <summary>Writes the next bar into the start of <paramref name="bar"/> (at least <see cref="NextBarLength"/> long) and answers its length.</summary>
    public int NextBar(float[] bar)
    {
        var length = NextBarLength;
        // A note longer than the track is cut at its end rather than wrapped onto itself.
        foreach (var voice in MusicSynthesizer.BarVoices(_piece, Bar, _intense)) voice.Play(_track, voice.Start);
        var gain = _intense ? _piece.IntenseGain : _piece.CalmGain;
        for (var i = 0; i < length; i++) bar[i] = _track[i] * gain;
        Array.Copy(_track, length, _track, 0, _track.Length - length);
        Array.Clear(_track, _track.Length - length, length);
        _echo.Process(bar.AsSpan(0, length));
        Bar = (Bar + 1) % _piece.Bars;
        return length;
    }
}

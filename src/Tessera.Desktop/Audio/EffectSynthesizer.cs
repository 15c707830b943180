using static Tessera.Desktop.Audio.Synth;

namespace Tessera.Desktop.Audio;

/// <summary>One rendered clip: mono float samples at <see cref="SampleRate"/>, at its category's loudness.</summary>
internal sealed record RenderedClip(string Name, float[] Samples, bool IsLoop)
{
    public double Seconds => Samples.Length / (double)SampleRate;
}

/// <summary>
/// Renders every game effect from code. Each effect is a few oscillators, bells and filtered noise
/// shaped by envelopes, then brought to the loudness of its category (<see cref="MixLevels"/>) under a
/// peak ceiling and faded so no clip clips or clicks. Loops (the count-up
/// ticks, the countdown tick) are rendered with their tails folded onto the start so they repeat
/// without a seam. The same seed always renders the same samples.
/// </summary>
internal static class EffectSynthesizer
{
    // Partial ratios of a struck bar (bells, dings) and of a soft mallet.
    private static readonly double[] BellRatios = [1, 2.76, 5.40, 8.93];
    private static readonly double[] BellGains = [1, 0.45, 0.22, 0.08];
    private static readonly double[] GlassRatios = [1, 2.0, 3.0];
    private static readonly double[] GlassGains = [1, 0.25, 0.08];

    /// <summary>
    /// Every clip to render: the 45 effects in the order of <see cref="Sound"/>, each frequent one
    /// (<see cref="SoundManager.IsVaried"/>) followed by its further variants.
    /// </summary>
    public static IEnumerable<(Sound Sound, int Variant)> Clips() =>
        Enum.GetValues<Sound>().SelectMany(s => Enumerable.Range(0, SoundManager.IsVaried(s) ? SoundManager.VARIANT_COUNT : 1).Select(v => (s, v)));

    /// <summary>All effects and their variants, in the order of <see cref="Clips"/>.</summary>
    public static IEnumerable<RenderedClip> RenderAll() => Clips().Select(c => Render(c.Sound, c.Variant));

    /// <summary>
    /// Renders an effect; <paramref name="variant"/> picks one of a frequent sound's takes (another
    /// seed and slightly other partials, like a second strike of the same object).
    /// </summary>
    public static RenderedClip Render(Sound sound, int variant = 0)
    {
        var rng = new Random(1000 + (int)sound + 97 * variant);
        var loop = sound is Sound.Counting or Sound.TimeTick;
        var v = variant;
        var buf = sound switch
        {
            Sound.Tap => Tap(v),
            Sound.Highscore => Highscore(rng),
            Sound.Counting => Counting(rng),
            Sound.BlockBack => BlockBack(rng),
            Sound.BlockPut => BlockPut(rng, v),
            Sound.BreakLine => Chime(0),
            Sound.ComboStart => ComboStart(rng),
            >= Sound.Combo2 and <= Sound.Combo20 => Chime(sound - Sound.Combo2 + 1),
            Sound.GameCannotPlay => GameCannotPlay(),
            Sound.GameOver => GameOver(),
            Sound.BombAppear => BombAppear(rng),
            Sound.BombWarning => BombWarning(),
            Sound.BoosterSwitch => BoosterSwitch(),
            Sound.BoosterBomb => BoosterBomb(rng),
            Sound.BoosterBombExplode => Explode(rng),
            Sound.BoosterBombCancel => Fwip(rng),
            Sound.LevelWin => Fanfare(),
            Sound.LevelCollectItem => Sparkle(rng),
            Sound.LevelCollectItemDone => Ding(1800, 0.25),
            Sound.GameOverHighscore => Triumph(),
            Sound.GameOverCountingDone => DingThud(),
            Sound.GameStart => ReadyGo(),
            Sound.LevelEndWin => Bloom(),
            Sound.LevelEndLose => MinorFall(),
            Sound.TimeTick => TimeTick(),
            Sound.SelectBlockGroup => Pop(v),
            Sound.Break => Shatter(rng, v),
            _ => throw new ArgumentOutOfRangeException(nameof(sound)),
        };
        RemoveDc(buf);
        // Loop clips already begin and end in silence; a fade would only dent the first tick.
        if (!loop) Fade(buf);
        NormalizeLoudness(buf, MixLevels.TargetLufs(sound), MixLevels.PeakCeilingDb);
        return new RenderedClip(SoundManager.VariantClipName(sound, variant), buf, loop);
    }

    // Per take of a frequent sound: a small shift of its partials (a semitone's fraction, never a new note).
    private static readonly double[] TakeTune = [1.0, 0.975, 1.03, 0.955];

    private static double Take(int v) => TakeTune[v % TakeTune.Length];

    // A small wooden tap: a 700 Hz body with two inharmonic partials above and a faint low knock, all
    // gone within 40 ms.
    private static float[] Tap(int v)
    {
        var b = Buffer(0.05);
        var f = 700 * Take(v);
        Tone(b, 0, 0.05, f, f * 0.98, Wave.Sine, 1, new Env(0.0015, 0.011, 0.012));
        Tone(b, 0, 0.035, f * 2.32, f * 2.3, Wave.Sine, 0.35, new Env(0.001, 0.006, 0.01));
        Tone(b, 0, 0.025, f * 3.9, f * 3.9, Wave.Sine, 0.12, new Env(0.001, 0.004, 0.01));
        Tone(b, 0, 0.05, f / 2, f / 2 * 0.97, Wave.Sine, 0.3, new Env(0.002, 0.014, 0.012));
        return b;
    }

    // C-E-G-C arpeggio of bells with a high shimmer above.
    private static float[] Highscore(Random rng)
    {
        var b = Buffer(1.2);
        double[] notes = [Note(3), Note(7), Note(10), Note(15)];
        for (var i = 0; i < notes.Length; i++)
            Bell(b, i * 0.12, 1.2 - i * 0.12, notes[i], 0.5, 0.35, BellRatios, BellGains);
        Shimmer(b, 0.3, 0.9, Note(27), 0.06, rng);
        return b;
    }

    // Twelve tiny ticks in one second; the loop plays while the score counts up.
    private static float[] Counting(Random rng)
    {
        var b = Buffer(1.0);
        for (var i = 0; i < 12; i++)
        {
            var t = 0.002 + i / 12.0;
            var f = i % 2 == 0 ? 2600 : 2400;
            Tone(b, t, 0.03, f, f, Wave.Sine, 0.8, new Env(0.001, 0.004, 0.01));
            Noise(b, t, 0.01, 0.15, new Env(0.0005, 0.002, 0.004), FilterMode.HighPass, 4000, 4000, 0.7, rng);
        }
        return b;
    }

    // A whoosh: band-passed noise sliding down from 1.5 kHz to 400 Hz.
    private static float[] BlockBack(Random rng)
    {
        var b = Buffer(0.2);
        Noise(b, 0, 0.2, 1, new Env(0.04, 0.08, 0.05), FilterMode.BandPass, 1500, 400, 2.0, rng);
        LowPass(b, 5000);
        return b;
    }

    // A wooden thunk: a low sine that drops a little, woody partials between 300 Hz and 1 kHz (the body
    // a small laptop speaker still plays) and a soft knock. The partials rise over 2–3 ms and the knock
    // is a low band of noise, so the onset is a thump rather than a click.
    private static float[] BlockPut(Random rng, int v)
    {
        var b = Buffer(0.12);
        var k = Take(v);
        Tone(b, 0, 0.12, 180 * k, 150 * k, Wave.Sine, 0.6, new Env(0.003, 0.04, 0.03));
        Tone(b, 0, 0.09, 360 * k, 310 * k, Wave.Sine, 0.55, new Env(0.0025, 0.03, 0.03));
        Tone(b, 0, 0.07, (620 + 25 * v) * k, (580 + 25 * v) * k, Wave.Sine, 0.45, new Env(0.003, 0.02, 0.02));
        Tone(b, 0, 0.05, 1010 * k, 980 * k, Wave.Sine, 0.12, new Env(0.0035, 0.012, 0.02));
        Noise(b, 0, 0.025, 0.25, new Env(0.004, 0.005, 0.01), FilterMode.BandPass, 800 * k, 550 * k, 1.2, rng);
        return b;
    }

    /// <summary>Root of the line-clear chime, in semitones from A4: C5, the tonic of the music's C major.</summary>
    public const int ChimeRootSemitones = 3;

    /// <summary>Semitones of the C major scale above its tonic.</summary>
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>Semitones above the chime's root of scale step <paramref name="degree"/> (0 the root, 7 its octave).</summary>
    public static int ScaleSemitones(int degree) => 12 * (degree / 7) + MajorScale[degree % 7];

    // The line-clear chime on scale step <paramref name="degree"/>: a glassy triangle-wave root with the
    // scale's third above it (so every step stays in the key) and a bell an octave up. Each combo step
    // is its own render, one step higher: the combo climbs C, D, E, F, G, A, B, C, D.
    private static float[] Chime(int degree)
    {
        var b = Buffer(0.45);
        var root = Note(ChimeRootSemitones + ScaleSemitones(degree));
        var third = Note(ChimeRootSemitones + ScaleSemitones(degree + 2));
        Tone(b, 0, 0.45, root, root, Wave.Triangle, 0.55, new Env(0.003, 0.12, 0.08), 9);
        Tone(b, 0.01, 0.44, third, third, Wave.Triangle, 0.3, new Env(0.003, 0.1, 0.08), 9);
        Bell(b, 0, 0.45, root * 2, 0.12, 0.09, GlassRatios, GlassGains);
        return b;
    }

    // A big major stab on the clear itself, trailed by a rising airy swell that carries the excitement on.
    private static float[] ComboStart(Random rng)
    {
        var b = Buffer(0.9);
        foreach (var n in new[] { -9.0, -5, -2, 3, 7 })
            Tone(b, 0, 0.75, Note(n), Note(n), Wave.Saw, 0.22, new Env(0.004, 0.25, 0.2), 14, 0.12);
        Bell(b, 0, 0.7, Note(15), 0.2, 0.2, BellRatios, BellGains);
        Noise(b, 0.05, 0.85, 0.3, new Env(0.35, 0.3, 0.3), FilterMode.BandPass, 800, 6000, 1.5, rng);
        return b;
    }

    // A square-wave "womp" falling from 300 to 120 Hz.
    private static float[] GameCannotPlay()
    {
        var b = Buffer(0.6);
        Tone(b, 0, 0.6, 300, 120, Wave.Square, 1, new Env(0.01, 0.35, 0.12), 10, 0.18);
        LowPass(b, 2500);
        return b;
    }

    // Three soft notes falling through a minor triad.
    private static float[] GameOver()
    {
        var b = Buffer(1.0);
        double[] notes = [Note(7), Note(3), Note(0)];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.26;
            var len = 1.0 - start;
            Tone(b, start, len, notes[i], notes[i], Wave.Triangle, 0.5, new Env(0.01, 0.3, 0.1), 7);
            Tone(b, start, len, notes[i] / 2, notes[i] / 2, Wave.Sine, 0.2, new Env(0.02, 0.35, 0.1));
        }
        return b;
    }

    // A fuse: a steady hiss with random crackles, both kept in the upper mids (a fuse, not a fizzing
    // speaker): nothing of weight above 8 kHz.
    private static float[] BombAppear(Random rng)
    {
        var b = Buffer(0.4);
        Noise(b, 0, 0.4, 0.35, new Env(0.03, double.PositiveInfinity, 0.08), FilterMode.BandPass, 2200, 3200, 1.4, rng);
        for (var i = 0; i < 22; i++)
        {
            var t = rng.NextDouble() * 0.34;
            Noise(b, t, 0.006, 0.5 + rng.NextDouble() * 0.5, new Env(0.0008, 0.0015, 0.002), FilterMode.BandPass, 2600, 2600, 0.9, rng);
        }
        Tone(b, 0, 0.4, 180, 160, Wave.Triangle, 0.05, new Env(0.03, double.PositiveInfinity, 0.08), 5);
        LowPass(b, 5000);
        LowPass(b, 6000);
        return b;
    }

    // Beep-beep at 880 and 660 Hz.
    private static float[] BombWarning()
    {
        var b = Buffer(0.36);
        Tone(b, 0, 0.14, 880, 880, Wave.Triangle, 0.8, new Env(0.004, double.PositiveInfinity, 0.02), 5);
        Tone(b, 0.2, 0.14, 660, 660, Wave.Triangle, 0.8, new Env(0.004, double.PositiveInfinity, 0.02), 5);
        return b;
    }

    // Two sweeps crossing each other, each a soft triangle (odd partials) so it has a body, over a sine
    // an octave under the rising one; a bell marks the crossing.
    private static float[] BoosterSwitch()
    {
        var b = Buffer(0.45);
        Tone(b, 0, 0.45, 400, 1200, Wave.Triangle, 0.5, new Env(0.06, 0.16, 0.12), 5, 0.2);
        Tone(b, 0, 0.45, 1200, 400, Wave.Triangle, 0.45, new Env(0.06, 0.16, 0.12), 5, 0.2);
        Tone(b, 0, 0.4, 200, 600, Wave.Sine, 0.25, new Env(0.05, 0.12, 0.1));
        Bell(b, 0.2, 0.25, 1390, 0.12, 0.06, BellRatios, BellGains);
        return b;
    }

    // A metal clack, then the hiss of an ignition.
    private static float[] BoosterBomb(Random rng)
    {
        var b = Buffer(0.3);
        foreach (var (f, g) in new[] { (800.0, 1.0), (1370, 0.7), (2210, 0.5), (3350, 0.3) })
            Tone(b, 0, 0.08, f, f, Wave.Sine, 0.35 * g, new Env(0.0005, 0.02, 0.03));
        Noise(b, 0.05, 0.25, 0.4, new Env(0.08, 0.15, 0.06), FilterMode.BandPass, 1500, 5000, 1.0, rng);
        return b;
    }

    // A boom: low-passed noise closing down over a 60 Hz thump, with a mid-range crack and rumble
    // (300 Hz – 1.5 kHz) that small speakers still play.
    private static float[] Explode(Random rng)
    {
        var b = Buffer(0.8);
        Noise(b, 0, 0.8, 0.8, new Env(0.004, 0.2, 0.2), FilterMode.LowPass, 2200, 150, 0.8, rng);
        Noise(b, 0, 0.55, 1.8, new Env(0.002, 0.12, 0.15), FilterMode.BandPass, 1500, 350, 1.0, rng);
        Tone(b, 0, 0.6, 95, 45, Wave.Sine, 0.55, new Env(0.003, 0.15, 0.15));
        Tone(b, 0, 0.4, 260, 140, Wave.Triangle, 0.5, new Env(0.002, 0.1, 0.1), 6);
        return b;
    }

    // A soft downward "fwip".
    private static float[] Fwip(Random rng)
    {
        var b = Buffer(0.15);
        Noise(b, 0, 0.15, 0.6, new Env(0.01, 0.05, 0.04), FilterMode.BandPass, 3000, 600, 1.8, rng);
        Tone(b, 0, 0.15, 900, 300, Wave.Sine, 0.35, new Env(0.005, 0.05, 0.04));
        return b;
    }

    // A saw-pad fanfare: C-E-G climbing into a held C major chord; 1.45 s, so it never holds up the next screen.
    private static float[] Fanfare()
    {
        var b = Buffer(1.45);
        double[] lead = [3, 7, 10];
        for (var i = 0; i < lead.Length; i++)
            Tone(b, i * 0.12, 0.26, Note(lead[i]), Note(lead[i]), Wave.Saw, 0.35, new Env(0.012, 0.3, 0.07), 12, 0.15);
        foreach (var n in new[] { -21.0, -9, -5, -2, 3, 7 })
            Tone(b, 0.36, 1.09, Note(n), Note(n), Wave.Saw, 0.18, new Env(0.05, 0.7, 0.35), 12, 0.2, 5, 0.003);
        LowPass(b, 5000);
        return b;
    }

    // Rising blips over an airy swell; the air is band-limited, the blips soft sines, so it glitters without hiss.
    private static float[] Sparkle(Random rng)
    {
        var b = Buffer(0.3);
        for (var i = 0; i < 8; i++)
        {
            var f = 1500 * Math.Pow(4000 / 1500.0, i / 7.0);
            Tone(b, i * 0.03, 0.08, f, f, Wave.Sine, 0.4, new Env(0.002, 0.02, 0.03));
        }
        Noise(b, 0, 0.3, 0.25, new Env(0.15, 0.1, 0.1), FilterMode.BandPass, 3000, 4500, 0.9, rng);
        LowPass(b, 7000);
        return b;
    }

    // A bell ding.
    private static float[] Ding(double f, double seconds)
    {
        var b = Buffer(seconds);
        Bell(b, 0, seconds, f, 0.8, 0.08, BellRatios, BellGains);
        return b;
    }

    // A rising arpeggio into a held chord, with shimmer.
    private static float[] Triumph()
    {
        var b = Buffer(1.5);
        double[] notes = [3, 7, 10, 15, 19];
        for (var i = 0; i < notes.Length; i++)
            Bell(b, i * 0.09, 1.5 - i * 0.09, Note(notes[i]), 0.4, 0.4, BellRatios, BellGains);
        foreach (var n in new[] { -9.0, -5, -2, 3 })
            Tone(b, 0.45, 1.05, Note(n), Note(n), Wave.Saw, 0.12, new Env(0.04, 0.6, 0.3), 10, 0.2);
        Shimmer(b, 0.45, 1.05, Note(27), 0.07, new Random(77));
        return b;
    }

    // A ding over a soft thud.
    private static float[] DingThud()
    {
        var b = Buffer(0.5);
        Bell(b, 0, 0.5, 1320, 0.5, 0.12, BellRatios, BellGains);
        Tone(b, 0, 0.3, 130, 70, Wave.Sine, 0.8, new Env(0.002, 0.06, 0.08));
        return b;
    }

    // "Ready, go": G then a higher C.
    private static float[] ReadyGo()
    {
        var b = Buffer(0.6);
        Bell(b, 0, 0.6, Note(10), 0.5, 0.18, BellRatios, BellGains);
        Bell(b, 0.22, 0.38, Note(15), 0.6, 0.22, BellRatios, BellGains);
        return b;
    }

    // A warm F major chord that swells in.
    private static float[] Bloom()
    {
        var b = Buffer(1.2);
        foreach (var n in new[] { -16.0, -12, -9, -4, 0 })
            Tone(b, 0, 1.2, Note(n), Note(n), Wave.Triangle, 0.25, new Env(0.25, 0.6, 0.4), 9, 0, 4.5, 0.002);
        Bell(b, 0.05, 1.15, Note(8), 0.12, 0.4, BellRatios, BellGains);
        return b;
    }

    // A soft A minor chord, its notes falling in turn and sagging a little.
    private static float[] MinorFall()
    {
        var b = Buffer(1.2);
        double[] notes = [-5, -9, -12];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Note(notes[i]);
            Tone(b, i * 0.14, 1.2 - i * 0.14, f, f * 0.97, Wave.Triangle, 0.3, new Env(0.06, 0.5, 0.35), 7);
        }
        LowPass(b, 3000);
        return b;
    }

    // One wood-block tick per second.
    private static float[] TimeTick()
    {
        var b = Buffer(1.0);
        Tone(b, 0.002, 0.08, 820, 800, Wave.Sine, 0.8, new Env(0.001, 0.015, 0.02));
        Tone(b, 0.002, 0.05, 1720, 1700, Wave.Sine, 0.35, new Env(0.001, 0.008, 0.02));
        return b;
    }

    // A light upward pop with a body: the sweep's second and third partials ride along under a short
    // envelope, over a touch of its octave below.
    private static float[] Pop(int v)
    {
        var b = Buffer(0.08);
        var k = Take(v);
        Tone(b, 0, 0.08, 400 * k, 900 * k, Wave.Sine, 1, new Env(0.003, 0.022, 0.03));
        Tone(b, 0, 0.06, 800 * k, 1800 * k, Wave.Sine, 0.4, new Env(0.002, 0.014, 0.02));
        Tone(b, 0, 0.045, 1200 * k, 2700 * k, Wave.Sine, 0.14, new Env(0.002, 0.009, 0.02));
        Tone(b, 0, 0.08, 200 * k, 450 * k, Wave.Sine, 0.4, new Env(0.004, 0.025, 0.03));
        return b;
    }

    // A crunchy glass break: ringing inharmonic glass partials (a struck pane) from 1.1 kHz up over
    // band-limited grains, and under them a short low-mid crack (700 Hz – 1.5 kHz) that carries the snap,
    // so it reads as glass, not as hiss, and its weight sits below the ear's most tiring band.
    private static float[] Shatter(Random rng, int v)
    {
        var b = Buffer(0.25);
        var k = Take(v);
        Noise(b, 0, 0.03, 0.9, new Env(0.0008, 0.007, 0.012), FilterMode.BandPass, 1500 * k, 700 * k, 1.1, rng);
        Tone(b, 0, 0.06, 420 * k, 330 * k, Wave.Sine, 0.35, new Env(0.001, 0.012, 0.02));
        for (var i = 0; i < 20; i++)
        {
            var t = Math.Pow(rng.NextDouble(), 1.8) * 0.2;
            Noise(b, t, 0.025, 0.15 + 0.2 * rng.NextDouble(), new Env(0.001, 0.006, 0.01), FilterMode.BandPass, 2800 * k, 1800 * k, 1.2, rng);
        }
        foreach (var (f, g) in new[] { (1130.0, 0.4), (1780, 0.32), (2490, 0.17), (3350, 0.09) })
            Tone(b, 0, 0.24, f * k, f * k * 0.99, Wave.Sine, g, new Env(0.001, 0.05, 0.05));
        for (var i = 0; i < 4; i++)
        {
            // Shards: short pings scattered over the first 150 ms.
            var t = 0.02 + rng.NextDouble() * 0.13;
            var f = 1600 + rng.NextDouble() * 1800;
            Tone(b, t, 0.06, f, f, Wave.Sine, 0.08, new Env(0.0008, 0.015, 0.02));
        }
        LowPass(b, 7000);
        return b;
    }

    // High sine partials that twinkle (random slow tremolo), fading in and out.
    private static void Shimmer(float[] b, double start, double length, double f, double amp, Random rng)
    {
        for (var i = 0; i < 4; i++)
        {
            var fi = f * (1 + 0.19 * i) * (1 + 0.004 * rng.NextDouble());
            Tone(b, start + 0.04 * i, length - 0.04 * i, fi, fi, Wave.Sine, amp, new Env(length * 0.3, length * 0.4, length * 0.3),
                1, 0, 6 + 3 * rng.NextDouble(), 0.004);
        }
    }
}

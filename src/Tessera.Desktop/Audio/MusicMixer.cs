namespace Tessera.Desktop.Audio;

/// <summary>
/// The music as it streams: one deck per piece, each rendering its calm and intense layers a few
/// bars ahead (<see cref="RenderAhead"/>, on a worker thread) and mixed on the main thread into the
/// stream's buffers (<see cref="Fill"/>). The intense layer's gain follows the game's intensity, and
/// a change of piece fades the old one out while the new one fades in, every gain moving a little
/// each sample so nothing clicks. A piece that comes back carries on from the section where it
/// stopped, so short games do not hear the same first minute each time. A deck that has faded out
/// lets go of its renderers, and the intense layer is rendered only while the game asks for it
/// (from the next bar line on) and for a while after, so a calm game holds one layer's buffers.
/// </summary>
internal sealed class MusicMixer
{
    /// <summary>Seconds a change of piece takes to fade across.</summary>
    public const double CrossFadeSeconds = 1.5;

    /// <summary>Seconds the intense layer takes to follow a jump of the intensity from 0 to 1.</summary>
    public const double IntensitySeconds = 0.5;

    /// <summary>Seconds of calm after which the intense layer's renderer is let go.</summary>
    public const double IntenseIdleSeconds = 10;

    /// <summary>Seconds of music each playing deck keeps rendered ahead.</summary>
    public const double AheadSeconds = 0.5;

    private sealed class Deck(Piece piece)
    {
        public readonly Piece Piece = piece;
        // A bar without the intense layer carries null in its place.
        public readonly Queue<(float[] Calm, float[]? Intense, int Length)> Bars = new();
        // Played bars' buffers, handed to the renderers again: a long stream makes no garbage.
        public readonly Stack<float[]> Spare = new();
        public readonly int LongestBar = Enumerable.Range(0, piece.Bars).Max(b => piece.BarStart(b + 1) - piece.BarStart(b));
        public int ReadAt;
        public int Queued;
        public PieceRenderer? Calm, Intense;
        public int ResumeBar;
        public float Gain;
        public bool Wanted;
        // True once the deck has played a sample since its renderers were made: only then is a lack of bars a fall behind.
        public bool Sounding;
    }

    private readonly object _lock = new();
    private readonly Deck[] _decks = MusicSynthesizer.Pieces.Select(p => new Deck(p)).ToArray();
    private float _intensity, _intensityTarget;
    // Samples mixed since the intense layer was last heard or asked for.
    private long _calmSamples = long.MaxValue / 4;
    private readonly float _fadeStep = (float)(1 / (CrossFadeSeconds * Synth.SampleRate));
    private readonly float _intensityStep = (float)(1 / (IntensitySeconds * Synth.SampleRate));

    /// <summary>Buffers the main thread found no rendered music for (the worker fell behind).</summary>
    public int Underruns { get; private set; }

    /// <summary>The piece that is wanted now.</summary>
    public MusicPiece Piece { get; private set; }

    public MusicMixer(MusicPiece piece = MusicPiece.Menu) => Steer(piece, 0);

    /// <summary>Sets the wanted piece and intensity (0 … 1); main thread.</summary>
    public void Steer(MusicPiece piece, float intensity)
    {
        _intensityTarget = float.IsFinite(intensity) ? Math.Clamp(intensity, 0f, 1f) : 0f;
        Piece = piece;
        lock (_lock)
            foreach (var deck in _decks) deck.Wanted = deck.Piece.Kind == piece;
    }

    /// <summary>
    /// Renders one more bar for a deck that needs it (wanted, or still fading out, and short of
    /// <see cref="AheadSeconds"/>); false when every deck has enough. Worker thread (or a test).
    /// </summary>
    public bool RenderAhead()
    {
        Deck? needy = null;
        lock (_lock)
        {
            foreach (var deck in _decks)
            {
                if (!deck.Wanted && deck.Gain <= 0) continue;
                if (deck.Queued - deck.ReadAt >= AheadSeconds * Synth.SampleRate) continue;
                needy = deck;
                break;
            }
            if (needy is { Calm: null }) needy.Calm = new PieceRenderer(needy.Piece, false, needy.ResumeBar);
            if (needy != null)
            {
                // The intense layer joins at the calm one's next bar line, and goes after a long calm.
                var wanted = _intensityTarget > 0 || _calmSamples < IntenseIdleSeconds * Synth.SampleRate;
                if (wanted && needy.Intense == null) needy.Intense = new PieceRenderer(needy.Piece, true, needy.Calm!.Bar);
                else if (!wanted) needy.Intense = null;
            }
        }
        if (needy == null) return false;
        float[] calm;
        float[]? intense = null;
        PieceRenderer calmRenderer;
        PieceRenderer? intenseRenderer;
        lock (_lock)
        {
            calm = needy.Spare.Count > 0 ? needy.Spare.Pop() : new float[needy.LongestBar];
            intenseRenderer = needy.Intense;
            if (intenseRenderer != null) intense = needy.Spare.Count > 0 ? needy.Spare.Pop() : new float[needy.LongestBar];
            calmRenderer = needy.Calm!;
        }
        // Rendered outside the lock: the main thread mixes meanwhile. Only this thread touches the renderers.
        var length = calmRenderer.NextBar(calm);
        if (intense != null) intenseRenderer!.NextBar(intense);
        lock (_lock)
        {
            // The deck may have been let go meanwhile: its bar is then dropped with it.
            if (!ReferenceEquals(needy.Calm, calmRenderer)) return true;
            needy.Bars.Enqueue((calm, intense, length));
            needy.Queued += length;
        }
        return true;
    }

    /// <summary>Mixes the next samples of the music into <paramref name="output"/> (overwritten); main thread.</summary>
    public void Fill(Span<float> output)
    {
        output.Clear();
        var starved = false;
        lock (_lock)
        {
            var start = _intensity;
            foreach (var deck in _decks)
            {
                if (!deck.Wanted && deck.Gain <= 0) continue;
                var intensity = start;
                var target = deck.Wanted ? 1f : 0f;
                for (var i = 0; i < output.Length; i++)
                {
                    if (deck.Bars.Count == 0)
                    {
                        // Nothing rendered yet: this deck stays where it is (a wanted one is silent meanwhile).
                        starved |= deck.Wanted && deck.Sounding;
                        break;
                    }
                    var (calm, intense, length) = deck.Bars.Peek();
                    deck.Sounding = true;
                    intensity += Math.Clamp(_intensityTarget - intensity, -_intensityStep, _intensityStep);
                    deck.Gain += Math.Clamp(target - deck.Gain, -_fadeStep, _fadeStep);
                    output[i] += deck.Gain * (intense == null ? calm[deck.ReadAt] : calm[deck.ReadAt] + intensity * intense[deck.ReadAt]);
                    if (++deck.ReadAt == length)
                    {
                        deck.Bars.Dequeue();
                        deck.Spare.Push(calm);
                        if (intense != null) deck.Spare.Push(intense);
                        deck.Queued -= length;
                        deck.ReadAt = 0;
                    }
                }
                if (!deck.Wanted && deck.Gain <= 0) LetGo(deck);
            }
            var move = _intensityStep * output.Length;
            _intensity = start + Math.Clamp(_intensityTarget - start, -move, move);
            _calmSamples = _intensity > 0 || _intensityTarget > 0 ? 0 : _calmSamples + output.Length;
        }
        if (starved) Underruns++;
    }

    // A silent deck keeps only where to begin again: the start of the section it was in.
    private static void LetGo(Deck deck)
    {
        if (deck.Calm != null)
        {
            var bar = deck.Calm.Bar;
            deck.ResumeBar = bar / Audio.Piece.BarsPerSection * Audio.Piece.BarsPerSection;
        }
        deck.Calm = deck.Intense = null;
        deck.Sounding = false;
        deck.Bars.Clear();
        deck.Spare.Clear();
        deck.Queued = deck.ReadAt = 0;
        deck.Gain = 0;
    }

    /// <summary>The gain of <paramref name="piece"/>'s deck now (0 … 1), for tests.</summary>
    internal float GainOf(MusicPiece piece)
    {
        lock (_lock) return _decks.First(d => d.Piece.Kind == piece).Gain;
    }

    /// <summary>The intense layer's gain now (0 … 1), for tests.</summary>
    internal float Intensity => _intensity;
}

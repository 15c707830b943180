namespace Tessera.Runtime.Core;

/// <summary>
/// The one generator whose draws decide the game (pieces, props, chances). Seed it to replay a game.
/// Purely cosmetic jitter uses <see cref="Cosmetic"/> so effects never shift the game's sequence.
/// </summary>
/// <remarks>
/// A thread that plays games of its own (the headless simulator's workers) takes generators of its
/// own with <see cref="UseOnThisThread"/>, so parallel games never share or reseed one generator.
/// </remarks>
public static class GameRandom
{
    private static Random _rng = new();
    private static Random _cosmetic = new();

    [ThreadStatic] private static Random? t_rng;
    [ThreadStatic] private static Random? t_cosmetic;

    private static Random Rng => t_rng ?? _rng;

    /// <summary>Generator for particle jitter and other looks that must not touch the game's draws.</summary>
    public static Random Cosmetic => t_cosmetic ?? _cosmetic;

    /// <summary>Restarts both shared generators from a seed (the cosmetic one from a value derived from it).</summary>
    public static void Seed(int seed)
    {
        _rng = new Random(seed);
        _cosmetic = new Random(CosmeticSeed(seed));
    }

    /// <summary>
    /// Gives the calling thread its own generators, seeded as <see cref="Seed"/> seeds the shared ones,
    /// until the result is disposed (which puts back what the thread used before).
    /// </summary>
    public static IDisposable UseOnThisThread(int seed)
    {
        var scope = new ThreadScope(t_rng, t_cosmetic);
        t_rng = new Random(seed);
        t_cosmetic = new Random(CosmeticSeed(seed));
        return scope;
    }

    private static int CosmeticSeed(int seed) => unchecked(seed * 7919 + 17);

    /// <summary>A uniform integer in <paramref name="min"/> … <paramref name="max"/> − 1; when max ≤ min, min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>A uniform float in <paramref name="min"/> … <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        return min + (max - min) * Value;
    }

    /// <summary>A float in [0, 1]; 1 itself can be drawn.</summary>
    public static float Value => (float)(Rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    private sealed class ThreadScope(Random? rng, Random? cosmetic) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            t_rng = rng;
            t_cosmetic = cosmetic;
        }
    }
}

namespace Tessera.Runtime.Core;

/// <summary>
/// The one generator whose draws decide the game (pieces, props, chances). Seed it to replay a game.
/// Purely cosmetic jitter uses <see cref="Cosmetic"/> so effects never shift the game's sequence.
/// </summary>
public static class GameRandom
{
    private static System.Random _rng = new();

    /// <summary>Generator for particle jitter and other looks that must not touch the game's draws.</summary>
    public static System.Random Cosmetic { get; private set; } = new();

    /// <summary>Restarts both generators from a seed (the cosmetic one from a value derived from it).</summary>
    public static void Seed(int seed)
    {
        _rng = new System.Random(seed);
        Cosmetic = new System.Random(unchecked(seed * 7919 + 17));
    }

    /// <summary>A uniform integer in <paramref name="min"/> … <paramref name="max"/> − 1; when max ≤ min, min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A uniform float in <paramref name="min"/> … <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        return min + (max - min) * Value;
    }

    /// <summary>A float in [0, 1]; 1 itself can be drawn.</summary>
    public static float Value => (float)(_rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
}

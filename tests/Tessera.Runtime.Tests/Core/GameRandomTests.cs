/*
 * Pins down the contract of the game's random generator: how ranges treat their bounds, how evenly
 * integers fall, and that a seed replays the same draws. The generator is class-wide state, so the
 * tests belong to the World collection and seed it wherever the outcome depends on the sequence.
 */
namespace Tessera.Runtime.Tests.Core;

[Collection("World")]
public sealed class GameRandomTests
{
    /// <summary>
    /// The result is the first argument even when it is the larger number: Range(5, 2) gives 5. The
    /// pair 7 and 8 is a normal range with one possible value, because the upper bound is excluded.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 2, 5)]
    [InlineData(0, -10, 0)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    [InlineData(7, 8, 7)]
    public void Empty_and_reversed_integer_ranges_return_the_lower_argument(int a, int b, int expected)
    {
        GameRandom.Seed(1);
        for (var i = 0; i < 50; i++) Assert.Equal(expected, GameRandom.Range(a, b));
    }

    [Fact]
    public void Integer_draws_cover_the_range_and_never_reach_the_upper_bound()
    {
        GameRandom.Seed(2);
        var seen = new int[6];
        for (var i = 0; i < 6000; i++)
        {
            var v = GameRandom.Range(-2, 4);
            Assert.InRange(v, -2, 3);
            // Adding 2 maps the values -2 to 3 onto indexes 0 to 5.
            seen[v + 2]++;
        }
        // 6000 draws over 6 values average 1000 each; the fixed seed makes the counts repeatable.
        Assert.All(seen, count => Assert.InRange(count, 800, 1200));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 2f)]
    public void Empty_and_reversed_float_ranges_return_the_lower_argument(float a, float b, float expected)
    {
        Assert.Equal(expected, GameRandom.Range(a, b));
    }

    [Fact]
    public void Float_draws_and_values_stay_inside_both_ends()
    {
        GameRandom.Seed(3);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(GameRandom.Range(-0.5f, 0.5f), -0.5f, 0.5f);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }
    }

    [Fact]
    public void A_seed_replays_the_game_draws_whatever_the_cosmetic_generator_does()
    {
        GameRandom.Seed(99);
        var first = Enumerable.Range(0, 30).Select(_ => GameRandom.Range(0, 100)).ToArray();
        GameRandom.Seed(99);
        var again = new int[30];
        for (var i = 0; i < 30; i++)
        {
            // Drawing from the cosmetic generator between game draws must not shift the game's
            // sequence.
            GameRandom.Cosmetic.Next();
            again[i] = GameRandom.Range(0, 100);
        }
        Assert.Equal(first, again);
    }
}

using System.Text.Json;

namespace Tessera.Game.Tests.Simulation;

/// <summary>Level games headless: wins, the three ways to lose, targets left, and the same seed playing the same game.</summary>
[Collection("World")]
public sealed class LevelSimulatorTests : WorldTest
{
    /// <summary>
    /// Level texts by resource path, consulted before the real resources.
    /// </summary>
    private readonly Dictionary<string, string> _levels = new(StringComparer.Ordinal);

    public LevelSimulatorTests()
    {
        ResourceText.Loader = p => _levels.TryGetValue(p, out var t) ? t : Resources.LoadText(p);
        SimulationContent.UseShippedDefaults();
    }

    public override void Dispose()
    {
        // The loader closes over this instance; left in place it would serve this test's level to
        // later tests.
        ResourceText.Reset();
        base.Dispose();
    }

    private LevelSimContent Level(Func<int, int, int> cell, object[] targets, object[]? props = null, int moveLimit = 0, float timeLimit = 0)
    {
        var board = Enumerable.Range(0, 8).Select(r => Enumerable.Range(0, 8).Select(c => cell(r, c)).ToArray()).ToArray();
        _levels["Data/Levels/test/level_1"] = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["Name"] = "test", ["Type"] = 1, ["Data"] = board, ["Targets"] = targets, ["Props"] = props,
            ["Fragments"] = "Data/Fragments/square", ["Balance"] = "Data/Balance/square_level", ["LimitPropPerGenerate"] = -1,
            ["MoveLimit"] = moveLimit, ["TimeLimit"] = timeLimit,
        });
        return LevelSimContent.Load("Data/Levels/test/level_1");
    }

    [Fact]
    public void A_score_of_one_is_reached_by_the_first_drop()
    {
        var result = LevelSimulator.PlayLevel(Level((_, _) => 1, [new { Type = 1, SubType = 0, Amount = 1 }]), seed: 4);
        Assert.Equal((LevelSimEnd.Completed, 1), (result.End, result.MovesUsed));
        Assert.Equal(0, result.TargetsLeft.Single().Amount);
    }

    [Theory]
    // A move limit ends the game when its last move did not reach the targets.
    [InlineData(3, 0f, "OutOfMoves", 3)]
    // A clock is a move budget of its seconds at the bots' pace: 7 s is two moves.
    [InlineData(0, (float)(2 * LevelSimulator.SECONDS_PER_MOVE), "OutOfTime", 2)]
    // A move limit wins over a clock.
    [InlineData(4, 3.5f, "OutOfMoves", 4)]
    public void A_limit_ends_an_open_level_when_its_moves_are_used_up(int moves, float seconds, string end, int used)
    {
        var result = LevelSimulator.PlayLevel(Level((_, _) => 1, [new { Type = 1, SubType = 0, Amount = 100_000 }], moveLimit: moves, timeLimit: seconds), seed: 4);
        Assert.Equal((Enum.Parse<LevelSimEnd>(end), used), (result.End, result.MovesUsed));
    }

    [Fact]
    public void Clocks_cleared_in_a_level_with_a_clock_buy_more_moves()
    {
        // Every block a piece brings carries a clock: each clear of one adds 10 s, about three moves.
        var clocks = new[] { new { Type = 5, SubType = 0, Amount = 1, Weight = 100 } };
        var seconds = (float)(8 * LevelSimulator.SECONDS_PER_MOVE);
        var plain = LevelSimulator.PlayLevel(Level((_, _) => 1, [new { Type = 1, SubType = 0, Amount = 100_000 }], moveLimit: 0, timeLimit: seconds), seed: 4);
        var withClocks = LevelSimulator.PlayLevel(Level((_, _) => 1, [new { Type = 1, SubType = 0, Amount = 100_000 }], clocks, timeLimit: seconds), seed: 4);
        Assert.Equal((LevelSimEnd.OutOfTime, 8), (plain.End, plain.MovesUsed));
        // The same pieces with clocks on them play on past the eighth move (until the time or the room runs out).
        Assert.True(withClocks.MovesUsed > 8, $"{withClocks.MovesUsed} moves, {withClocks.End}");
    }

    [Fact]
    public void A_full_board_is_lost_at_once_with_every_target_left()
    {
        // The diagonal puts one 1000 in each row and column, so the board is full yet no line
        // consists of 3s alone.
        var result = LevelSimulator.PlayLevel(Level((r, c) => r == c ? 1000 : 3, [new { Type = 4, SubType = 0, Amount = 3 }]), seed: 4);
        Assert.Equal((LevelSimEnd.NoMoreMove, 0), (result.End, result.MovesUsed));
        Assert.Equal(3, result.TargetsLeft.Single().Amount);
    }

    [Fact]
    public void A_dynamite_that_is_never_cleared_explodes_on_the_tenth_drop()
    {
        // The dynamite sits in a corner whose row and column are walled off: nothing ever clears it.
        var result = LevelSimulator.PlayLevel(Level((r, c) => (r, c) == (0, 0) ? 530 : r == 0 && c == 1 || r == 1 && c == 0 ? 1000 : 1,
            [new { Type = 1, SubType = 0, Amount = 100_000 }]), seed: 4);
        Assert.Equal((LevelSimEnd.BombExplode, DynamiteAttachItem.START_COUNT), (result.End, result.MovesUsed));
    }

    [Fact]
    public void Diamonds_come_only_from_the_props_of_open_targets_and_the_same_seed_plays_the_same_games()
    {
        var content = Level((_, _) => 1, [new { Type = 4, SubType = 0, Amount = 3 }], [new { Type = 4, SubType = 0, Amount = 1, Weight = 100 }]);
        var first = LevelSimulator.Run(content, games: 5, seed: 9);
        // The amounts are joined into a string because a collection inside a tuple would be
        // compared by reference, making equal games look different.
        static object Key(LevelGameResult g) => (g.End, g.MovesUsed, g.Refills, g.Score, string.Join(",", g.TargetsLeft.Select(t => t.Amount)));
        Assert.Equal(first.Select(Key), LevelSimulator.Run(content, games: 5, seed: 9).Select(Key));
        Assert.NotEqual(first.Select(Key), LevelSimulator.Run(content, games: 5, seed: 10).Select(Key));
        Assert.All(first, g => Assert.Equal(LevelSimEnd.Completed, g.End));
        var summary = LevelSimSummary.Of(content, first);
        Assert.Equal(1.0, summary.WinRate);
        // Without the prop no diamond ever appears: the level cannot be won.
        var none = Level((_, _) => 1, [new { Type = 4, SubType = 0, Amount = 3 }]);
        // This level cannot be won, so maxRefills bounds each game; all 3 diamonds must still be
        // open.
        Assert.All(LevelSimulator.Run(none, games: 2, seed: 9, maxRefills: 30), g => Assert.Equal(3, g.TargetsLeft.Single().Amount));
    }
}

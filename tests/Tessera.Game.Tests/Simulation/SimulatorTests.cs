/*
 * Plays whole games without a screen through Simulator and checks that they are repeatable, end
 * for the right reason and are summed up correctly. SimulationContent supplies the board,
 * templates and spawn settings; Run plays a batch from one seed, PlayGame plays a single game, and
 * SimulationSummary.Of condenses the results. SimulatedGame compares by value, so whole batches
 * can be checked for equality. Some tests use the shipped content, others a tiny board whose
 * result can be worked out by hand.
 */
using static Tessera.Game.Tests.Simulation.HeadlessGameTests;

namespace Tessera.Game.Tests.Simulation;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters because the shipped
/// defaults and GameRandom are static state.
/// </summary>
[Collection("World")]
public sealed class SimulatorTests : WorldTest
{
    private static SimulationContent Shipped(GameType type)
    {
        // Comes before Load, so that the numbers expected below are those of the shipped data.
        SimulationContent.UseShippedDefaults();
        return SimulationContent.Load(type);
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void The_same_seed_plays_the_same_games_and_another_seed_other_ones(GameType type)
    {
        var content = Shipped(type);
        var first = Simulator.Run(content, games: 3, maxRefills: 12, seed: 5);
        var again = Simulator.Run(content, games: 3, maxRefills: 12, seed: 5);
        var other = Simulator.Run(content, games: 3, maxRefills: 12, seed: 6);

        Assert.Equal(first, again);
        Assert.Equal(SimulationSummary.Of(first), SimulationSummary.Of(again));
        Assert.NotEqual(first, other);
        Assert.All(first, g => Assert.True(g.PiecesPlaced > 0 && g.Score > 0));
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void Games_played_on_several_threads_are_the_games_played_on_one(GameType type)
    {
        var content = Shipped(type);
        var one = Simulator.Run(content, games: 6, maxRefills: 10, seed: 21, jobs: 1);
        var four = Simulator.Run(content, games: 6, maxRefills: 10, seed: 21, jobs: 4);
        Assert.Equal(one, four);
        // Every game has a sequence of its own: no two of the six play alike.
        Assert.Equal(6, one.Distinct().Count());
        // The shared generator is left alone: a seeded draw after the run is the draw without one.
        GameRandom.Seed(3);
        // The draw is taken once without a run and once with a run between seeding and drawing. If
        // the run seeded or used the shared generator, the second draw would come from another
        // point of the sequence.
        var expected = GameRandom.Range(0, 1_000_000);
        GameRandom.Seed(3);
        Simulator.Run(content, games: 2, maxRefills: 4, seed: 21, jobs: 1);
        Assert.Equal(expected, GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void A_board_where_nothing_fits_ends_at_once_with_score_zero()
    {
        // Shipped templates and spawn settings on a board with no empty cell and no full line
        // (each line holds a wall).
        var shipped = Shipped(GameType.Default);
        var blocked = new SimulationContent(GameType.Default, new[,] { { 2, 999 }, { 999, 2 } }, shipped.Templates, shipped.SpawnConfig, shipped.MaxMoveCombo);

        var game = Simulator.PlayGame(blocked, maxRefills: 2000);

        // The first refill is dealt before the game finds that nothing fits, hence one refill and
        // at least three spawn steps. The step counts are copied from the result, so this line
        // does not pin them.
        Assert.Equal(new SimulatedGame(Score: 0, PiecesPlaced: 0, LinesCleared: 0, Refills: 1, game.SpawnSteps, game.FallbackSteps, SimulatedEnd.NoMoreMove), game);
        Assert.True(game.SpawnSteps >= 3);
    }

    [Fact]
    public void A_game_that_keeps_going_stops_at_the_refill_limit()
    {
        // One row of three and single blocks only: every block completes its column and clears.
        var content = TestContent(new[,] { { 1, 1, 1 } }, Piece(0, [0]));
        var game = Simulator.PlayGame(content, maxRefills: 4);
        Assert.Equal(SimulatedEnd.TurnLimit, game.End);
        // A refill deals three pieces, so four refills place 4 × 3 = 12, and each clears one
        // column. The row is empty again after every piece, so only the limit can end the game.
        Assert.Equal((4, 12, 12), (game.Refills, game.PiecesPlaced, game.LinesCleared));
    }

    [Fact]
    public void Load_reads_the_shipped_level_templates_balance_and_spawn_settings()
    {
        var square = Shipped(GameType.Default);
        Assert.Equal((8, 8), (square.Board.GetLength(0), square.Board.GetLength(1)));
        Assert.False(square.IsHexa);
        Assert.Contains(square.SpawnConfig.Modes!, m => m.Name == "snug");
        Assert.Equal(3, square.MaxMoveCombo);

        // "balance_config" lists the square bomb game: its group weights replace the level's.
        var bomb = Shipped(GameType.Bomb);
        Assert.Equal(6, bomb.Templates.First(t => t.TypeIndex == 0).Weight);
        Assert.Equal(8, bomb.Templates.First(t => t.TypeIndex == 1).Weight);
        Assert.Contains(bomb.SpawnConfig.Modes!, m => m.Name == "line_hunter");

        var hexa = Shipped(GameType.Classic_Hexa);
        Assert.True(hexa.IsHexa);
        Assert.Equal((9, 17), (hexa.Board.GetLength(0), hexa.Board.GetLength(1)));

        Assert.Throws<InvalidOperationException>(() => SimulationContent.Load(GameType.Level));
    }

    [Fact]
    public void The_summary_interpolates_percentiles_between_ranks()
    {
        // Pieces placed follow from the score, a tenth of it, so the four games place 4, 1, 3 and
        // 2 pieces: a mean of 2.5.
        SimulatedGame G(long score, SimulatedEnd end = SimulatedEnd.NoMoreMove) => new(score, (int)score / 10, 1, 2, 9, 3, end);
        var s = SimulationSummary.Of([G(40), G(10), G(30, SimulatedEnd.TurnLimit), G(20)]);
        // The scores sort to 10, 20, 30, 40 with ranks 0 to 3. The tenth percentile is at rank 0.1
        // × 3 = 0.3, giving 10 + 0.3 × 10 = 13; the ninetieth is at rank 2.7, giving 37.
        Assert.Equal((4, 25.0, 25.0, 13.0, 37.0, 40L), (s.Games, s.MeanScore, s.MedianScore, s.P10Score, s.P90Score, s.MaxScore));
        Assert.Equal((2.5, 1.0, 2.0, 1), (s.MeanPiecesPlaced, s.MeanLinesCleared, s.MeanRefills, s.GamesAtTurnLimit));
        Assert.Equal((36L, 12L), (s.SpawnSteps, s.FallbackSteps));
        // The share is taken over the summed steps: 12 of 36.
        Assert.Equal(1.0 / 3, s.FallbackShare, 12);
        Assert.Equal(7.0, SimulationSummary.Percentile([7.0], 0.9));
    }
}

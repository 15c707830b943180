using static Tessera.Game.Tests.Simulation.HeadlessGameTests;

namespace Tessera.Game.Tests.Simulation;

[Collection("World")]
public sealed class GreedyPlayerTests : WorldTest
{
    private static readonly TemplateData Single = Piece(0, [0]);
    private static readonly TemplateData Bar3 = Piece(1, [0, 1, 2]);

    private static HeadlessGame Game(int[,] board, params TemplateData[] tray)
    {
        var game = new HeadlessGame(TestContent(board, tray.Distinct().ToArray()));
        game.Offer(tray);
        return game;
    }

    [Fact]
    public void A_piece_goes_where_it_clears_the_most_lines()
    {
        // (0,1) completes column 1 and (1,0) row 1, but (2,2) completes row 2 and column 2.
        var game = Game(new[,] { { 1, 1, 2 }, { 1, 2, 2 }, { 2, 2, 1 } }, Single);
        Assert.Equal(202, new GreedyPlayer().BestPlacement(game.Engine, Single));
        Assert.Equal(1, new GreedyPlayer().PlayTray(game));
        Assert.Equal(20, game.Score);
        Assert.Equal(2, game.LinesCleared);
    }

    [Fact]
    public void Among_equal_clears_the_fewest_isolated_cells_then_the_first_in_row_major_order()
    {
        // Every line holds a wall, so nothing ever clears. A block on (0,1) or (0,2) strands the
        // other cell of the top pair; (1,0) is the first cell that strands none.
        var board = new[,] { { 999, 1, 1, 999 }, { 1, 999, 999, 1 }, { 1, 1, 999, 1 } };
        var game = Game(board, Single);
        Assert.Equal(0, GreedyPlayer.CountIsolated(game.Engine));
        Assert.Equal(100, new GreedyPlayer().BestPlacement(game.Engine, Single));

        // With walls everywhere around, every cell is alone whatever happens: the first one wins.
        var loose = Game(new[,] { { 1, 999, 1 }, { 999, 1, 999 } }, Single);
        Assert.Equal(3, GreedyPlayer.CountIsolated(loose.Engine));
        Assert.Equal(0, new GreedyPlayer().BestPlacement(loose.Engine, Single));
    }

    [Fact]
    public void The_tray_is_played_in_the_order_that_places_every_piece_and_the_board_is_untouched_by_planning()
    {
        // The bar fits only once the single has cleared row 0; row 1 holds a wall and never clears.
        var game = Game(new[,] { { 2, 2, 1 }, { 1, 1, 999 } }, Bar3, Single);
        var before = game.Engine.CreateSnapshot().ToArray();

        var plan = new GreedyPlayer().Plan(game.Engine, game.Tray);

        Assert.Equal(new[] { new GreedyPlayer.Move(Single, 2), new GreedyPlayer.Move(Bar3, 0) }, plan);
        Assert.Equal(before, game.Engine.CreateSnapshot().ToArray());
        Assert.Empty(game.Engine.GetAllFullLines());
        Assert.Equal(2, new GreedyPlayer().PlayTray(game));
        Assert.Empty(game.Tray);
        Assert.Equal(10 + 20, game.Score);                       // the second clear runs the combo to 2
    }

    [Fact]
    public void A_piece_that_fits_nowhere_stays_in_the_tray()
    {
        var game = Game(new[,] { { 1, 1, 999 }, { 1, 999, 1 } }, Bar3, Single);
        Assert.Equal(1, new GreedyPlayer().PlayTray(game));
        Assert.Equal(new[] { Bar3 }, game.Tray);
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void On_the_shipped_boards_no_piece_is_ever_dropped_on_a_filled_cell(GameType type)
    {
        SimulationContent.UseShippedDefaults();
        var content = SimulationContent.Load(type);
        GameRandom.Seed(11);
        // The board as this test sees it, kept from the drops alone and compared with the engine after each.
        var filled = new HashSet<int>();
        HeadlessGame? seen = null;
        var drops = 0;
        var result = Simulator.PlayGame(content, maxRefills: 40, observe: game =>
        {
            seen = game;
            game.Dropping += (piece, cells) =>
            {
                Assert.Equal(piece.BlockIdArray.Length, cells.Distinct().Count());
                Assert.All(cells, c => Assert.True(game.Engine.IsEmpty(c), $"cell {c} is not empty"));
                Assert.All(cells, c => Assert.DoesNotContain(c, filled));
            };
            game.Dropped += drop =>
            {
                drops++;
                filled.UnionWith(drop.Cells);
                Assert.Subset(filled, drop.ClearedCells.ToHashSet());
                filled.ExceptWith(drop.ClearedCells);
                Assert.Equal(filled.Order(), game.Engine.ValidCells.Where(c => game.Engine.IsFilled(c)).Order());
                Assert.Empty(game.Engine.GetAllFullLines());
            };
        });
        Assert.NotNull(seen);
        Assert.True(drops > 20, $"only {drops} drops were made");
        Assert.Equal(drops, result.PiecesPlaced);
    }
}

namespace Tessera.Game.Tests.Simulation;

/// <summary>The turn rules of a game without a scene: drops, line clears, scoring, refills.</summary>
[Collection("World")]
public sealed class HeadlessGameTests : WorldTest
{
    private static readonly TemplateData Single = Piece(0, [0]);
    private static readonly TemplateData Domino = Piece(1, [0, 1]);

    internal static TemplateData Piece(int index, int[] blocks) =>
        new() { Index = index, NextIndex = index, TypeIndex = index, BlockIdArray = blocks, Weight = 1 };

    internal static SimulationContent TestContent(int[,] board, params TemplateData[] templates) =>
        new(GameType.Default, board, templates, new SpawnConfig(), maxMoveCombo: 3);

    private static HeadlessGame Game(int[,] board, params TemplateData[] tray)
    {
        var game = new HeadlessGame(TestContent(board, tray.Distinct().ToArray()));
        game.Offer(tray);
        return game;
    }

    [Fact]
    public void Completed_lines_clear_and_score_combo_times_lines_times_ten_other_drops_one_per_block()
    {
        var game = Game(new[,] { { 1, 1 }, { 1, 1 } }, Single, Single, Single, Domino, Single);

        Assert.Equal(1, game.Drop(Single, 0).Points);            // row 0 and column 0 still open
        Assert.Equal(1, game.Drop(Single, 101).Points);
        var both = game.Drop(Single, 1);                         // completes row 0 and column 1 at once
        Assert.Equal((2, 1, 20), (both.Lines, both.Combo, both.Points));
        Assert.Equal(new[] { 0, 1, 101 }, both.ClearedCells.Order());
        Assert.True(game.Engine.IsEmptyBoard());

        var chained = game.Drop(Domino, 100);                    // row 1 on the next drop: the chain runs on
        Assert.Equal((1, 2, 20), (chained.Lines, chained.Combo, chained.Points));
        Assert.True(game.Engine.IsEmptyBoard());

        var miss = game.Drop(Single, 0);
        Assert.Equal((0, 0, 1), (miss.Lines, miss.Combo, miss.Points));
        Assert.Equal(43, game.Score);
        Assert.Equal(5, game.PiecesPlaced);
        Assert.Equal(3, game.LinesCleared);
        Assert.Empty(game.Tray);
    }

    [Fact]
    public void A_drop_on_a_filled_cell_or_of_a_piece_not_offered_is_refused_and_changes_nothing()
    {
        var game = Game(new[,] { { 2, 1, 1 }, { 1, 1, 1 } }, Domino);
        var before = game.Engine.CreateSnapshot().ToArray();

        Assert.Throws<InvalidOperationException>(() => game.Drop(Domino, 0));   // cell 0 is pre-filled
        Assert.Throws<InvalidOperationException>(() => game.Drop(Domino, 2));   // second block off the board
        Assert.Throws<InvalidOperationException>(() => game.Drop(Single, 1));   // not in the tray

        Assert.Equal(before, game.Engine.CreateSnapshot().ToArray());
        Assert.Equal(0, game.Score);
        Assert.Single(game.Tray);
    }

    [Fact]
    public void A_refill_steps_the_spawn_engine_to_three_pieces_and_counts_its_own_picks()
    {
        // A configuration without modes: every step is the engine's own pick by weight.
        var game = new HeadlessGame(TestContent(new[,] { { 1, 1, 1 }, { 1, 1, 1 } }, Single, Domino));
        var tray = game.Refill();
        Assert.Equal(3, tray.Count);
        Assert.Equal(1, game.Refills);
        Assert.Equal(3, game.SpawnSteps);
        Assert.Equal(3, game.FallbackSteps);
        Assert.Equal(SpawnState.Idle, game.Spawner.State);
        Assert.True(game.Engine.IsEmptyBoard());                 // the what-if work was put back
    }

    [Fact]
    public void Pre_filled_level_values_start_as_blocks()
    {
        var game = new HeadlessGame(TestContent(new[,] { { 2, 101, 999 }, { 1, 35, 0 } }, Single));
        Assert.True(game.Engine.IsFilled(0));
        Assert.True(game.Engine.IsFilled(101));                  // colour 1 carrying a clock
        Assert.True(game.Engine.IsEmpty(1));                     // 101 is an empty cell of the second look
        Assert.True(game.Engine.IsEmpty(100));
        Assert.Equal(2, game.Engine.GetFilledCount());
    }
}

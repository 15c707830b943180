/*
 * Checks the square and hex board engines: which cells belong to a line, when a line is full, what
 * clearing removes, and whether snapshots bring a board back. A cell id is row × 100 + column, so
 * a position off the board can share its id with a real cell, and several tests aim at that.
 * Boards come from the shared helpers, and Fingerprint condenses a board into a comparable value,
 * taken before and after an operation that must leave no trace.
 */
using static Tessera.Game.Tests.Board.Boards;

namespace Tessera.Game.Tests.Board;

public class BoardEngineTests
{
    /// <summary>
    /// Integer division and remainder round toward zero, so -1 becomes (0, -1) and not (-1, 99),
    /// while -100 becomes (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(-1, 0, -1)]
    [InlineData(-100, -1, 0)]
    [InlineData(305, 3, 5)]
    public void Parse_truncates_toward_zero(int cid, int row, int col)
    {
        var cell = BoardCell.Parse(cid);
        Assert.Equal((row, col), (cell.row, cell.col));
        // The same id must yield the same cell object, so callers share one instance.
        Assert.Same(CellUtils.GetBoardCell(cid), CellUtils.GetBoardCell(cid));
    }

    [Fact]
    public void Square_row_with_a_wall_never_completes_but_hex_row_does()
    {
        // 999 marks a wall. Every other cell of the row is filled below, yet on a square board the
        // wall keeps the row from counting as full.
        var sq = Square(new[,] { { 1, 1, 1, 999, 1, 1, 1, 1 } });
        foreach (var c in new[] { 0, 1, 2, 4, 5, 6, 7 }) sq.AddBlock(c);
        Assert.DoesNotContain(sq.GetAllFullLines(), l => l.Type == LineType.Horizontal);

        // On a hex board the wall is simply left out of the row, as are the 0 entries between
        // cells, so filling the five remaining cells completes it.
        var hex = Hexa(new[,] { { 1, 0, 1, 0, 1, 0, 999, 0, 1, 0, 1 } });
        foreach (var c in new[] { 0, 2, 4, 8, 10 }) hex.AddBlock(c);
        Assert.Contains(hex.GetAllFullLines(), l => l.Type == LineType.Horizontal && l.Index == 0);
    }

    [Fact]
    public void Square_row_with_a_hole_completes_around_it()
    {
        // A 0 is a hole, not a wall: it is no member of the row, which is full with three blocks.
        var sq = Square(new[,] { { 1, 1, 0, 1 }, { 1, 1, 1, 1 } });
        foreach (var c in new[] { 0, 1, 3 }) sq.AddBlock(c);
        Assert.Contains(sq.GetAllFullLines(), l => l.Type == LineType.Horizontal && l.Index == 0);
    }

    [Fact]
    public void Hex_value_five_is_an_empty_cell_outside_every_line_and_clears_with_them()
    {
        var hex = Hexa(new[,] { { 1, 0, 5, 0, 1 } });
        Assert.True(hex.IsEmpty(2));
        Assert.Contains(2, hex.ValidCells);
        Assert.All(hex.AllLines, l => Assert.False(l.IsMember(2)));

        // The non-member is filled as well, to show that it is reported among the row's
        // FilledBlocks and so goes when the row is cleared.
        hex.AddBlock(2);
        hex.AddBlock(0);
        hex.AddBlock(4);
        var row = Assert.Single(hex.GetAllFullLines(), l => l.Type == LineType.Horizontal);
        Assert.Contains(2, row.FilledBlocks);

        // Once the non-member is emptied again, the row is still full with its members filled.
        hex.RemoveBlock(2);
        Assert.Contains(hex.GetAllFullLines(), l => l.Type == LineType.Horizontal);
        // The board must also come back unchanged from its own snapshot with the non-member cell
        // in play.
        Assert.Equal(Fingerprint(hex), Restored(hex));
    }

    /// <summary>
    /// Restores a board from a snapshot of itself; the result must equal the fingerprint taken just
    /// before, or the snapshot loses something.
    /// </summary>
    private static string Restored(BaseGameEngine e)
    {
        e.Restore(e.CreateSnapshot());
        return Fingerprint(e);
    }

    [Fact]
    public void Walls_and_ids_off_the_board()
    {
        var e = Square(Filled(3, 3));
        Assert.True(e.IsWall(0, -1));
        Assert.True(e.IsWall(-1, 0));
        Assert.True(e.IsWall(e.RowSize, 0));
        // Id 99 parses as (0, 99), far past the right edge, so it is both Invalid and a wall.
        Assert.Equal(CellState.Invalid, e.GetState(99));
        Assert.True(e.IsWall(99));
    }

    [Fact]
    public void Shifted_ids_past_the_right_edge_do_not_alias_the_next_row()
    {
        // 98 columns: (0, 100) would be id 100, the real cell (1, 0).
        var e = Square(Filled(2, 98));
        // Leaves only 97, the last cell of row 0, and 100, the first cell of row 1, empty. Their
        // ids differ by 3, just like the template's two blocks.
        foreach (var cid in e.ValidCells.ToArray())
            if (cid != 97 && cid != 100) e.AddBlock(cid);
        var gapped = Template(0, 3); // blocks at columns 0 and 3 of one row
        // Anchored at 97, the second block would land on (0, 100). Accepting it because id 100 is
        // empty would split the piece over two rows.
        Assert.False(e.IsSolvable(gapped.BlockIdArray));
        Assert.Empty(e.GetAllEmptyBlockByTemplate(gapped, 97));
    }

    [Theory]
    [InlineData(8)]   // (0, 8): one past the right edge of row 0
    [InlineData(99)]  // the id of (1, −1), which parses as (0, 99)
    [InlineData(-1)]  // (0, −1)
    [InlineData(800)] // (8, 0): one row below the board
    public void Ids_off_the_board_belong_to_no_line(int cid)
    {
        var e = Square(Filled(8, 8));
        var before = Fingerprint(e);
        // Adding at an id off the board is ignored: neither the cells nor the line counters may
        // change.
        e.AddBlock(cid);
        Assert.Equal(before, Fingerprint(e));
        Assert.True(e.IsAllBoardCleared());
        Assert.Empty(e.CheckFullLine([cid]));

        // A real row is filled next, to show that the ignored id neither joins the cleared cells
        // nor stays behind after clearing.
        for (var c = 0; c < 8; c++) e.AddBlock(c);
        Assert.Equal(Enumerable.Range(0, 8), e.ClearAllLines().Order());
        Assert.True(e.IsAllBoardCleared());
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, -100)]
    [InlineData(-1, 200)]
    public void A_position_off_the_board_never_completes_the_line_of_the_cell_its_id_names(int row, int col)
    {
        // Each position's row × 100 + column is 100, the id of (1, 0), the last empty cell of row 1.
        var e = Square(Filled(2, 3));
        e.AddBlock(101);
        e.AddBlock(102);
        var before = Fingerprint(e);
        // The position has to be checked before it is turned into an id, or the block would fill
        // (1, 0) and complete row 1.
        Assert.False(e.AddBlockAndCheckFullLine(row, col));
        Assert.Equal(before, Fingerprint(e));
        // The real position completes the row, so the false above was due to the position and not
        // to a row that lacked more blocks.
        Assert.True(e.AddBlockAndCheckFullLine(1, 0));
    }

    /// <summary>
    /// The board starts with (0, 0) and (0, 1) filled, so id 2 completes row 0, and 2, 102 and 202
    /// also fill column 2. Expected lines are compared in order, rows before columns.
    /// </summary>
    public static TheoryData<int[], string[]> Drops => new()
    {
        { [2], ["Horizontal0"] },
        { [1, 2], ["Horizontal0"] },              // (0,1) already holds a block and keeps it in its lines
        { [2, 2], ["Horizontal0"] },              // the same cell twice
        { [2, 102, 202], ["Horizontal0", "Vertical2"] },
        { [99, 2], ["Horizontal0"] },             // an id off the board beside a real one
        { [102], [] },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void CheckFullLine_takes_back_only_what_it_added(int[] drop, string[] lines)
    {
        var e = Square(Filled(3, 3));
        e.AddBlock(0);
        e.AddBlock(1);
        var before = Fingerprint(e);
        Assert.Equal(lines, e.CheckFullLine(drop).Select(l => $"{l.Type}{l.Index}"));
        // Blocks that were there before the probe must stay, even when the drop names them, and a
        // repeated id must be taken back only once.
        Assert.Equal(before, Fingerprint(e));
    }

    [Fact]
    public void CheckFullLine_reports_row_and_column_and_leaves_lines_untouched()
    {
        var e = Square(Filled(3, 3));
        foreach (var cid in new[] { 0, 1, 100, 200 }) e.AddBlock(cid);
        var before = Fingerprint(e);
        // Column 0 is reported although the dropped cell is not in it, so the result covers all
        // lines that are full after the drop.
        var lines = e.CheckFullLine([2]).ToList(); // (0,2) completes row 0; column 0 is already full
        Assert.Contains(lines, l => l.Type == LineType.Horizontal && l.Index == 0);
        Assert.Contains(lines, l => l.Type == LineType.Vertical && l.Index == 0);
        Assert.Equal(before, Fingerprint(e));

        // Here row 0 and column 0 both lack only their shared corner, so the one block at id 0
        // completes two lines.
        var e2 = Square(Filled(3, 3));
        foreach (var cid in new[] { 1, 2, 100, 200 }) e2.AddBlock(cid);
        var before2 = Fingerprint(e2);
        var both = e2.CheckFullLine([0]).ToList();
        Assert.Equal(2, both.Count);
        Assert.Equal(before2, Fingerprint(e2));
    }

    /// <summary>
    /// Row 0 and column 0 are both full and share cell 0. The row is cleared first and takes that
    /// cell, so the column is no longer full and keeps 100 and 200.
    /// </summary>
    [Fact]
    public void ClearAllLines_on_a_crossing_row_and_column_keeps_the_column()
    {
        var e = Square(Filled(3, 3));
        foreach (var cid in new[] { 0, 1, 2, 100, 200 }) e.AddBlock(cid);
        var cleared = e.ClearAllLines();
        Assert.Equal(new[] { 0, 1, 2 }, cleared.OrderBy(x => x));
        Assert.True(e.IsFilled(100));
        Assert.True(e.IsFilled(200));
        Assert.Equal(2, e.GetFilledCount());
    }

    [Fact]
    public void Clear_empties_every_cell_and_resets_lines()
    {
        var e = Square(Filled(3, 3));
        foreach (var cid in new[] { 0, 1, 2, 101 }) e.AddBlock(cid);
        e.Clear();
        Assert.True(e.IsEmptyBoard());
        Assert.Equal(9, e.EmptyCellHashes.Count);
        Assert.Empty(e.GetAllFullLines());
        // Emptying the cells is not enough: a counter left above zero would let a line appear full
        // too early.
        Assert.All(e.AllLines, l => Assert.Equal(0, l.CurrentBlockCount));
    }

    [Fact]
    public void Lines_without_members_are_never_full_and_empty_grid_keeps_column_size()
    {
        var hex = Hexa(Hex61());
        // The engine also holds lines with no members. With 0 of 0 cells filled they would pass a
        // plain count comparison, so they must be excluded even when the board is full.
        Assert.Equal(27, hex.AllLines.Count(l => l.MaxBlockCount > 0));
        foreach (var cid in hex.ValidCells.ToArray()) hex.AddBlock(cid);
        Assert.Equal(27, hex.GetAllFullLines().Count());

        var e = Square(Filled(2, 5));
        // A grid of size 0 × 0 gives no usable width, so the engine keeps the column count of the
        // previous grid.
        e.SetData(new int[0, 0], true);
        Assert.Equal(5, e.ColumnSize);
        Assert.Empty(e.EmptyCellHashes);
        Assert.Equal(0, e.GetFilledCount());
    }

    [Fact]
    public void Loading_data_without_rows_drops_the_old_lines()
    {
        var e = Square(Filled(1, 3));
        foreach (var c in new[] { 0, 1, 2 }) e.AddBlock(c);
        Assert.Equal(4, e.GetAllFullLines().Count()); // the row and its three one-cell columns
        // With no rows left, the four full lines of the old grid must go too, or they would still
        // be reported on a board without cells. Both emptiness checks hold for zero cells.
        e.SetData(new int[0, 3], true);
        Assert.Empty(e.GetAllFullLines());
        Assert.True(e.IsAllBoardCleared());
        Assert.True(e.IsEmptyBoard());
        Assert.Equal(3, e.ColumnSize);
    }

    /// <summary>
    /// True stands for the hex board and false for the square one.
    /// </summary>
    public static TheoryData<bool> BoardShapes => new() { true, false };

    [Fact]
    public void A_snapshot_written_into_the_last_one_restores_the_board_as_it_was_the_second_time()
    {
        var e = Square(Filled(8, 8));
        e.AddBlock(0);
        var first = e.CreateSnapshot(null);
        e.AddBlock(1);
        // Passing the earlier snapshot back reuses its storage, so first no longer describes the
        // board with one block.
        var second = e.CreateSnapshot(first);
        Assert.Same(first, second);
        var expected = Fingerprint(e);
        // The board is changed in both directions, one block removed and one added, so the restore
        // has to undo each kind.
        e.RemoveBlock(0);
        e.AddBlock(7);
        e.Restore(second);
        Assert.Equal(expected, Fingerprint(e));

        // Loaded again with another shape, the board's positions differ: the old snapshot is not written into.
        e.SetData(Filled(3, 5), true);
        // 3 × 5 cells give 15 entries and do not match the old 64, so a new snapshot is made and
        // the old one stays intact.
        var third = e.CreateSnapshot(second);
        Assert.NotSame(second, third);
        Assert.Equal(15, third.Count);
        Assert.Equal(64, second.Count);
    }

    [Theory]
    [MemberData(nameof(BoardShapes))]
    public void Restore_of_a_snapshot_after_random_changes_gives_the_same_board(bool hexa)
    {
        // The fixed seed makes each run repeat the same boards, so a failure can be reproduced.
        var rng = new Random(1234);
        for (var run = 0; run < 200; run++)
        {
            BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
            var cells = e.ValidCells.ToArray();
            // The bound is drawn again before each pass, so the loop ends at the first draw that
            // is not above i, and the first board may stay empty.
            for (var i = 0; i < rng.Next(0, 60); i++)
            {
                var cid = cells[rng.Next(cells.Length)];
                if (e.IsEmpty(cid)) e.AddBlock(cid);
                else e.RemoveBlock(cid);
            }
            var snap = e.CreateSnapshot();
            var before = Fingerprint(e);
            // The lower bound of 1 guarantees at least one change between the snapshot and the
            // restore.
            for (var i = 0; i < rng.Next(1, 60); i++)
            {
                var cid = cells[rng.Next(cells.Length)];
                if (e.IsEmpty(cid)) e.AddBlock(cid);
                else e.RemoveBlock(cid);
                // About one pass in ten clears lines, so the restore also has to undo removals of
                // whole rows and columns.
                if (rng.Next(10) == 0) e.ClearAllLines();
            }
            // CountFullLines must agree with the enumerated lines both after the random changes
            // and after the restore.
            Assert.Equal(e.GetAllFullLines().Count(), e.CountFullLines());
            e.Restore(snap);
            Assert.Equal(before, Fingerprint(e));
            Assert.Equal(e.GetAllFullLines().Count(), e.CountFullLines());
            Assert.Equal(before, Restored(e));
            // Any read-only map of the same pairs restores the same board.
            e.AddBlock(cells.First(e.IsEmpty));
            // A plain dictionary is not the engine's own snapshot type, so this covers restoring
            // from any map with the same entries.
            e.Restore(new Dictionary<int, CellState>(snap));
            Assert.Equal(before, Fingerprint(e));
        }
    }
}

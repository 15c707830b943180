/*
 * Checks the board engine on small hand-made square and hex boards: cell ids, which cells belong
 * to lines, when lines are full, clearing, and snapshots. A cell id is row times 100 plus column,
 * so 305 is row 3, column 5. Boards come from the imported helpers, are filled with AddBlock and
 * are then asked for their full lines. Fingerprint turns the state of a board into a comparable
 * value, which shows whether a query or a restore changed anything.
 */
using Game;
using static Tessera.Game.Tests.Engine.Boards;

namespace Tessera.Game.Tests.Engine;

public class BoardEngineTests
{
    [Theory]
    [InlineData(-1, 0, -1)]
    [InlineData(-100, -1, 0)]
    [InlineData(305, 3, 5)]
    public void Parse_truncates_toward_zero(int cid, int row, int col)
    {
        // Integer division drops the fraction toward zero: -1 / 100 is 0 with remainder -1, so -1
        // is row 0, column -1, and not column 99 of the row before.
        var cell = BoardCell.Parse(cid);
        Assert.Equal((row, col), (cell.row, cell.col));
        // Two lookups of one id must give the same object, not merely equal ones.
        Assert.Same(CellUtils.GetBoardCell(cid), CellUtils.GetBoardCell(cid));
    }

    [Fact]
    public void Square_row_with_a_wall_never_completes_but_hex_row_does()
    {
        var sq = Square(new[,] { { 1, 1, 1, 999, 1, 1, 1, 1 } });
        // Fills all cells but the wall at column 3. On a square board the wall still counts
        // against the row, so it stays incomplete.
        foreach (var c in new[] { 0, 1, 2, 4, 5, 6, 7 }) sq.AddBlock(c);
        Assert.DoesNotContain(sq.GetAllFullLines(), l => l.Type == LineType.Horizontal);

        var hex = Hexa(new[,] { { 1, 0, 1, 0, 1, 0, 999, 0, 1, 0, 1 } });
        // The wall at column 6 is left out and the row is full without it, unlike on the square
        // board. Odd columns hold 0 and are no cells at all.
        foreach (var c in new[] { 0, 2, 4, 8, 10 }) hex.AddBlock(c);
        Assert.Contains(hex.GetAllFullLines(), l => l.Type == LineType.Horizontal && l.Index == 0);
    }

    [Fact]
    public void Square_row_with_a_hole_completes_around_it()
    {
        // A 0 is a hole and not a wall: the row needs only columns 0, 1 and 3.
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

        hex.AddBlock(2);
        hex.AddBlock(0);
        hex.AddBlock(4);
        var row = Assert.Single(hex.GetAllFullLines(), l => l.Type == LineType.Horizontal);
        // Although cell 2 does not count toward the row, it is listed among the filled blocks when
        // occupied, which is how it gets cleared together with the row.
        Assert.Contains(2, row.FilledBlocks);

        // Once the non-member is emptied again, the row is still full with its members filled.
        hex.RemoveBlock(2);
        Assert.Contains(hex.GetAllFullLines(), l => l.Type == LineType.Horizontal);
        Assert.Equal(Fingerprint(hex), Restored(hex));
    }

    /// <summary>
    /// Takes the board through its own snapshot and back. The result should equal a fingerprint
    /// taken before the call, so a difference means the snapshot lost something.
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
        // 99 means row 0, column 99, which lies beyond the three columns although the number is
        // smaller than ids that do exist.
        Assert.Equal(CellState.Invalid, e.GetState(99));
        Assert.True(e.IsWall(99));
    }

    [Fact]
    public void Shifted_ids_past_the_right_edge_do_not_alias_the_next_row()
    {
        // 98 columns: (0, 100) would be id 100, the real cell (1, 0).
        var e = Square(Filled(2, 98));
        // Leaves only 97, the last cell of row 0, and 100, the first cell of row 1, empty. The
        // template's second block is 3 further on: 97 + 3 = 100, which must not be taken for a
        // fit.
        foreach (var cid in e.ValidCells.ToArray())
            if (cid != 97 && cid != 100) e.AddBlock(cid);
        var gapped = Template(0, 3); // blocks at columns 0 and 3 of one row
        Assert.False(e.IsSolvable(gapped.BlockIdArray));
        Assert.Empty(e.GetAllEmptyBlockByTemplate(gapped, 97));
    }

    [Fact]
    public void CheckFullLine_reports_row_and_column_and_leaves_lines_untouched()
    {
        var e = Square(Filled(3, 3));
        foreach (var cid in new[] { 0, 1, 100, 200 }) e.AddBlock(cid);
        var before = Fingerprint(e);
        // The question is what would be full if cell 2 were filled. ToList walks the whole result
        // before the fingerprints are compared, so a change made while enumerating would show.
        var lines = e.CheckFullLine([2]).ToList(); // (0,2) completes row 0; column 0 is already full
        Assert.Contains(lines, l => l.Type == LineType.Horizontal && l.Index == 0);
        Assert.Contains(lines, l => l.Type == LineType.Vertical && l.Index == 0);
        Assert.Equal(before, Fingerprint(e));

        var e2 = Square(Filled(3, 3));
        foreach (var cid in new[] { 1, 2, 100, 200 }) e2.AddBlock(cid);
        var before2 = Fingerprint(e2);
        // Cell 0 is where row 0 and column 0 cross, so this single cell completes both lines.
        var both = e2.CheckFullLine([0]).ToList();
        Assert.Equal(2, both.Count);
        Assert.Equal(before2, Fingerprint(e2));
    }

    [Fact]
    public void ClearAllLines_on_a_crossing_row_and_column_keeps_the_column()
    {
        var e = Square(Filled(3, 3));
        foreach (var cid in new[] { 0, 1, 2, 100, 200 }) e.AddBlock(cid);
        // Row 0 and column 0 are both full. The row goes first and takes the shared cell 0 with
        // it, so the column is no longer full and keeps 100 and 200: 5 blocks minus 3 leaves 2.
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
        Assert.All(e.AllLines, l => Assert.Equal(0, l.CurrentBlockCount));
    }

    [Fact]
    public void Lines_without_members_are_never_full_and_empty_grid_keeps_column_size()
    {
        var hex = Hexa(Hex61());
        // AllLines can also hold lines without members. Their count of 0 equals their maximum of
        // 0, so a plain comparison would call them full; the filled board must report just the 27
        // real ones.
        Assert.Equal(27, hex.AllLines.Count(l => l.MaxBlockCount > 0));
        foreach (var cid in hex.ValidCells.ToArray()) hex.AddBlock(cid);
        Assert.Equal(27, hex.GetAllFullLines().Count());

        var e = Square(Filled(2, 5));
        // A grid with no rows says nothing about columns, so the engine keeps the 5 from the grid
        // before it.
        e.SetData(new int[0, 0], true);
        Assert.Equal(5, e.ColumnSize);
        Assert.Empty(e.EmptyCellHashes);
        Assert.Equal(0, e.GetFilledCount());
    }

    public static TheoryData<bool> BoardShapes => new() { true, false };

    [Theory]
    [MemberData(nameof(BoardShapes))]
    public void Restore_of_a_snapshot_after_random_changes_gives_the_same_board(bool hexa)
    {
        // The fixed seed repeats the same boards and moves on each run, so a failure can be
        // reproduced.
        var rng = new Random(1234);
        for (var run = 0; run < 200; run++)
        {
            BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
            var cells = e.ValidCells.ToArray();
            for (var i = 0; i < rng.Next(0, 60); i++)
            {
                var cid = cells[rng.Next(cells.Length)];
                // Toggles the chosen cell, so a block is only added where there is none and only
                // removed where there is one.
                if (e.IsEmpty(cid)) e.AddBlock(cid);
                else e.RemoveBlock(cid);
            }
            var snap = e.CreateSnapshot();
            var before = Fingerprint(e);
            for (var i = 0; i < rng.Next(1, 60); i++)
            {
                var cid = cells[rng.Next(cells.Length)];
                if (e.IsEmpty(cid)) e.AddBlock(cid);
                else e.RemoveBlock(cid);
                // Clears now and then, so the restore also has to bring back blocks that went as
                // whole lines.
                if (rng.Next(10) == 0) e.ClearAllLines();
            }
            // The count and the listing are two ways to the same answer and must agree, both on
            // the changed board and after the restore.
            Assert.Equal(e.GetAllFullLines().Count(), e.CountFullLines());
            e.Restore(snap);
            Assert.Equal(before, Fingerprint(e));
            Assert.Equal(e.GetAllFullLines().Count(), e.CountFullLines());
            Assert.Equal(before, Restored(e));
        }
    }
}

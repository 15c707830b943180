/*
 * Checks how fragment text becomes templates and how the engines answer placement, full-line and
 * clear-board questions. A cell id is row × 100 + column, so 101 is row 1, column 1, and a
 * template is a list of such ids. The engine tests fill chosen cells of a small board from Boards
 * and check the answers. Trial queries must leave the board unchanged, so their tests compare a
 * Fingerprint from before with one from after. TrialQueries supplies names to the last theory,
 * which passes them to Query on six boards per case.
 */
using static Tessera.Game.Tests.Board.Boards;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// use static state such as GameRandom and Log.
/// </summary>
[Collection("World")]
public class TemplateTests
{
    [Fact]
    public void Fragments_example_and_rotation_cycles()
    {
        // In the first shape the value 10 marks the first block and the other non-zero values give
        // the order after it: 10 at (0,1) gives 1, 1 at (1,1) gives 101, 2 at (1,0) gives 100. The
        // single 0 is the empty count of 1.
        var t = FragmentsReader.Parse("[[[[0,10],[2,1]]],[[[10]]],[[[10,1]],[[10],[1]],[[1,10]],[[1],[10]]]]")!;
        Assert.Equal(new[] { 1, 101, 100 }, t[0].BlockIdArray);
        Assert.Equal((2, 2, 1), (t[0].RowCount, t[0].ColumnCount, t[0].EmptyCount));
        Assert.Equal(0, t[0].NextIndex);
        // NextIndex counts over the whole array, not within a group, so a shape with one rotation
        // points at itself.
        Assert.Equal(1, t[1].NextIndex);
        // The last group sits at indexes 2 to 5, and its last rotation wraps back to 2.
        Assert.Equal(new[] { 3, 4, 5, 2 }, t.Skip(2).Select(x => x.NextIndex));
        Assert.All(t.Skip(2), x => Assert.Equal(2, x.TypeIndex));
        Assert.Null(FragmentsReader.Parse("not json"));
        Assert.Null(FragmentsReader.Parse("[]"));
    }

    /// <summary>
    /// A rotation with no block is refused when the content loads, naming the file, group and rotation;
    /// the group's other rotations cycle without it and later groups keep their group index.
    /// </summary>
    [Fact]
    public void A_rotation_with_no_block_is_left_out_and_named()
    {
        Log.Capture = true;
        // Lines captured earlier would upset the count of two warnings below.
        Log.ClearCaptured();
        TemplateData[] t;
        // Group 0 has an empty middle rotation, group 1 has nothing but an empty one, and group 2
        // is sound, so 2 + 0 + 1 templates remain. The finally block turns the static capture off
        // even if parsing throws.
        try { t = FragmentsReader.Parse("[[[[10,1]],[[0,0]],[[10],[1]]],[[[0]]],[[[10]]]]", "Data/Fragments/test")!; }
        finally { Log.Capture = false; }
        Assert.Equal(3, t.Length);
        Assert.Equal(new[] { 1, 0 }, t.Take(2).Select(x => x.NextIndex));     // the two left in group 0 turn into each other
        Assert.Equal((2, 2), (t[2].TypeIndex, t[2].NextIndex));               // group 1 gave nothing; group 2 keeps its index
        Assert.All(t, x => Assert.NotEmpty(x.BlockIdArray));
        var lines = Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains("Data/Fragments/test: group 0 rotation 1 has no block", lines[0]);
        Assert.Contains("group 1 rotation 0", lines[1]);
    }

    [Fact]
    public void Colour_order_runs_through_each_colour_once_per_six_pieces()
    {
        using var world = new World();
        GameRandom.Seed(7);
        var gm = new GameObject("gm").AddComponent<GameManager>();
        Assert.True(gm.InitializeTemplates("[[[[10]]]]"));
        var draws = Enumerable.Range(0, 12).Select(_ => gm.GetRandomBlockIndex()).ToArray();
        // Sorting a run of six draws must give 0 to 5, so no colour repeats within the run. The
        // second six are checked separately because a new round starts there.
        Assert.Equal(Enumerable.Range(0, 6), draws.Take(6).Order());
        Assert.Equal(Enumerable.Range(0, 6), draws.Skip(6).Order());
        // One template was loaded, so 0 is the valid index, and the values on either side of it
        // give null instead of throwing.
        Assert.Null(gm.GetTemplate(-1));
        Assert.Null(gm.GetTemplate(1));
        Assert.Equal(2, gm.GetGroupIndex(13));
    }

    [Fact]
    public void IsSolvable_of_a_bar_needs_three_empty_cells_in_a_row()
    {
        var e = Square(Filled(1, 8));
        // This leaves cells 6 and 7 empty, one too few for the bar. Removing 5 opens 5, 6 and 7,
        // and the bar then fits anchored on 5.
        foreach (var c in new[] { 0, 1, 2, 3, 4, 5 }) e.AddBlock(c);
        Assert.False(e.IsSolvable([0, 1, 2]));
        e.RemoveBlock(5);
        Assert.True(e.IsSolvable([0, 1, 2]));
        Assert.True(e.IsBlockIdArrayPutable([0, 1, 2], e.EmptyCellHashes, 5));
        // A shape without blocks counts as not solvable, not as trivially placeable.
        Assert.False(e.IsSolvable([]));
    }

    [Fact]
    public void First_block_anchoring_can_reach_off_the_board()
    {
        var e = Square(Filled(2, 2));
        // [[0,10],[1,0]]: first block at (0,1), second at (1,0); anchored on (0,0) it needs (1,−1).
        int[] shape = [1, 100];
        // Here the given cell is where the first block goes, and the others follow by their offset
        // from it. Anchored on cell 1 the same shape covers (0,1) and (1,0), which are both free.
        Assert.False(e.IsBlockIdArrayPutable(shape, e.EmptyCellHashes, 0));
        Assert.True(e.IsBlockIdArrayPutable(shape, e.EmptyCellHashes, 1));
    }

    [Fact]
    public void Putable_and_gap_lists_skip_zero_weight()
    {
        var e = Square(Filled(3, 3));
        e.AddBlock(0);
        e.AddBlock(1);
        var single = Template(0);
        // The same shape as single, so the weight alone can explain why it is missing from the
        // results.
        var zero = new TemplateData { BlockIdArray = [0], Weight = 0 };
        // Four cells in a row cannot fit on a board three wide.
        var big = Template(0, 1, 2, 3);
        Assert.Equal(new[] { single }, e.GetPutableList([single, zero, big]));
        // The same template is passed in twice and comes back once.
        Assert.Equal(new[] { single }, e.GetAllGapTemplate([single, zero, single]));
    }

    [Fact]
    public void Clear_board_trials_leave_the_board_as_found()
    {
        var e = Square(Filled(3, 3));
        e.AddBlock(0);
        e.AddBlock(1);
        var before = Fingerprint(e);
        var single = Template(0);
        var bar = Template(0, 100);
        // The bar can complete row 0 by covering 2 and 102, but 102 stays behind after the clear.
        // No template clears the board, and the answer for that is a template with index -1, not
        // null.
        Assert.Equal(-1, e.GetClearBoardTemplate([bar], e.EmptyCellHashes).Index);
        Assert.Equal(before, Fingerprint(e));
        Assert.Same(single, e.GetClearBoardTemplate([bar, single], e.EmptyCellHashes));
        Assert.Equal(before, Fingerprint(e));
        // Completing a line is a weaker demand than clearing the board, so the bar passes here
        // although it failed above.
        Assert.True(e.HasFullLineForTemplate(bar, new HashSet<int>(e.EmptyCellHashes)));
        Assert.True(e.HasFullLineForTemplate(single, new HashSet<int>(e.EmptyCellHashes)));
        Assert.Equal(before, Fingerprint(e));
        var fresh = Square(Filled(3, 3));
        // Two blocks cannot complete a line of three on an empty board.
        Assert.False(fresh.HasFullLineForTemplate(bar, new HashSet<int>(fresh.EmptyCellHashes)));
        // Filling (0,0) of an L board completes row and column, but the one clearing pass empties the
        // row first, so the column loses (0,0) and keeps its blocks: the board is not all cleared.
        var cross = Square(Filled(3, 3));
        foreach (var c in new[] { 1, 2, 100, 200 }) cross.AddBlock(c);
        var crossBefore = Fingerprint(cross);
        Assert.False(cross.CanClearBoardWithTemplate(single, cross.EmptyCellHashes));
        Assert.Equal(crossBefore, Fingerprint(cross));
    }

    [Fact]
    public void PutTemplate_places_with_origin_anchoring_or_refuses()
    {
        var e = Square(Filled(3, 3));
        e.AddBlock(100);
        var corner = Template(1, 100, 101); // [[0,10],[1,2]]
        // PutTemplate adds the given cell to each id instead of anchoring the first block. At 0
        // the shape needs 1, 100 and 101, and 100 is taken, so it returns null. At 1 it covers 2,
        // 101 and 102.
        Assert.Null(e.PutTemplate(corner, 0));
        var put = e.PutTemplate(corner, 1);
        Assert.Equal(new[] { 2, 101, 102 }.Order(), put!.Order());
        // Cell 2 is already filled, so the answer is false, yet 200 has been filled: a false
        // result does not mean that nothing was placed.
        Assert.False(e.AddBlocksByRange([2, 200]));
        Assert.True(e.IsFilled(200));
        e.RemoveBlockByRange([2, 200]);
        Assert.True(e.IsEmpty(2));
    }

    public static TheoryData<string, bool> TrialQueries()
    {
        var data = new TheoryData<string, bool>();
        // These names must match the cases in Query, where an unknown one throws. Each runs on the
        // square and on the hexagonal board.
        foreach (var q in new[] { "IsSolvable", "GetPutableList", "GetAllGapTemplate", "HasFullLineForTemplate", "CanClearBoardWithTemplate", "GetClearBoardTemplate", "GetAllEmptyBlockByTemplate", "CheckFullLine", "GetGapList", "GetListMaxScore" })
        {
            data.Add(q, false);
            data.Add(q, true);
        }
        return data;
    }

    /// <summary>Runs one query for every template; returns how many answers were "yes", so a query that never tries anything shows.</summary>
    private static int Query(string name, BaseGameEngine e, TemplateData[] templates, SpawnEngine spawn)
    {
        var empty = new HashSet<int>(e.EmptyCellHashes);
        var yes = 0;
        switch (name)
        {
            // Queries that take the whole template list run once and return here. The rest are
            // asked template by template in the loop below.
            case "GetPutableList": return e.GetPutableList(templates).Count;
            case "GetAllGapTemplate": return e.GetAllGapTemplate(templates).Count;
            case "GetClearBoardTemplate": return e.GetClearBoardTemplate(templates, e.EmptyCellHashes).Index >= 0 ? 1 : 0;
            case "GetGapList": return spawn.GetGapList(templates).Count;
            case "GetListMaxScore": return spawn.GetListMaxScore(templates, -10000).Count;
        }
        foreach (var t in templates)
        {
            var hit = name switch
            {
                "IsSolvable" => e.IsSolvable(t.BlockIdArray),
                "HasFullLineForTemplate" => e.HasFullLineForTemplate(t, empty),
                "CanClearBoardWithTemplate" => e.CanClearBoardWithTemplate(t, e.EmptyCellHashes),
                "GetAllEmptyBlockByTemplate" => e.ValidCells.Count(c => e.GetAllEmptyBlockByTemplate(t, c).Count > 0) > 0,
                "CheckFullLine" => e.EmptyCellHashes.ToArray().Any(c => e.CheckFullLine([c]).Any()),
                _ => throw new ArgumentException(name),
            };
            if (hit) yes++;
        }
        return yes;
    }

    [Theory]
    [MemberData(nameof(TrialQueries))]
    public void Every_trial_query_leaves_the_board_as_found(string query, bool hexa)
    {
        var templates = FragmentsReader.Parse(ContentFiles.Read(hexa ? "Data/Fragments/hexa" : "Data/Fragments/square"))!;
        // Fixed seeds keep the random boards the same on every run, so a failure can be repeated.
        var rng = new Random(hexa ? 31 : 13);
        var answers = 0;
        for (var run = 0; run < 6; run++)
        {
            BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
            var cells = e.ValidCells.ToArray();
            if (run == 0)
            {
                // One line short of one cell and nothing else: a single block clears the whole board.
                foreach (var c in e.AllLines[0].EmptyBlocks.Skip(1)) e.AddBlock(c);
            }
            else
            {
                // Counts attempts, not filled cells: on 64 cells run 1 makes 32 tries and run 5
                // makes 57, and a cell drawn twice is skipped.
                for (var i = 0; i < cells.Length * (40 + 10 * run) / 100; i++)
                {
                    var c = cells[rng.Next(cells.Length)];
                    if (e.IsEmpty(c)) e.AddBlock(c);
                }
                // Random filling may complete lines, so these are cleared before the first
                // fingerprint is taken.
                e.ClearAllLines();
            }
            var spawn = hexa ? new HexSpawnEngine(new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { RectMultiplier = 1 } }, e)
                             : new SpawnEngine(new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { RectMultiplier = 1 } }, e);
            var before = Fingerprint(e);
            answers += Query(query, e, templates, spawn);
            Assert.Equal(before, Fingerprint(e));
        }
        // One yes over the six boards is enough. Without this check, a query that returned early
        // each time would pass the comparison above.
        Assert.True(answers > 0, $"{query} never answered yes, so it tried nothing");
    }
}

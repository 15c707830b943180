/*
 * Checks how a spawn engine rates placements of block shapes on square and hexagonal boards, and
 * how its spawn modes act on those ratings. Most tests build a board, often add blocks, then ask
 * for one placement, the best one for a template, or the best ones for a list. Cells and shape
 * blocks are numbers, row × 100 + column, so 101 is the cell at (1,1). Rating has to leave the
 * board as it was, which several tests assert. The last three tests go through Spawn and Update
 * instead, after seeding GameRandom.
 */
using static Tessera.Game.Tests.Board.Boards;
using static Tessera.Game.Tests.Spawn.SpawnTestKit;

namespace Tessera.Game.Tests.Spawn;

/// <summary>
/// xUnit runs the tests of one collection one after another. Some tests here reseed GameRandom
/// through a static call, so a test running alongside could shift the picks they rely on.
/// </summary>
[Collection("World")]
public class SpawnScoringTests
{
    [Fact]
    public void Default_score_config_puts_a_single_block_in_the_first_corner()
    {
        // Filled lays out the playable cells and puts no blocks on them, so the board starts empty
        // and must still be empty after the search.
        var e = Square(Filled(8, 8));
        var spawn = new SpawnEngine(new SpawnConfig(), e);
        var best = spawn.GetBestScoreForTemplate(Templates([0])[0], e.ValidCells, spawn.GetScoreBoardDict())!;
        Assert.Equal(new[] { 0 }, best.PutPositions);
        Assert.Equal((0, -2), (best.Score, best.TotalScore));
        Assert.True(e.IsEmptyBoard());
    }

    /// <summary>
    /// The totals equal minus the free neighbours, counted for each block of the piece. On the
    /// square, [0, 1] in the corner touches 2, 100 and 101, giving -3. Hexagon neighbours in a row
    /// are two columns apart: for cells 4 and 6, (1,5) touches both and counts twice, giving 2 + 3
    /// = 5.
    /// </summary>
    public static TheoryData<bool, int[], int[], int> FirstCorners => new()
    {
        { false, [0], [0], -2 },
        { false, [0, 1], [0, 1], -3 },   // ties at (0,0), (0,6), (7,0) and (7,6)
        { false, [0, 100], [0, 100], -3 },
        { true, [0], [4], -3 },          // the six corners of the hexagon tie; (0,4) comes first
        { true, [0, 2], [4, 6], -5 },
    };

    [Theory]
    [MemberData(nameof(FirstCorners))]
    public void Equal_totals_keep_the_first_cell_in_row_major_order(bool hexa, int[] shape, int[] cells, int total)
    {
        BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
        var spawn = hexa ? new HexSpawnEngine(new SpawnConfig(), e) : new SpawnEngine(new SpawnConfig(), e);
        var best = spawn.GetBestScoreForTemplate(Templates(shape)[0], e.ValidCells, spawn.GetScoreBoardDict())!;
        Assert.Equal(cells, best.PutPositions);
        Assert.Equal(total, best.TotalScore);
    }

    [Fact]
    public void Placement_on_a_wall_or_with_its_origin_off_the_board_is_never_evaluated()
    {
        // The 1000 makes (0,1) a wall. The pair [0, 1] at origin 0 would cover it, so the result
        // is null rather than a low score.
        var e = Square(new[,] { { 1, 1000 }, { 1, 1 } });
        var spawn = new SpawnEngine(new SpawnConfig(), e);
        var map = spawn.GetScoreBoardDict();
        Assert.Null(spawn.GetSpawnDataAtPosition(Templates([0, 1])[0], 0, map));

        // [[0,10],[0,1]]: a vertical pair right of an empty column. On a one-column board it fits by its
        // first block, but its grid origin would have to lie left of the board.
        var narrow = Square(new[,] { { 1 }, { 1 } });
        var pair = Templates([1, 101])[0];
        var s2 = new SpawnEngine(new SpawnConfig(), narrow);
        // IsSolvable and the search disagree here on purpose: the first anchors the piece by its
        // first block, the second by its grid origin. From origin 0 the blocks would land on 1 and
        // 101, outside the single column.
        Assert.True(narrow.IsSolvable(pair.BlockIdArray));
        Assert.Null(s2.GetBestScoreForTemplate(pair, narrow.ValidCells, s2.GetScoreBoardDict()));
    }

    [Fact]
    public void A_template_that_completes_a_line_anywhere_joins_the_full_line_list()
    {
        var e = Square(Filled(3, 3));
        e.AddBlock(0);
        e.AddBlock(1);
        // Rewarding free neighbours puts the best placement in the middle, away from the gap at (0,2).
        var config = new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { ScoreMultiplier = 0, EmptyAroundMultiplier = 1 } };
        // Cells 101, 102 and 201 each have three free neighbours, and 101 wins as the first in
        // row-major order. It completes no line, while the gap at 2 would complete row 0.
        var spawn = new SpawnEngine(config, e);
        var single = Templates([0])[0];
        var best = spawn.GetListMaxScore([single], -1000).Single();
        Assert.Equal(new[] { 101 }, best.PutPositions);
        Assert.Equal(0, best.LineCount);
        // GetListMaxScore fills this list as a side effect, so it is read only after the call.
        // Membership depends on any placement completing a line, not on the best one.
        Assert.Contains(single.Index, spawn.FullLineTemplateList);
    }

    /// <summary>
    /// In the second picture rows 0 and 1 have runs starting at column 1, giving 2 × 2 = 4. The run
    /// in row 2 starts at column 0, so it does not extend them to 2 × 3; alone it gives 3.
    /// </summary>
    public static TheoryData<string, int> Islands => new()
    {
        { "###|###|###", 9 },
        { ".##|.##|###", 4 },
    };

    [Theory]
    [MemberData(nameof(Islands))]
    public void Rectangle_measure_only_measures_runs_from_their_start(string picture, int area)
    {
        var rows = picture.Split('|');
        var island = new HashSet<int>();
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#') island.Add(r * 100 + c);
        var spawn = new SpawnEngine(new SpawnConfig(), Square(Filled(3, 3)));
        // The island is passed in as a plain set with no cleared cells, so the board's own blocks
        // play no part. The two corners enclose the whole picture.
        var got = spawn.GetMaxRectangleArea(new SpawnEngine.SpawnScoreData(), new HashSet<int>(), island, new BoardCell(0, 0), new BoardCell(2, 2));
        Assert.Equal(area, got);
    }

    [Fact]
    public void Island_and_rectangle_after_a_placement_skip_cleared_lines()
    {
        var e = Square(Filled(4, 4));
        // Fills columns 0 to 2 of rows 0 and 1, and columns 0 and 1 of row 2. A block at 202 then
        // closes a 3 × 3 square without completing a line of four.
        foreach (var cid in new[] { 0, 1, 2, 100, 101, 102, 200, 201 }) e.AddBlock(cid);
        var config = new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { RectMultiplier = 1 } };
        var spawn = new SpawnEngine(config, e);
        var data = spawn.GetSpawnDataAtPosition(Templates([0])[0], 202, spawn.GetScoreBoardDict())!;
        Assert.Equal(9, data.MaxRectArea);
        // (0,3) completes row 0, whose cells then no longer count: rows 1 and 2 hold 2 × 2 at most.
        var row = spawn.GetSpawnDataAtPosition(Templates([0])[0], 3, spawn.GetScoreBoardDict())!;
        Assert.Equal(1, row.LineCount);
        Assert.Equal(4, row.MaxRectArea);
        Assert.Equal(8, e.GetFilledCount());
    }

    public static TheoryData<bool> Shapes => new() { false, true };

    /// <summary>
    /// Compares the list search with a separate search for each template on twelve partly filled
    /// boards. The fixed seed repeats the same boards in each run, so a mismatch can be reproduced.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Search_over_prepared_components_matches_the_walk_of_each_placement(bool hexa)
    {
        var file = hexa ? "Data/Fragments/hexa" : "Data/Fragments/square";
        var templates = FragmentsReader.Parse(ContentFiles.Read(file))!;
        // Some shapes that are not connected, so pieces join islands through the board's blocks.
        templates = [.. templates, .. Templates(hexa ? [0, 4] : [0, 2], hexa ? [0, 202] : [0, 200, 2])];
        var config = new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { ScoreMultiplier = 2, LineMultiplier = 8, RectMultiplier = 1 } };
        var rng = new Random(77);
        for (var run = 0; run < 12; run++)
        {
            BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
            var cells = e.ValidCells.ToArray();
            // The upper bound is exclusive and repeated draws are skipped, so at least one cell
            // stays empty.
            var fills = rng.Next(10, cells.Length);
            for (var i = 0; i < fills; i++)
            {
                var c = cells[rng.Next(cells.Length)];
                if (e.IsEmpty(c)) e.AddBlock(c);
            }
            var spawn = hexa ? new HexSpawnEngine(config, e) : new SpawnEngine(config, e);
            var before = Fingerprint(e);
            var fast = spawn.GetListMaxScore(templates, -10000);
            var map = spawn.GetScoreBoardDict();
            // Templates that fit nowhere give null and are dropped. The sequences are compared in
            // order, so the list search must also keep the order of the templates.
            var walked = templates.Select(t => spawn.GetBestScoreForTemplate(t, e.ValidCells, map)).Where(x => x != null).ToList();
            Assert.Equal(walked.Select(Describe), fast.Select(Describe));
            Assert.Equal(before, Fingerprint(e));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rectangle_measure_of_every_placement_matches_the_measure_of_its_island(bool hexa)
    {
        var templates = FragmentsReader.Parse(ContentFiles.Read(hexa ? "Data/Fragments/hexa" : "Data/Fragments/square"))!;
        var config = new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { RectMultiplier = 1 } };
        var rng = new Random(hexa ? 5 : 6);
        var measured = new HashSet<int>();
        for (var run = 0; run < 4; run++)
        {
            BaseGameEngine e = hexa ? Hexa(Hex61()) : Square(Filled(8, 8));
            var cells = e.ValidCells.ToArray();
            // Makes 24, 32, 40 and 48 draws on the 64 square cells, so later boards tend to be
            // fuller; repeated draws add nothing.
            for (var i = 0; i < cells.Length * (3 + run) / 8; i++)
            {
                var c = cells[rng.Next(cells.Length)];
                if (e.IsEmpty(c)) e.AddBlock(c);
            }
            var spawn = hexa ? new HexSpawnEngine(config, e) : new SpawnEngine(config, e);
            foreach (var t in templates)
                foreach (var origin in cells)
                {
                    var data = spawn.GetSpawnDataAtPosition(t, origin, spawn.GetScoreBoardDict());
                    if (data == null) continue;
                    // The measure by its definition: the piece in place, its island, the cells of the lines it completes.
                    foreach (var c in data.PutPositions) e.AddBlock(c);
                    // Collected while the piece is on the board, since its blocks may be what
                    // completes a line. The set also merges cells shared by crossing lines.
                    var cleared = new HashSet<int>(e.GetAllFullLines().SelectMany(l => l.FilledBlocks));
                    var island = spawn.GetIslandAfterPut(data, out var botLeft, out var topRight);
                    var expected = spawn.GetMaxRectangleArea(data, cleared, island, botLeft, topRight);
                    // Taken off before the assertion and the next origin, because each placement
                    // must be rated against the same board.
                    foreach (var c in data.PutPositions) e.RemoveBlock(c);
                    Assert.True(expected == data.MaxRectArea, $"template {t.Index} at {origin}: {data.MaxRectArea}, expected {expected}");
                    measured.Add(expected);
                }
        }
        // On the hexagon both outcomes occur (0: the completed lines take the whole island); on the
        // square board rectangles of many sizes.
        if (hexa) Assert.Equal(new[] { 0, 1 }, measured.Order());
        else Assert.True(measured.Count >= 5, string.Join(",", measured));
    }

    /// <summary>
    /// Turns a result into text so that two separately built results compare by value, positions
    /// included, and a failure shows which figure differs. The argument must not be null.
    /// </summary>
    private static string Describe(SpawnEngine.SpawnScoreData? d) =>
        $"{d!.TemplateIndex}@{string.Join(",", d.PutPositions)}:{d.Score}/{d.LineCount}/{d.MaxRectArea}/{d.EmptyAround}/{d.EmptyScore}={d.TotalScore}";

    [Fact]
    public void Equal_best_totals_are_offered_with_equal_chance()
    {
        GameRandom.Seed(42);
        var e = Square(Filled(8, 8));
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.Score, step: [1000, 1000])), e);
        var templates = Templates([0], [0]);
        var counts = new int[2];
        for (var s = 0; s < 600; s++)
            foreach (var t in Run(spawn, templates).Result) counts[t.Index]++;
        // Each spawn offers three templates, 600 × 3 = 1800, although only two exist, so a
        // template can be offered more than once.
        Assert.Equal(1800, counts.Sum());
        Assert.InRange(counts[0], 810, 990); // 3 standard deviations around 900
    }

    [Fact]
    public void Score_mode_adds_nothing_when_every_best_total_is_below_the_requirement()
    {
        GameRandom.Seed(11);
        var picky = new SpawnConfig { Modes = [Mode(SpawnModeType.Score)], ScoreConfig = new ScoreSpawnConfig { RequireShapeScore = 1000 } };
        var normal = new SpawnConfig { Modes = [Mode(SpawnModeType.Score)] };
        // A single block cannot reach a total of 1000 here, so nothing is placed, yet a template
        // is still offered. With the default requirement, the same single Update also places the
        // block.
        foreach (var (config, placed) in new[] { (picky, 0), (normal, 1) })
        {
            var e = Square(Filled(4, 4));
            var spawn = new SpawnEngine(config, e);
            spawn.Spawn(Templates([0]), 0);
            spawn.Update();
            Assert.Equal(placed, e.GetFilledCount());
            Assert.Single(spawn.SpawnedTemplateList);
        }
    }

    [Fact]
    public void FillMaxScore_places_the_best_placement_of_the_weighted_pick()
    {
        GameRandom.Seed(12);
        var e = Square(Filled(4, 4));
        var spawn = new SpawnEngine(Config(Mode(SpawnModeType.FillMaxScore)), e);
        var templates = Templates([0], [0, 1, 2, 3]);
        // Weight 0 keeps the single block out of the pick, leaving the bar of four. Rows 0 and 3
        // give it four free neighbours against eight in the middle, and row 0 comes first, so
        // cells 0 and 3 must be filled.
        templates[0].Weight = 0;
        spawn.Spawn(templates, 0);
        spawn.Update();
        Assert.Equal(1, spawn.SpawnedTemplateList.Single().Index);
        Assert.True(e.IsFilled(0) && e.IsFilled(3));
    }
}

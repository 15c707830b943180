using static Tessera.Game.Tests.Board.Boards;
using static Tessera.Game.Tests.Spawn.SpawnTestKit;

namespace Tessera.Game.Tests.Spawn;

/// <summary>
/// The scoring search on bit masks against the search over cell ids that places every trial on
/// the board: on seeded random boards of each shape (empty to nearly full, with walls, holes and
/// cells that belong to no line, full lines left standing or cleared), with random weights and the
/// rectangle measure on and off, both give the same records in the same order.
/// </summary>
[Collection("World")]
public class MaskSearchDifferentialTests
{
    private static string Describe(SpawnEngine.SpawnScoreData d) =>
        $"{d.TemplateIndex}@{string.Join(",", d.PutPositions)}:{d.Score}/{d.LineCount}/{d.MaxRectArea}/{d.EmptyAround}/{d.EmptyScore}={d.TotalScore}" +
        $" size {d.ShapeSizeCount} gaps {d.ShapeEmptyCount}";

    private static TemplateData[] ShippedAndOdd(bool hexa)
    {
        var shipped = FragmentsReader.Parse(ContentFiles.Read(hexa ? "Data/Fragments/hexa" : "Data/Fragments/square"))!;
        // Shapes that are not connected (they join islands through the board's blocks), one whose
        // first block is not its grid's origin, and one with no block at all.
        var odd = Templates(hexa ? [0, 4] : [0, 2], hexa ? [0, 202] : [0, 200, 2], hexa ? [101, 0, 2] : [101, 0], []);
        for (var i = 0; i < odd.Length; i++) odd[i].Index = shipped.Length + i;
        return [.. shipped, .. odd];
    }

    /// <summary>9 × 9 without its four 2 × 2 corners and its centre: 64 cells.</summary>
    private static int[,] Plus9()
    {
        var b = Filled(9, 9);
        for (var r = 0; r < 9; r++)
            for (var c = 0; c < 9; c++)
                if ((r is < 2 or > 6 && c is < 2 or > 6) || (r == 4 && c == 4)) b[r, c] = 0;
        return b;
    }

    /// <summary>A random board of the shape: holes, walls and (hexagon) valid cells of no line, then blocks.</summary>
    private static BaseGameEngine RandomBoard(Random rng, int kind)
    {
        int[,] data = kind switch
        {
            0 => Filled(8, 8),
            1 => Filled(7, 9),
            2 => Plus9(),       // 81 positions, 64 of them cells: numbered compactly, so only the rectangle-free search applies
            _ => Hex61(),
        };
        var holes = rng.Next(3) == 0;
        for (var r = 0; r < data.GetLength(0); r++)
            for (var c = 0; c < data.GetLength(1); c++)
            {
                if (data[r, c] == 0) continue;
                var roll = rng.Next(100);
                if (holes && roll < 5) data[r, c] = 0;
                else if (holes && roll < 9) data[r, c] = 999;
                else if (kind == 3 && holes && roll < 12) data[r, c] = 5;
            }
        BaseGameEngine e = kind == 3 ? Hexa(data) : Square(data);
        var cells = e.ValidCells.ToArray();
        var density = rng.NextDouble() * 0.97;
        foreach (var cid in cells)
            if (e.IsEmpty(cid) && rng.NextDouble() < density) e.AddBlock(cid);
        if (rng.Next(4) != 0) e.ClearAllLines();
        return e;
    }

    private static SpawnConfig RandomWeights(Random rng, bool rect) => new()
    {
        ScoreConfig = new ScoreSpawnConfig
        {
            ScoreMultiplier = rng.Next(-3, 6),
            LineMultiplier = rng.Next(0, 21),
            RectMultiplier = rect ? rng.Next(1, 4) : 0,
            EmptyAroundMultiplier = rng.Next(-3, 4),
        },
    };

    [Theory]
    [InlineData(0, 300)]
    [InlineData(1, 60)]
    [InlineData(2, 60)]
    [InlineData(3, 300)]
    public void The_mask_search_finds_what_the_cell_search_finds(int kind, int boards)
    {
        var hexa = kind == 3;
        var templates = ShippedAndOdd(hexa);
        var rng = new Random(1000 + kind);
        var searched = 0;
        for (var run = 0; run < boards; run++)
        {
            var e = RandomBoard(rng, kind);
            var rect = run % 2 == 0;
            var config = RandomWeights(rng, rect);
            var minScore = rng.Next(3) == 0 ? rng.Next(-20, 40) : -10000;
            SpawnEngine Make() => hexa ? new HexSpawnEngine(config, e) : new SpawnEngine(config, e);
            var before = Fingerprint(e);

            var reference = Make();
            var expected = reference.ReferenceListMaxScore(templates, minScore).Select(Describe).ToList();
            var masks = Make();
            var results = new List<SpawnEngine.SpawnScoreData>();
            var applies = masks.TryMaskSearch(templates, minScore, results);
            // Only a grid of at most 64 positions has rows to measure rectangles on.
            Assert.Equal(!(kind == 2 && rect), applies);
            if (!applies) continue;
            searched++;

            var context = $"board {run}, rect {rect}";
            Assert.True(expected.SequenceEqual(results.Select(Describe)), $"{context}\nexpected {string.Join("\n", expected)}\nactual   {string.Join("\n", results.Select(Describe))}");
            Assert.Equal(reference.FullLineTemplateList.Order(), masks.FullLineTemplateList.Order());
            Assert.Equal(expected, masks.GetListMaxScore(templates, minScore).Select(Describe));
            Assert.Equal(before, Fingerprint(e));
        }
        Assert.True(searched > 0);
    }

    [Theory]
    [InlineData(0, 200)]
    [InlineData(1, 60)]
    [InlineData(2, 60)]
    [InlineData(3, 200)]
    public void The_gap_list_on_masks_is_the_gap_list_of_trial_placements(int kind, int boards)
    {
        var hexa = kind == 3;
        var templates = ShippedAndOdd(hexa);
        var rng = new Random(2000 + kind);
        var found = 0;
        for (var run = 0; run < boards; run++)
        {
            var e = RandomBoard(rng, kind);
            // A random part of the templates, as the spawn passes those that fit somewhere.
            var part = templates.Where(_ => rng.Next(3) != 0).ToArray();
            SpawnEngine Make() => hexa ? new HexSpawnEngine(new SpawnConfig(), e) : new SpawnEngine(new SpawnConfig(), e);
            var before = Fingerprint(e);

            var reference = Make();
            var expected = reference.ReferenceGapList(part).Select(t => t.Index).ToList();
            var masks = Make();
            var into = new List<TemplateData>();
            Assert.True(masks.TryMaskGapList(part, into), $"board {run}");
            Assert.Equal(expected, into.Select(t => t.Index));
            Assert.Equal(reference.FullLineTemplateList.Order(), masks.FullLineTemplateList.Order());
            Assert.Equal(expected, Make().GetGapList(part).Select(t => t.Index));
            Assert.Equal(before, Fingerprint(e));
            found += expected.Count;
        }
        Assert.True(found > 0);
    }

    [Fact]
    public void A_board_or_a_shape_the_masks_cannot_hold_keeps_the_cell_search()
    {
        var config = new SpawnConfig { ScoreConfig = new ScoreSpawnConfig { ScoreMultiplier = 1, LineMultiplier = 5, RectMultiplier = 1 } };
        var results = new List<SpawnEngine.SpawnScoreData>();

        // 10 × 10 positions with the rectangle measure on: no layout answers.
        var wide = Square(Filled(10, 10));
        wide.AddBlock(0);
        var single = Templates([0]);
        var spawn = new SpawnEngine(config, wide);
        Assert.False(spawn.TryMaskSearch(single, -10000, results));
        Assert.Equal(spawn.ReferenceListMaxScore(single, -10000).Select(Describe), spawn.GetListMaxScore(single, -10000).Select(Describe));
        var gaps = new List<TemplateData>();
        Assert.False(new SpawnEngine(config, Square(Filled(9, 9))).TryMaskGapList(Templates([0, 1]), gaps));
        Assert.Empty(gaps);

        // A shape that names one block twice counts it twice in the cell search.
        var small = Square(Filled(4, 4));
        var twice = Templates([0, 0, 1]);
        spawn = new SpawnEngine(config, small);
        Assert.False(spawn.TryMaskSearch(twice, -10000, results));
        Assert.Equal(spawn.ReferenceListMaxScore(twice, -10000).Select(Describe), spawn.GetListMaxScore(twice, -10000).Select(Describe));

        // After the board is loaded again with another shape, the layout follows it.
        spawn = new SpawnEngine(config, small);
        Assert.True(spawn.TryMaskSearch(single, -10000, results));
        small.SetData(Filled(3, 5), true);
        small.AddBlock(1);
        Assert.True(spawn.TryMaskSearch(single, -10000, results));
        Assert.Equal(spawn.ReferenceListMaxScore(single, -10000).Select(Describe), results.Select(Describe));

        // An invalid position of the hexagon that is given a block becomes a cell the masks must see.
        var hex = Hexa(Hex61());
        var pair = Templates([0, 2]);
        var hexSpawn = new HexSpawnEngine(config, hex);
        Assert.True(hexSpawn.TryMaskSearch(pair, -10000, results));
        hex.AddBlock(2);                 // (0, 2): off the hexagon, next to its cells (0, 4) and (1, 3)
        Assert.True(hexSpawn.TryMaskSearch(pair, -10000, results));
        Assert.Equal(hexSpawn.ReferenceListMaxScore(pair, -10000).Select(Describe), results.Select(Describe));
        Assert.Equal(hex.ReferenceIsSolvable([0, 2]), hex.IsSolvable([0, 2]));
    }
}

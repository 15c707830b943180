using static Tessera.Game.Tests.Board.Boards;

namespace Tessera.Game.Tests.Simulation;

/// <summary>
/// The lookahead plan on bit masks against the search with trial drops on the engine: on seeded
/// random boards of several shapes (square, a wide rectangle, the hexagon, each with holes, walls
/// and full lines left standing now and then, from nearly empty to nearly full), trays of one to
/// three pieces with repeats, the same drops of the same tray pieces in the same order.
/// </summary>
public class LookaheadMaskDifferentialTests
{
    public enum Shape { Square8, Wide6x10, Hex61 }

    private static BaseGameEngine RandomBoard(Random rng, Shape shape)
    {
        var hexa = shape == Shape.Hex61;
        var data = shape switch { Shape.Square8 => Filled(8, 8), Shape.Wide6x10 => Filled(6, 10), _ => Hex61() };
        var holes = rng.Next(3) == 0;
        for (var r = 0; r < data.GetLength(0); r++)
            for (var c = 0; c < data.GetLength(1); c++)
            {
                if (data[r, c] == 0 || !holes) continue;
                var roll = rng.Next(100);
                if (roll < 5) data[r, c] = 0;
                else if (roll < 9) data[r, c] = 999;
                else if (hexa && roll < 12) data[r, c] = 5;
            }
        BaseGameEngine e = hexa ? Hexa(data) : Square(data);
        var density = rng.NextDouble() * 0.9;
        foreach (var cid in e.ValidCells.ToArray())
            if (e.IsEmpty(cid) && rng.NextDouble() < density) e.AddBlock(cid);
        if (rng.Next(4) != 0) e.ClearAllLines();
        return e;
    }

    [Theory]
    [InlineData(Shape.Square8, 300)]
    [InlineData(Shape.Wide6x10, 150)]
    [InlineData(Shape.Hex61, 300)]
    public void Plans_on_masks_are_the_plans_of_trial_drops(Shape shape, int boards)
    {
        var templates = FragmentsReader.Parse(ContentFiles.Read(shape == Shape.Hex61 ? "Data/Fragments/hexa" : "Data/Fragments/square"))!;
        var rng = new Random(240 + (int)shape);
        var player = new LookaheadPlayer();
        for (var run = 0; run < boards; run++)
        {
            var e = RandomBoard(rng, shape);
            var before = Fingerprint(e);
            // Mostly full trays; shorter ones as a tray is replanned after a piece found no place.
            var size = rng.Next(6) switch { 0 => 1, 1 => 2, _ => 3 };
            var tray = Enumerable.Range(0, size).Select(_ => templates[rng.Next(templates.Length)]).ToList();
            if (size == 3 && rng.Next(5) == 0) tray[2] = tray[0];
            if (size == 3 && rng.Next(10) == 0) tray[1] = tray[0];

            Assert.True(player.TryMaskPlan(e, tray, templates, out var plan), $"{shape} board {run}");
            Assert.Equal(before, Fingerprint(e));
            var expected = player.ReferencePlan(e, tray, templates);
            Assert.Equal(before, Fingerprint(e));
            Assert.True(expected.Select(m => (tray.IndexOf(m.Piece), m.Anchor)).SequenceEqual(plan.Select(m => (tray.IndexOf(m.Piece), m.Anchor))),
                $"{shape} board {run}: expected {string.Join(" ", expected.Select(m => $"{m.Piece.Index}@{m.Anchor}"))}, " +
                $"got {string.Join(" ", plan.Select(m => $"{m.Piece.Index}@{m.Anchor}"))}");
            for (var k = 0; k < plan.Count; k++) Assert.Same(expected[k].Piece, plan[k].Piece);
        }
    }

    [Fact]
    public void A_board_too_large_for_masks_is_planned_with_trial_drops()
    {
        var e = Square(Filled(9, 9));
        var templates = FragmentsReader.Parse(ContentFiles.Read("Data/Fragments/square"))!;
        var tray = templates.Take(3).ToList();
        var player = new LookaheadPlayer();
        Assert.False(player.TryMaskPlan(e, tray, templates, out _));
        var plan = player.Plan(e, tray, templates);
        Assert.Equal(player.ReferencePlan(e, tray, templates).Select(m => (m.Piece.Index, m.Anchor)), plan.Select(m => (m.Piece.Index, m.Anchor)));
        Assert.Equal(3, plan.Count);
    }
}

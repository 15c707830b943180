using static Tessera.Game.Tests.Board.Boards;

namespace Tessera.Game.Tests.Simulation;

/// <summary>
/// The greedy plan and the fit-anywhere test on bit masks against the trial drops on the engine:
/// on seeded random boards of each shape with walls, holes and full lines left standing, the same
/// moves in the same order, and the same answer for every shape.
/// </summary>
public class GreedyMaskDifferentialTests
{
    private static BaseGameEngine RandomBoard(Random rng, bool hexa)
    {
        var data = hexa ? Hex61() : Filled(8, 8);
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
    [InlineData(false)]
    [InlineData(true)]
    public void Plans_and_fits_on_masks_are_the_plans_and_fits_of_trial_drops(bool hexa)
    {
        var templates = FragmentsReader.Parse(ContentFiles.Read(hexa ? "Data/Fragments/hexa" : "Data/Fragments/square"))!;
        var rng = new Random(hexa ? 31 : 30);
        var player = new GreedyPlayer();
        for (var run = 0; run < 150; run++)
        {
            var e = RandomBoard(rng, hexa);
            var before = Fingerprint(e);
            foreach (var t in templates)
                Assert.True(e.ReferenceIsSolvable(t.BlockIdArray) == e.IsSolvable(t.BlockIdArray), $"board {run}, template {t.Index}");

            // Trays with a repeated piece now and then, as the spawn can offer them.
            var tray = Enumerable.Range(0, 3).Select(_ => templates[rng.Next(templates.Length)]).ToList();
            if (rng.Next(5) == 0) tray[2] = tray[0];
            Assert.True(player.TryMaskPlan(e, tray, out var plan), $"board {run}");
            var expected = player.ReferencePlan(e, tray);
            Assert.Equal(expected.Select(m => (m.Piece.Index, m.Anchor)), plan.Select(m => (m.Piece.Index, m.Anchor)));
            Assert.Equal(before, Fingerprint(e));
        }
    }
}

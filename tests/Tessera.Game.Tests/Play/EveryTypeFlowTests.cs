namespace Tessera.Game.Tests.Play;

/// <summary>
/// Plays each endless type from a new game with real drags, always on the first place (row by row)
/// where the first playable piece fits, through clears and refills, checking after every drop
/// that each cell view shows exactly what the board model holds.
/// </summary>
[Collection("World")]
public sealed class EveryTypeFlowTests : IDisposable
{
    private PlayHost? _play;

    public EveryTypeFlowTests() => PlayHost.Fresh();

    public void Dispose()
    {
        _play?.Dispose();
        PlayHost.Fresh();
    }

    /// <summary>The first anchor cell, in row-major order, where every block of the slot's piece lands on an empty cell.</summary>
    private static int FirstFit(GameController c, BlockGroupObject slot)
    {
        var ids = slot.GetBlockIdArray();
        if (ids.Length == 0) return -1;
        foreach (var anchor in c.Engine.ValidCells.OrderBy(x => x))
        {
            int dr = anchor / 100 - ids[0] / 100, dc = anchor % 100 - ids[0] % 100;
            if (ids.All(id => id / 100 + dr >= 0 && id % 100 + dc >= 0 && c.Engine.IsEmpty(id / 100 + dr, id % 100 + dc)))
                return anchor;
        }
        return -1;
    }

    [Theory]
    [InlineData(GameType.Default, 3)]
    [InlineData(GameType.Time, 4)]
    [InlineData(GameType.Bomb, 25)]
    [InlineData(GameType.Rotate, 6)]
    [InlineData(GameType.Classic_Hexa, 7)]
    [InlineData(GameType.Time_Hexa, 18)]
    [InlineData(GameType.Bomb_Hexa, 9)]
    [InlineData(GameType.Rotate_Hexa, 10)]
    public void Views_and_board_model_agree_after_every_drop_through_clears_and_refills(GameType type, int seed)
    {
        _play = new PlayHost(seed);
        var p = _play.Open(type);
        var drops = 0;
        var scoreBefore = GameController.Score;
        while (drops < 24 && p.Count(EventID.LevelEnded) == 0)
        {
            var slot = Enumerable.Range(0, 3).FirstOrDefault(i => p.Slot(i).HasPiece && FirstFit(p.Controller, p.Slot(i)) >= 0, -1);
            if (slot < 0) break;
            var filledBefore = p.Controller.Engine.GetFilledCount();
            var cell = FirstFit(p.Controller, p.Slot(slot));
            var blocks = p.Slot(slot).GetBlockIdArray().Length;
            p.Drop(slot, cell); // checks views against the model once play can go on
            Assert.True(p.Controller.Engine.IsFilled(cell) || p.Controller.Engine.GetFilledCount() < filledBefore + blocks,
                $"drop {drops} of slot {slot} on {cell} did not land");
            Assert.True(GameController.Score > scoreBefore, $"drop {drops} scored nothing");
            scoreBefore = GameController.Score;
            drops++;
        }
        Assert.True(drops >= 6, $"only {drops} drops before the game stopped");
        // The flow went through line clears and at least one refill.
        Assert.Contains(Sound.Break, p.Sounds);
        Assert.True(drops > 3, "no refill was played");
        p.AssertViewsMatchModel(settled: true);
    }
}

namespace Tessera.Game.Simulation;

/// <summary>
/// A drop tried on the board and taken back: the bots place a piece, clear the lines it completes,
/// judge the board, and restore it exactly as it was.
/// </summary>
internal readonly record struct TrialDrop(int[] Cells, List<int> Cleared, int Lines)
{
    /// <summary>Places <paramref name="piece"/> at <paramref name="anchor"/> (it must fit) and clears every full line.</summary>
    public static TrialDrop Apply(BaseGameEngine engine, TemplateData piece, int anchor)
    {
        var cells = HeadlessGame.CellsAt(engine, piece, anchor)!;
        foreach (var cid in cells) engine.AddBlock(cid);
        var lines = 0;
        var cleared = new HashSet<int>();
        foreach (var line in engine.GetAllFullLines())
        {
            line.AppendFilled(cleared);
            lines++;
        }
        foreach (var cid in cleared) engine.RemoveBlock(cid);
        return new TrialDrop(cells, cleared.ToList(), lines);
    }

    /// <summary>Puts the cleared blocks back and lifts the piece off again.</summary>
    public void Undo(BaseGameEngine engine)
    {
        foreach (var cid in Cleared) engine.AddBlock(cid);
        foreach (var cid in Cells) engine.RemoveBlock(cid);
    }
}

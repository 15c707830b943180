namespace Tessera.Game.Coach;

/// <summary>
/// The positions of a recorded game, drop by drop, for a review: a lab replay is played again on a
/// headless game, a window replay on the headless play screen (the window's own rules: its start
/// blocks, its scoring).
/// </summary>
public static class ReviewPositions
{
    /// <summary>Refuses what cannot be reviewed: a game that did not end, or one that cannot be played back exactly.</summary>
    /// <exception cref="ReplayException">The replay is of an unfinished game or cannot be played back.</exception>
    public static void EnsureReviewable(Replay replay, string source)
    {
        replay.EnsurePlayable(source);
        if (replay.End == null || replay.End.Reason == "unfinished")
            throw new ReplayException($"{source} is a game that was still going when it was written; only a finished game can be reviewed.");
        if (replay.Drops.Count == 0)
            throw new ReplayException($"{source} holds no drops: there is nothing to review.");
    }

    /// <summary>The positions of a lab replay, played again from its seed on <paramref name="content"/>.</summary>
    /// <exception cref="ReplayException">The replay does not play back as recorded.</exception>
    public static List<ReviewDrop> FromLab(Replay replay, SimulationContent content)
    {
        using var random = GameRandom.UseOnThisThread(replay.Seed);
        var game = new HeadlessGame(content, quiet: true);
        var slots = new TemplateData?[3];
        var positions = new List<ReviewDrop>(replay.Drops.Count);
        for (var n = 0; n < replay.Drops.Count; n++)
        {
            var d = replay.Drops[n];
            if (slots.All(s => s == null))
            {
                game.Refill();
                Array.Clear(slots);
                for (var i = 0; i < game.Tray.Count && i < 3; i++) slots[i] = game.Tray[i];
            }
            var piece = slots[d.Slot] ?? throw new ReplayException($"drop {n + 1} takes slot {d.Slot}, which is empty by then; the replay does not play back.");
            var (tray, slotOf) = TrayOf(slots);
            var before = ReplayEnd.BoardOf(game.Engine);
            var score = game.Score;
            try { game.Drop(piece, d.Cell); }
            catch (InvalidOperationException) { throw new ReplayException($"drop {n + 1}: the piece of slot {d.Slot} does not fit on cell {d.Cell}; the replay does not play back."); }
            slots[d.Slot] = null;
            positions.Add(new ReviewDrop(n + 1, before, score, tray, slotOf, d.Slot, piece, d.Cell));
        }
        return positions;
    }

    private static (TemplateData[] Tray, int[] Slots) TrayOf(TemplateData?[] slots)
    {
        var tray = new List<TemplateData>(3);
        var at = new List<int>(3);
        for (var i = 0; i < slots.Length; i++)
            if (slots[i] is { } t) { tray.Add(t); at.Add(i); }
        return (tray.ToArray(), at.ToArray());
    }

    /// <summary>
    /// The positions of a window replay, played on the headless play screen of <paramref name="host"/>
    /// (the caller applies the replay's settings first); the templates are mapped onto
    /// <paramref name="content"/>'s by index.
    /// </summary>
    /// <exception cref="ReplayException">The replay does not play back as recorded.</exception>
    public static List<ReviewDrop> FromWindow(Replay replay, HeadlessHost host, SimulationContent content)
    {
        var positions = new List<ReviewDrop>(replay.Drops.Count);
        void OnDropped(GameController c, int slot, TemplateData? piece, int[] cells) => positions.Add(Capture(c, positions.Count + 1, slot, piece, cells, content));
        GameController.PieceDropped += OnDropped;
        ReplayOutcome outcome;
        try { outcome = WindowReplay.Check(replay, host, atRecordedFrames: replay.Type.IsTimeMode()); }
        finally { GameController.PieceDropped -= OnDropped; }
        if (outcome.Failure != null) throw new ReplayException($"the replay does not play back: {outcome.Failure}");
        return positions;
    }

    /// <summary>The position before a drop the play screen just made (the piece is on the board, its lines not yet cleared).</summary>
    public static ReviewDrop Capture(GameController c, int number, int slot, TemplateData? piece, int[] cells, SimulationContent content)
    {
        var engine = c.Engine;
        var placed = cells.ToHashSet();
        var before = engine.ValidCells.Where(cid => engine.IsFilled(cid) && !placed.Contains(cid)).OrderBy(cid => cid).ToArray();
        var tray = new List<TemplateData>(3);
        var at = new List<int>(3);
        var dropped = Template(content, piece);
        for (var i = 0; i < c.blockGroups.Length; i++)
        {
            if (i == slot) { tray.Add(dropped); at.Add(i); continue; }
            var g = c.blockGroups[i];
            if (g.HasPiece && g.GetTemplateData() is { } t) { tray.Add(Template(content, t)); at.Add(i); }
        }
        return new ReviewDrop(number, before, GameController.Score, tray.ToArray(), at.ToArray(), slot, dropped, cells[0]);
    }

    private static TemplateData Template(SimulationContent content, TemplateData? piece) =>
        piece != null && piece.Index >= 0 && piece.Index < content.Templates.Length && content.Templates[piece.Index].Index == piece.Index
            ? content.Templates[piece.Index]
            : content.Templates.FirstOrDefault(t => t.Index == piece?.Index)
              ?? throw new ReplayException($"the piece {piece?.Index} is not among the game's pieces.");
}

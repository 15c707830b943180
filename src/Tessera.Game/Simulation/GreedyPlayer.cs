namespace Tessera.Game.Simulation;

/// <summary>
/// A simple player for balance runs. Each piece goes where it clears the most lines; among equal
/// clears, where it leaves the fewest isolated empty cells (no empty neighbour); then the first such
/// anchor in row-major order. The pieces of the tray are placed in the order that places the most of
/// them, then clears the most lines in total, then leaves the fewest isolated cells (first order wins ties).
/// </summary>
/// <remarks>
/// Placements are tried on the game's own board engine and taken back, so the board is exactly as
/// it was when a plan comes back.
/// </remarks>
public sealed partial class GreedyPlayer
{
    /// <summary>One planned drop: the piece and the cell its first block lands on.</summary>
    public readonly record struct Move(TemplateData Piece, int Anchor);

    private readonly record struct Outcome(int Placed, int Lines, int Isolated);

    /// <summary>
    /// Plays the pieces of the tray that fit, in the planned order, until none of the rest fits.
    /// Returns the number of pieces placed.
    /// </summary>
    public int PlayTray(HeadlessGame game)
    {
        var placed = 0;
        while (game.Tray.Count > 0 && game.AnyTrayPieceFits())
        {
            var plan = Plan(game.Engine, game.Tray);
            if (plan.Count == 0) break;
            foreach (var move in plan) game.Drop(move.Piece, move.Anchor);
            placed += plan.Count;
        }
        return placed;
    }

    /// <summary>The drops for the pieces, in the best order; pieces that fit nowhere along it are left out.</summary>
    /// <remarks>On a board of at most 64 positions the plan is searched on bit masks, with the same result.</remarks>
    public List<Move> Plan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces) =>
        _masks.TryPlan(engine, pieces, out var plan) ? plan : ReferencePlan(engine, pieces);

    private readonly MaskPlanner _masks = new();

    /// <summary>The plan searched with trial drops on the engine: the reference the mask planner must agree with.</summary>
    internal List<Move> ReferencePlan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces)
    {
        var best = new List<Move>();
        var current = new List<Move>();
        Outcome? bestOutcome = null;
        Search(engine, pieces.ToList(), current, 0, ref best, ref bestOutcome);
        return best;
    }

    private void Search(BaseGameEngine engine, List<TemplateData> left, List<Move> current, int lines,
        ref List<Move> best, ref Outcome? bestOutcome)
    {
        var extended = false;
        var tried = new HashSet<int>();
        for (var i = 0; i < left.Count; i++)
        {
            var piece = left[i];
            // The same template twice in the tray gives the same plans in either order.
            if (!tried.Add(piece.Index)) continue;
            if (BestPlacement(engine, piece) is not { } anchor) continue;
            extended = true;
            var trial = TrialDrop.Apply(engine, piece, anchor);
            current.Add(new Move(piece, anchor));
            left.RemoveAt(i);
            Search(engine, left, current, lines + trial.Lines, ref best, ref bestOutcome);
            left.Insert(i, piece);
            current.RemoveAt(current.Count - 1);
            trial.Undo(engine);
        }
        if (extended) return;
        var outcome = new Outcome(current.Count, lines, CountIsolated(engine));
        if (bestOutcome is { } b && !Better(outcome, b)) return;
        bestOutcome = outcome;
        best = new List<Move>(current);
    }

    private static bool Better(Outcome a, Outcome b) =>
        a.Placed != b.Placed ? a.Placed > b.Placed
        : a.Lines != b.Lines ? a.Lines > b.Lines
        : a.Isolated < b.Isolated;

    /// <summary>The anchor (first block's cell) of the piece's best placement now, or null when it fits nowhere.</summary>
    public int? BestPlacement(BaseGameEngine engine, TemplateData piece)
    {
        int? best = null;
        int bestLines = -1, bestIsolated = int.MaxValue;
        var blocks = piece.BlockIdArray;
        // ValidCells keeps row-major order; the empty set's order changes as blocks come and go.
        foreach (var anchor in engine.ValidCells.ToArray())
        {
            if (!engine.IsEmpty(anchor) || !engine.IsBlockIdArrayPutable(blocks, engine.EmptyCellHashes, anchor)) continue;
            var cells = HeadlessGame.CellsAt(engine, piece, anchor)!;
            var lines = engine.CheckFullLine(cells).Count();
            if (lines < bestLines) continue;
            var trial = TrialDrop.Apply(engine, piece, anchor);
            var isolated = CountIsolated(engine);
            trial.Undo(engine);
            if (lines == bestLines && isolated >= bestIsolated) continue;
            best = anchor;
            bestLines = lines;
            bestIsolated = isolated;
        }
        return best;
    }

    /// <summary>Empty cells none of whose neighbours (orthogonal, or the six hex ones) is an empty cell.</summary>
    public static int CountIsolated(BaseGameEngine engine)
    {
        var dirs = engine.ScoreDirections;
        var n = 0;
        foreach (var cid in engine.EmptyCellHashes)
        {
            int r = cid / 100, c = cid % 100;
            var alone = true;
            foreach (var d in dirs)
            {
                var nb = engine.GetIdInBoard(r + d.row, c + d.col);
                if (nb >= 0 && engine.IsEmpty(nb)) { alone = false; break; }
            }
            if (alone) n++;
        }
        return n;
    }
}

namespace Tessera.Game.Simulation;

/// <summary>
/// A stronger bot than the greedy one: it plans the whole tray. For every order of the tray's
/// pieces it searches the placements of the first pieces among the few that leave the best board,
/// and of the last piece among all, and plays the plan that places the most pieces and leaves the
/// best board. A board is judged by the lines the plan cleared, the empty cells left, how ragged
/// the empty area is (edges between empty and filled cells), cells no piece can reach, and how many
/// of the largest shapes still fit somewhere: room for the next tray.
/// </summary>
/// <remarks>
/// Placements are tried on the game's own board engine and taken back, so the board is exactly as
/// it was when a plan comes back. Ties keep the first plan found (orders in tray order, anchors in
/// row-major order), so a seed plays the same game every time.
/// </remarks>
public sealed partial class LookaheadPlayer : ITrayPlayer
{
    /// <summary>Placements kept per piece before the last one of an order.</summary>
    public const int BEAM = 3;

    private const double LINE = 12, EMPTY = 0.5, EDGE = -1, ISOLATED = -6, ROOM = 4;

    private TemplateData[] _probes = [];
    private TemplateData[]? _probesOf;

    public string Name => "lookahead";

    public void PlayTray(HeadlessGame game)
    {
        while (game.Tray.Count > 0 && game.AnyTrayPieceFits())
        {
            var plan = Plan(game.Engine, game.Tray, game.Content.Templates);
            if (plan.Count == 0) break;
            foreach (var move in plan) game.Drop(move.Piece, move.Anchor);
        }
    }

    /// <summary>The drops for the pieces in the best order found; pieces that fit nowhere along it are left out.</summary>
    /// <remarks>On a board of at most 64 positions the plan is searched on bit masks, with the same result.</remarks>
    public List<GreedyPlayer.Move> Plan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces, TemplateData[] templates) =>
        _masks.TryPlan(engine, pieces, ProbesOf(templates), out var plan) ? plan : ReferencePlan(engine, pieces, templates);

    private TemplateData[] ProbesOf(TemplateData[] templates)
    {
        if (!ReferenceEquals(_probesOf, templates))
        {
            _probes = Probes(templates);
            _probesOf = templates;
        }
        return _probes;
    }

    /// <summary>The plan searched with trial drops on the engine: the reference the mask planner must agree with.</summary>
    internal List<GreedyPlayer.Move> ReferencePlan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces, TemplateData[] templates)
    {
        ProbesOf(templates);
        var best = new List<GreedyPlayer.Move>();
        var bestPlaced = -1;
        var bestValue = double.NegativeInfinity;
        var current = new List<GreedyPlayer.Move>();
        var orders = Orders(pieces);
        foreach (var order in orders)
            Search(engine, order, 0, 0, current, ref best, ref bestPlaced, ref bestValue);
        return best;
    }

    private void Search(BaseGameEngine engine, TemplateData[] order, int depth, int lines, List<GreedyPlayer.Move> current,
        ref List<GreedyPlayer.Move> best, ref int bestPlaced, ref double bestValue)
    {
        if (depth == order.Length)
        {
            Leaf(engine, lines, current, ref best, ref bestPlaced, ref bestValue);
            return;
        }
        var piece = order[depth];
        var last = depth == order.Length - 1;
        var candidates = new List<(int Anchor, double Value)>();
        foreach (var anchor in Anchors(engine, piece))
        {
            if (last) { candidates.Add((anchor, 0)); continue; }
            var trial = TrialDrop.Apply(engine, piece, anchor);
            candidates.Add((anchor, Board(engine, lines + trial.Lines)));
            trial.Undo(engine);
        }
        if (candidates.Count == 0)
        {
            // This piece fits nowhere along this order: the plan ends here, the rest are not placed.
            Leaf(engine, lines, current, ref best, ref bestPlaced, ref bestValue);
            return;
        }
        if (!last && candidates.Count > BEAM)
        {
            // A stable sort keeps row-major order among equal values.
            candidates = candidates.OrderByDescending(c => c.Value).Take(BEAM).ToList();
        }
        foreach (var (anchor, _) in candidates)
        {
            var trial = TrialDrop.Apply(engine, piece, anchor);
            current.Add(new GreedyPlayer.Move(piece, anchor));
            Search(engine, order, depth + 1, lines + trial.Lines, current, ref best, ref bestPlaced, ref bestValue);
            current.RemoveAt(current.Count - 1);
            trial.Undo(engine);
        }
    }

    private void Leaf(BaseGameEngine engine, int lines, List<GreedyPlayer.Move> current,
        ref List<GreedyPlayer.Move> best, ref int bestPlaced, ref double bestValue)
    {
        if (current.Count < bestPlaced) return;
        var value = Board(engine, lines) + ROOM * Room(engine);
        if (current.Count == bestPlaced && value <= bestValue) return;
        bestPlaced = current.Count;
        bestValue = value;
        best = new List<GreedyPlayer.Move>(current);
    }

    /// <summary>The cheap part of a board's value: lines cleared on the way, empty cells, ragged edges, isolated cells.</summary>
    private static double Board(BaseGameEngine engine, int lines)
    {
        var dirs = engine.ScoreDirections;
        int empty = 0, edges = 0, isolated = 0;
        foreach (var cid in engine.EmptyCellHashes)
        {
            empty++;
            int r = cid / 100, c = cid % 100, open = 0;
            foreach (var d in dirs)
            {
                var nb = engine.GetIdInBoard(r + d.row, c + d.col);
                if (nb >= 0 && engine.IsEmpty(nb)) open++;
                else edges++;
            }
            if (open == 0) isolated++;
        }
        return LINE * lines + EMPTY * empty + EDGE * edges + ISOLATED * isolated;
    }

    /// <summary>How many of the probe shapes (the largest of each group) still fit somewhere.</summary>
    private int Room(BaseGameEngine engine)
    {
        var n = 0;
        foreach (var p in _probes)
            if (engine.IsSolvable(p.BlockIdArray)) n++;
        return n;
    }

    /// <summary>The shapes with the most blocks among the offered ones (weight above 0), one per block array.</summary>
    private static TemplateData[] Probes(TemplateData[] templates)
    {
        var live = templates.Where(t => t.Weight > 0 && t.BlockIdArray.Length > 0).ToArray();
        if (live.Length == 0) return [];
        var most = live.Max(t => t.BlockIdArray.Length);
        return live.Where(t => t.BlockIdArray.Length >= most - 1)
            .GroupBy(t => string.Join(",", t.BlockIdArray)).Select(g => g.First()).ToArray();
    }

    /// <summary>Every order of the pieces, without orders that only swap two identical templates.</summary>
    private static List<TemplateData[]> Orders(IReadOnlyList<TemplateData> pieces)
    {
        var result = new List<TemplateData[]>();
        var seen = new HashSet<string>();
        void Permute(List<TemplateData> left, List<TemplateData> acc)
        {
            if (left.Count == 0)
            {
                if (seen.Add(string.Join(",", acc.Select(t => t.Index)))) result.Add(acc.ToArray());
                return;
            }
            for (var i = 0; i < left.Count; i++)
            {
                var p = left[i];
                left.RemoveAt(i);
                acc.Add(p);
                Permute(left, acc);
                acc.RemoveAt(acc.Count - 1);
                left.Insert(i, p);
            }
        }
        Permute(pieces.ToList(), new List<TemplateData>());
        return result;
    }

    private static List<int> Anchors(BaseGameEngine engine, TemplateData piece)
    {
        var list = new List<int>();
        var blocks = piece.BlockIdArray;
        foreach (var anchor in engine.ValidCells)
            if (engine.IsEmpty(anchor) && engine.IsBlockIdArrayPutable(blocks, engine.EmptyCellHashes, anchor)) list.Add(anchor);
        return list;
    }
}

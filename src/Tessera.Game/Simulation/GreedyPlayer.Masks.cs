namespace Tessera.Game.Simulation;

public sealed partial class GreedyPlayer
{
    /// <summary>The plan on masks; false when the board or a piece cannot be expressed so.</summary>
    internal bool TryMaskPlan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces, out List<Move> plan) =>
        _masks.TryPlan(engine, pieces, out plan);

    /// <summary>
    /// The greedy plan on bit masks: the board as its free and filled cells, a trial drop as a few
    /// ANDs and ORs (the lines it completes and the cells they clear), so nothing is placed on the
    /// engine and nothing needs undoing. Same orders, same anchors, same ties as the trial drops.
    /// </summary>
    private sealed class MaskPlanner
    {
        private readonly MaskBoard _board = new();
        private readonly List<TemplateData> _left = new();
        private readonly List<Move> _current = new();
        private List<Move> _best = new();
        private (int Placed, int Lines, int Isolated)? _bestOutcome;

        public bool TryPlan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces, out List<Move> plan)
        {
            plan = [];
            if (!_board.Read(engine, out var free, out var filled)) return false;
            var layout = _board.Layout;
            for (var i = 0; i < pieces.Count; i++)
            {
                var shape = layout.For(pieces[i].BlockIdArray);
                if (!shape.Supported) return false;
            }
            _left.Clear();
            _left.AddRange(pieces);
            _current.Clear();
            _best = new List<Move>();
            _bestOutcome = null;
            Search(free, filled, 0);
            plan = _best;
            return true;
        }

        private void Search(ulong free, ulong filled, int lines)
        {
            var layout = _board.Layout;
            var extended = false;
            Span<int> tried = stackalloc int[_left.Count];
            var triedCount = 0;
            for (var i = 0; i < _left.Count; i++)
            {
                var piece = _left[i];
                // The same template twice in the tray gives the same plans in either order.
                if (tried[..triedCount].Contains(piece.Index)) continue;
                tried[triedCount++] = piece.Index;
                var shape = layout.For(piece.BlockIdArray);
                var at = Best(shape, free, filled);
                if (at < 0) continue;
                extended = true;
                var (nf, nl, cleared) = _board.Drop(shape.FirstMasks[at], free, filled);
                _current.Add(new Move(piece, shape.FirstAnchors[at]));
                _left.RemoveAt(i);
                Search(nf, nl, lines + cleared);
                _left.Insert(i, piece);
                _current.RemoveAt(_current.Count - 1);
            }
            if (extended) return;
            var outcome = (_current.Count, lines, _board.Isolated(free));
            if (_bestOutcome is { } b && !Better(new Outcome(outcome.Item1, outcome.Item2, outcome.Item3), new Outcome(b.Placed, b.Lines, b.Isolated))) return;
            _bestOutcome = outcome;
            _best = new List<Move>(_current);
        }

        /// <summary>The placement that clears the most lines, then leaves the fewest isolated cells; the first wins ties; −1 when none fits.</summary>
        private int Best(BoardMasks.TemplateMasks shape, ulong free, ulong filled)
        {
            int best = -1, bestLines = -1, bestIsolated = int.MaxValue;
            var masks = shape.FirstMasks;
            for (var a = 0; a < masks.Length; a++)
            {
                var piece = masks[a];
                if ((piece & ~free) != 0) continue;
                var (nf, _, lines) = _board.Drop(piece, free, filled);
                if (lines < bestLines) continue;
                var isolated = _board.Isolated(nf);
                if (lines == bestLines && isolated >= bestIsolated) continue;
                best = a;
                bestLines = lines;
                bestIsolated = isolated;
            }
            return best;
        }
    }
}

using System.Numerics;

namespace Game.Simulation;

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
        private BoardMasks? _layout;
        private BaseGameEngine? _engine;
        private ulong[] _members = [];
        private ulong[] _cells = [];
        private ulong _blocked;
        private readonly List<TemplateData> _left = new();
        private readonly List<Move> _current = new();
        private List<Move> _best = new();
        private (int Placed, int Lines, int Isolated)? _bestOutcome;

        public bool TryPlan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces, out List<Move> plan)
        {
            plan = [];
            if (!Read(engine, out var free, out var filled)) return false;
            var layout = _layout!;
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

        /// <summary>
        /// The engine's board as masks; false when it has no layout, or when its empty set, states and
        /// line contents disagree (the masks assume a block is in its lines exactly when its cell is filled).
        /// </summary>
        private bool Read(BaseGameEngine engine, out ulong free, out ulong filled)
        {
            free = filled = 0;
            if (!engine.TryFreeMask(out var layout, out var set)) return false;
            if (!ReferenceEquals(layout, _layout) || !ReferenceEquals(engine, _engine))
            {
                _layout = layout;
                _engine = engine;
                _members = new ulong[layout.LineCount];
                _cells = new ulong[layout.LineCount];
                _blocked = 0;
                for (var l = 0; l < layout.LineCount; l++)
                {
                    _members[l] = layout.LineMembers[l];
                    _cells[l] = layout.LineCells[l];
                    if (layout.OutsideMembers[l]) _blocked |= 1UL << l;
                }
            }
            var st = engine.States;
            var cids = layout.Cids;
            for (var b = 0; b < cids.Length; b++)
            {
                var s = st[cids[b]];
                if (s == CellState.Empty) free |= 1UL << b;
                else if (s == CellState.Filled) filled |= 1UL << b;
            }
            if (free != set) return false;
            for (var l = 0; l < layout.LineCount; l++)
            {
                var line = layout.Line(l);
                for (var k = 0; k < line.SlotCount; k++)
                {
                    var bit = layout.BitOf(line.SlotCid(k));
                    var inLine = line.IsSlotFilled(k);
                    if (bit < 0 ? inLine : inLine != ((filled >> bit & 1) != 0)) return false;
                }
            }
            return true;
        }

        private void Search(ulong free, ulong filled, int lines)
        {
            var layout = _layout!;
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
                var (nf, nl, cleared) = Drop(shape.FirstMasks[at], free, filled);
                _current.Add(new Move(piece, shape.FirstAnchors[at]));
                _left.RemoveAt(i);
                Search(nf, nl, lines + cleared);
                _left.Insert(i, piece);
                _current.RemoveAt(_current.Count - 1);
            }
            if (extended) return;
            var outcome = (_current.Count, lines, Isolated(free));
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
                var (nf, _, lines) = Drop(piece, free, filled);
                if (lines < bestLines) continue;
                var isolated = Isolated(nf);
                if (lines == bestLines && isolated >= bestIsolated) continue;
                best = a;
                bestLines = lines;
                bestIsolated = isolated;
            }
            return best;
        }

        /// <summary>The board after the piece lands and every line it leaves full is cleared, and how many lines that was.</summary>
        private (ulong Free, ulong Filled, int Lines) Drop(ulong piece, ulong free, ulong filled)
        {
            filled |= piece;
            free &= ~piece;
            ulong cleared = 0;
            var lines = 0;
            for (var l = 0; l < _members.Length; l++)
            {
                if ((_members[l] & ~filled) != 0 || (_blocked >> l & 1) != 0) continue;
                lines++;
                cleared |= _cells[l] & filled;
            }
            return (free | cleared, filled & ~cleared, lines);
        }

        /// <summary>Free cells none of whose neighbours is free.</summary>
        private int Isolated(ulong free)
        {
            var layout = _layout!;
            if (layout.NeighboursAreShifts) return BitOperations.PopCount(free & ~layout.Dilate(free));
            var nb = layout.Neighbours;
            var n = 0;
            for (var bits = free; bits != 0; bits &= bits - 1)
                if ((nb[BitOperations.TrailingZeroCount(bits)] & free) == 0) n++;
            return n;
        }
    }
}

namespace Tessera.Game.Simulation;

public sealed partial class LookaheadPlayer
{
    private readonly MaskPlanner _masks = new();

    /// <summary>The plan on masks; false when the board, a piece or a probe shape cannot be expressed so.</summary>
    internal bool TryMaskPlan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces, TemplateData[] templates, out List<GreedyPlayer.Move> plan) =>
        _masks.TryPlan(engine, pieces, ProbesOf(templates), out plan);

    /// <summary>
    /// The lookahead plan on bit masks: a board is its free and filled cells, a trial drop a few ANDs
    /// and ORs, a board's value popcounts over the free cells, and room for the next tray one AND per
    /// position of each probe shape. Same orders, same beams, same values and the same ties as the
    /// search with trial drops: values are kept in half points, as whole numbers, so they compare
    /// exactly as the reference's sums do.
    /// </summary>
    private sealed class MaskPlanner
    {
        // Half-point weights: the reference's 12, 0.5, −1, −6 and 4 times two.
        private const int LINE2 = 24, EMPTY2 = 1, EDGE2 = -2, ISOLATED2 = -12, ROOM2 = 8;
        private const int MAX_PLACEMENTS = BoardMasks.MAX_BITS;

        private readonly MaskBoard _board = new();
        private BoardMasks.TemplateMasks[] _shapes = [];
        private BoardMasks.TemplateMasks[] _probeShapes = [];
        private BoardMasks? _probesLayout;
        private TemplateData[]? _probesFor;
        private IReadOnlyList<TemplateData> _pieces = [];
        private int[] _order = [];
        private int[] _path = [];
        private readonly List<int[]> _orders = new();

        // Per depth, per placement that fits: the board after it and its value.
        private ulong[] _candFree = [], _candFilled = [];
        private int[] _candLines = [], _candValue = [], _candAt = [];

        private List<GreedyPlayer.Move> _best = new();
        private int _bestPlaced;
        private long _bestValue;
        private int _emptyWeight;

        public bool TryPlan(BaseGameEngine engine, IReadOnlyList<TemplateData> pieces, TemplateData[] probes, out List<GreedyPlayer.Move> plan)
        {
            plan = [];
            if (!_board.Read(engine, out var free, out var filled)) return false;
            var layout = _board.Layout;
            var n = pieces.Count;
            if (_shapes.Length < n) _shapes = new BoardMasks.TemplateMasks[n];
            for (var i = 0; i < n; i++)
            {
                var shape = layout.For(pieces[i].BlockIdArray);
                if (!shape.Supported) return false;
                _shapes[i] = shape;
            }
            if (!ReferenceEquals(_probesLayout, layout) || !ReferenceEquals(_probesFor, probes))
            {
                var shapes = new BoardMasks.TemplateMasks[probes.Length];
                for (var i = 0; i < probes.Length; i++)
                {
                    shapes[i] = layout.For(probes[i].BlockIdArray);
                    if (!shapes[i].Supported) return false;
                }
                _probeShapes = shapes;
                _probesLayout = layout;
                _probesFor = probes;
            }
            if (_path.Length < n)
            {
                _order = new int[n];
                _path = new int[n];
                _candFree = new ulong[n * MAX_PLACEMENTS];
                _candFilled = new ulong[n * MAX_PLACEMENTS];
                _candLines = new int[n * MAX_PLACEMENTS];
                _candValue = new int[n * MAX_PLACEMENTS];
                _candAt = new int[n * MAX_PLACEMENTS];
            }
            // The value of an empty cell: its own half point less two for each direction that is an edge
            // (every direction is, until a free neighbour opens it; each open one is added back below).
            _emptyWeight = EMPTY2 + EDGE2 * _board.Directions;
            _pieces = pieces;
            _best = new List<GreedyPlayer.Move>();
            _bestPlaced = -1;
            _bestValue = long.MinValue;
            _orders.Clear();
            Orders(n, 0, 0);
            foreach (var order in _orders)
            {
                order.CopyTo(_order, 0);
                Search(n, 0, free, filled, 0);
            }
            plan = _best;
            return true;
        }

        /// <summary>
        /// Every order of the pieces by tray position, in the order the reference makes them (the
        /// first position first), without orders whose templates repeat an earlier order's.
        /// </summary>
        private void Orders(int n, int depth, int used)
        {
            if (depth == n)
            {
                foreach (var o in _orders)
                {
                    var same = true;
                    for (var k = 0; k < n && same; k++) same = _pieces[o[k]].Index == _pieces[_order[k]].Index;
                    if (same) return;
                }
                _orders.Add(_order[..n]);
                return;
            }
            for (var i = 0; i < n; i++)
            {
                if ((used >> i & 1) != 0) continue;
                _order[depth] = i;
                Orders(n, depth + 1, used | 1 << i);
            }
        }

        private int Value(ulong free, int lines)
        {
            var (open, isolated) = _board.Openness(free);
            return LINE2 * lines + _emptyWeight * System.Numerics.BitOperations.PopCount(free) - EDGE2 * open + ISOLATED2 * isolated;
        }

        private void Search(int n, int depth, ulong free, ulong filled, int lines)
        {
            if (depth == n)
            {
                Leaf(depth, free, lines);
                return;
            }
            var shape = _shapes[_order[depth]];
            var masks = shape.FirstMasks;
            if (depth == n - 1)
            {
                // The last piece: every placement is a whole plan.
                var any = false;
                for (var a = 0; a < masks.Length; a++)
                {
                    if ((masks[a] & ~free) != 0) continue;
                    any = true;
                    var (nf, _, cleared) = _board.Drop(masks[a], free, filled);
                    _path[depth] = shape.FirstAnchors[a];
                    Leaf(depth + 1, nf, lines + cleared);
                }
                if (!any) Leaf(depth, free, lines);
                return;
            }
            var at = depth * MAX_PLACEMENTS;
            var count = 0;
            for (var a = 0; a < masks.Length; a++)
            {
                if ((masks[a] & ~free) != 0) continue;
                var (nf, nl, cleared) = _board.Drop(masks[a], free, filled);
                var i = at + count++;
                _candFree[i] = nf;
                _candFilled[i] = nl;
                _candLines[i] = lines + cleared;
                _candValue[i] = Value(nf, lines + cleared);
                _candAt[i] = shape.FirstAnchors[a];
            }
            if (count == 0)
            {
                // This piece fits nowhere along this order: the plan ends here, the rest are not placed.
                Leaf(depth, free, lines);
                return;
            }
            if (count <= BEAM)
            {
                for (var i = at; i < at + count; i++) Follow(n, depth, i);
                return;
            }
            // The best few in value, the earlier placement first among equal values (a stable sort's order).
            ulong taken = 0;
            for (var k = 0; k < BEAM; k++)
            {
                var pick = -1;
                for (var i = 0; i < count; i++)
                {
                    if ((taken >> i & 1) != 0) continue;
                    if (pick < 0 || _candValue[at + i] > _candValue[at + pick]) pick = i;
                }
                taken |= 1UL << pick;
                Follow(n, depth, at + pick);
            }
        }

        private void Follow(int n, int depth, int i)
        {
            _path[depth] = _candAt[i];
            Search(n, depth + 1, _candFree[i], _candFilled[i], _candLines[i]);
        }

        private void Leaf(int placed, ulong free, int lines)
        {
            if (placed < _bestPlaced) return;
            long value = Value(free, lines);
            // Even with room for every probe shape this plan would not beat the best one: skip the room test.
            if (placed == _bestPlaced && value + ROOM2 * _probeShapes.Length <= _bestValue) return;
            value += ROOM2 * Room(free);
            if (placed == _bestPlaced && value <= _bestValue) return;
            _bestPlaced = placed;
            _bestValue = value;
            var best = new List<GreedyPlayer.Move>(placed);
            for (var k = 0; k < placed; k++) best.Add(new GreedyPlayer.Move(_pieces[_order[k]], _path[k]));
            _best = best;
        }

        /// <summary>How many probe shapes fit somewhere on the free cells.</summary>
        private int Room(ulong free)
        {
            var n = 0;
            foreach (var shape in _probeShapes)
            {
                foreach (var m in shape.Anywhere)
                    if ((m & ~free) == 0) { n++; break; }
            }
            return n;
        }
    }
}

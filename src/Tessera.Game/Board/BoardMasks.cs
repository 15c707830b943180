using System.Collections.Concurrent;
using System.Numerics;

namespace Tessera.Game.Board;

/// <summary>
/// A board of at most 64 positions as the bits of one <see cref="ulong"/>, for the hot searches:
/// a cell set is a mask, a piece fits where its mask AND the free cells is the piece, neighbour
/// counts are popcounts, a line is the mask of its cells.
/// </summary>
/// <remarks>
/// Boards of at most 64 grid positions are laid out as the grid itself (bit = row × columns +
/// column), so whole rows and columns shift as masks. Larger grids (the hexagon's doubled columns)
/// number only the positions that are not <see cref="CellState.Invalid"/> when the layout is made,
/// and say so through <see cref="IsGrid"/>. A board with more positions, or more lines with members,
/// has no layout (<see cref="Build"/> returns null) and keeps the engine's own queries.
/// </remarks>
internal sealed class BoardMasks
{
    public const int MAX_BITS = 64;

    private readonly BaseGameEngine _engine;
    private readonly int[] _bitOf;
    private readonly BlockLine[] _lines;
    private readonly Dictionary<int[], TemplateMasks> _templates = new(ReferenceEqualityComparer.Instance);

    private BoardMasks(BaseGameEngine engine, int[] cids, bool grid, BoardCell[] dirs, BlockLine[] lines)
    {
        _engine = engine;
        Version = engine.LayoutVersion;
        Rows = engine.RowSize;
        Cols = engine.ColumnSize;
        IsGrid = grid;
        Cids = cids;
        _lines = lines;
        _bitOf = new int[Rows * 100];
        Array.Fill(_bitOf, -1);
        for (var b = 0; b < cids.Length; b++) _bitOf[cids[b]] = b;
        if (grid)
            for (var r = 0; r < Rows; r++) Column0 |= 1UL << (r * Cols);

        Neighbours = new ulong[cids.Length];
        for (var b = 0; b < cids.Length; b++)
        {
            int r = cids[b] / 100, c = cids[b] % 100;
            foreach (var d in dirs)
            {
                var nb = BitAt(r + d.row, c + d.col);
                if (nb >= 0) Neighbours[b] |= 1UL << nb;
            }
        }

        if (grid)
        {
            for (var r = 0; r < Rows; r++) ColumnLast |= 1UL << (r * Cols + Cols - 1);
            AllBits = cids.Length == 64 ? ulong.MaxValue : (1UL << cids.Length) - 1;
            NeighboursAreShifts = true;
            for (var b = 0; b < cids.Length && NeighboursAreShifts; b++)
                NeighboursAreShifts = Neighbours[b] == Dilate(1UL << b);
        }

        LineCells = new ulong[lines.Length];
        LineMembers = new ulong[lines.Length];
        LinesOf = new ulong[cids.Length];
        OutsideMembers = new bool[lines.Length];
        for (var l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            for (var s = 0; s < line.SlotCount; s++)
            {
                var bit = BitOf(line.SlotCid(s));
                if (bit < 0)
                {
                    if (line.IsSlotMember(s)) OutsideMembers[l] = true;
                    continue;
                }
                LineCells[l] |= 1UL << bit;
                if (!line.IsSlotMember(s)) continue;
                LineMembers[l] |= 1UL << bit;
                LinesOf[bit] |= 1UL << l;
            }
        }

        var valid = engine.ValidCellSet;
        ValidCount = valid.Count;
        Anchors = valid.ToArray();
        AnchorsInBitOrder = grid;
        for (var i = 1; i < Anchors.Length && AnchorsInBitOrder; i++) AnchorsInBitOrder = Anchors[i] > Anchors[i - 1];
        foreach (var a in Anchors) AnchorsInBitOrder &= BitOf(a) >= 0;
    }

    /// <summary>
    /// Grid layouts whose anchors ascend: the bit order of the anchors is their order, so the
    /// placements that fit can be found for all anchors at once by shifting the free cells.
    /// </summary>
    public bool AnchorsInBitOrder { get; }

    /// <summary>Grid layouts: the cells of <paramref name="x"/> moved one column left, one row down, one row up.</summary>
    public ulong ShiftLeft(ulong x) => (x >> 1) & ~ColumnLast;
    public ulong ShiftDown(ulong x) => Cols >= 64 ? 0 : (x << Cols) & AllBits;
    public ulong ShiftUp(ulong x) => Cols >= 64 ? 0 : x >> Cols;

    /// <summary>The engine's layout version this was made from.</summary>
    public int Version { get; }

    public int Rows { get; }
    public int Cols { get; }

    /// <summary>True when bit = row × <see cref="Cols"/> + column for every position of the grid.</summary>
    public bool IsGrid { get; }

    /// <summary>The cell id of every bit.</summary>
    public int[] Cids { get; }

    /// <summary>Grid layouts: the bits of column 0 (a shift by one must not wrap into the next row).</summary>
    public ulong Column0 { get; }

    /// <summary>Grid layouts: the bits of the last column, and every bit of the board.</summary>
    public ulong ColumnLast { get; }
    public ulong AllBits { get; }

    /// <summary>True on a grid whose neighbours are the four orthogonal ones, so <see cref="Dilate"/> gives them for a whole mask.</summary>
    public bool NeighboursAreShifts { get; }

    /// <summary>Grid layouts: the orthogonal neighbours of the cells of <paramref name="x"/>.</summary>
    public ulong Dilate(ulong x)
    {
        var up = Cols >= 64 ? 0 : (x << Cols) | (x >> Cols);
        return (ShiftRight(x) | ((x >> 1) & ~ColumnLast) | up) & AllBits;
    }

    /// <summary>Per bit: its neighbours along the search's directions.</summary>
    public ulong[] Neighbours { get; }

    /// <summary>The lines with members: every position registered in the line, and the members.</summary>
    public ulong[] LineCells { get; }
    public ulong[] LineMembers { get; }

    /// <summary>Lines that have a member outside the layout.</summary>
    public bool[] OutsideMembers { get; }

    /// <summary>Per bit: the lines (by index) it is a member of.</summary>
    public ulong[] LinesOf { get; }

    public int LineCount => _lines.Length;

    public BlockLine Line(int l) => _lines[l];

    /// <summary>The engine's valid cells when the layout was made, in their order: the anchors of the scoring search.</summary>
    public int[] Anchors { get; }

    private int ValidCount { get; }

    public int BitOf(int cid) => cid >= 0 && cid < _bitOf.Length ? _bitOf[cid] : -1;

    private int BitAt(int row, int col) =>
        row >= 0 && col >= 0 && row < Rows && col < Cols ? _bitOf[row * 100 + col] : -1;

    /// <summary>
    /// Whether the layout still describes the engine's board: same shape and lines and valid cells,
    /// no invalid position turned into a cell since (so every position outside it is still invalid).
    /// </summary>
    public bool Matches(BaseGameEngine engine) =>
        ReferenceEquals(engine, _engine) && engine.LayoutVersion == Version && engine.ValidCellSet.Count == ValidCount;

    /// <summary>The layout of the engine's board as it is now; null when it does not fit in 64 bits.</summary>
    public static BoardMasks? Build(BaseGameEngine engine, BoardCell[] dirs)
    {
        int rows = engine.RowSize, cols = engine.ColumnSize;
        if (rows <= 0 || cols <= 0 || cols > 100) return null;
        var states = engine.States;
        var grid = rows * cols <= MAX_BITS;
        var cids = new List<int>(MAX_BITS);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var cid = r * 100 + c;
                if (grid || states[cid] != CellState.Invalid) cids.Add(cid);
            }
        if (cids.Count > MAX_BITS) return null;
        var lines = new List<BlockLine>();
        foreach (var line in engine.AllLines)
            if (line.MaxBlockCount > 0) lines.Add(line);
        if (lines.Count > 64) return null;
        return new BoardMasks(engine, cids.ToArray(), grid, dirs, lines.ToArray());
    }

    /// <summary>Grid layouts: the cells of <paramref name="x"/> moved one column right (none wraps into the next row).</summary>
    public ulong ShiftRight(ulong x) => (x << 1) & ~Column0;

    /// <summary>Shapes kept by block array; past this many a cache starts again (callers that build arrays per call).</summary>
    private const int MAX_CACHED_SHAPES = 512;

    /// <summary>Distinct layouts whose shapes are shared; past this many the shared cache starts again.</summary>
    private const int MAX_SHARED_LAYOUTS = 64;

    private readonly Dictionary<int[], TemplateMasks> _shapes = new(ReferenceEqualityComparer.Instance);

    // Layouts of the same board (every game of a type, on every simulator thread) share their shapes'
    // masks, which never change once made: a new game's engine does not build them again.
    private static readonly ConcurrentDictionary<string, SharedShapes> s_shared = new();
    private SharedShapes? _sharedShapes;

    private sealed class SharedShapes
    {
        public readonly ConcurrentDictionary<int[], TemplateMasks> ByRows = new(ReferenceEqualityComparer.Instance);
        public readonly ConcurrentDictionary<int[], TemplateMasks> ByIds = new(ReferenceEqualityComparer.Instance);
    }

    private SharedShapes Shared => _sharedShapes ??= SharedFor(Signature());

    private static SharedShapes SharedFor(string signature)
    {
        if (s_shared.TryGetValue(signature, out var shared)) return shared;
        if (s_shared.Count >= MAX_SHARED_LAYOUTS) s_shared.Clear();
        return s_shared.GetOrAdd(signature, _ => new SharedShapes());
    }

    /// <summary>Everything a shape's masks depend on: size, bit numbering, anchors, neighbours and line membership.</summary>
    private string Signature()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(Rows).Append('x').Append(Cols).Append(IsGrid ? 'g' : 'c');
        foreach (var c in Cids) sb.Append(',').Append(c);
        sb.Append('|');
        foreach (var a in Anchors) sb.Append(',').Append(a);
        sb.Append('|');
        foreach (var n in Neighbours) sb.Append(',').Append(n);
        sb.Append('|');
        foreach (var l in LinesOf) sb.Append(',').Append(l);
        return sb.ToString();
    }

    private static TemplateMasks Cached(ConcurrentDictionary<int[], TemplateMasks> cache, int[] key, BoardMasks layout, int[] rows, int[] cols)
    {
        if (cache.TryGetValue(key, out var m)) return m;
        if (cache.Count >= MAX_CACHED_SHAPES) cache.Clear();
        return cache.GetOrAdd(key, static (_, a) => new TemplateMasks(a.Layout, a.Rows, a.Cols), (Layout: layout, Rows: rows, Cols: cols));
    }

    /// <summary>The masks of a shape given by its block ids (row × 100 + column in its grid).</summary>
    public TemplateMasks For(int[] blockIds)
    {
        if (_shapes.TryGetValue(blockIds, out var m)) return m;
        var rows = new int[blockIds.Length];
        var cols = new int[blockIds.Length];
        for (var i = 0; i < blockIds.Length; i++)
        {
            rows[i] = blockIds[i] / 100;
            cols[i] = blockIds[i] % 100;
        }
        m = Cached(Shared.ByIds, blockIds, this, rows, cols);
        if (_shapes.Count >= MAX_CACHED_SHAPES) _shapes.Clear();
        _shapes[blockIds] = m;
        return m;
    }

    /// <summary>The masks of a template on this layout, made on first use (or taken from a layout of the same board).</summary>
    public TemplateMasks For(TemplateData template)
    {
        if (_templates.TryGetValue(template.BlockRows, out var m)) return m;
        m = Cached(Shared.ByRows, template.BlockRows, this, template.BlockRows, template.BlockCols);
        if (_templates.Count >= MAX_CACHED_SHAPES) _templates.Clear();
        _templates[template.BlockRows] = m;
        return m;
    }

    /// <summary>
    /// A template's placements on one layout. The scoring search's placements put the shape grid's
    /// origin on each anchor, in anchor order (those that cannot fit are left out); the placements
    /// of <see cref="Anywhere"/> are every position of the shape on the board, for fit-anywhere tests.
    /// </summary>
    internal sealed class TemplateMasks
    {
        public TemplateMasks(BoardMasks layout, int[] rows, int[] cols)
        {
            var n = rows.Length;
            var anchors = new List<int>();
            var masks = new List<ulong>();
            var touches = new List<ulong>();
            var firsts = new List<int>();
            var connected = new List<bool>();
            var layers = new List<ulong[]>();
            foreach (var a in layout.Anchors)
            {
                if (!TryMask(layout, rows, cols, a / 100, a % 100, out var mask, out var first, out var distinct)) continue;
                if (!distinct) return;
                anchors.Add(a);
                masks.Add(mask);
                var touch = 0UL;
                for (var bits = mask; bits != 0; bits &= bits - 1) touch |= layout.LinesOf[BitOperations.TrailingZeroCount(bits)];
                touches.Add(touch);
                firsts.Add(first);
                connected.Add(IsConnected(layout, mask));
                AddLayers(layout, mask, layers);
            }
            var firstAnchors = new List<int>();
            var firstMasks = new List<ulong>();
            if (n > 0)
                foreach (var a in layout.Anchors)
                {
                    if (!TryMask(layout, rows, cols, a / 100 - rows[0], a % 100 - cols[0], out var mask, out _, out var distinct)) continue;
                    if (!distinct) return;
                    firstAnchors.Add(a);
                    firstMasks.Add(mask);
                }
            var anywhere = new List<ulong>();
            if (n > 0)
            {
                int minR = rows.Min(), maxR = rows.Max(), minC = cols.Min(), maxC = cols.Max();
                for (var r = -minR; r + maxR < layout.Rows; r++)
                    for (var c = -minC; c + maxC < layout.Cols; c++)
                    {
                        if (!TryMask(layout, rows, cols, r, c, out var mask, out _, out var distinct)) continue;
                        if (!distinct) return;
                        anywhere.Add(mask);
                    }
            }
            if (layout.AnchorsInBitOrder)
            {
                PlacementAt = new int[MAX_BITS];
                Array.Fill(PlacementAt, -1);
                for (var i = 0; i < anchors.Count; i++)
                {
                    var bit = layout.BitOf(anchors[i]);
                    PlacementAt[bit] = i;
                    Origins |= 1UL << bit;
                }
                Offsets = new int[n];
                for (var k = 0; k < n; k++) Offsets[k] = rows[k] * layout.Cols + cols[k];
            }
            LayerCount = layers.Count == 0 ? 0 : layers.Max(l => l.Length);
            Layers = new ulong[layers.Count * LayerCount];
            for (var i = 0; i < layers.Count; i++) layers[i].CopyTo(Layers, i * LayerCount);
            Anchors = [.. anchors];
            Masks = [.. masks];
            Touches = [.. touches];
            FirstBits = [.. firsts];
            Connected = [.. connected];
            Anywhere = [.. anywhere];
            FirstAnchors = [.. firstAnchors];
            FirstMasks = [.. firstMasks];
            Supported = true;
        }

        /// <summary>False when a block repeats a position (the masks could not count it twice).</summary>
        public bool Supported { get; }

        public int[] Anchors { get; } = [];
        public ulong[] Masks { get; } = [];

        /// <summary>
        /// Layouts with anchors in bit order: the anchor bits that have a placement, the placement of
        /// each bit (−1 none), and each block's bit offset from the anchor. A placement fits where the
        /// free cells shifted back by every offset still hold its anchor bit.
        /// </summary>
        public ulong Origins { get; }
        public int[]? PlacementAt { get; }
        public int[] Offsets { get; } = [];

        /// <summary>Per placement: the lines its cells are members of.</summary>
        public ulong[] Touches { get; } = [];

        /// <summary>Per placement: the bit of block 0.</summary>
        public int[] FirstBits { get; } = [];

        /// <summary>
        /// Per placement, <see cref="LayerCount"/> masks: layer k holds the cells that neighbour more
        /// than k of its cells. A sum over its cells of their neighbours in a set S is then the sum of
        /// popcount(layer AND S) over the layers.
        /// </summary>
        public ulong[] Layers { get; } = [];
        public int LayerCount { get; }

        private static void AddLayers(BoardMasks layout, ulong mask, List<ulong[]> into)
        {
            Span<ulong> layer = stackalloc ulong[8];
            layer.Clear();
            var count = 0;
            for (var bits = mask; bits != 0; bits &= bits - 1)
            {
                // Carry the cell's neighbours up through the layers, as one adds 1 to a counter per cell.
                var carry = layout.Neighbours[BitOperations.TrailingZeroCount(bits)];
                for (var k = 0; carry != 0; k++)
                {
                    if (k == layer.Length) return;
                    var next = layer[k] & carry;
                    layer[k] |= carry;
                    carry = next;
                    count = Math.Max(count, k + 1);
                }
            }
            into.Add(layer[..count].ToArray());
        }

        /// <summary>Per placement: whether its cells are joined through neighbours of the layout.</summary>
        public bool[] Connected { get; } = [];

        public ulong[] Anywhere { get; } = [];

        /// <summary>Placements with block 0 on each anchor, in anchor order (those that cannot fit left out).</summary>
        public int[] FirstAnchors { get; } = [];
        public ulong[] FirstMasks { get; } = [];

        private static bool IsConnected(BoardMasks layout, ulong mask)
        {
            if (mask == 0) return true;
            var reached = mask & (~mask + 1);
            for (var grown = reached; ;)
            {
                for (var bits = reached; bits != 0; bits &= bits - 1) grown |= layout.Neighbours[BitOperations.TrailingZeroCount(bits)] & mask;
                if (grown == reached) return reached == mask;
                reached = grown;
            }
        }

        private static bool TryMask(BoardMasks layout, int[] rows, int[] cols, int r0, int c0, out ulong mask, out int first, out bool distinct)
        {
            mask = 0;
            first = -1;
            distinct = true;
            for (var k = 0; k < rows.Length; k++)
            {
                var bit = layout.BitAt(r0 + rows[k], c0 + cols[k]);
                if (bit < 0) return false;
                if ((mask & (1UL << bit)) != 0) distinct = false;
                mask |= 1UL << bit;
                if (k == 0) first = bit;
            }
            return true;
        }
    }
}

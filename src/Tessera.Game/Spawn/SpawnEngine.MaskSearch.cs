using System.Numerics;

namespace Tessera.Game.Spawn;

// The scoring search on boards of at most 64 positions, as bit masks: the same placements in the
// same order, with the same parts and the same winner as the search over cell ids, without placing
// anything on the board. The cell-id search stays the reference and serves every other board.
public partial class SpawnEngine
{
    private BoardMasks? _masks;

    /// <summary>Placements of one template the search holds at once (valid cells left from an earlier board can exceed the 64 bits).</summary>
    private const int MAX_MASK_PLACEMENTS = 256;

    // The board at the start of a search, as masks.
    private ulong _free, _filled, _scoredFree;
    private readonly int[] _cellScore = new int[BoardMasks.MAX_BITS];
    private readonly ulong[] _lineMissing = new ulong[64];
    private readonly ulong[] _lineFilled = new ulong[64];
    private ulong _fullLines, _blockedLines, _fullLineFilled, _fullLineCells;
    private int _fullCount;

    // Filled components: the component of each filled bit, and each component's cells and neighbours.
    private readonly int[] _maskComp = new int[BoardMasks.MAX_BITS];
    private readonly ulong[] _compMask = new ulong[BoardMasks.MAX_BITS];
    private readonly ulong[] _compAround = new ulong[BoardMasks.MAX_BITS];
    private readonly List<BoardMasks.TemplateMasks> _searchMasks = new();

    private readonly List<SpawnScoreData> _resultPool = new();

    /// <summary>
    /// The layout of the board for the mask searches, made again when the board changed shape; null
    /// when the board does not fit in 64 bits or the engine is not a <see cref="BaseGameEngine"/>.
    /// </summary>
    private BoardMasks? CurrentMasks()
    {
        if (_base == null) return null;
        // The engine's own layout serves when its neighbours are this search's (as for the shipped boards).
        if (SameDirections(ScoreDirections, _base.ScoreDirections)) return _base.Masks();
        if (_masks != null && _masks.Matches(_base)) return _masks;
        _masks = BoardMasks.Build(_base, ScoreDirections);
        return _masks != null && _masks.Matches(_base) ? _masks : null;
    }

    private static bool SameDirections(BoardCell[] a, BoardCell[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (a[i].row != b[i].row || a[i].col != b[i].col) return false;
        return true;
    }

    /// <summary>
    /// The scoring search on masks into <paramref name="into"/> (its records are reused by the next
    /// search); false, with nothing changed, when the board or a template cannot be expressed so.
    /// </summary>
    internal bool TryMaskSearch(IReadOnlyList<TemplateData> templates, int minScore, List<SpawnScoreData> into)
    {
        into.Clear();
        var sc = Config.ScoreConfig;
        if (sc == null) return false;
        // Only the board's orthogonality is needed; the cell search's tables are never built here.
        CheckOrthogonalCells();
        var m = CurrentMasks();
        if (m == null) return false;
        var rect = sc.RectMultiplier != 0;
        var trivialRect = _noOrthogonalCells;
        if (rect && !trivialRect && !m.IsGrid) return false;
        if (!GatherMasks(m, templates) || !ReadBoard(m)) return false;
        if (rect) PrepareMaskComponents(m);

        int sm = sc.ScoreMultiplier, lm = sc.LineMultiplier, rm = sc.RectMultiplier, em = sc.EmptyAroundMultiplier;
        // Neighbour sums by layers hold when the score map covers exactly the free cells.
        var layeredBoard = _scoredFree == _free;
        var nb = m.Neighbours;
        Span<int> fits = stackalloc int[MAX_MASK_PLACEMENTS];
        for (var t = 0; t < templates.Count; t++)
        {
            var tm = _searchMasks[t];
            var layered = layeredBoard && tm.Layers.Length == tm.Masks.Length * tm.LayerCount && tm.LayerCount > 0;
            var masks = tm.Masks;
            var touches = tm.Touches;
            int best = -1, bestTotal = 0, bestScore = 0, bestLines = 0, bestRect = 0, bestAround = 0;
            var anyLine = false;
            var fitCount = Fits(tm, fits);
            for (var f = 0; f < fitCount; f++)
            {
                var a = fits[f];
                var piece = masks[a];
                int score = 0, around = 0;
                var open = _free & ~piece;
                ulong touching;
                if (layered)
                {
                    // Neighbour counts summed over the piece's cells, by layers of multiplicity.
                    var at0 = a * tm.LayerCount;
                    touching = tm.Layers[at0];
                    for (var k = 0; k < tm.LayerCount; k++)
                    {
                        var layer = tm.Layers[at0 + k];
                        score += BitOperations.PopCount(layer & _filled);
                        around += BitOperations.PopCount(layer & open);
                    }
                }
                else
                {
                    touching = 0;
                    for (var bits = piece; bits != 0; bits &= bits - 1)
                    {
                        var b = BitOperations.TrailingZeroCount(bits);
                        score += _cellScore[b];
                        around += BitOperations.PopCount(nb[b] & open);
                        touching |= nb[b];
                    }
                }
                var newFull = NewFullLines(touches[a], piece);
                var lines = _fullCount + BitOperations.PopCount(newFull);
                anyLine |= lines > 0;
                var area = 0;
                var partial = score * sm + lines * lm + around * em;
                if (rect && piece != 0)
                {
                    if (trivialRect && lines == 0) area = 1;
                    else
                    {
                        var cleared = Cleared(m, piece, newFull);
                        var island = tm.Connected[a] ? piece | Joined(touching & _filled) : Island(nb, piece, tm.FirstBits[a]);
                        var counted = island & ~cleared;
                        if (trivialRect) area = counted != 0 ? 1 : 0;
                        else
                        {
                            // The measure is at most the counted cells: a placement that could not beat
                            // the best even so keeps the first best, as a full measure would.
                            var most = partial + (rm > 0 ? BitOperations.PopCount(counted) * rm : 0);
                            if (best >= 0 && most <= bestTotal) continue;
                            area = Rectangle(m, counted);
                        }
                    }
                }
                var total = partial + area * rm;
                if (best >= 0 && total <= bestTotal) continue;
                best = a;
                bestTotal = total;
                bestScore = score;
                bestLines = lines;
                bestRect = area;
                bestAround = around;
            }
            var template = templates[t];
            if (anyLine) _fullLineTemplateList.Add(template.Index);
            if (best < 0 || bestTotal < minScore) continue;
            var data = PooledResult(into.Count);
            data.TemplateIndex = template.Index;
            data.ShapeSizeCount = template.BlockIdArray.Length;
            data.ShapeEmptyCount = template.EmptyCount;
            data.Score = bestScore;
            data.LineCount = bestLines;
            data.MaxRectArea = bestRect;
            data.EmptyAround = bestAround;
            data.EmptyScore = EmptyScoreOf(nb, masks[best]);
            data.TotalScore = bestTotal;
            data.PutPositions.Clear();
            int ar = tm.Anchors[best] / 100, ac = tm.Anchors[best] % 100;
            for (var k = 0; k < template.BlockRows.Length; k++) data.PutPositions.Add((ar + template.BlockRows[k]) * 100 + ac + template.BlockCols[k]);
            into.Add(data);
        }
        return true;
    }

    /// <summary>The templates' placement masks into <see cref="_searchMasks"/>, in order; false when one cannot be held so.</summary>
    private bool GatherMasks(BoardMasks m, IReadOnlyList<TemplateData> templates)
    {
        _searchMasks.Clear();
        for (var i = 0; i < templates.Count; i++)
        {
            var tm = m.For(templates[i]);
            if (!tm.Supported || tm.Masks.Length > MAX_MASK_PLACEMENTS) return false;
            _searchMasks.Add(tm);
        }
        return true;
    }

    /// <summary>The placements of the template that fit on the free cells of the board read last, in placement order, into <paramref name="fits"/>; their count.</summary>
    private int Fits(BoardMasks.TemplateMasks tm, Span<int> fits)
    {
        var masks = tm.Masks;
        var fitCount = 0;
        if (tm.PlacementAt is { } at && masks.Length <= BoardMasks.MAX_BITS)
        {
            var origins = tm.Origins;
            foreach (var off in tm.Offsets) origins &= _free >> off;
            for (; origins != 0; origins &= origins - 1) fits[fitCount++] = at[BitOperations.TrailingZeroCount(origins)];
        }
        else
        {
            for (var a = 0; a < masks.Length; a++)
                if ((masks[a] & ~_free) == 0) fits[fitCount++] = a;
        }
        return fitCount;
    }

    /// <summary>The lines, among those the placement touches, that the piece completes (none already full or blocked).</summary>
    private ulong NewFullLines(ulong touched, ulong piece)
    {
        var newFull = 0UL;
        for (var ls = touched & ~_fullLines & ~_blockedLines; ls != 0; ls &= ls - 1)
        {
            var l = BitOperations.TrailingZeroCount(ls);
            if ((_lineMissing[l] & ~piece) == 0) newFull |= 1UL << l;
        }
        return newFull;
    }

    /// <summary>
    /// The gap list on masks into <paramref name="into"/>: the templates, in order, with a placement
    /// after which some line is full, each also named in <see cref="FullLineTemplateList"/>; false,
    /// with nothing changed, when the board or a template cannot be expressed so.
    /// </summary>
    internal bool TryMaskGapList(IEnumerable<TemplateData> templates, List<TemplateData> into)
    {
        into.Clear();
        var m = CurrentMasks();
        if (m == null) return false;
        into.AddRange(templates);
        if (!GatherMasks(m, into) || !ReadBoard(m))
        {
            into.Clear();
            return false;
        }
        Span<int> fits = stackalloc int[MAX_MASK_PLACEMENTS];
        var kept = 0;
        for (var i = 0; i < into.Count; i++)
        {
            var tm = _searchMasks[i];
            var fitCount = Fits(tm, fits);
            // A line already full is full after any placement.
            var completes = _fullCount > 0 && fitCount > 0;
            for (var f = 0; f < fitCount && !completes; f++)
                completes = NewFullLines(tm.Touches[fits[f]], tm.Masks[fits[f]]) != 0;
            if (!completes) continue;
            _fullLineTemplateList.Add(into[i].Index);
            into[kept++] = into[i];
        }
        into.RemoveRange(kept, into.Count - kept);
        return true;
    }

    private SpawnScoreData PooledResult(int i)
    {
        while (_resultPool.Count <= i) _resultPool.Add(new SpawnScoreData());
        return _resultPool[i];
    }

    /// <summary>Reads the board's states and lines into masks; false when the engine's counts disagree with them.</summary>
    private bool ReadBoard(BoardMasks m)
    {
        var st = _base!.States;
        var cids = m.Cids;
        ulong free = 0, filled = 0;
        for (var b = 0; b < cids.Length; b++)
        {
            var s = st[cids[b]];
            if (s == CellState.Empty) free |= 1UL << b;
            else if (s == CellState.Filled) filled |= 1UL << b;
        }
        _free = free;
        _filled = filled;
        // The neighbour score of a cell is kept only for the engine's empty set, as the score map does.
        var emptySet = _base.EmptyCellSet;
        var nb = m.Neighbours;
        _scoredFree = 0;
        for (var b = 0; b < cids.Length; b++)
        {
            var listed = emptySet.Contains(cids[b]);
            _cellScore[b] = listed ? BitOperations.PopCount(nb[b] & filled) : 0;
            if (listed) _scoredFree |= 1UL << b;
        }

        _fullLines = _blockedLines = _fullLineFilled = _fullLineCells = 0;
        _fullCount = 0;
        for (var l = 0; l < m.LineCount; l++)
        {
            var line = m.Line(l);
            ulong slotFilled = 0, memberFilled = 0;
            var blocked = false;
            for (var s = 0; s < line.SlotCount; s++)
            {
                var bit = m.BitOf(line.SlotCid(s));
                var isFilled = line.IsSlotFilled(s);
                if (bit < 0)
                {
                    // Outside the layout: an invalid position, which no piece can fill.
                    if (line.IsSlotMember(s) && !isFilled) blocked = true;
                    continue;
                }
                if (!isFilled) continue;
                slotFilled |= 1UL << bit;
                if (line.IsSlotMember(s)) memberFilled |= 1UL << bit;
            }
            _lineFilled[l] = slotFilled;
            _lineMissing[l] = m.LineMembers[l] & ~memberFilled;
            if (blocked) _blockedLines |= 1UL << l;
            else if (_lineMissing[l] == 0)
            {
                _fullLines |= 1UL << l;
                _fullCount++;
                _fullLineFilled |= slotFilled;
                _fullLineCells |= m.LineCells[l];
            }
        }
        return _fullCount == _base.CountFullLines();
    }

    /// <summary>Labels the filled components of the board read by <see cref="ReadBoard"/>.</summary>
    private void PrepareMaskComponents(BoardMasks m)
    {
        var nb = m.Neighbours;
        var left = _filled;
        var k = 0;
        while (left != 0)
        {
            var seed = left & (~left + 1);
            ulong comp = seed, frontier = seed, around = 0;
            while (frontier != 0)
            {
                var grow = 0UL;
                for (var bits = frontier; bits != 0; bits &= bits - 1) grow |= nb[BitOperations.TrailingZeroCount(bits)];
                around |= grow;
                frontier = grow & _filled & ~comp;
                comp |= frontier;
            }
            _compMask[k] = comp;
            _compAround[k] = around;
            for (var bits = comp; bits != 0; bits &= bits - 1) _maskComp[BitOperations.TrailingZeroCount(bits)] = k;
            left &= ~comp;
            k++;
        }
    }

    /// <summary>The cells the full lines clear with the piece in place: their filled cells, the piece's among them.</summary>
    private ulong Cleared(BoardMasks m, ulong piece, ulong newFull)
    {
        var cleared = _fullLineFilled | (piece & _fullLineCells);
        for (; newFull != 0; newFull &= newFull - 1)
        {
            var l = BitOperations.TrailingZeroCount(newFull);
            cleared |= _lineFilled[l] | (piece & m.LineCells[l]);
        }
        return cleared;
    }

    /// <summary>The filled components that hold a cell of <paramref name="cells"/>.</summary>
    private ulong Joined(ulong cells)
    {
        var joined = 0UL;
        while (cells != 0)
        {
            var k = _maskComp[BitOperations.TrailingZeroCount(cells)];
            joined |= _compMask[k];
            cells &= ~_compMask[k];
        }
        return joined;
    }

    /// <summary>The block island of the piece's first block: the piece's cells and filled components joined to it.</summary>
    private ulong Island(ulong[] nb, ulong piece, int first)
    {
        var island = 1UL << first;
        var around = nb[first];
        var joinable = piece | _filled;
        for (var reach = around & joinable & ~island; reach != 0; reach = around & joinable & ~island)
        {
            var bit = reach & (~reach + 1);
            var b = BitOperations.TrailingZeroCount(bit);
            if ((piece & bit) != 0)
            {
                island |= bit;
                around |= nb[b];
            }
            else
            {
                var k = _maskComp[b];
                island |= _compMask[k];
                around |= _compAround[k];
            }
        }
        return island;
    }

    /// <summary>
    /// The rectangle measure of the counted cells on a grid layout: over every row and every run of
    /// counted cells, the largest (cells from the run's start) × (lowest column height on the way).
    /// Done for all rows at once: for each height h, the cells whose column holds at least h counted
    /// cells ending there, walked right from the run starts.
    /// </summary>
    private static int Rectangle(BoardMasks m, ulong counted)
    {
        if (counted == 0) return 0;
        var starts = counted & ~m.ShiftRight(counted);
        var best = 0;
        var tall = counted;
        for (var h = 1; tall != 0; h++)
        {
            var run = 0;
            for (var reach = starts & tall; reach != 0; reach = m.ShiftRight(reach) & tall) run++;
            if (h * run > best) best = h * run;
            tall = counted & (tall << m.Cols);
        }
        return best;
    }

    /// <summary>Filled cells around the free neighbours of the piece's cells (piece in place), each pair counted.</summary>
    private int EmptyScoreOf(ulong[] nb, ulong piece)
    {
        var open = _free & ~piece;
        var full = _filled | piece;
        var score = 0;
        for (var bits = piece; bits != 0; bits &= bits - 1)
            for (var around = nb[BitOperations.TrailingZeroCount(bits)] & open; around != 0; around &= around - 1)
                score += BitOperations.PopCount(nb[BitOperations.TrailingZeroCount(around)] & full);
        return score;
    }
}

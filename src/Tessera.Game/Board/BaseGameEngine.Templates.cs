namespace Tessera.Game.Board;

// Placement queries for piece shapes. "First-block" anchoring puts block 0 on the given cell;
// "origin" anchoring puts the shape grid's top-left position there.
public abstract partial class BaseGameEngine
{
    private BoardMasks? _fitMasks;
    private int _freeVersion = -1;
    private ulong _freeMask;
    private bool _freeMaskHolds;

    /// <summary>Whether the shape fits anywhere on the current empty cells (first-block anchoring).</summary>
    /// <remarks>On a board of at most 64 positions, one AND per position of the shape.</remarks>
    public bool IsSolvable(int[] blockIdArray)
    {
        if (blockIdArray.Length == 0) return false;
        if (TryFreeMask(out var layout, out var free))
        {
            var shape = layout.For(blockIdArray);
            if (shape.Supported)
            {
                foreach (var m in shape.Anywhere)
                    if ((m & ~free) == 0) return true;
                return false;
            }
        }
        return ReferenceIsSolvable(blockIdArray);
    }

    /// <summary>
    /// The layout of the board in 64 bits and the empty set as a mask of it (cached until the set
    /// changes); false when the board has no layout or the set holds an id outside it.
    /// </summary>
    internal bool TryFreeMask(out BoardMasks layout, out ulong free)
    {
        free = 0;
        layout = Masks()!;
        if (layout == null) return false;
        if (_freeVersion != _emptyCellHash.Version)
        {
            _freeVersion = _emptyCellHash.Version;
            _freeMaskHolds = true;
            ulong mask = 0;
            var set = _emptyCellHash;
            for (var i = 0; i < set.Count; i++)
            {
                var bit = layout.BitOf(set[i]);
                if (bit < 0) { _freeMaskHolds = false; break; }
                mask |= 1UL << bit;
            }
            _freeMask = mask;
        }
        free = _freeMask;
        return _freeMaskHolds;
    }

    /// <summary>
    /// The board's layout in 64 bits over <see cref="ScoreDirections"/> (made again when the board
    /// changed shape), shared by the fit test, the scoring search and the simulator's player; null
    /// when the board does not fit.
    /// </summary>
    internal BoardMasks? Masks()
    {
        if (_fitMasks != null && _fitMasks.Matches(this)) return _fitMasks;
        _fitMasks = BoardMasks.Build(this, ScoreDirections);
        _freeVersion = -1;
        return _fitMasks != null && _fitMasks.Matches(this) ? _fitMasks : null;
    }

    /// <summary>The fit-anywhere test over cell ids, for any board.</summary>
    internal bool ReferenceIsSolvable(int[] blockIdArray)
    {
        if (blockIdArray.Length == 0) return false;
        // The live set is only read here, so it is walked in place instead of copied.
        var set = _emptyCellHash;
        for (var i = 0; i < set.Count; i++)
            if (FitsFirstBlock(blockIdArray, set[i], set)) return true;
        return false;
    }

    /// <summary>Whether the shape fits with its first block on some cell of the set, using only cells of the set.</summary>
    public bool IsBlockIdArrayPutable(int[] blockIdArray, IReadOnlySet<int> emptyBlockHash)
    {
        if (blockIdArray.Length == 0) return false;
        foreach (var e in emptyBlockHash)
            if (FitsFirstBlock(blockIdArray, e, emptyBlockHash)) return true;
        return false;
    }

    /// <summary>Whether the shape fits with its first block on <paramref name="emptyCellId"/>.</summary>
    public bool IsBlockIdArrayPutable(int[] blockIdArray, IReadOnlySet<int> emptyBlockHash, int emptyCellId) =>
        blockIdArray.Length > 0 && FitsFirstBlock(blockIdArray, emptyCellId, emptyBlockHash);

    public bool CanTemplatePutable(TemplateData template, IReadOnlySet<int> emptyBlockHash) =>
        IsBlockIdArrayPutable(template.BlockIdArray, emptyBlockHash);

    /// <summary>The templates, in order, of positive weight that fit somewhere now.</summary>
    public List<TemplateData> GetPutableList(IEnumerable<TemplateData> templateDatas)
    {
        var list = new List<TemplateData>();
        foreach (var t in templateDatas)
            if (t.Weight > 0 && IsSolvable(t.BlockIdArray)) list.Add(t);
        return list;
    }

    /// <summary>Target id of block <paramref name="k"/> with first-block anchoring on a cell; −1 off the board.</summary>
    private int FirstBlockTarget(int[] blocks, int k, int anchor)
    {
        var r = anchor / 100 + blocks[k] / 100 - blocks[0] / 100;
        var c = anchor % 100 + blocks[k] % 100 - blocks[0] % 100;
        return GetIdInBoard(r, c);
    }

    private bool FitsFirstBlock(int[] blocks, int anchor, IReadOnlySet<int> cells)
    {
        if (anchor < 0) return false;
        int ar = anchor / 100, ac = anchor % 100, fr = blocks[0] / 100, fc = blocks[0] % 100;
        for (var k = 0; k < blocks.Length; k++)
        {
            var id = GetIdInBoard(ar + blocks[k] / 100 - fr, ac + blocks[k] % 100 - fc);
            if (id < 0 || !cells.Contains(id)) return false;
        }
        return true;
    }

    /// <summary>The templates, in order and each once, with blocks and positive weight, that can complete a line now.</summary>
    public List<TemplateData> GetAllGapTemplate(IEnumerable<TemplateData> templateDatas)
    {
        var list = new List<TemplateData>();
        var seen = new HashSet<TemplateData>();
        var empty = new HashSet<int>(_emptyCellHash);
        foreach (var t in templateDatas)
            if (t.BlockIdArray.Length > 0 && t.Weight > 0 && seen.Add(t) && HasFullLineForTemplate(t, empty)) list.Add(t);
        return list;
    }

    /// <summary>Whether one placement of the template on the set's cells (first-block anchoring) completes a line.</summary>
    public bool HasFullLineForTemplate(TemplateData? template, IReadOnlySet<int> emptyBlockHash)
    {
        if (template == null || emptyBlockHash.Count == 0 || template.BlockIdArray.Length == 0) return false;
        var blocks = template.BlockIdArray;
        var targets = new int[blocks.Length];
        foreach (var e in emptyBlockHash)
        {
            var placed = true;
            for (var k = 0; k < blocks.Length && placed; k++)
            {
                targets[k] = FirstBlockTarget(blocks, k, e);
                placed = targets[k] >= 0 && emptyBlockHash.Contains(targets[k]);
            }
            if (!placed) continue;
            var full = false;
            foreach (var id in targets)
                full |= AddBlockAndCheckFullLine(id / 100, id % 100);
            foreach (var id in targets) RemoveFromLines(id);
            if (full) return true;
        }
        return false;
    }

    /// <summary>The cells the template covers with origin anchoring on <paramref name="cid"/>, or an empty set if it does not fit.</summary>
    public HashSet<int> GetAllEmptyBlockByTemplate(TemplateData template, int cid)
    {
        var set = new HashSet<int>();
        int ar = cid / 100, ac = cid % 100;
        for (var k = 0; k < template.BlockIdArray.Length; k++)
        {
            var id = GetIdInBoard(ar + template.BlockRows[k], ac + template.BlockCols[k]);
            if (id < 0 || _boardStateMap[id] != CellState.Empty) return new HashSet<int>();
            set.Add(id);
        }
        return set;
    }

    /// <summary>Places the template with origin anchoring and returns its cells, or null when it does not fit.</summary>
    public HashSet<int>? PutTemplate(TemplateData template, int cid)
    {
        var cells = GetAllEmptyBlockByTemplate(template, cid);
        if (cells.Count == 0) return null;
        AddBlocksByRange(cells);
        return cells;
    }

    /// <summary>Fills every empty cell of the range; false when some cell was not empty.</summary>
    public bool AddBlocksByRange(IEnumerable<int> cells)
    {
        var all = true;
        foreach (var cid in cells)
        {
            if (IsEmpty(cid)) AddBlock(cid);
            else all = false;
        }
        return all;
    }

    public void RemoveBlockByRange(IEnumerable<int> cells)
    {
        foreach (var cid in cells) RemoveBlock(cid);
    }

    /// <summary>Whether some placement (origin anchoring) on the given cells empties the whole board; the board is left as it was.</summary>
    public bool CanClearBoardWithTemplate(TemplateData template, IEnumerable<int> emptyBlocks)
    {
        // Trials change the live empty set, so the cells are walked from a copy.
        foreach (var e in emptyBlocks.ToArray())
        {
            var placed = PutTemplate(template, e);
            if (placed == null) continue;
            var cleared = ClearAllLines();
            var allCleared = IsAllBoardCleared();
            foreach (var cid in placed)
                if (IsFilled(cid)) RemoveBlock(cid);
            foreach (var cid in cleared)
                if (!placed.Contains(cid)) AddBlock(cid);
            if (allCleared) return true;
        }
        return false;
    }

    /// <summary>The first template whose placement empties the whole board, or a template of index −1.</summary>
    public TemplateData GetClearBoardTemplate(IEnumerable<TemplateData> templateList, IEnumerable<int> emptyBlocks)
    {
        var cells = emptyBlocks.ToArray();
        foreach (var t in templateList)
            if (CanClearBoardWithTemplate(t, cells)) return t;
        return new TemplateData { Index = -1, NextIndex = -1, Weight = 0 };
    }
}

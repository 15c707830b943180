namespace Tessera.Game.Board;

/// <summary>
/// One line of cells. The count and the empty set only ever hold member cells, so a line is full
/// exactly when every member holds a block. A block on a non-member cell that shares the line's key
/// (a hexagonal position of value 5, say) joins <see cref="FilledBlocks"/> and clears with the line,
/// but never makes the line full or keeps it from being full.
/// </summary>
/// <remarks>
/// Cells are kept in slots: the engine registers every board position of the line once, with its
/// membership, and then addresses slots by index, so the hot what-if paths never hash.
/// </remarks>
public sealed class BlockLine
{
    private int[] _slotCids = new int[8];
    private bool[] _slotMember = new bool[8];
    private bool[] _slotFilled = new bool[8];
    private int _slotCount;
    private int _filledCount;

    // Shared with the owning engine: the number of its lines that are full, kept as lines change.
    internal int[]? FullCounter;

    /// <summary>Its family.</summary>
    public LineType Type { get; }

    /// <summary>Its line key (see the engine's line key of a cell).</summary>
    public int Index { get; }

    /// <summary>Member cells filled since the last reset.</summary>
    public int CurrentBlockCount { get; private set; }

    /// <summary>Number of member cells.</summary>
    public int MaxBlockCount { get; private set; }

    /// <summary>
    /// Positional line: row <paramref name="index"/> (columns 0 … maxBlock − 1) for
    /// <see cref="LineType.Horizontal"/>, column <paramref name="index"/> for <see cref="LineType.Vertical"/>;
    /// other types get no members.
    /// </summary>
    public BlockLine(int index, LineType type, int maxBlock)
    {
        Index = index;
        Type = type;
        if (type != LineType.Horizontal && type != LineType.Vertical) return;
        for (var i = 0; i < maxBlock; i++)
            AddSlot(type == LineType.Horizontal ? index * 100 + i : i * 100 + index, true);
    }

    /// <summary>A line whose members are exactly the given cells.</summary>
    public BlockLine(int index, LineType type, IEnumerable<int> emptyBlocks)
    {
        Index = index;
        Type = type;
        foreach (var cid in emptyBlocks)
            if (FindSlot(cid) < 0) AddSlot(cid, true);
    }

    /// <summary>The member cells that are currently empty.</summary>
    public IReadOnlyCollection<int> EmptyBlocks
    {
        get
        {
            var list = new List<int>(MaxBlockCount - CurrentBlockCount);
            for (var i = 0; i < _slotCount; i++)
                if (_slotMember[i] && !_slotFilled[i]) list.Add(_slotCids[i]);
            return list;
        }
    }

    /// <summary>The line's cells that currently hold a block: the cells a full line clears.</summary>
    public IReadOnlyCollection<int> FilledBlocks
    {
        get
        {
            var list = new List<int>(_filledCount);
            AppendFilled(list);
            return list;
        }
    }

    /// <summary>Number of cells in <see cref="FilledBlocks"/>.</summary>
    public int FilledCount => _filledCount;

    /// <summary>Whether the cell is one of the line's members.</summary>
    public bool IsMember(int cid)
    {
        var s = FindSlot(cid);
        return s >= 0 && _slotMember[s];
    }

    /// <summary>Marks the cell as holding a block.</summary>
    public void AddBlock(int cid)
    {
        var s = FindSlot(cid);
        if (s < 0) s = AddSlot(cid, false);
        AddBlockAt(s);
    }

    /// <summary>Marks the cell as empty.</summary>
    public void RemoveBlock(int cid)
    {
        var s = FindSlot(cid);
        if (s >= 0) RemoveBlockAt(s);
    }

    /// <summary>False without members; otherwise whether every member holds a block.</summary>
    public bool IsFullLine() => MaxBlockCount > 0 && CurrentBlockCount >= MaxBlockCount;

    /// <summary>Back to the state it was built in: no blocks.</summary>
    public void Clear()
    {
        if (FullCounter != null && IsFullLine()) FullCounter[0]--;
        Array.Clear(_slotFilled, 0, _slotCount);
        CurrentBlockCount = 0;
        _filledCount = 0;
    }

    public override string ToString() => $"{Type} {Index}: {CurrentBlockCount}/{MaxBlockCount}";

    internal int AddSlot(int cid, bool member)
    {
        if (_slotCount == _slotCids.Length)
        {
            Array.Resize(ref _slotCids, _slotCount * 2);
            Array.Resize(ref _slotMember, _slotCount * 2);
            Array.Resize(ref _slotFilled, _slotCount * 2);
        }
        _slotCids[_slotCount] = cid;
        _slotMember[_slotCount] = member;
        if (member) MaxBlockCount++;
        return _slotCount++;
    }

    /// <summary>Number of registered positions (members and others).</summary>
    internal int SlotCount => _slotCount;

    internal int SlotCid(int slot) => _slotCids[slot];

    internal bool IsSlotMember(int slot) => _slotMember[slot];

    internal bool IsSlotFilled(int slot) => _slotFilled[slot];

    internal int FindSlot(int cid)
    {
        for (var i = 0; i < _slotCount; i++)
            if (_slotCids[i] == cid) return i;
        return -1;
    }

    /// <summary>Fills a slot; true when it was empty (so an undo knows what to take back).</summary>
    internal bool AddBlockAt(int slot)
    {
        if (_slotFilled[slot]) return false;
        _slotFilled[slot] = true;
        _filledCount++;
        if (!_slotMember[slot]) return true;
        CurrentBlockCount++;
        if (FullCounter != null && CurrentBlockCount == MaxBlockCount) FullCounter[0]++;
        return true;
    }

    internal void RemoveBlockAt(int slot)
    {
        if (!_slotFilled[slot]) return;
        _slotFilled[slot] = false;
        _filledCount--;
        if (!_slotMember[slot]) return;
        if (FullCounter != null && CurrentBlockCount == MaxBlockCount) FullCounter[0]--;
        CurrentBlockCount--;
    }

    internal void AppendFilled(ICollection<int> target)
    {
        for (var i = 0; i < _slotCount; i++)
            if (_slotFilled[i]) target.Add(_slotCids[i]);
    }

    /// <summary>Writes <paramref name="gen"/> into the marks of the filled cells (ids outside the array are skipped).</summary>
    internal void MarkFilled(int[] marks, int gen)
    {
        for (var i = 0; i < _slotCount; i++)
        {
            var cid = _slotCids[i];
            if (_slotFilled[i] && cid >= 0 && cid < marks.Length) marks[cid] = gen;
        }
    }

    internal void AppendFilled(List<int> target)
    {
        for (var i = 0; i < _slotCount; i++)
            if (_slotFilled[i]) target.Add(_slotCids[i]);
    }
}

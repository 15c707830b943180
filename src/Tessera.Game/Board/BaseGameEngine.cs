using System.Text;

namespace Tessera.Game.Board;

/// <summary>
/// The board model shared by both board shapes. States live in an array indexed by cell id and
/// every position knows its lines (and its slot in each) from a table built with the line map, so
/// adding or removing a block touches a handful of array entries.
/// </summary>
/// <remarks>
/// Coordinates are range-checked before an id is formed: on a wide board, row × 100 + column of an
/// off-board position could otherwise name a real cell of another row.
/// </remarks>
public abstract partial class BaseGameEngine : IGameEngine
{
    /// <summary>Neighbour offsets of a cell; the bomb booster gathers filled cells through them.</summary>
    public BoardCell[] Directions { get; protected set; } = [];

    /// <summary>Orthogonal (square) or hex (hexagonal) neighbour offsets.</summary>
    public BoardCell[] ScoreDirections { get; protected set; } = [];

    public int ColumnSize { get; private set; }
    public int RowSize { get; private set; }

    /// <summary>The line families, in the order a cell is added to and removed from its lines.</summary>
    public LineType[] LineTypes { get; protected set; } = [];

    // State of every position by id; ids never set read as Invalid. _boardIds keeps the positions
    // of the loaded data in row-major order (the order of snapshots).
    private CellState[] _boardStateMap = [];
    private readonly List<int> _boardIds = new();
    private int[]? _snapshotIds;
    private readonly CellIdSet _emptyCellHash = new();
    private readonly CellIdSet _validCells = new();
    private int _filledCount;

    // Line families in insertion order; keys in insertion order inside each family.
    private readonly Dictionary<LineType, Dictionary<int, BlockLine>> _lineMap = new();
    private readonly List<BlockLine> _allLines = new();
    private readonly int[] _fullLineCount = new int[1];

    // Per position and line family: the line through it and its slot there (null/−1 = none).
    private BlockLine?[] _cellLines = [];
    private int[] _cellSlots = [];

    // The debug text is never created in a shipped build, so its operations stay silent.
    private readonly StringBuilder? _debugLogger = null;

    public IReadOnlySet<int> EmptyCellHashes => _emptyCellHash;

    /// <summary>Every position whose load value is 1 to 998, row-major; it only grows.</summary>
    public IReadOnlyCollection<int> ValidCells => _validCells;

    /// <summary>The valid cells as the ordered set (index access for tight loops).</summary>
    internal CellIdSet ValidCellSet => _validCells;

    internal CellIdSet EmptyCellSet => _emptyCellHash;

    /// <summary>All lines in line-map order.</summary>
    public IReadOnlyList<BlockLine> AllLines => _allLines;

    /// <summary>Builds the lines of this board shape from the board data.</summary>
    protected abstract void BuildLineMap(int[,] boardData);

    /// <summary>The key of the line of a family through a position; −1 when the family has none.</summary>
    public abstract int GetLineKeyId(int row, int col, LineType type);

    public virtual string GetDebugLog() => "";

    /// <summary>Changes whenever the board's shape or lines are rebuilt, or an invalid position becomes a cell (cached bit layouts check it).</summary>
    internal int LayoutVersion { get; private set; }

    /// <summary>The line of a family through a position and the position's slot there (null, −1 = none).</summary>
    internal (BlockLine? Line, int Slot) CellLine(int cid, int family)
    {
        var at = cid * LineTypes.Length + family;
        if (cid < 0 || at >= _cellLines.Length) return (null, -1);
        var line = _cellLines[at];
        return (line, line == null ? -1 : _cellSlots[at]);
    }

    public void SetData(int[,] data, bool buildLine)
    {
        LayoutVersion++;
        BuildBlockStateMap(data);
        if (buildLine)
        {
            foreach (var line in _allLines) line.FullCounter = null;
            _lineMap.Clear();
            _allLines.Clear();
            _fullLineCount[0] = 0;
            // Data without rows has no lines: the old board's lines (and their blocks) must not stay full.
            if (RowSize > 0) BuildLineMap(data);
        }
        if (RowSize == 0) return;
        BuildCellLineTable();
    }

    private void BuildBlockStateMap(int[,] boardData)
    {
        Array.Clear(_boardStateMap);
        _boardIds.Clear();
        _snapshotIds = null;
        _emptyCellHash.Clear();
        _filledCount = 0;
        RowSize = boardData.GetLength(0);
        if (RowSize == 0) return;
        ColumnSize = boardData.GetLength(1);
        var size = RowSize * 100;
        if (_boardStateMap.Length < size) _boardStateMap = new CellState[size];
        for (var r = 0; r < RowSize; r++)
            for (var c = 0; c < ColumnSize && c < 100; c++)
            {
                var cid = r * 100 + c;
                var v = boardData[r, c];
                _boardIds.Add(cid);
                if (v >= 999) _boardStateMap[cid] = CellState.Wall;
                else if (v <= 0) _boardStateMap[cid] = CellState.Invalid;
                else
                {
                    _boardStateMap[cid] = CellState.Empty;
                    _emptyCellHash.Add(cid);
                    _validCells.Add(cid);
                }
            }
    }

    /// <summary>Stores a line under its family and key (later keys keep insertion order).</summary>
    protected void AddLine(BlockLine line)
    {
        if (!_lineMap.TryGetValue(line.Type, out var family))
        {
            family = new Dictionary<int, BlockLine>();
            _lineMap[line.Type] = family;
        }
        if (family.TryGetValue(line.Index, out var old))
        {
            if (old.IsFullLine()) _fullLineCount[0]--;
            old.FullCounter = null;
            _allLines.Remove(old);
        }
        family[line.Index] = line;
        _allLines.Add(line);
        if (line.IsFullLine()) _fullLineCount[0]++;
        line.FullCounter = _fullLineCount;
    }

    private void BuildCellLineTable()
    {
        var types = LineTypes.Length;
        var size = _boardStateMap.Length * types;
        _cellLines = new BlockLine?[size];
        _cellSlots = new int[size];
        foreach (var cid in _boardIds)
        {
            for (var t = 0; t < types; t++)
            {
                var line = GetBlockLine(cid / 100, cid % 100, LineTypes[t]);
                var at = cid * types + t;
                _cellLines[at] = line;
                if (line == null) continue;
                var slot = line.FindSlot(cid);
                _cellSlots[at] = slot >= 0 ? slot : line.AddSlot(cid, false);
            }
        }
    }

    /// <summary>Whether (row, col) lies inside the loaded data.</summary>
    public bool InBoard(int row, int col) => row >= 0 && col >= 0 && row < RowSize && col < ColumnSize;

    /// <summary>The id of (row, col), or −1 when it lies outside the loaded data.</summary>
    public int GetIdInBoard(int row, int col) => InBoard(row, col) ? row * 100 + col : -1;

    private bool InTable(int cid) => cid >= 0 && cid < RowSize * 100 && cid % 100 < ColumnSize;

    public BlockLine? GetBlockLine(int row, int col, LineType type)
    {
        if (!_lineMap.TryGetValue(type, out var family)) return null;
        return family.TryGetValue(GetLineKeyId(row, col, type), out var line) ? line : null;
    }

    public CellState GetState(int cid) => cid >= 0 && cid < _boardStateMap.Length ? _boardStateMap[cid] : CellState.Invalid;

    public CellState GetState(int row, int col) => InBoard(row, col) ? _boardStateMap[row * 100 + col] : CellState.Invalid;

    public bool IsEmpty(int cid) => GetState(cid) == CellState.Empty;
    public bool IsEmpty(int row, int col) => GetState(row, col) == CellState.Empty;
    public bool IsFilled(int cid) => GetState(cid) == CellState.Filled;
    public bool IsFilled(int row, int col) => GetState(row, col) == CellState.Filled;
    public bool IsInvalid(int cid) => GetState(cid) == CellState.Invalid;
    public bool IsInvalid(int row, int col) => GetState(row, col) == CellState.Invalid;

    public bool IsWall(int row, int col) => !InBoard(row, col) || _boardStateMap[row * 100 + col] == CellState.Wall;

    public bool IsWall(int cid)
    {
        var cell = CellUtils.GetBoardCell(cid);
        return IsWall(cell.row, cell.col);
    }

    public bool IsWall(BoardCell cell) => IsWall(cell.row, cell.col);

    /// <summary>Adds a cell to its lines only (states untouched).</summary>
    /// <remarks>
    /// An id that names no position of the loaded data belongs to no line: its coordinates would
    /// otherwise form the key of a real line (the id of (1, −1) parses as row 0) and leave a block there
    /// that no cell state accounts for.
    /// </remarks>
    private void AddToLines(int cid)
    {
        if (!InTable(cid)) return;
        var types = LineTypes.Length;
        for (int t = 0, at = cid * types; t < types; t++, at++)
            _cellLines[at]?.AddBlockAt(_cellSlots[at]);
    }

    private void RemoveFromLines(int cid)
    {
        if (!InTable(cid)) return;
        var types = LineTypes.Length;
        for (int t = 0, at = cid * types; t < types; t++, at++)
            _cellLines[at]?.RemoveBlockAt(_cellSlots[at]);
    }

    private void SetState(int cid, CellState state)
    {
        ref var s = ref _boardStateMap[cid];
        // An invalid position that becomes a cell may lie outside a compact bit layout.
        if (s == CellState.Invalid && state != CellState.Invalid) LayoutVersion++;
        if (s == CellState.Filled) _filledCount--;
        if (state == CellState.Filled) _filledCount++;
        s = state;
    }

    public void AddBlock(int cid)
    {
        AddToLines(cid);
        if (!InTable(cid)) return;
        SetState(cid, CellState.Filled);
        _emptyCellHash.Remove(cid);
    }

    public void AddBlock(int row, int col)
    {
        if (InBoard(row, col)) AddBlock(row * 100 + col);
    }

    public void RemoveBlock(int cid)
    {
        RemoveFromLines(cid);
        // Only a cell of the board can become empty; an id off the board or an invalid position stays as it is.
        if (!InTable(cid)) return;
        var s = _boardStateMap[cid];
        if (s == CellState.Invalid || s == CellState.Wall) return;
        SetState(cid, CellState.Empty);
        _emptyCellHash.Add(cid);
    }

    /// <summary>
    /// A trial block on an empty board cell for the scoring search: lines and state change, the empty
    /// set does not (nothing reads it until <see cref="UnplaceTrial"/> has put the cell back).
    /// </summary>
    internal void PlaceTrial(int cid)
    {
        var types = LineTypes.Length;
        for (int t = 0, at = cid * types; t < types; t++, at++)
            _cellLines[at]?.AddBlockAt(_cellSlots[at]);
        _boardStateMap[cid] = CellState.Filled;
        _filledCount++;
    }

    /// <summary>Takes a trial block off again.</summary>
    internal void UnplaceTrial(int cid)
    {
        var types = LineTypes.Length;
        for (int t = 0, at = cid * types; t < types; t++, at++)
            _cellLines[at]?.RemoveBlockAt(_cellSlots[at]);
        _boardStateMap[cid] = CellState.Empty;
        _filledCount--;
    }

    /// <summary>Adds the cell to its lines only and tells whether any of them is full afterwards.</summary>
    /// <remarks>A position off the board changes nothing and completes nothing (its id could name another row's cell).</remarks>
    public bool AddBlockAndCheckFullLine(int row, int col)
    {
        if (!InBoard(row, col)) return false;
        var cid = row * 100 + col;
        AddToLines(cid);
        var types = LineTypes.Length;
        for (int t = 0, at = cid * types; t < types; t++, at++)
            if (_cellLines[at]?.IsFullLine() == true) return true;
        return false;
    }

    public IEnumerable<BlockLine> GetAllFullLines()
    {
        var list = new List<BlockLine>();
        if (_fullLineCount[0] == 0) return list;
        foreach (var line in _allLines)
            if (line.IsFullLine()) list.Add(line);
        return list;
    }

    /// <summary>Number of full lines, kept up to date as blocks come and go.</summary>
    internal int CountFullLines() => _fullLineCount[0];

    /// <summary>The state array indexed by cell id (read-only use; ids off the board read Invalid).</summary>
    internal CellState[] States => _boardStateMap;

    public IEnumerable<BlockLine> CheckFullLine(int[] addCellIds)
    {
        // Only the line slots this call fills are taken back, so a cell that already held a block
        // in a line keeps it there.
        var changed = new List<(BlockLine Line, int Slot)>(addCellIds.Length * Math.Max(1, LineTypes.Length));
        var types = LineTypes.Length;
        foreach (var cid in addCellIds)
        {
            if (!InTable(cid)) continue;
            for (int t = 0, at = cid * types; t < types; t++, at++)
            {
                var line = _cellLines[at];
                if (line != null && line.AddBlockAt(_cellSlots[at])) changed.Add((line, _cellSlots[at]));
            }
        }
        var full = GetAllFullLines();
        foreach (var (line, slot) in changed) line.RemoveBlockAt(slot);
        return full;
    }

    public void Clear()
    {
        var filled = new List<int>(_filledCount);
        foreach (var cid in _boardIds)
            if (_boardStateMap[cid] == CellState.Filled) filled.Add(cid);
        foreach (var cid in filled)
        {
            RemoveFromLines(cid);
            SetState(cid, CellState.Empty);
            _emptyCellHash.Add(cid);
        }
        foreach (var line in _allLines) line.Clear();
    }

    /// <summary>
    /// Empties every line that is full when visited, in line-map order; a line that crosses one
    /// emptied earlier in the pass has lost that cell and keeps its blocks. Returns the emptied cells.
    /// </summary>
    public HashSet<int> ClearAllLines()
    {
        var result = new HashSet<int>();
        var cells = new List<int>();
        foreach (var line in _allLines)
        {
            if (!line.IsFullLine()) continue;
            cells.Clear();
            line.AppendFilled(cells);
            foreach (var cid in cells)
            {
                result.Add(cid);
                RemoveBlock(cid);
            }
        }
        return result;
    }

    /// <summary>True when no line holds a block.</summary>
    public bool IsAllBoardCleared()
    {
        var sum = 0;
        foreach (var line in _allLines) sum += line.FilledCount;
        return sum <= 0;
    }

    public bool IsEmptyBoard() => _filledCount == 0;

    public int GetFilledCount() => _filledCount;

    public IReadOnlyDictionary<int, CellState> CreateSnapshot() => CreateSnapshot(null);

    /// <summary>
    /// A snapshot of the board, written into <paramref name="reuse"/> when that one was taken of the
    /// same positions (its old states are lost), else new.
    /// </summary>
    internal BoardSnapshot CreateSnapshot(BoardSnapshot? reuse)
    {
        // The positions change only when the board is loaded again: snapshots share one array of them.
        var ids = _snapshotIds ??= _boardIds.ToArray();
        var snapshot = reuse != null && ReferenceEquals(reuse.Ids, ids) ? reuse : new BoardSnapshot(ids, new CellState[ids.Length]);
        var states = snapshot.States;
        for (var i = 0; i < ids.Length; i++) states[i] = _boardStateMap[ids[i]];
        return snapshot;
    }

    public void Restore(IReadOnlyDictionary<int, CellState> snapshot)
    {
        _emptyCellHash.Clear();
        foreach (var line in _allLines) line.Clear();
        if (snapshot is BoardSnapshot fast)
        {
            for (var i = 0; i < fast.Ids.Length; i++) RestoreCell(fast.Ids[i], fast.States[i]);
            return;
        }
        foreach (var (cid, state) in snapshot) RestoreCell(cid, state);
    }

    private void RestoreCell(int cid, CellState state)
    {
        if (!InTable(cid)) return;
        switch (state)
        {
            case CellState.Invalid:
                SetState(cid, CellState.Invalid);
                break;
            case CellState.Empty:
                RemoveFromLines(cid);
                SetState(cid, CellState.Empty);
                _emptyCellHash.Add(cid);
                break;
            case CellState.Filled:
                AddBlock(cid);
                break;
        }
    }

    public void AppendDebug(string msg) => _debugLogger?.Append(msg);

    public void AppendDebugLine(string msg) => _debugLogger?.AppendLine(msg);
}

using System.Numerics;

namespace Tessera.Game.Simulation;

/// <summary>
/// An engine's board as the bots search it: its free and filled cells as two masks of the board's
/// 64-bit layout, a drop as a few ANDs and ORs (the lines it completes and the cells they clear), so
/// nothing is placed on the engine and nothing needs undoing.
/// </summary>
internal sealed class MaskBoard
{
    private BaseGameEngine? _engine;
    private ulong[] _members = [];
    private ulong[] _cells = [];
    private ulong _blocked;

    /// <summary>The layout last read.</summary>
    public BoardMasks Layout { get; private set; } = null!;

    /// <summary>How many neighbour directions each cell has (the engine's scoring directions).</summary>
    public int Directions { get; private set; }

    /// <summary>
    /// The engine's board as masks; false when it has no layout, or when its empty set, states and
    /// line contents disagree (the masks assume a block is in its lines exactly when its cell is filled).
    /// </summary>
    public bool Read(BaseGameEngine engine, out ulong free, out ulong filled)
    {
        free = filled = 0;
        if (!engine.TryFreeMask(out var layout, out var set)) return false;
        if (!ReferenceEquals(layout, Layout) || !ReferenceEquals(engine, _engine))
        {
            Layout = layout;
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
        Directions = engine.ScoreDirections.Length;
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

    /// <summary>The board after the piece lands and every line it leaves full is cleared, and how many lines that was.</summary>
    public (ulong Free, ulong Filled, int Lines) Drop(ulong piece, ulong free, ulong filled)
    {
        filled |= piece;
        free &= ~piece;
        ulong cleared = 0;
        var lines = 0;
        var members = _members;
        for (var l = 0; l < members.Length; l++)
        {
            if ((members[l] & ~filled) != 0 || (_blocked >> l & 1) != 0) continue;
            lines++;
            cleared |= _cells[l] & filled;
        }
        return (free | cleared, filled & ~cleared, lines);
    }

    /// <summary>Free cells none of whose neighbours is free.</summary>
    public int Isolated(ulong free)
    {
        var layout = Layout;
        if (layout.NeighboursAreShifts) return BitOperations.PopCount(free & ~layout.Dilate(free));
        var nb = layout.Neighbours;
        var n = 0;
        for (var bits = free; bits != 0; bits &= bits - 1)
            if ((nb[BitOperations.TrailingZeroCount(bits)] & free) == 0) n++;
        return n;
    }

    /// <summary>
    /// Over the free cells: the neighbour directions that lead to a free cell (each free pair counts
    /// once from either side), and the free cells with none.
    /// </summary>
    public (int Open, int Isolated) Openness(ulong free)
    {
        var layout = Layout;
        if (layout.NeighboursAreShifts)
        {
            var pairs = BitOperations.PopCount(free & layout.ShiftRight(free)) + BitOperations.PopCount(free & layout.ShiftDown(free));
            return (2 * pairs, BitOperations.PopCount(free & ~layout.Dilate(free)));
        }
        var nb = layout.Neighbours;
        int open = 0, isolated = 0;
        for (var bits = free; bits != 0; bits &= bits - 1)
        {
            var n = BitOperations.PopCount(nb[BitOperations.TrailingZeroCount(bits)] & free);
            open += n;
            if (n == 0) isolated++;
        }
        return (open, isolated);
    }
}

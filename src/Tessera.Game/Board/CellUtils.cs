namespace Tessera.Game.Board;

/// <summary>Process-wide cache of parsed cell ids; the returned cells are shared and never modified.</summary>
public static class CellUtils
{
    private static readonly Dictionary<int, BoardCell> _idToCellDict = new();

    /// <summary>The shared cell of an id, parsed on first request.</summary>
    public static BoardCell GetBoardCell(int cid)
    {
        if (_idToCellDict.TryGetValue(cid, out var cell)) return cell;
        cell = BoardCell.Parse(cid);
        _idToCellDict[cid] = cell;
        return cell;
    }

    public static int GetCellId(int row, int col) => row * 100 + col;

    public static int GetCellId(BoardCell cell) => cell.row * 100 + cell.col;
}

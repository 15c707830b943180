using System.Numerics;

namespace Tessera.Game.Board;

/// <summary>
/// A board position (row, column from the top left), also used as an offset. Ids are
/// row × 100 + column, so boards are at most 98 columns wide.
/// </summary>
public sealed class BoardCell
{
    /// <summary>Row, counted from 0 at the top; −1 until set.</summary>
    public int row = -1;

    /// <summary>Column, counted from 0 at the left; −1 until set.</summary>
    public int col = -1;

    public BoardCell() { }

    public BoardCell(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    /// <summary>The cell id, row × 100 + column.</summary>
    public int CellId => GetCellId(row, col);

    /// <summary>row × 100 + col.</summary>
    public static int GetCellId(int row, int col) => row * 100 + col;

    /// <summary>The id of a cell.</summary>
    public static int GetCellId(BoardCell cell) => GetCellId(cell.row, cell.col);

    /// <summary>Coordinates of an id by truncating division: −1 gives (0, −1), −100 gives (−1, 0).</summary>
    public static BoardCell Parse(int cid) => new(cid / 100, cid % 100);

    /// <summary>The sum of two cells (a cell shifted by an offset), as a new cell.</summary>
    public static BoardCell Add(BoardCell c1, BoardCell c2) => new(c1.row + c2.row, c1.col + c2.col);

    /// <summary>The difference of two cells, as a new cell.</summary>
    public static BoardCell Sub(BoardCell c1, BoardCell c2) => new(c1.row - c2.row, c1.col - c2.col);

    /// <summary>(x = column, y = row).</summary>
    public Vector2 ToVector2() => new(col, row);

    public static string GetString(int row, int col) => $"(row:{row} col:{col})";

    public override string ToString() => GetString(row, col);
}

namespace Tessera.Game.Board;

/// <summary>
/// The hexagonal board in doubled columns: horizontal neighbours are two columns apart, diagonal
/// ones one row and one column away. Lines run in rows and in the two diagonal directions; only
/// cells of value 1 or 2 are line members.
/// </summary>
public sealed class HexaGameEngine : BaseGameEngine
{
    public HexaGameEngine()
    {
        BoardCell[] dirs = [new(0, -2), new(0, 2), new(-1, 1), new(1, 1), new(-1, -1), new(1, -1)];
        Directions = dirs;
        ScoreDirections = dirs;
        LineTypes = [LineType.Horizontal, LineType.CrossDown, LineType.CrossUp];
    }

    public override int GetLineKeyId(int row, int col, LineType type) => type switch
    {
        LineType.Horizontal => row,
        LineType.CrossUp => row - col,
        LineType.CrossDown => row + col,
        _ => -1,
    };

    protected override void BuildLineMap(int[,] boardData)
    {
        var rows = boardData.GetLength(0);
        var cols = boardData.GetLength(1);
        for (var key = 0; key < rows; key++) CreateLine(boardData, key, LineType.Horizontal, 0, 1);
        for (var key = -cols; key <= rows; key++) CreateLine(boardData, key, LineType.CrossUp, 1, 1);
        for (var key = 0; key <= rows + cols; key++) CreateLine(boardData, key, LineType.CrossDown, -1, 1);
    }

    /// <summary>Walks from (key, 0) while the column is on the board; lines with no members are kept too.</summary>
    private void CreateLine(int[,] boardData, int key, LineType type, int dRow, int dCol)
    {
        var rows = boardData.GetLength(0);
        var cols = boardData.GetLength(1);
        var members = new List<int>();
        for (int r = key, c = 0; c < cols; r += dRow, c += dCol)
        {
            if (r < 0 || r >= rows) continue;
            var v = boardData[r, c];
            if (v == 1 || v == 2) members.Add(r * 100 + c);
        }
        AddLine(new BlockLine(key, type, members));
    }
}

namespace Tessera.Game.Board;

/// <summary>The square board: lines are rows and columns.</summary>
public sealed class SquareGameEngine : BaseGameEngine
{
    public SquareGameEngine()
    {
        Directions =
        [
            new(0, -1), new(1, -1), new(1, 0), new(1, 1), new(0, 1), new(-1, 1), new(-1, 0), new(-1, -1),
        ];
        ScoreDirections = [new(-1, 0), new(0, -1), new(1, 0), new(0, 1)];
        LineTypes = [LineType.Horizontal, LineType.Vertical];
    }

    public override int GetLineKeyId(int row, int col, LineType type) => type == LineType.Horizontal ? row : col;

    /// <summary>
    /// One line per row and per column; its members are the positions of that row or column whose
    /// value is above 0. So a hole in a row is not a member (the row still completes around it) and a
    /// wall is a member that never fills (its lines never complete).
    /// </summary>
    protected override void BuildLineMap(int[,] boardData)
    {
        var rows = boardData.GetLength(0);
        var cols = boardData.GetLength(1);
        var members = new List<int>();
        for (var r = 0; r < rows; r++)
        {
            members.Clear();
            for (var c = 0; c < cols; c++)
                if (boardData[r, c] > 0) members.Add(r * 100 + c);
            AddLine(new BlockLine(r, LineType.Horizontal, members));
        }
        for (var c = 0; c < cols; c++)
        {
            members.Clear();
            for (var r = 0; r < rows; r++)
                if (boardData[r, c] > 0) members.Add(r * 100 + c);
            AddLine(new BlockLine(c, LineType.Vertical, members));
        }
    }
}

namespace Tessera.Game.Board;

/// <summary>The board model: cells, their states and the lines through them.</summary>
public interface IGameEngine
{
    /// <summary>Neighbour offsets of a cell (row, column).</summary>
    BoardCell[] Directions { get; }

    /// <summary>The live set of cells whose state is <see cref="CellState.Empty"/>.</summary>
    IReadOnlySet<int> EmptyCellHashes { get; }

    /// <summary>Every playable position of the loaded data, row by row, column by column.</summary>
    IReadOnlyCollection<int> ValidCells { get; }

    int ColumnSize { get; }
    int RowSize { get; }

    /// <summary>Loads cell states from board data [row, column]; builds the lines when asked.</summary>
    void SetData(int[,] data, bool buildLine);

    /// <summary>The lines a drop on these empty cells would complete; the board is left as it was.</summary>
    IEnumerable<BlockLine> CheckFullLine(int[] emptyBlocks);

    bool IsEmpty(int row, int col);
    bool IsEmpty(int cid);
    bool IsInvalid(int cid);
    bool IsInvalid(int row, int col);

    /// <summary>True off the board and on wall cells.</summary>
    bool IsWall(int cid);

    /// <summary>Puts a block on an empty cell.</summary>
    void AddBlock(int cid);

    /// <summary>Every full line, families in line-map order.</summary>
    IEnumerable<BlockLine> GetAllFullLines();

    /// <summary>Empties a cell of the board.</summary>
    void RemoveBlock(int cid);

    /// <summary>Whether the shape fits anywhere on the current empty cells (first-block anchoring).</summary>
    bool IsSolvable(int[] blockIdArray);

    /// <summary>Empties every filled cell and resets every line.</summary>
    void Clear();

    bool IsFilled(int cid);
    string GetDebugLog();
    bool IsEmptyBoard();
    int GetFilledCount();

    /// <summary>A copy of every (cell id, state) pair.</summary>
    IReadOnlyDictionary<int, CellState> CreateSnapshot();

    /// <summary>Puts states, empty cells and lines back as the snapshot holds them.</summary>
    void Restore(IReadOnlyDictionary<int, CellState> snapshot);
}

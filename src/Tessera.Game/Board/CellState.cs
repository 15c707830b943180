namespace Tessera.Game.Board;

/// <summary>What a board position holds.</summary>
public enum CellState
{
    /// <summary>No cell at this position.</summary>
    Invalid = 0,
    Empty = 1,
    /// <summary>A block lies there.</summary>
    Filled = 2,
    /// <summary>A cell that never takes a block.</summary>
    Wall = 3,
}

/// <summary>Line families: rows and columns on a square board; rows and two diagonals on a hexagonal one.</summary>
public enum LineType
{
    Horizontal = 0,
    CrossUp = 1,
    CrossDown = 2,
    Vertical = 3,
}

namespace Tessera.Game.Board;

/// <summary>The look of one block view.</summary>
public enum BlockState
{
    Empty = 0,
    /// <summary>Filled look at half opacity: a landing preview, or a piece that fits nowhere.</summary>
    TestFill = 1,
    Filled = 2,
    Colorfull = 3,
    Dead = 4,
}

/// <summary>The state of a tray slot.</summary>
public enum GroupState
{
    None = 0,
    Inactive = 1,
    Active = 2,
    Animating = 3,
    Idle = 4,
}

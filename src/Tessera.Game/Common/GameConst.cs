namespace Tessera.Game.Common;

/// <summary>Constants shared by the board data and the store.</summary>
public static class GameConst
{
    /// <summary>Cell value in board data of an empty cell drawn with the second empty-cell look.</summary>
    public const int EMPTY_TYPE_2 = 101;
}

namespace Tessera.Game.Board;

/// <summary>One entry of "random_game_board_endless": random blocks put on a fresh endless board.</summary>
public sealed class StartBoardConfigData
{
    /// <summary>Game types the entry applies to.</summary>
    public GameType[]? Types;
    /// <summary>The entry applies once this many games of the type have been played.</summary>
    public int FromGame;
    /// <summary>[min, max): number of random blocks; needs two values.</summary>
    public int[]? RandomRange;
}

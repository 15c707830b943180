namespace Game;

/// <summary>Classifies game types.</summary>
public static class GameTypeExt
{
    /// <summary>True for every type above <see cref="GameType.Rotate"/>.</summary>
    public static bool IsHexaMode(this GameType type) => type > GameType.Rotate;

    public static bool IsTimeMode(this GameType type) => type is GameType.Time or GameType.Time_Hexa;

    public static bool IsBombMode(this GameType type) => type is GameType.Bomb or GameType.Bomb_Hexa;
}

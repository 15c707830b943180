namespace Tessera.Game.Play;

/// <summary>Classifies game types.</summary>
public static class GameTypeExt
{
    /// <summary>True for every type above <see cref="GameType.Rotate"/>.</summary>
    public static bool IsHexaMode(this GameType type) => type > GameType.Rotate;

    public static bool IsTimeMode(this GameType type) => type is GameType.Time or GameType.Time_Hexa;

    public static bool IsBombMode(this GameType type) => type is GameType.Bomb or GameType.Bomb_Hexa;

    /// <summary>
    /// The one name a player sees for a type, on the menu (in capitals), the end screen, the
    /// leaderboard and the house ads: "Classic", "Time", …, "Hex Classic", "Hex Time", …, "Levels".
    /// </summary>
    public static string DisplayName(this GameType type) => type switch
    {
        GameType.Default => "Classic",
        GameType.Level => "Levels",
        GameType.Time => "Time",
        GameType.Bomb => "Bomb",
        GameType.Rotate => "Rotate",
        GameType.Classic_Hexa => "Hex Classic",
        GameType.Time_Hexa => "Hex Time",
        GameType.Bomb_Hexa => "Hex Bomb",
        GameType.Rotate_Hexa => "Hex Rotate",
        _ => type.ToString(),
    };
}

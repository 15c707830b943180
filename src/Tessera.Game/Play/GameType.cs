namespace Tessera.Game.Play;

/// <summary>The game types; every type above <see cref="Rotate"/> is played on a hexagonal board.</summary>
public enum GameType
{
    Default = 0,
    Level = 1,
    Time = 2,
    Bomb = 3,
    Rotate = 4,
    Classic_Hexa = 5,
    Time_Hexa = 6,
    Bomb_Hexa = 7,
    Rotate_Hexa = 8,
}

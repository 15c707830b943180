namespace Tessera.Game.Boosters;

/// <summary>The two boosters bought with coins during a game.</summary>
public enum BoosterType
{
    /// <summary>Dragged onto the board; blows up the filled cells around the point it is released on.</summary>
    Bomb = 0,
    /// <summary>Replaces the whole tray with new pieces.</summary>
    Switch = 1,
}

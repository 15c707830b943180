namespace Tessera.Game.Play;

/// <summary>
/// What the parts of one play screen tell each other. Typed: a listener gets the values, never a
/// boxed parameter to cast. Listeners are added through the screen's <see cref="Subscriptions"/>.
/// </summary>
public sealed class PlaySignals
{
    /// <summary>A tray piece was turned (a tap or the rotate key), with its slot.</summary>
    public readonly Signal<int> PieceTurned = new();

    /// <summary>A piece landed on the board, with its slot and the cells it filled (before its lines clear).</summary>
    public readonly Signal<int, int[]> PiecePlaced = new();

    /// <summary>A bomb booster went off, with the cell it is centred on.</summary>
    public readonly Signal<int> BombDropped = new();

    /// <summary>The game is over for good: its data is being closed.</summary>
    public readonly Signal GameClosing = new();
    /// <summary>The tray was refilled or restored and the game-end test has run: the turn waits for the player.</summary>
    public readonly Signal TurnSettled = new();

    /// <summary>A cleared block's loot started its flight to a target icon.</summary>
    public readonly Signal LootLaunched = new();

    /// <summary>A loot flight reached its target icon.</summary>
    public readonly Signal LootLanded = new();
}

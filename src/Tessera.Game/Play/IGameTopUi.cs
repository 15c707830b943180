namespace Tessera.Game.Play;

/// <summary>What the play screen's top bar offers the game controller (the shell's top bar implements it).</summary>
public interface IGameTopUi
{
    /// <summary>Called once the level is loaded, before the board is built.</summary>
    void SetLevel(Level level);
}

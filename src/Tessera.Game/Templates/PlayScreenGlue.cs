namespace Game;

/// <summary>Attaches the shell's top bar, end-of-game handling and loot targets to the play screen built by the game.</summary>
public static class PlayScreenGlue
{
    /// <summary>Registers the play screen's template and the shell's decoration of it.</summary>
    public static void Register()
    {
        GameSceneTemplate.Register();
    }
}

namespace Tessera.Game.App;

/// <summary>
/// Quitting the application from inside the game (the menu's quit button, Ctrl+Q): the running game
/// is saved first, then the one quit path (<see cref="GameApp.Quit"/>) tells every behaviour and the
/// host closes the window. Only hosts whose platform lets an application quit itself say so.
/// </summary>
public static class ApplicationQuit
{
    /// <summary>Set by the desktop host: the player may quit from inside the game.</summary>
    public static bool Supported { get; set; }

    /// <summary>
    /// Saves the game in progress and asks the world to quit; false when nothing can quit. When the
    /// save cannot reach its file the player is asked first (<see cref="QuitGuard"/>),
    /// and the world quits only on "quit anyway".
    /// </summary>
    public static bool Quit()
    {
        var world = World.Current;
        if (world == null) return false;
        try { GameController.Current?.SaveGameNow(); }
        catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"Saving before quitting failed: {e.Message}"); }
        QuitGuard.QuitOrAsk(GameApp.Quit);
        return true;
    }
}

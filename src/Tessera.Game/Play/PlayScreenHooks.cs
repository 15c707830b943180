namespace Tessera.Game.Play;

/// <summary>
/// What the shell's screens ask of the game running on the play screen, without holding the game
/// controller: each hook is set by the play screen's glue and reads as "no game" when unset.
/// </summary>
public static class PlayScreenHooks
{
    /// <summary>Ends the game in progress with its current score and no win (best score, totals, saved data, combo); false without a game.</summary>
    public static Func<bool>? EndGameInProgress { get; set; }

    /// <summary>Ends the running game through the hook; false when there is none.</summary>
    public static bool EndGame()
    {
        try { return EndGameInProgress?.Invoke() ?? false; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"Ending the game failed: {e.Message}");
            return false;
        }
    }
}

namespace Game.Simulation;

/// <summary>Plays the games of a balance run, game by game, each from its own seed.</summary>
public static class LabRun
{
    /// <summary>
    /// Plays games 0 … <paramref name="games"/> − 1 (game i from <see cref="LabGame.SeedFor"/>).
    /// Stops between games when <paramref name="cancel"/> is set and returns the games finished.
    /// </summary>
    /// <param name="progress">Called after each game with the number finished.</param>
    public static List<GameRecord> Play(SimulationContent content, int games, int runSeed, int maxRefills, ITrayPlayer player,
        Action<int>? progress = null, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(games);
        var results = new List<GameRecord>(games);
        for (var i = 0; i < games && !cancel.IsCancellationRequested; i++)
        {
            results.Add(LabGame.Play(content, i, LabGame.SeedFor(runSeed, i), player, maxRefills));
            progress?.Invoke(results.Count);
        }
        return results;
    }
}

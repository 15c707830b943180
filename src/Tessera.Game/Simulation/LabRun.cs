namespace Tessera.Game.Simulation;

/// <summary>Plays the games of a balance run, each from its own seed, on as many threads as asked.</summary>
public static class LabRun
{
    /// <summary>
    /// Plays games 0 … <paramref name="games"/> − 1 (game i from <see cref="Simulator.GameSeed"/>) on
    /// <paramref name="jobs"/> threads, each with a bot of its own from <paramref name="newPlayer"/>;
    /// the records, in game order, do not depend on the number of jobs. When <paramref name="cancel"/>
    /// is set, the games 0 … k − 1 that finished come back.
    /// </summary>
    /// <param name="progress">Called after each game with the number finished (from any thread).</param>
    public static List<GameRecord> Play(SimulationContent content, int games, int runSeed, int maxRefills, Func<ITrayPlayer> newPlayer,
        int jobs = 1, Action<int>? progress = null, CancellationToken cancel = default) =>
        Simulator.RunEach<GameRecord>(games, runSeed, jobs, () =>
        {
            var player = newPlayer();
            return (i, seed) => LabGame.Play(content, i, seed, player, maxRefills);
        }, progress, cancel);
}

namespace Tessera.Game.Simulation;

/// <summary>Why a simulated game stopped.</summary>
public enum SimulatedEnd
{
    /// <summary>No offered piece fitted the board.</summary>
    NoMoreMove,
    /// <summary>The refill limit was reached with the game still going.</summary>
    TurnLimit,
}

/// <summary>The figures of one simulated game.</summary>
public sealed record SimulatedGame(long Score, int PiecesPlaced, int LinesCleared, int Refills, int SpawnSteps, int FallbackSteps, SimulatedEnd End);

/// <summary>Plays whole endless games with the <see cref="GreedyPlayer"/>.</summary>
public static class Simulator
{
    /// <summary>
    /// Plays one game: refill, place what fits, until no offered piece fits or
    /// <paramref name="maxRefills"/> trays have been played out.
    /// </summary>
    /// <param name="observe">Called with the game before its first refill (tests hook the drop events here).</param>
    public static SimulatedGame PlayGame(SimulationContent content, int maxRefills, GreedyPlayer? player = null, Action<HeadlessGame>? observe = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxRefills);
        player ??= new GreedyPlayer();
        var game = new HeadlessGame(content);
        observe?.Invoke(game);
        var end = SimulatedEnd.TurnLimit;
        while (game.Refills < maxRefills)
        {
            game.Refill();
            player.PlayTray(game);
            if (game.Tray.Count > 0)
            {
                end = SimulatedEnd.NoMoreMove;
                break;
            }
        }
        return new SimulatedGame(game.Score, game.PiecesPlaced, game.LinesCleared, game.Refills, game.SpawnSteps, game.FallbackSteps, end);
    }

    /// <summary>
    /// Plays <paramref name="games"/> games on <paramref name="jobs"/> threads. Game i draws from a
    /// generator of its own seeded with <see cref="GameSeed"/>(seed, i), so the list (in game order)
    /// is the same for any number of jobs. One job plays on the calling thread, in its current world;
    /// more jobs each play on a thread with a world, a dispatcher and a player of their own.
    /// </summary>
    /// <exception cref="InvalidOperationException">A game's spawn hung (rethrown from the worker).</exception>
    public static List<SimulatedGame> Run(SimulationContent content, int games, int maxRefills, int seed, int jobs = 1) =>
        RunEach<SimulatedGame>(games, seed, jobs, () =>
        {
            var player = new GreedyPlayer();
            return (_, _) => PlayGame(content, maxRefills, player);
        });

    /// <summary>
    /// Plays games 0 … <paramref name="games"/> − 1 on <paramref name="jobs"/> threads, game i with the
    /// game's generator seeded with <see cref="GameSeed"/>(seed, i) on its thread. Each thread gets
    /// its play function from <paramref name="newWorker"/> once (so a bot's state is its own) and is
    /// called with the game's number and seed. When <paramref name="cancel"/> is set, no game is
    /// started any more and the games 0 … k − 1 all finished come back (a prefix, so two runs
    /// stopped at different moments still pair game by game).
    /// </summary>
    /// <param name="finished">Called after each game with the number finished so far (on the worker's thread).</param>
    /// <exception cref="InvalidOperationException">A game's spawn hung (rethrown from the worker).</exception>
    public static List<T> RunEach<T>(int games, int seed, int jobs, Func<Func<int, int, T>> newWorker,
        Action<int>? finished = null, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(games);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(jobs);
        var results = new T[games];
        var done = new bool[games];
        var count = 0;
        var next = new NextGame(cancel);
        void PlayGames()
        {
            var play = newWorker();
            for (var i = next.Take(games); i >= 0; i = next.Take(games))
            {
                var gameSeed = GameSeed(seed, i);
                using (GameRandom.UseOnThisThread(gameSeed)) results[i] = play(i, gameSeed);
                done[i] = true;
                finished?.Invoke(Interlocked.Increment(ref count));
            }
        }
        jobs = Math.Min(jobs, games);
        if (jobs == 1) PlayGames();
        else
        {
            var worldGate = new object();
            var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
            var threads = new Thread[jobs];
            for (var j = 0; j < jobs; j++)
            {
                threads[j] = new Thread(() =>
                {
                    try
                    {
                        World world;
                        // A new world resets the frame clock and touch state, which are shared: one at a time.
                        lock (worldGate) world = new World();
                        using (world) PlayGames();
                    }
                    catch (Exception e)
                    {
                        failures.Enqueue(e);
                        next.Stop();
                    }
                }) { IsBackground = true, Name = $"simulate {j + 1}" };
                threads[j].Start();
            }
            foreach (var t in threads) t.Join();
            if (failures.TryDequeue(out var first)) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
        }
        var prefix = Array.IndexOf(done, false);
        return prefix < 0 ? [.. results] : results.Take(prefix).ToList();
    }

    /// <summary>
    /// The seed of game <paramref name="game"/> of a run seeded with <paramref name="runSeed"/>: both
    /// mixed through a 64-bit finaliser, so neighbouring games and runs get unrelated sequences.
    /// </summary>
    public static int GameSeed(int runSeed, int game)
    {
        var z = unchecked(((ulong)(uint)runSeed << 32 | (uint)game) + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return (int)(uint)(z ^ (z >> 31));
    }

    /// <summary>Hands out game numbers to the workers, each once; after a failure or a stop request, none.</summary>
    private sealed class NextGame(CancellationToken cancel)
    {
        private int _next = -1;
        private volatile bool _stopped;

        public int Take(int count)
        {
            if (_stopped || cancel.IsCancellationRequested) return -1;
            var i = Interlocked.Increment(ref _next);
            return i < count ? i : -1;
        }

        public void Stop() => _stopped = true;
    }
}

/// <summary>The figures of a run of games, for the balance report.</summary>
public sealed record SimulationSummary(
    int Games, double MeanScore, double MedianScore, double P10Score, double P90Score, long MaxScore,
    double MeanPiecesPlaced, double MeanLinesCleared, double MeanRefills, int GamesAtTurnLimit,
    long SpawnSteps, long FallbackSteps)
{
    /// <summary>Share of spawn steps the engine's own pick by weight filled; 0 without steps.</summary>
    public double FallbackShare => SpawnSteps == 0 ? 0 : (double)FallbackSteps / SpawnSteps;

    public static SimulationSummary Of(IReadOnlyList<SimulatedGame> games)
    {
        if (games.Count == 0) throw new ArgumentException("A summary needs at least one game.", nameof(games));
        var scores = games.Select(g => (double)g.Score).OrderBy(s => s).ToArray();
        return new SimulationSummary(
            games.Count,
            games.Average(g => (double)g.Score),
            Percentile(scores, 0.5),
            Percentile(scores, 0.1),
            Percentile(scores, 0.9),
            games.Max(g => g.Score),
            games.Average(g => (double)g.PiecesPlaced),
            games.Average(g => (double)g.LinesCleared),
            games.Average(g => (double)g.Refills),
            games.Count(g => g.End == SimulatedEnd.TurnLimit),
            games.Sum(g => (long)g.SpawnSteps),
            games.Sum(g => (long)g.FallbackSteps));
    }

    /// <summary>
    /// The <paramref name="p"/> quantile of ascending values, interpolated between the two nearest
    /// ranks (position p × (n − 1)); so the median of an even count is the mean of the middle two.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) throw new ArgumentException("No values.", nameof(sorted));
        var pos = p * (sorted.Count - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}

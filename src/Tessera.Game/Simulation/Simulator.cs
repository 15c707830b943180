using Tessera.Runtime.Core;

namespace Game.Simulation;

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

    /// <summary>Seeds the game's generator, then plays <paramref name="games"/> games one after another.</summary>
    public static List<SimulatedGame> Run(SimulationContent content, int games, int maxRefills, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(games);
        GameRandom.Seed(seed);
        var player = new GreedyPlayer();
        var results = new List<SimulatedGame>(games);
        for (var i = 0; i < games; i++) results.Add(PlayGame(content, maxRefills, player));
        return results;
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

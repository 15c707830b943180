namespace Tessera.Game.Coach;

/// <summary>One evaluated position of a bot game, with what became of the game after it.</summary>
/// <param name="DropsLeft">Drops the game still made after this position.</param>
/// <param name="EndedSoon">The game ended within the rest of the tray and <see cref="Evaluator.TRAYS"/> more trays.</param>
public readonly record struct CheckedPosition(double Evaluation, int DropsLeft, bool EndedSoon);

/// <summary>Positions of one evaluation band and how soon their games ended.</summary>
public sealed record EvaluationBand(double Low, double High, int Count, double MeanDropsLeft, double EndSoonShare);

/// <summary>How the evaluation goes with how soon games end, over many positions.</summary>
public sealed record EvaluationCheckSummary(int Positions, double PearsonDropsLeft, double SpearmanDropsLeft, double PearsonEndsSoon, IReadOnlyList<EvaluationBand> Bands);

/// <summary>
/// The lab's check that the evaluation means something: bot games are played to their end, every
/// <see cref="EVERY"/>th position after a drop is evaluated, and the evaluations are set against how
/// many drops each game still lasted. Games stopped at the refill limit are left out (their length
/// after a position is not known).
/// </summary>
public static class EvaluationCheck
{
    /// <summary>One position in this many is evaluated.</summary>
    public const int EVERY = 10;

    public static List<CheckedPosition[]> Run(SimulationContent content, int games, int seed, int maxRefills, Func<ITrayPlayer> newPlayer,
        int jobs, Action<int>? progress = null, CancellationToken cancel = default) =>
        Simulator.RunEach<CheckedPosition[]>(games, seed, jobs, () =>
        {
            var player = newPlayer();
            var evaluator = new Evaluator(content);
            return (i, gameSeed) => Play(content, evaluator, player, i, gameSeed, maxRefills);
        }, progress, cancel);

    private static CheckedPosition[] Play(SimulationContent content, Evaluator evaluator, ITrayPlayer player, int index, int seed, int maxRefills)
    {
        var kept = new List<(int Drop, int Refills, int[] Board, long Score, TemplateData[] Tray)>();
        HeadlessGame? played = null;
        var record = LabGame.Play(content, index, seed, player, maxRefills, g =>
        {
            played = g;
            g.Dropped += _ =>
            {
                if (g.PiecesPlaced % EVERY == 0) kept.Add((g.PiecesPlaced, g.Refills, ReplayEnd.BoardOf(g.Engine), g.Score, g.Tray.ToArray()));
            };
        });
        if (record.End != SimulatedEnd.NoMoreMove) return [];
        var result = new CheckedPosition[kept.Count];
        for (var k = 0; k < kept.Count; k++)
        {
            var p = kept[k];
            var evaluation = evaluator.Evaluate(p.Board, p.Score, p.Tray, Simulator.GameSeed(seed, p.Drop));
            result[k] = new CheckedPosition(evaluation, record.Pieces - p.Drop, played!.Refills - p.Refills <= Evaluator.TRAYS);
        }
        return result;
    }

    public static EvaluationCheckSummary Summarise(IEnumerable<CheckedPosition[]> games)
    {
        var all = games.SelectMany(g => g).ToArray();
        var eval = all.Select(p => p.Evaluation).ToArray();
        var left = all.Select(p => (double)p.DropsLeft).ToArray();
        var soon = all.Select(p => p.EndedSoon ? 1.0 : 0.0).ToArray();
        var bands = new List<EvaluationBand>();
        for (var b = 0; b < 5; b++)
        {
            double lo = b / 5.0, hi = (b + 1) / 5.0;
            var inBand = all.Where(p => p.Evaluation >= lo - 1e-9 && (b == 4 ? p.Evaluation <= hi + 1e-9 : p.Evaluation < hi - 1e-9)).ToArray();
            bands.Add(new EvaluationBand(lo, hi, inBand.Length,
                inBand.Length == 0 ? 0 : inBand.Average(p => p.DropsLeft),
                inBand.Length == 0 ? 0 : inBand.Count(p => p.EndedSoon) / (double)inBand.Length));
        }
        return new EvaluationCheckSummary(all.Length, Pearson(eval, left), Pearson(Ranks(eval), Ranks(left)), Pearson(eval, soon), bands);
    }

    /// <summary>The Pearson correlation; 0 when either side does not vary.</summary>
    public static double Pearson(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        var n = x.Count;
        if (n < 2) return 0;
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (var i = 0; i < n; i++)
        {
            double dx = x[i] - mx, dy = y[i] - my;
            sxy += dx * dy;
            sxx += dx * dx;
            syy += dy * dy;
        }
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>Ranks (1 first), tied values sharing their mean rank.</summary>
    public static double[] Ranks(IReadOnlyList<double> values)
    {
        var order = Enumerable.Range(0, values.Count).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Count];
        for (var i = 0; i < order.Length;)
        {
            var j = i;
            while (j + 1 < order.Length && values[order[j + 1]] == values[order[i]]) j++;
            var rank = (i + j) / 2.0 + 1;
            for (var k = i; k <= j; k++) ranks[order[k]] = rank;
            i = j + 1;
        }
        return ranks;
    }
}

namespace Tessera.Game.Simulation;

/// <summary>One figure of a comparison: its means under both configurations and the paired difference.</summary>
public sealed record ComparisonRow(string Name, double MeanA, double MeanB, Estimate Difference)
{
    /// <summary>The difference as a percentage of the first mean (0 when that mean is 0).</summary>
    public Estimate PercentOfA => MeanA == 0
        ? new Estimate(0, 0, Difference.Count)
        : new Estimate(Difference.Mean * 100 / MeanA, Difference.HalfWidth * 100 / Math.Abs(MeanA), Difference.Count);
}

/// <summary>
/// The same seeds played under two configurations. Game i of each run starts from the same seed,
/// so the differences are paired and the seeds' luck cancels out.
/// </summary>
public sealed class LabComparison
{
    public LabComparison(string labelA, string labelB, IReadOnlyList<GameRecord> a, IReadOnlyList<GameRecord> b, SpawnModeConfig[] modes)
    {
        // A stopped run may have finished more games of one configuration: compare the common seeds.
        var n = Math.Min(a.Count, b.Count);
        LabelA = labelA;
        LabelB = labelB;
        A = a.Take(n).ToList();
        B = b.Take(n).ToList();
        Modes = modes;
        Rows =
        [
            Row("score", g => g.Score),
            Row("pieces placed", g => g.Pieces),
            Row("lines cleared", g => g.Lines),
            Row("trays offered", g => g.Refills),
            Row("longest combo", g => g.LongestCombo),
            // A share, not a count: longer games offer more trays, and so more trays that do not fit.
            Row("no-fit trays %", g => g.Refills == 0 ? 0 : g.NoFitRefills * 100.0 / g.Refills),
        ];
    }

    public string LabelA { get; }
    public string LabelB { get; }
    public IReadOnlyList<GameRecord> A { get; }
    public IReadOnlyList<GameRecord> B { get; }
    public SpawnModeConfig[] Modes { get; }
    public IReadOnlyList<ComparisonRow> Rows { get; }

    private ComparisonRow Row(string name, Func<GameRecord, double> figure)
    {
        var a = A.Select(figure).ToArray();
        var b = B.Select(figure).ToArray();
        return new ComparisonRow(name, a.Average(), b.Average(), LabStats.PairedDifference(a, b));
    }
}

namespace Tessera.Game.Simulation;

/// <summary>A mean with the half-width of its 95 % confidence interval.</summary>
public readonly record struct Estimate(double Mean, double HalfWidth, int Count)
{
    public double Low => Mean - HalfWidth;
    public double High => Mean + HalfWidth;

    /// <summary>Whether the interval leaves out zero (for a difference: the change is real at the 95 % level).</summary>
    public bool ExcludesZero => Low > 0 || High < 0;
}

/// <summary>The statistics of the lab's reports.</summary>
public static class LabStats
{
    /// <summary>The normal quantile of a two-sided 95 % interval.</summary>
    public const double Z95 = 1.959964;

    /// <summary>
    /// The mean and its 95 % interval (normal approximation, sample standard deviation): the runs
    /// have hundreds or thousands of games, where the t and normal quantiles agree. One value has
    /// no spread to measure and gets an interval of 0.
    /// </summary>
    public static Estimate Mean(IReadOnlyList<double> values)
    {
        if (values.Count == 0) throw new ArgumentException("No values.", nameof(values));
        var mean = values.Average();
        if (values.Count == 1) return new Estimate(mean, 0, 1);
        var ss = 0.0;
        foreach (var v in values) ss += (v - mean) * (v - mean);
        var sd = Math.Sqrt(ss / (values.Count - 1));
        return new Estimate(mean, Z95 * sd / Math.Sqrt(values.Count), values.Count);
    }

    /// <summary>
    /// The mean difference b − a of paired values (the same seed under two configurations) with its
    /// 95 % interval. Pairing takes the luck of the seeds out of the comparison.
    /// </summary>
    public static Estimate PairedDifference(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        if (a.Count != b.Count) throw new ArgumentException("Paired values need the same count.", nameof(b));
        var d = new double[a.Count];
        for (var i = 0; i < d.Length; i++) d[i] = b[i] - a[i];
        return Mean(d);
    }

    /// <summary>
    /// A proportion's 95 % interval by Wilson's score method, which stays inside 0 … 1 and is
    /// honest for small counts and rates near 0 or 1 (a level won 10 times out of 10).
    /// </summary>
    public static (double Rate, double Low, double High) Proportion(int successes, int trials)
    {
        if (trials <= 0) return (0, 0, 1);
        double n = trials, p = (double)successes / trials, z2 = Z95 * Z95;
        var centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        var half = Z95 * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
        return (p, Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}

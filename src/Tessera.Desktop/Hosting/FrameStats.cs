using System.Diagnostics;

namespace Tessera.Desktop.Hosting;

/// <summary>Start-up time and per-frame CPU times (update and draw, without the frame wait), for --stats.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new();

    public double? StartupMs { get; private set; }
    public IReadOnlyList<double> FrameMs => _frameMs;

    private readonly int[] _gcAtFirstFrame = new int[3];

    public void FirstFrameDrawn(long processStart)
    {
        if (StartupMs != null) return;
        StartupMs = Stopwatch.GetElapsedTime(processStart).TotalMilliseconds;
        for (var g = 0; g < 3; g++) _gcAtFirstFrame[g] = GC.CollectionCount(g);
    }

    public void AddFrame(double ms) => _frameMs.Add(ms);

    /// <summary>The value below which the given fraction of frames lies (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        var lines = new List<string>
        {
            $"startup to first frame: {StartupMs ?? 0:F0} ms",
            _frameMs.Count == 0
                ? "frames: none"
                : $"frames: {_frameMs.Count}, cpu ms median {Percentile(_frameMs, 0.5):F2}, p99 {Percentile(_frameMs, 0.99):F2}, max {_frameMs.Max():F2}",
            $"gc collections: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}" +
            $" (after the first frame: gen0 {GC.CollectionCount(0) - _gcAtFirstFrame[0]}, gen1 {GC.CollectionCount(1) - _gcAtFirstFrame[1]}, gen2 {GC.CollectionCount(2) - _gcAtFirstFrame[2]})",
        };
        return string.Join(Environment.NewLine, lines);
    }
}

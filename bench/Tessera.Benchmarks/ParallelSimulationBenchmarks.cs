using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// The simulator on several threads, as <c>simulate --jobs N</c> plays: the same 960 classic games (64 a thread on 15 cores, so the longest last game barely delays the end)
/// a call on 1, 2, 4, 8 … every core of the machine. BenchmarkDotNet's warm-up runs first, so the
/// runtime has compiled the hot code and the figures show how the games themselves share the
/// cores. Target: near-linear in the number of cores (the time at N jobs close to the time at one
/// job divided by N).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ParallelSimulationBenchmarks
{
    private const int GAMES = 960;
    private HeadlessHost? _host;
    private SimulationContent _content = null!;

    public static IEnumerable<int> JobCounts() =>
        new[] { 1, 2, 4, 8, Environment.ProcessorCount }.Where(n => n <= Environment.ProcessorCount).Distinct().Order();

    [ParamsSource(nameof(JobCounts))]
    public int Jobs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Resources.Root = BenchBoards.ContentRoot();
        SimulationContent.UseShippedDefaults();
        _content = SimulationContent.Load(GameType.Default);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>960 classic games from run seed 1, greedy player, on <see cref="Jobs"/> threads.</summary>
    [Benchmark]
    public long Games960()
    {
        var games = LabRun.Play(_content, GAMES, 1, 2000, () => new GreedyTrayPlayer(), Jobs);
        long score = 0;
        foreach (var g in games) score += g.Score;
        return score;
    }
}

using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// Painting the procedural atlas (CPU only, every core): at the design size, as at start-up, and at
/// the larger scales a magnified window repaints at on a worker while the game keeps running.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ArtBenchmarks
{
    [Params(1f, 1.5f, 2f)]
    public float Scale { get; set; }

    [Benchmark]
    public int PaintAtlas() => ProceduralArt.Build(Scale).Width;
}

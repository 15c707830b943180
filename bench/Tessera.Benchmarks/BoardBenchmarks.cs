using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// Placement queries of the turn flow on mid-game boards. Target: <c>IsSolvable</c> for a tray of
/// three within 20 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardBenchmarks
{
    private BaseGameEngine _engine = null!;
    private BaseGameEngine _crowded = null!;
    private TemplateData[] _tray = [];
    private int[] _drop = [];

    [Params(false, true)]
    public bool Hexa { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = BenchBoards.MidGame(Hexa);
        var templates = BenchBoards.Templates(Hexa);
        // A tray of three mid-sized pieces: the 2×2 / rhombus, an L / hook, and the long bar.
        _tray = Hexa ? [templates[36], templates[54], templates[42]] : [templates[20], templates[32], templates[16]];
        // A 5-block drop: five empty cells, the first ones of the board.
        _drop = _engine.EmptyCellHashes.Take(5).ToArray();
        // The slow case of the fit test: many free cells, yet none of the three pieces fits anywhere.
        _crowded = BenchBoards.Checkerboard(Hexa);
        if (_tray.Any(t => _crowded.IsSolvable(t.BlockIdArray)))
            throw new InvalidOperationException("a tray piece fits the crowded board");
    }

    [Benchmark]
    public int IsSolvableTray()
    {
        var n = 0;
        foreach (var t in _tray)
            if (_engine.IsSolvable(t.BlockIdArray)) n++;
        return n;
    }

    /// <summary>The tray on a board where no piece fits, so every free cell is tried for every piece.</summary>
    [Benchmark]
    public int IsSolvableTrayNoFit()
    {
        var n = 0;
        foreach (var t in _tray)
            if (_crowded.IsSolvable(t.BlockIdArray)) n++;
        return n;
    }

    [Benchmark]
    public int CheckFullLineDrop() => _engine.CheckFullLine(_drop).Count();
}

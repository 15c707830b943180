using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// The lookahead bot's plan for a tray of three on 256 different mid-game boards taken in turn (25 …
/// 65 % filled, each with its own tray), on masks and with the reference's trial drops on the
/// engine. Target: 400 µs a tray on one core, so 10,000 games of 200 trays take under a minute on
/// every core of a 15-core machine.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LookaheadBenchmarks
{
    private const int BOARDS = 256;

    private BaseGameEngine[] _boards = [];
    private List<TemplateData>[] _trays = [];
    private TemplateData[] _templates = [];
    private readonly LookaheadPlayer _player = new();
    private int _next;

    [Params(false, true)]
    public bool Hexa { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _boards = BenchBoards.Varied(Hexa, BOARDS);
        _templates = BenchBoards.Templates(Hexa);
        var rng = new Random(24);
        _trays = _boards.Select(_ => Enumerable.Range(0, 3).Select(_ => _templates[rng.Next(_templates.Length)]).ToList()).ToArray();
    }

    private int Next() => _next = (_next + 1) % BOARDS;

    /// <summary>The plan on masks.</summary>
    [Benchmark]
    public int LookaheadPlan()
    {
        var i = Next();
        return _player.Plan(_boards[i], _trays[i], _templates).Count;
    }

    /// <summary>The same plan with trial drops on the engine (the planner before the masks).</summary>
    [Benchmark]
    public int ReferenceLookaheadPlan()
    {
        var i = Next();
        return _player.ReferencePlan(_boards[i], _trays[i], _templates).Count;
    }
}

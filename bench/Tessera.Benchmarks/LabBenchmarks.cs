using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// The balance lab's costs: the lookahead bot's plan for a tray on 64 different mid-game boards taken
/// in turn, and one whole lab game (every figure the CSV keeps) with each bot. Target: 10,000
/// classic games with the greedy bot and a report picture in under a minute on every core, so a
/// lab game within about 12 ms per core on a 15-core machine.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LabBenchmarks
{
    private BaseGameEngine[] _boards = [];
    private List<TemplateData>[] _trays = [];
    private TemplateData[] _templates = [];
    private readonly LookaheadPlayer _lookahead = new();
    private readonly GreedyTrayPlayer _greedy = new();
    private HeadlessHost? _host;
    private SimulationContent _content = null!;
    private int _next, _game;

    [GlobalSetup]
    public void Setup()
    {
        _boards = BenchBoards.Varied(false);
        _templates = BenchBoards.Templates(false);
        var rng = new Random(17);
        _trays = _boards.Select(_ => Enumerable.Range(0, 3).Select(_ => _templates[rng.Next(_templates.Length)]).ToList()).ToArray();
        _host = new HeadlessHost();
        Resources.Root = BenchBoards.ContentRoot();
        LabConfig.Shipped.Apply();
        _content = SimulationContent.Load(GameType.Default);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private int Next() => _next = (_next + 1) & 63;

    /// <summary>The lookahead plan for a tray of three: every order, the best few places of each piece.</summary>
    [Benchmark]
    public int LookaheadPlan()
    {
        var i = Next();
        return _lookahead.Plan(_boards[i], _trays[i], _templates).Count;
    }

    /// <summary>One whole classic lab game with the greedy bot (a new seed each time), as <c>simulate --csv</c> plays it.</summary>
    [Benchmark]
    public long GreedyLabGame() => LabGame.Play(_content, _game, Simulator.GameSeed(1, _game++), _greedy, 2000).Score;

    /// <summary>One lab game with the lookahead bot, capped at 100 trays (its games rarely end by themselves).</summary>
    [Benchmark]
    public long LookaheadLabGame() => LabGame.Play(_content, _game, Simulator.GameSeed(1, _game++), _lookahead, 100).Score;
}

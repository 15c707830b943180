using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// The simulator's costs: the greedy player's plan for a tray on 64 different mid-game boards taken
/// in turn (on masks, and the reference with trial drops), and one whole classic game with the
/// shipped content. Target: 5,000 classic games per minute per core, so a game within 12 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SimulationBenchmarks
{
    private BaseGameEngine[] _boards = [];
    private List<TemplateData>[] _trays = [];
    private readonly GreedyPlayer _player = new();
    private HeadlessHost? _host;
    private SimulationContent _content = null!;
    private int _next, _game;

    [Params(false, true)]
    public bool Hexa { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _boards = BenchBoards.Varied(Hexa);
        var templates = BenchBoards.Templates(Hexa);
        var rng = new Random(17);
        _trays = _boards.Select(_ => Enumerable.Range(0, 3).Select(_ => templates[rng.Next(templates.Length)]).ToList()).ToArray();
        _host = new HeadlessHost();
        Resources.Root = BenchBoards.ContentRoot();
        SimulationContent.UseShippedDefaults();
        _content = SimulationContent.Load(Hexa ? GameType.Classic_Hexa : GameType.Default);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private int Next() => _next = (_next + 1) & 63;

    /// <summary>The plan for a tray of three: every order, each piece at its best place.</summary>
    [Benchmark]
    public int GreedyPlan()
    {
        var i = Next();
        return _player.Plan(_boards[i], _trays[i]).Count;
    }

    [Benchmark]
    public int ReferenceGreedyPlan()
    {
        var i = Next();
        return _player.ReferencePlan(_boards[i], _trays[i]).Count;
    }

    /// <summary>One whole endless game (a new seed each time), as <c>simulate</c> plays it.</summary>
    [Benchmark]
    public long WholeGame()
    {
        using (GameRandom.UseOnThisThread(Simulator.GameSeed(1, _game++)))
            return Simulator.PlayGame(_content, 2000, _player).Score;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tessera.Benchmarks;

/// <summary>
/// One frame of the real play screen while a piece is dragged over the board (hexagonal and square):
/// the touch moves, the snapping search and the preview run, every behaviour and tween ticks, and the
/// render list is built as the window would draw it. The finger swings between two points over the
/// board, so every frame clears one preview and draws another. Target: 2 ms a frame (p99 in the window).
/// </summary>
/// <remarks>
/// The drawn piece follows one move report behind the finger, and a report at the point of the one
/// before is Stationary (no move), so the preview of a frame is the one for the previous point.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class PlayFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderList _renderList = null!;
    private Vector3 _a, _b;
    private bool _flip;

    [Params(GameType.Classic_Hexa, GameType.Default)]
    public GameType Type { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        PlatformServices.ResetToDefaults();
        _host = new HeadlessHost(seed: 11);
        var config = ConfigManager.Values;
        config.LoadDefaultConfig();
        PlatformServices.RemoteConfig.SetDefaults(config.PendingDefaults);
        DataManager.Instance.GameType = Type;
        GameSceneTemplate.Register();
        Templates.Instantiate(GameSceneTemplate.PATH);
        _renderList = new RenderList();
        _host.World.Draw = w => _renderList.Build(w);
        var controller = GameController.Current!;
        _host.RunUntil(() => controller.TouchEnabled && controller.blockGroups.All(g => g.state == GroupState.Inactive), 600);

        // Lift the middle piece and hold it over the board.
        var from = controller.blockGroups[1].GetOriginPosition();
        // Two cells inside the board: the hexagon is 9 rows of 17 half-columns, the square 8 by 8.
        var offset = controller.blockGroups[1].dragOffset;
        _a = controller.CellToWorld(4, 4) - offset;
        _b = (Type == GameType.Classic_Hexa ? controller.CellToWorld(6, 9) : controller.CellToWorld(6, 6)) - offset;
        // Two move reports: the first draws the piece where the touch began, the second over _b.
        _host.TouchDownWorld(from);
        _host.TouchMoveWorld(_b);
        _host.TouchMoveWorld(_a);
        _host.FlushTouches();
        _host.RunFrames(30);
        RequirePreview("after the lift");
        // One swing each way, which leaves the finger and the piece where they were.
        DraggedFrame();
        RequirePreview("over the first point");
        DraggedFrame();
        RequirePreview("over the second point");
    }

    private void RequirePreview(string when)
    {
        var controller = GameController.Current!;
        if (controller.selectedIndex != 1 || controller.highlight!.highlightBlocks.Count == 0)
            throw new InvalidOperationException($"The benchmark's piece is not held over the board with a preview {when}.");
    }

    [Benchmark]
    public void DraggedFrame()
    {
        _flip = !_flip;
        _host.TouchMoveWorld(_flip ? _a : _b);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

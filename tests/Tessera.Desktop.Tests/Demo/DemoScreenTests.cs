using System.Numerics;
using Tessera.Desktop.Demo;
using Tessera.Desktop.Hosting;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Tessera.Desktop.Tests.Demo;

[Collection("World")]
public sealed class DemoScreenTests : IDisposable
{
    private readonly World _world;
    private readonly WorldView _view = new();
    private readonly PointerFeed _feed = new();
    private readonly DemoScreen _demo;

    public DemoScreenTests()
    {
        PlatformServices.ResetToDefaults();
        UIScreen.Reset();
        _world = new World();
        PointerFeed.Current = _feed;
        DemoScreen.Create(_view);
        _demo = GameObject.Find("Demo")!.GetComponent<DemoScreen>()!;
        Frames(60); // pieces grow into the tray
    }

    private void Frames(int n, Vector2? pointer = null, bool down = false)
    {
        for (var i = 0; i < n; i++)
        {
            var phase = _feed.Update(pointer ?? _feed.Position, down, false);
            if (phase != null) EventSystem.Current!.Feed(phase.Value, _feed.Position);
            _world.Tick(1f / 60);
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        PointerFeed.Current = new PointerFeed();
    }

    private Vector2 Screen(Vector2 world) => _view.WorldToScreen(world);

    [Fact]
    public void A_piece_dropped_off_the_board_glides_back_to_its_slot()
    {
        var home = _demo.SlotHome(1)!.Value;
        Frames(1, Screen(home), down: true);
        Frames(20, Screen(new Vector2(4.5f, -9f)), down: true); // far below the board
        Assert.True(Vector2.Distance(_demo.SlotPosition(1)!.Value, home) > 1f);
        var filled = _demo.FilledCount;
        Frames(1, Screen(new Vector2(4.5f, -9f)), down: false);
        Frames(90);
        Assert.Equal(home, _demo.SlotPosition(1));
        Assert.Equal(filled, _demo.FilledCount);
    }

    [Fact]
    public void A_piece_dropped_on_free_cells_fills_them_and_leaves_the_tray()
    {
        var filled = _demo.FilledCount;
        var home = _demo.SlotHome(0)!.Value;
        // The top-left corner of the board is free; the piece floats above the pointer while dragged.
        var target = new Vector2(-2.5f, 3.5f) - new Vector2(0, 1.9f);
        Frames(1, Screen(home), down: true);
        Frames(40, Screen(target), down: true);
        Frames(1, Screen(target), down: false);
        Frames(2);
        Assert.True(_demo.FilledCount > filled, "no blocks were placed");
        Assert.Null(_demo.SlotHome(0));
    }
}

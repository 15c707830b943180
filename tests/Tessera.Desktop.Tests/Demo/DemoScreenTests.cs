/*
 * Drives the demo board through simulated touches in a headless world. The constructor creates the
 * demo and runs frames until its pieces sit in the tray; each test then drags or taps, flushes the
 * touches, runs more frames so the scene can react, and compares slot positions and the filled
 * cell count with those from before.
 */
using System.Numerics;
using Tessera.Desktop.Demo;
using Tessera.Runtime.Hosting;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;

namespace Tessera.Desktop.Tests.Demo;

[Collection("World")]
public sealed class DemoScreenTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly DemoScreen _demo;

    public DemoScreenTests()
    {
        // Platform services are static, so they are reset before the host and the demo are built
        // on them.
        PlatformServices.ResetToDefaults();
        _host = new HeadlessHost();
        DemoScreen.Create();
        _demo = GameObject.Find("Demo")!.GetComponent<DemoScreen>()!;
        _host.RunFrames(60); // pieces grow into the tray
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Lifts a board position into the world at depth zero, as the touch calls take three
    /// coordinates.
    /// </summary>
    private static Vector3 W(Vector2 p) => new(p, 0);

    [Fact]
    public void A_piece_dropped_off_the_board_glides_back_to_its_slot()
    {
        var home = _demo.SlotHome(1)!.Value;
        var away = new Vector2(4.5f, -9f); // below the board
        _host.TouchDownWorld(W(home));
        _host.TouchMoveWorld(W(away));
        _host.FlushTouches();
        _host.RunFrames(20);
        Assert.True(Vector2.Distance(_demo.SlotPosition(1)!.Value, home) > 1f, "the piece did not follow the drag");
        // Taken while the piece is still held, so the final comparison shows that the release
        // placed no blocks.
        var filled = _demo.FilledCount;
        _host.TouchUpWorld(W(away));
        _host.FlushTouches();
        _host.RunFrames(90);
        // After 90 frames the glide must have ended exactly on the slot's home, not merely near
        // it.
        Assert.Equal(home, _demo.SlotPosition(1));
        Assert.Equal(filled, _demo.FilledCount);
    }

    [Fact]
    public void A_piece_dropped_on_free_cells_fills_them_and_leaves_the_tray()
    {
        var filled = _demo.FilledCount;
        var home = _demo.SlotHome(0)!.Value;
        // The top-left corner of the board is free; the piece floats above the pointer while dragged.
        var target = new Vector2(-2.5f, 3.5f - 1.9f);
        _host.TouchDownWorld(W(home));
        _host.TouchMoveWorld(W(target));
        _host.FlushTouches();
        _host.RunFrames(40);
        _host.TouchUpWorld(W(target));
        _host.FlushTouches();
        _host.RunFrames(2);
        Assert.True(_demo.FilledCount > filled, "no blocks were placed");
        // A slot whose piece has been placed has no home position any more.
        Assert.Null(_demo.SlotHome(0));
    }

    [Fact]
    public void New_game_button_clears_the_board_through_a_tap()
    {
        Assert.True(_demo.FilledCount > 0);
        // The button sits at the bottom centre: 160 px up from the bottom edge of the 1080 x 1920 screen.
        _host.Tap(new Vector2(540, 160));
        _host.RunFrames(2);
        Assert.Equal(0, _demo.FilledCount);
    }
}

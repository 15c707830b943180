using System.Numerics;
using Tessera.Desktop.Hosting;
using Tessera.Runtime.UI;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class LetterboxTests
{
    [Theory]
    // window w, h -> scale, origin x, origin y
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]     // wide window: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]     // tall window: bars above and below
    [InlineData(2160, 3840, 2f, 0, 0)]        // HiDPI-sized window
    public void Viewport_fits_and_centres_the_design_screen(float w, float h, float scale, float ox, float oy)
    {
        var box = new Letterbox(1080, 1920, w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Origin);
    }

    [Fact]
    public void Window_and_design_points_map_both_ways_with_y_flipped()
    {
        var box = new Letterbox(1080, 1920, 1080, 960);
        Assert.Equal(new Vector2(0, 1920), box.WindowToDesign(new Vector2(270, 0)));      // top-left of the viewport
        Assert.Equal(new Vector2(1080, 0), box.WindowToDesign(new Vector2(810, 960)));    // bottom-right
        var p = new Vector2(123, 456);
        var back = box.WindowToDesign(box.DesignToWindow(p))!.Value;
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    public void An_empty_window_maps_nothing(float w, float h)
    {
        var box = new Letterbox(1080, 1920, w, h);
        Assert.Equal(0, box.Scale);
        Assert.Null(box.WindowToDesign(new Vector2(10, 10)));
    }

    [Fact]
    public void Mouse_button_becomes_touch_phases_and_an_overlay_cancels_a_touch()
    {
        var feed = new PointerFeed();
        var a = new Vector2(100, 100);
        var b = new Vector2(120, 100);
        var seen = new[]
        {
            feed.Update(a, false, false), feed.Update(a, true, false), feed.Update(a, true, false),
            feed.Update(b, true, false), feed.Update(b, false, false), feed.Update(b, false, false),
            feed.Update(a, true, false), feed.Update(a, true, blocked: true), feed.Update(a, true, blocked: true),
        };
        Assert.Equal(new PointerPhase?[]
        {
            null, PointerPhase.Began, PointerPhase.Stationary, PointerPhase.Moved, PointerPhase.Ended, null,
            PointerPhase.Began, PointerPhase.Canceled, null,
        }, seen);
        Assert.False(feed.Down);
    }

    [Fact]
    public void World_view_round_trips_and_centres_the_camera()
    {
        var view = new WorldView { OrthographicSize = 10, Center = new Vector2(1, 2) };
        Assert.Equal(96, view.PixelsPerUnit);
        Assert.Equal(new Vector2(540, 960), view.WorldToScreen(new Vector2(1, 2)));
        Assert.Equal(new Vector2(540 + 96, 960 - 192), view.WorldToScreen(new Vector2(2, 0)));
        Assert.Equal(new Vector2(2, 0), view.ScreenToWorld(new Vector2(636, 768)));
    }
}

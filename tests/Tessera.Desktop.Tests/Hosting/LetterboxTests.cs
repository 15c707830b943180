using System.Numerics;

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

    [Theory]
    // window w, h -> design w, h, scale
    [InlineData(1280, 720, 1920, 1080, 2f / 3f)]   // 16:9 window: landscape screen, no bars
    [InlineData(1920, 1080, 1920, 1080, 1f)]
    [InlineData(540, 960, 1080, 1920, 0.5f)]
    [InlineData(800, 800, 1440, 1920, 800f / 1920f)] // square: portrait, stretched as far as 3:4
    [InlineData(1280, 800, 1920, 1200, 2f / 3f)]     // 16:10: taller
    [InlineData(1024, 768, 1920, 1440, 1024f / 1920f)] // 4:3: taller
    [InlineData(2560, 1080, 2520, 1080, 1f)]         // 64:27: wider, as far as 21:9
    [InlineData(800, 1280, 1200, 1920, 2f / 3f)]     // 10:16: wider
    [InlineData(1080, 2400, 1080, 2400, 1f)]         // 9:20: taller
    [InlineData(3000, 1000, 2520, 1080, 1000f / 1080f)] // 3:1: beyond 21:9, bars left and right
    public void A_wider_than_tall_window_gets_the_landscape_design_screen_stretched_to_its_shape(float w, float h, float dw, float dh, float scale)
    {
        var box = DesignScreen.For(w, h);
        Assert.Equal((dw, dh), (box.DesignWidth, box.DesignHeight));
        Assert.Equal(scale, box.Scale, 4);
    }
}

using Tessera.Desktop.Art;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests.Art;

/// <summary>The art painted for a magnified window, the repaint policy and the atlas spacing.</summary>
public sealed class ScaledArtTests
{
    private static readonly SpriteAtlasData One = ProceduralArt.Build();
    private static readonly SpriteAtlasData Two = ProceduralArt.Build(2f);

    /// <summary>Pixels of a sprite that are neither clear nor opaque: its anti-aliased rim.</summary>
    private static int SoftPixels(SpriteAtlasData atlas, string id)
    {
        var f = atlas.Frames[id];
        var soft = 0;
        for (var y = f.Y; y < f.Y + f.Height; y++)
        for (var x = f.X; x < f.X + f.Width; x++)
            if (atlas.At(x, y).A is > 8 and < 247) soft++;
        return soft;
    }

    /// <summary>
    /// Twice as large, a rim of one pixel has twice the pixels; a rim painted two pixels wide (a
    /// blurred enlargement) would have four times as many.
    /// </summary>
    [Theory]
    [InlineData("block_square_0")]
    [InlineData("button_rounded")]
    [InlineData("icon_play")]
    public void Art_painted_twice_as_large_keeps_edges_one_pixel_wide(string id)
    {
        Assert.Equal(One.Frames[id].Width * 2, Two.Frames[id].Width);
        Assert.Equal(One.Frames[id].Border * 2, Two.Frames[id].Border);
        var (one, two) = (SoftPixels(One, id), SoftPixels(Two, id));
        Assert.True(one > 0);
        Assert.InRange(two / (double)one, 1.6, 2.6);
    }

    [Fact]
    public void Sprites_sit_on_a_grid_with_room_that_keeps_small_mip_levels_apart()
    {
        const int s = ProceduralArt.SPACING;
        var frames = One.Frames.ToList();
        foreach (var (id, f) in frames) Assert.True(f.X % s == 0 && f.Y % s == 0, id);
        for (var i = 0; i < frames.Count; i++)
        for (var j = i + 1; j < frames.Count; j++)
        {
            var (a, b) = (frames[i].Value, frames[j].Value);
            var apart = a.X + a.Width + s <= b.X || b.X + b.Width + s <= a.X || a.Y + a.Height + s <= b.Y || b.Y + b.Height + s <= a.Y;
            Assert.True(apart, $"{frames[i].Key} is closer than {s} px to {frames[j].Key}");
        }
    }

    [Theory]
    // window pixels per design pixel -> art scale
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.01f, 1.25f)]
    [InlineData(1.3333f, 1.5f)]
    [InlineData(2f, 2f)]
    [InlineData(3.5f, 2f)]
    public void The_art_scale_follows_the_window_in_quarter_steps(float window, float art)
    {
        Assert.Equal(art, ArtScale.For(window));
    }

    [Fact]
    public void A_repaint_starts_at_once_for_the_first_size_and_after_a_new_size_has_settled()
    {
        var scale = new ArtScale();
        Assert.Equal(2f, scale.Update(2f, 0));      // a 4K window from the start
        scale.Painted(2f);
        Assert.Null(scale.Update(2f, 0.1));
        Assert.Null(scale.Update(1.3f, 1.0));      // being resized
        Assert.Null(scale.Update(1.0f, 1.2));
        Assert.Null(scale.Update(1.0f, 1.5));
        Assert.Equal(1f, scale.Update(1.0f, 1.65)); // held for the settle time
        scale.Painted(1f);
        Assert.Null(scale.Update(0.6f, 3));         // smaller windows share the design-size art
    }
}

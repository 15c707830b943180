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
    [InlineData(0.375f, 0.5f)] // the smallest window
    [InlineData(0.5f, 0.5f)]   // the default window
    [InlineData(0.6f, 0.75f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0f, 1f)]       // a minimised window keeps what it has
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
        Assert.Null(scale.Update(0.6f, 3));         // a smaller window gets smaller art, once settled
        Assert.Equal(0.75f, scale.Update(0.6f, 3.5));
    }

    [Theory]
    // window size -> the art painted before it opens
    [InlineData(540, 960, 0.5f)]    // the default window: half the portrait design screen
    [InlineData(200, 200, 0.5f)]    // opens at the portrait minimum, 405 x 720
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]    // landscape design screen at its own size
    [InlineData(2560, 1440, 1.5f)]
    public void The_first_art_is_painted_for_the_window_it_will_open(int width, int height, float art)
    {
        Assert.Equal(art, ArtScale.ForWindow(width, height));
    }

    private static readonly SpriteAtlasData Half = ProceduralArt.Build(0.5f);

    /// <summary>
    /// Half as large, a rim of one pixel has half the pixels (a rim blurred over two pixels would
    /// keep as many). A block's sides, which fall on pixel edges at full size, fall mid-pixel at half
    /// size: they are one soft ring, no wider.
    /// </summary>
    [Theory]
    [InlineData("button_rounded", false)]
    [InlineData("icon_play", false)]
    [InlineData("icon_star", false)]
    [InlineData("block_square_0", true)]
    public void Art_painted_at_half_size_keeps_edges_one_pixel_wide(string id, bool sidesOnPixelEdges)
    {
        var (full, half) = (One.Frames[id], Half.Frames[id]);
        Assert.Equal((full.Width / 2, full.Border / 2), (half.Width, half.Border));
        var soft = SoftPixels(Half, id);
        if (sidesOnPixelEdges) Assert.InRange(soft, 1, 2 * (half.Width + half.Height));
        else Assert.InRange(soft / (double)SoftPixels(One, id), 0.35, 0.65);
    }

    /// <summary>The packer tries squares a grid step apart: at most about a fifth of the atlas is left empty.</summary>
    [Fact]
    public void The_atlas_is_packed_tightly_at_every_scale()
    {
        foreach (var atlas in new[] { Half, One, Two })
        {
            var s = ProceduralArt.SPACING;
            long used = atlas.Frames.Values.Sum(f => (long)(f.Width + s) * (f.Height + s));
            var fill = used / (double)((long)atlas.Width * atlas.Height);
            Assert.True(fill > 0.75, $"scale {atlas.Scale}: {atlas.Width}² is {fill:P0} sprites and spacing");
        }
    }

    [Fact]
    public void The_half_size_atlas_has_under_half_the_pixels()
    {
        // Near a quarter: the packer's spacing does not shrink with the art.
        Assert.True((long)Half.Width * Half.Height < (long)One.Width * One.Height * 0.4, $"{Half.Width}² against {One.Width}²");
    }
}

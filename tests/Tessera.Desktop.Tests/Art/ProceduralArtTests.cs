namespace Tessera.Desktop.Tests.Art;

public sealed class ProceduralArtTests
{
    private static readonly SpriteAtlasData Atlas = ProceduralArt.Build();

    public static TheoryData<string> BlockIds()
    {
        var data = new TheoryData<string>();
        for (var c = 0; c < 6; c++) { data.Add($"block_square_{c}"); data.Add($"block_hex_{c}"); }
        foreach (var id in new[] { "cell_square_empty", "cell_square_empty2", "cell_hex_empty", "cell_hex_empty2" }) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(BlockIds))]
    public void Cells_and_blocks_are_opaque_inside_and_clear_in_the_corners(string id)
    {
        var f = Atlas.Frames[id];
        Assert.Equal(255, Atlas.At(f.X + f.Width / 2, f.Y + f.Height / 2).A);
        Assert.Equal(0, Atlas.At(f.X, f.Y).A);
        Assert.Equal(0, Atlas.At(f.X + f.Width - 1, f.Y + f.Height - 1).A);
    }

    [Fact]
    public void Hex_sprites_are_pointy_top()
    {
        var f = Atlas.Frames["block_hex_0"];
        int cx = f.X + f.Width / 2, cy = f.Y + f.Height / 2;
        // A vertex points up: the column through the centre reaches nearly the top edge…
        Assert.Equal(255, Atlas.At(cx, f.Y + 8).A);
        // …while a flat side is on the left: the middle row is filled almost to the edge,
        Assert.Equal(255, Atlas.At(f.X + 5, cy).A);
        // and a quarter in from the left near the top is outside the slanted edge.
        Assert.Equal(0, Atlas.At(f.X + f.Width / 4 - 8, f.Y + 8).A);
    }

    [Fact]
    public void The_six_colours_are_distinct_and_lit_from_the_top_left()
    {
        var centres = Enumerable.Range(0, 6).Select(c =>
        {
            var f = Atlas.Frames[$"block_square_{c}"];
            return Atlas.At(f.X + f.Width / 2, f.Y + f.Height * 3 / 4);
        }).ToList();
        Assert.Equal(6, centres.Distinct().Count());
        foreach (var c in Enumerable.Range(0, 6))
        {
            var f = Atlas.Frames[$"block_square_{c}"];
            var lit = Atlas.At(f.X + 8, f.Y + f.Height / 2);            // left rim
            var shaded = Atlas.At(f.X + f.Width - 9, f.Y + f.Height / 2); // right rim
            Assert.True(lit.R + lit.G + lit.B > shaded.R + shaded.G + shaded.B, $"colour {c}: bevel not lit from the left");
        }
    }

    [Fact]
    public void Frames_do_not_overlap_and_sliced_borders_fit()
    {
        var frames = Atlas.Frames.ToList();
        foreach (var (id, f) in frames)
        {
            Assert.True(f.X >= 0 && f.Y >= 0 && f.X + f.Width <= Atlas.Width && f.Y + f.Height <= Atlas.Height, id);
            Assert.True(f.Border * 2 < Math.Min(f.Width, f.Height), id);
        }
        for (var i = 0; i < frames.Count; i++)
        for (var j = i + 1; j < frames.Count; j++)
        {
            var (a, b) = (frames[i].Value, frames[j].Value);
            var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
            Assert.True(apart, $"{frames[i].Key} overlaps {frames[j].Key}");
        }
        Assert.True(Atlas.Frames["panel_rounded"].Border > 0);
        Assert.True(Atlas.Frames["button_rounded"].Border > 0);
    }
}

public sealed class LabelFaceTests
{
    private static readonly SpriteAtlasData Atlas = ProceduralArt.Build();

    /// <summary>
    /// The contrast rules of the UI kit assume the face under a label shades its tint within a known
    /// range; a repainted panel or button must stay inside it.
    /// </summary>
    [Theory]
    [InlineData("panel_rounded")]
    [InlineData("button_rounded")]
    public void The_face_under_a_label_shades_its_tint_within_the_kits_range(string id)
    {
        var f = Atlas.Frames[id];
        // Where a caption sits: the middle half across, the middle 60 % down (above the button's lip).
        for (var y = f.Y + f.Height / 5; y < f.Y + f.Height * 4 / 5; y++)
        for (var x = f.X + f.Width / 4; x < f.X + f.Width * 3 / 4; x++)
        {
            var p = Atlas.At(x, y);
            var shade = Math.Min(p.R, Math.Min(p.G, p.B)) / 255f;
            Assert.InRange(shade, UiKit.FACE_SHADE_MIN, UiKit.FACE_SHADE_MAX);
        }
    }
}

public sealed class ColourBlindMarkTests
{
    private static readonly SpriteAtlasData Atlas = ProceduralArt.Build();

    // The narrower side of a mark's opaque shape, as a share of its sprite.
    private static double ShapeShare(int colour)
    {
        var f = Atlas.Frames[$"glyph_{colour}"];
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (var y = 0; y < f.Height; y++)
        for (var x = 0; x < f.Width; x++)
        {
            if (Atlas.At(f.X + x, f.Y + y).A < 128) continue;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
            y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
        }
        return Math.Min(x1 - x0 + 1, y1 - y0 + 1) / (double)Math.Min(f.Width, f.Height);
    }

    [Theory]
    // window pixels per design pixel (405, 540 and 1080 px wide portrait windows; 720x405 landscape) x the sprite's design size
    [InlineData(0.375f, 16f)]   // a tray piece at the smallest window
    [InlineData(0.375f, 30f)]
    [InlineData(0.5f, 20f)]
    [InlineData(0.375f * 0.5625f, 24f)]
    [InlineData(1f, 8f)]
    public void Every_mark_is_drawn_6_px_across_or_more_however_small_its_piece(float windowScale, float designSize)
    {
        var drawn = SceneRenderer.MarkSize(new System.Numerics.Vector2(designSize, -designSize), windowScale);
        Assert.Equal(-drawn.X, drawn.Y);
        for (var colour = 0; colour < 6; colour++)
        {
            var across = drawn.X * windowScale * ShapeShare(colour);
            Assert.True(across >= 6, $"mark {colour}: {across:F1} px across");
        }
    }

    [Fact]
    public void A_mark_already_large_enough_is_drawn_as_it_is()
    {
        var size = new System.Numerics.Vector2(60, 60);
        Assert.Equal(size, SceneRenderer.MarkSize(size, 0.5f));
    }
}

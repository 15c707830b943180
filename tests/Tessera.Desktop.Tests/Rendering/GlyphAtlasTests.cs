/*
 * Checks the font sizes computed from an art scale, and the glyph atlases prepared from the font
 * files under the test output's Assets folder. The atlas test walks the code points the game lists
 * and compares each one's rectangle with the size of the trimmed atlas image. Both faces are
 * released in a finally block, so a failed assertion does not leave them loaded.
 */
using Raylib_cs;

namespace Tessera.Desktop.Tests.Rendering;

public sealed class GlyphAtlasTests
{
    private static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Between the bounds the sizes are 88 and 144 times the scale: 1.5 gives 132 and 216, while 3
    /// is held at 2 and gives 176 and 288.
    /// </summary>
    [Theory]
    // art scale -> glyph sizes (regular, bold)
    [InlineData(0.5f, 66, 108)]   // the default window: three quarters, never less
    [InlineData(0.75f, 66, 108)]
    [InlineData(1f, 88, 144)]
    [InlineData(1.5f, 132, 216)]
    [InlineData(3f, 176, 288)]    // at most twice
    public void Glyph_sizes_follow_the_art_scale_within_their_bounds(float scale, int regular, int bold) =>
        Assert.Equal((regular, bold), GameFonts.SizesFor(scale));

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_glyph_atlases_lose_their_empty_rows_but_keep_every_glyph_and_its_metrics(float scale)
    {
        var prepared = GameFonts.Prepare(AssetsDir, scale);
        try
        {
            Assert.True(prepared.Complete);
            foreach (var face in new[] { prepared.Regular!, prepared.Bold! })
            {
                var atlas = face.Atlas;
                Assert.Equal(0, atlas.Height % GameFonts.ATLAS_ROWS_STEP);
                foreach (var cp in GameFonts.Codepoints())
                {
                    var rec = Raylib.GetGlyphAtlasRec(face.Font, cp);
                    // The padding below the glyph must survive the cut too, so the last row used
                    // is Y + height + padding.
                    Assert.True(rec.Y + rec.Height + face.Font.GlyphPadding <= atlas.Height, $"U+{cp:X4} at {rec.Y}+{rec.Height} in {atlas.Height} rows");
                    Assert.True(rec.X + rec.Width <= atlas.Width, $"U+{cp:X4}");
                    var glyph = Raylib.GetGlyphInfo(face.Font, cp);
                    Assert.Equal(0, glyph.Image.Width); // drawn from the atlas: the glyph's own bitmap is freed
                    if (cp == 'W') Assert.True(glyph.AdvanceX > 0 && rec.Width > 0);
                }
            }
            // The bold face's power-of-two atlas was about half empty: its rows are cut.
            Assert.True(prepared.Bold!.Atlas.Height < prepared.Bold.Atlas.Width,
                $"{prepared.Bold.Atlas.Width}x{prepared.Bold.Atlas.Height}");
        }
        finally
        {
            GameFonts.Release(prepared.Regular);
            GameFonts.Release(prepared.Bold);
        }
    }
}

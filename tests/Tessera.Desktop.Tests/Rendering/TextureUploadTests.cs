/*
 * Proves that TextureUpload.Upload carries a whole mip chain to the graphics card, not just the
 * largest level. LevelsImage paints each level in its own colour, and DrawnAt draws the uploaded
 * texture shrunk into an off-screen target and reads a pixel back, so the colour tells which level
 * was sampled. The drawing runs inside RaylibWindow.With, because textures and render targets need
 * an open window.
 */
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Tessera.Desktop.Tests.Rendering;

[Collection(RaylibWindow.COLLECTION)]
public sealed class TextureUploadTests
{
    /// <summary>
    /// A 64-pixel image has seven levels (64, 32, 16, 8, 4, 2, 1), so a larger image would need
    /// more colours here.
    /// </summary>
    private static readonly Color[] LevelColours =
        [new(200, 40, 40, 255), new(40, 200, 40, 255), new(40, 40, 200, 255), new(200, 200, 40, 255), new(40, 200, 200, 255), new(200, 40, 200, 255), new(90, 90, 90, 255)];

    /// <summary>A 64 x 64 image whose every mip level is one solid colour of its own.</summary>
    private static unsafe Image LevelsImage(PixelFormat format)
    {
        var image = Raylib.GenImageColor(64, 64, Color.White);
        Raylib.ImageMipmaps(&image);
        // Converting can rebuild the mip levels and move the pixel data, so it comes before the
        // pointer is taken and the levels are painted.
        Raylib.ImageFormat(ref image, format);
        var bpp = format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        var p = (byte*)image.Data;
        // The levels lie back to back, largest first, so p runs on from one to the next without
        // being reset.
        for (int level = 0, side = 64; level < image.Mipmaps; level++, side /= 2)
        {
            var c = LevelColours[level];
            for (var i = 0; i < side * side; i++, p += bpp)
            {
                if (bpp == 4) { p[0] = c.R; p[1] = c.G; p[2] = c.B; p[3] = c.A; }
                else { p[0] = c.R; p[1] = (byte)(level == 0 ? 128 : 255); }
            }
        }
        return image;
    }

    /// <summary>Draws the texture at 1/2^level of its size into a black target and reads the middle pixel.</summary>
    private static Color DrawnAt(RenderTexture2D target, Texture2D texture, int level)
    {
        var side = 64f / (1 << level);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(0, 0, side, side), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // A render texture reads back bottom row first. Unflipped, level 1 would be sampled at row
        // 16 from the bottom, outside its 32-pixel square, and give black.
        Raylib.ImageFlipVertical(ref image);
        var c = Raylib.GetImageColor(image, (int)(side / 2), (int)(side / 2));
        Raylib.UnloadImage(image);
        return c;
    }

    [NeedsDisplayFact]
    public void Every_mip_level_reaches_the_texture_and_is_drawn_where_the_texture_is_minified()
    {
        RaylibWindow.With(64, 64, () =>
        {
            var target = Raylib.LoadRenderTexture(64, 64);
            try
            {
                // The sprite atlas: RGBA, each level sampled when drawn at its size.
                var rgba = LevelsImage(PixelFormat.UncompressedR8G8B8A8);
                var texture = TextureUpload.Upload(rgba);
                Raylib.UnloadImage(rgba);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Assert.Equal((64, 64, 7), (texture.Width, texture.Height, texture.Mipmaps));
                for (var level = 0; level <= 3; level++)
                {
                    var c = DrawnAt(target, texture, level);
                    var e = LevelColours[level];
                    // The colours of levels 0 to 3 differ by at least 160 in this sum, so 12
                    // allows for rounding but not for a neighbouring level.
                    Assert.True(Math.Abs(c.R - e.R) + Math.Abs(c.G - e.G) + Math.Abs(c.B - e.B) < 12, $"level {level}: drew {c}, its colour is {e}");
                }
                Raylib.UnloadTexture(texture);

                // The glyph atlases: gray-alpha, drawn as gray in every colour channel with its own alpha.
                var grayAlpha = LevelsImage(PixelFormat.UncompressedGrayAlpha);
                var glyphs = TextureUpload.Upload(grayAlpha);
                Raylib.UnloadImage(grayAlpha);
                Raylib.SetTextureFilter(glyphs, TextureFilter.Trilinear);
                var g = DrawnAt(target, glyphs, 0);
                // Level 0 has gray 200 and alpha 128, so over black it blends to 200 * 128 / 255 =
                // 100.
                var expected = LevelColours[0].R * 128 / 255;
                Assert.True(Math.Abs(g.R - expected) < 4 && g.R == g.G && g.G == g.B, $"gray-alpha drew {g}, expected gray {expected}");
                Raylib.UnloadTexture(glyphs);
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        });
    }
}

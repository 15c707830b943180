using System.Numerics;

namespace Tessera.Desktop.Art;

/// <summary>
/// The application's icon, drawn from the game's own art: four of the board's bevelled blocks (red,
/// gold, green, blue) in a two-by-two square on a rounded night-blue tile. Rendered at any size
/// from the block sprites of the atlas, for the window and for the installed icons.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon sizes installed with the game (pixels).</summary>
    public static readonly int[] InstalledSizes = [48, 128, 256];

    private static readonly int[] Colours = [0, 2, 3, 4];

    /// <summary>Straight-alpha RGBA8 pixels of a <paramref name="size"/> × <paramref name="size"/> icon, rows from the top.</summary>
    public static byte[] Render(SpriteAtlasData atlas, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var pixels = new byte[size * size * 4];
        var frames = Colours.Select(c => atlas.Frames[$"block_square_{c}"]).ToArray();
        var night = ShapesExtra.Rgb(0x242B5E);
        var deep = ShapesExtra.Rgb(0x141A3C);
        float s = size;
        var half = new Vector2(s / 2f);
        var blockSide = s * 0.39f;
        var gap = s * 0.03f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // The tile: a rounded square with a soft top-to-bottom shade.
            var tile = Shapes.RoundedBox(p, half, half - new Vector2(s * 0.02f), s * 0.2f);
            var colour = new Vector4(Vector3.Lerp(night, deep, p.Y / s), Shapes.Coverage(tile));
            // Four blocks around the centre.
            for (var k = 0; k < 4; k++)
            {
                var origin = half + new Vector2(k % 2 == 0 ? -blockSide - gap / 2 : gap / 2, k < 2 ? -blockSide - gap / 2 : gap / 2);
                var u = (p - origin) / blockSide;
                if (u.X < 0 || u.Y < 0 || u.X >= 1 || u.Y >= 1) continue;
                colour = ShapesExtra.Over(Sample(atlas, frames[k], u), colour);
            }
            var i = (y * size + x) * 4;
            pixels[i] = (byte)Math.Clamp(colour.X * 255f + 0.5f, 0, 255);
            pixels[i + 1] = (byte)Math.Clamp(colour.Y * 255f + 0.5f, 0, 255);
            pixels[i + 2] = (byte)Math.Clamp(colour.Z * 255f + 0.5f, 0, 255);
            pixels[i + 3] = (byte)Math.Clamp(colour.W * 255f + 0.5f, 0, 255);
        }
        return pixels;
    }

    // Bilinear sample of a frame at (u, v) in 0 … 1, straight alpha as 0 … 1 floats.
    private static Vector4 Sample(SpriteAtlasData atlas, SpriteFrame f, Vector2 uv)
    {
        var fx = Math.Clamp(uv.X * f.Width - 0.5f, 0, f.Width - 1);
        var fy = Math.Clamp(uv.Y * f.Height - 0.5f, 0, f.Height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, f.Width - 1), y1 = Math.Min(y0 + 1, f.Height - 1);
        float tx = fx - x0, ty = fy - y0;
        Vector4 At(int x, int y)
        {
            var (r, g, b, a) = atlas.At(f.X + x, f.Y + y);
            // Premultiplied for the blend, so transparent edges do not bleed dark.
            var al = a / 255f;
            return new Vector4(r / 255f * al, g / 255f * al, b / 255f * al, al);
        }
        var v = Vector4.Lerp(Vector4.Lerp(At(x0, y0), At(x1, y0), tx), Vector4.Lerp(At(x0, y1), At(x1, y1), tx), ty);
        return v.W > 1e-5f ? new Vector4(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W) : Vector4.Zero;
    }
}

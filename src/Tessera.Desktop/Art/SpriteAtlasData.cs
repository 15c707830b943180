namespace Tessera.Desktop.Art;

/// <summary>Where one sprite sits in the atlas, in atlas pixels, and its nine-slice borders (0 = not sliced).</summary>
public readonly record struct SpriteFrame(int X, int Y, int Width, int Height, int Border = 0);

/// <summary>
/// A generated atlas in memory: straight-alpha RGBA8 pixels, row by row from the top, and the frame
/// of every sprite id. Built without a window, so it can be checked headless.
/// </summary>
public sealed class SpriteAtlasData
{
    public SpriteAtlasData(int width, int height, float scale = 1f)
    {
        Width = width;
        Height = height;
        Scale = scale;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Atlas pixels per design pixel the sprites were painted at (frames and borders are in atlas pixels).</summary>
    public float Scale { get; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public Dictionary<string, SpriteFrame> Frames { get; } = new();

    /// <summary>The pixel at (x, y) as (r, g, b, a) bytes.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

/// <summary>
/// Paints every sprite of the game at start-up into one atlas: blocks (six colours, square and
/// pointy-top hexagonal, with bevel and shine), empty cells, board frames, a rounded panel and a
/// rounded button (white, so they take any tint; drawn nine-sliced), icons and effect particles.
/// Sizes suit a 1080 × 1920 design screen so nothing is magnified much; the host filters bilinearly.
/// </summary>
public static class ProceduralArt
{
    /// <summary>The six block colours, index = colour number.</summary>
    public static readonly Vector3[] BlockColors = UiKit.BlockColors.Select(c => new Vector3(c.R, c.G, c.B)).ToArray();

    /// <summary>Side of a square block sprite in pixels (a board cell is about 105 px on the design screen).</summary>
    public const int BlockSize = 128;
    /// <summary>Width and height of a pointy-top hex sprite (a regular hexagon).</summary>
    public const int HexWidth = 128, HexHeight = 148;

    private static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    private delegate Vector4 Painter(Vector2 p);

    /// <summary>Atlas pixels per sprite pixel the art is painted at, at most.</summary>
    public const float MAX_SCALE = 2f;

    private static readonly object PaintLock = new();

    /// <summary>
    /// Paints the atlas with every sprite <paramref name="scale"/> times its design size (1: a sprite
    /// pixel per design screen pixel), so a window showing the design screen magnified gets art
    /// painted for its real size, with one-pixel edges, instead of a blurred enlargement.
    /// </summary>
    public static SpriteAtlasData Build(float scale = 1f)
    {
        scale = Math.Clamp(scale, 0.25f, MAX_SCALE);
        var sprites = new List<(string Id, int W, int H, int Border, Painter Paint)>();
        for (var c = 0; c < BlockColors.Length; c++)
        {
            var col = BlockColors[c];
            sprites.Add(($"block_square_{c}", BlockSize, BlockSize, 0, SquareBlock(col)));
            sprites.Add(($"block_hex_{c}", HexWidth, HexHeight, 0, HexBlock(col)));
            sprites.Add(($"item_block_{c}", 64, 64, 0, Scaled(SquareBlock(col), 2f)));
        }
        sprites.Add(("cell_square_empty", BlockSize, BlockSize, 0, SquareCell(Hex(0x242D63))));
        sprites.Add(("cell_square_empty2", BlockSize, BlockSize, 0, SquareCell(Hex(0x1E2656))));
        sprites.Add(("cell_hex_empty", HexWidth, HexHeight, 0, HexCell(Hex(0x242D63))));
        sprites.Add(("cell_hex_empty2", HexWidth, HexHeight, 0, HexCell(Hex(0x1E2656))));
        sprites.Add(("board_square", 512, 512, 0, BoardFrame(false)));
        sprites.Add(("board_hex", 512, 444, 0, BoardFrame(true)));
        sprites.Add(("panel_rounded", 192, 192, 64, Panel));
        // Only a few rows between the borders: a short button never squashes (and so never blurs) its middle.
        sprites.Add(("button_rounded", 192, 152, 72, ButtonShape));
        sprites.Add(("icon_star", 128, 128, 0, Star));
        sprites.Add(("icon_play", 128, 128, 0, Play));
        sprites.Add(("icon_pause", 128, 128, 0, Pause));
        sprites.Add(("icon_coin", 128, 128, 0, Coin));
        sprites.Add(("icon_rotate", 128, 128, 0, Rotate));
        sprites.Add(("fx_dot", 64, 64, 0, SoftDot));
        sprites.Add(("fx_glow", 256, 256, 0, Glow));
        sprites.Add(("fx_shard", 48, 48, 0, Shard));
        sprites.Add(("white", 16, 16, 0, _ => Vector4.One));
        sprites.Add(("bg_gradient", 128, 512, 0, Background));
        foreach (var s in GameArt.Sprites()) sprites.Add((s.Id, s.W, s.H, s.Border, s.Paint.Invoke));
        foreach (var s in UiArt.Sprites()) sprites.Add((s.Id, s.W, s.H, s.Border, s.Paint.Invoke));
        foreach (var s in BoosterArt.Sprites()) sprites.Add((s.Id, s.W, s.H, s.Border, s.Paint.Invoke));
        // The painters' edges are one atlas pixel wide whatever the scale: one build at a time.
        lock (PaintLock)
        {
            Shapes.PixelScale = scale;
            try { return Pack(sprites, scale); }
            finally { Shapes.PixelScale = 1f; }
        }
    }

    /// <summary>
    /// Sprite origins sit on multiples of this, with at least this much room between sprites (half of
    /// it filled with each sprite's edge pixels): the mip levels a small window samples (down to a
    /// sixteenth) still keep every sprite apart, so none bleeds into its neighbour.
    /// </summary>
    internal const int SPACING = 16;

    private static SpriteAtlasData Pack(List<(string Id, int W, int H, int Border, Painter Paint)> sprites, float scale)
    {
        var sized = sprites
            .Select(s => (s.Id, W: Math.Max(1, (int)MathF.Round(s.W * scale)), H: Math.Max(1, (int)MathF.Round(s.H * scale)),
                Border: (int)MathF.Round(s.Border * scale), s.Paint))
            .OrderByDescending(s => s.H).ToList();
        static int Up(int v) => (v + SPACING - 1) / SPACING * SPACING;
        var area = sized.Sum(s => (long)Up(s.W + SPACING) * Up(s.H + SPACING));
        var size = Math.Max(256, Up((int)Math.Sqrt(area)));
        while (true)
        {
            int x = SPACING, y = SPACING, shelf = 0;
            var placed = new List<(string Id, int X, int Y, int W, int H, int Border, Painter Paint)>();
            foreach (var s in sized)
            {
                if (x + s.W + SPACING > size) { x = SPACING; y = Up(y + shelf + SPACING); shelf = 0; }
                if (y + s.H + SPACING > size) break;
                placed.Add((s.Id, x, y, s.W, s.H, s.Border, s.Paint));
                x = Up(x + s.W + SPACING);
                shelf = Math.Max(shelf, s.H);
            }
            // The next square up is tried, a grid step at a time: a coarse step leaves a third of the atlas empty.
            if (placed.Count < sized.Count) { size += SPACING; continue; }
            var atlas = new SpriteAtlasData(size, size, scale);
            foreach (var s in placed) atlas.Frames[s.Id] = new SpriteFrame(s.X, s.Y, s.W, s.H, s.Border);
            // Sprites do not overlap (spacing included), so they are painted side by side: the cores
            // stay busy while each new painter is being compiled.
            Parallel.ForEach(placed, s => Paint(atlas, s.X, s.Y, s.W, s.H, scale, s.Paint));
            return atlas;
        }
    }

    /// <summary>
    /// Paints a sprite, sampling its painter at design pixel centres (<paramref name="scale"/> atlas
    /// pixels each), and extrudes its edge pixels half the spacing into its surroundings, so filtering
    /// at the border of a stretched or minified sprite never mixes in the empty space or a neighbour.
    /// </summary>
    private static void Paint(SpriteAtlasData atlas, int ox, int oy, int w, int h, float scale, Painter paint)
    {
        const int extrude = SPACING / 2;
        var px = atlas.Pixels;
        // Rows are independent: paint them in parallel to keep start-up short.
        Parallel.For(-extrude, h + extrude, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (j) =>
        {
            for (var i = -extrude; i < w + extrude; i++)
            {
                var p = new Vector2(Math.Clamp(i, 0, w - 1) + 0.5f, Math.Clamp(j, 0, h - 1) + 0.5f) / scale;
                var c = Vector4.Clamp(paint(p), Vector4.Zero, Vector4.One);
                if (i < 0 || j < 0 || i >= w || j >= h) c = Dither(c, i, j, 0);
                else c = Dither(c, i, j, 1);
                var k = ((oy + j) * atlas.Width + ox + i) * 4;
                px[k] = (byte)(c.X * 255 + 0.5f);
                px[k + 1] = (byte)(c.Y * 255 + 0.5f);
                px[k + 2] = (byte)(c.Z * 255 + 0.5f);
                px[k + 3] = (byte)(c.W * 255 + 0.5f);
            }
        });
    }

    /// <summary>Ordered dither of ±half a level: smooth dark gradients show no 8-bit bands.</summary>
    private static Vector4 Dither(Vector4 c, int x, int y, float strength)
    {
        if (strength <= 0) return c;
        ReadOnlySpan<float> bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        var d = (bayer[(y & 3) * 4 + (x & 3)] / 16f - 0.47f) / 255f * strength;
        return new Vector4(c.X + d, c.Y + d, c.Z + d, c.W);
    }

    // ---- blocks and cells ----

    private static Painter SquareBlock(Vector3 col)
    {
        const float s = BlockSize, m = 3f;
        float Sdf(Vector2 p) => Shapes.RoundedBox(p, new Vector2(s / 2), new Vector2(s / 2 - m), s * 0.16f);
        return p => Beveled(p, Sdf, col, s, s * 0.11f, raised: true);
    }

    private static Painter HexBlock(Vector3 col)
    {
        var r = HexHeight / 2f - 3f;
        var round = 12f;
        var hex = Shapes.PointyHex(new Vector2(HexWidth / 2f, HexHeight / 2f), r - round / MathF.Cos(MathF.PI / 6));
        float Sdf(Vector2 p) => Shapes.Polygon(p, hex) - round;
        return p => Beveled(p, Sdf, col, HexHeight, HexWidth * 0.1f, raised: true);
    }

    private static Painter SquareCell(Vector3 col)
    {
        const float s = BlockSize, m = 5f;
        float Sdf(Vector2 p) => Shapes.RoundedBox(p, new Vector2(s / 2), new Vector2(s / 2 - m), s * 0.14f);
        return p => Beveled(p, Sdf, col, s, 7f, raised: false);
    }

    private static Painter HexCell(Vector3 col)
    {
        var r = HexHeight / 2f - 5f;
        var round = 10f;
        var hex = Shapes.PointyHex(new Vector2(HexWidth / 2f, HexHeight / 2f), r - round / MathF.Cos(MathF.PI / 6));
        float Sdf(Vector2 p) => Shapes.Polygon(p, hex) - round;
        return p => Beveled(p, Sdf, col, HexHeight, 7f, raised: false);
    }

    /// <summary>
    /// A shape with a chamfered rim lit from the top left: raised rims are bright on the lit side
    /// and dark on the other, with a glossy highlight on the face; recessed ones the other way round.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Beveled(Vector2 p, Func<Vector2, float> sdf, Vector3 col, float height, float bevel, bool raised) =>
        ShapesExtra.Bevel(p, sdf, col, height, bevel, raised);

    private static Painter Scaled(Painter painter, float factor) => p => painter(p * factor);

    private static Painter BoardFrame(bool hex)
    {
        var fill = Hex(0x111738);
        var edge = Hex(0x3A4790);
        Func<Vector2, float> sdf;
        if (hex)
        {
            // The hex board's outline is a flat-top hexagon (its cells are pointy-top).
            var pts = new Vector2[6];
            for (var i = 0; i < 6; i++)
            {
                var a = MathF.PI / 180f * (60 * i);
                pts[i] = new Vector2(256, 222) + new Vector2(MathF.Cos(a) * 246, MathF.Sin(a) * 212);
            }
            sdf = p => Shapes.Polygon(p, pts);
        }
        else sdf = p => Shapes.RoundedBox(p, new Vector2(256), new Vector2(250), 34);
        return p =>
        {
            var d = sdf(p);
            if (d > 2) return new Vector4(fill, 0);
            var inside = -d;
            var border = 1 - Shapes.SmoothStep(2f, 4f, inside);
            var shadow = Shapes.SmoothStep(0, 40, inside);
            var c = Vector3.Lerp(edge, fill * (0.75f + 0.25f * shadow), 1 - border);
            return new Vector4(c, Shapes.Coverage(d) * 0.96f);
        };
    }

    // ---- panels and buttons (white; tinted when drawn) ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Panel(Vector2 p)
    {
        var d = Shapes.RoundedBox(p, new Vector2(96), new Vector2(92), 44);
        if (d > 2) return new Vector4(1, 1, 1, 0);
        var inside = -d;
        var shade = 1f - 0.1f * (p.Y / 192f);
        var rim = 1 - Shapes.SmoothStep(1.5f, 3.5f, inside);
        var c = new Vector3(shade) + new Vector3(0.08f * rim);
        return new Vector4(c, Shapes.Coverage(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 ButtonShape(Vector2 p)
    {
        const float lip = 14, w = 192, h = 152;
        var body = Shapes.RoundedBox(p, new Vector2(w / 2, h / 2), new Vector2(w / 2 - 4, h / 2 - 4), 52);
        if (body > 2) return new Vector4(1, 1, 1, 0);
        // The face is a little wider than the body so the darker lip shows only along the bottom.
        var face = Shapes.RoundedBox(p, new Vector2(w / 2, h / 2 - lip / 2), new Vector2(w / 2 - 1, h / 2 - 4 - lip / 2), 52);
        var lipColor = new Vector3(0.62f);
        var v = Math.Clamp((p.Y - 4) / (h - 8 - lip), 0f, 1f);
        // Lighter at the top with a soft gloss over the upper third.
        var c = new Vector3(1.0f - 0.12f * v) + new Vector3(0.08f * (1 - Shapes.SmoothStep(0.2f, 0.45f, v)));
        c = Vector3.Lerp(lipColor, c, Shapes.Coverage(face));
        return new Vector4(c, Shapes.Coverage(body));
    }

    // ---- icons (white unless they have a colour of their own) ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Star(Vector2 p)
    {
        // A slightly smaller star grown by 4 px: the same size with softly rounded points.
        var pts = Shapes.Star(new Vector2(64, 68), 54, 23);
        var d = Shapes.Polygon(p, pts) - 4;
        var shade = 1f - 0.15f * (p.Y / 128f);
        return new Vector4(new Vector3(shade), Shapes.Coverage(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Play(Vector2 p)
    {
        Span<Vector2> tri = stackalloc Vector2[] { new(40, 26), new(106, 64), new(40, 102) };
        var d = Shapes.Polygon(p, tri) - 8;
        return new Vector4(1, 1, 1, Shapes.Coverage(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Pause(Vector2 p)
    {
        var a = Shapes.RoundedBox(p, new Vector2(44, 64), new Vector2(14, 44), 8);
        var b = Shapes.RoundedBox(p, new Vector2(84, 64), new Vector2(14, 44), 8);
        return new Vector4(1, 1, 1, Shapes.Coverage(MathF.Min(a, b)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Coin(Vector2 p)
    {
        var c0 = new Vector2(64);
        var d = Shapes.Circle(p, c0, 58);
        if (d > 2) return new Vector4(Hex(0xFECA57), 0);
        var gold = Hex(0xFECA57);
        var dark = Hex(0xD99A1E);
        var inner = Shapes.Circle(p, c0, 42);
        Vector3 c = inner < 0 ? Vector3.Lerp(gold * 1.05f, dark, p.Y / 128f * 0.6f) : Vector3.Lerp(dark, gold, 0.3f);
        var ring = MathF.Abs(inner) < 3 ? 1f : 0f;
        c = Vector3.Lerp(c, dark * 0.85f, ring * 0.7f);
        var q = (p - new Vector2(48, 42)) / new Vector2(20, 12);
        c = Vector3.Lerp(c, Vector3.One, (1 - Shapes.SmoothStep(0.5f, 1f, q.Length())) * 0.5f);
        return new Vector4(c, Shapes.Coverage(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Rotate(Vector2 p)
    {
        // A clockwise arrow: a ring open just after twelve o'clock, the head at the top pointing right.
        var c0 = new Vector2(64, 68);
        var ring = MathF.Abs(Shapes.Circle(p, c0, 36)) - 8;
        var angle = MathF.Atan2(p.Y - c0.Y, p.X - c0.X) * 180 / MathF.PI;
        if (angle > -90 && angle < -35) ring = MathF.Max(ring, 4);
        Span<Vector2> head = stackalloc Vector2[] { new(60, 10), new(94, 32), new(60, 54) };
        var d = MathF.Min(ring, Shapes.Polygon(p, head) - 2);
        return new Vector4(1, 1, 1, Shapes.Coverage(d));
    }

    // ---- effects ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 SoftDot(Vector2 p)
    {
        var r = (p - new Vector2(32)).Length() / 30f;
        var a = MathF.Pow(Math.Clamp(1 - r, 0, 1), 1.6f);
        return new Vector4(1, 1, 1, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Glow(Vector2 p)
    {
        var r = (p - new Vector2(128)).Length() / 126f;
        var a = MathF.Pow(Math.Clamp(1 - r, 0, 1), 2.2f);
        return new Vector4(1, 1, 1, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Shard(Vector2 p)
    {
        Span<Vector2> pts = stackalloc Vector2[] { new(24, 3), new(40, 24), new(24, 45), new(8, 24) };
        var d = Shapes.Polygon(p, pts);
        var shade = p.X < 24 ? 1f : 0.8f;
        return new Vector4(new Vector3(shade), Shapes.Coverage(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Background(Vector2 p)
    {
        var v = p.Y / 512f;
        var top = Hex(0x26337A);
        var mid = Hex(0x141B47);
        var bottom = Hex(0x0A0D26);
        var c = v < 0.5f ? Vector3.Lerp(top, mid, v / 0.5f) : Vector3.Lerp(mid, bottom, (v - 0.5f) / 0.5f);
        return new Vector4(c, 1);
    }

    private static Vector3 Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}

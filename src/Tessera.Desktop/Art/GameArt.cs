using System.Numerics;
using System.Runtime.CompilerServices;
using static Tessera.Desktop.Art.ShapesExtra;

namespace Tessera.Desktop.Art;

/// <summary>
/// The play screen's pictures beyond the plain blocks: the extra cell looks (dead, colourful, bomb
/// highlight, tutorial overlay, clear flash) for both cell shapes, the items blocks carry (dynamite and
/// its warning ring, stopwatch, four gems) and the effect pictures (confetti, the two explosions).
/// Cell looks have the block sprites' sizes so they line up when swapped in.
/// </summary>
internal static class GameArt
{
    private const int S = ProceduralArt.BlockSize, HW = ProceduralArt.HexWidth, HH = ProceduralArt.HexHeight;

    public static List<(string Id, int W, int H, int Border, Func<Vector2, Vector4> Paint)> Sprites()
    {
        var list = new List<(string, int, int, int, Func<Vector2, Vector4>)>();
        foreach (var hex in new[] { false, true })
        {
            var kind = hex ? "hex" : "square";
            int w = hex ? HW : S, h = hex ? HH : S;
            list.Add(($"cell_{kind}_dead", w, h, 0, DeadBlock(hex)));
            list.Add(($"cell_{kind}_colorful", w, h, 0, ColorfulBlock(hex)));
            list.Add(($"cell_{kind}_highlight", w, h, 0, Highlight(hex)));
            list.Add(($"cell_{kind}_overlay", w, h, 0, Overlay(hex)));
            list.Add(($"cell_{kind}_clear_flash", w, h, 0, ClearFlash(hex)));
        }
        list.Add(("item_bomb_0", 128, 128, 0, Dynamite));
        list.Add(("item_bomb_warning", 128, 128, 0, WarningRing));
        list.Add(("item_clock_0", 128, 128, 0, Stopwatch));
        for (var k = 0; k < Gems.Length; k++) list.Add(($"item_diamond_{k}", 128, 128, 0, Gem(Gems[k])));
        list.Add(("fx_confetti", 32, 48, 0, Confetti));
        list.Add(("fx_dynamite_explode", 256, 256, 0, DynamiteBurst));
        list.Add(("fx_bomb_explode", 256, 256, 0, BombBurst()));
        for (var k = 0; k < GlyphShapes.Length; k++) list.Add(($"glyph_{k}", 64, 64, 0, Glyph(GlyphShapes[k])));
        return list;
    }

    // ---- colour-blind glyphs ----

    /// <summary>
    /// One shape per block colour, so no information is colour alone: circle, triangle, square, plus,
    /// diamond, star (colours 0 … 5). Each is white with a dark rim, readable on every block colour.
    /// </summary>
    private static readonly Func<Vector2, float>[] GlyphShapes =
    {
        p => Shapes.Circle(p, new Vector2(32), 17),
        p => Shapes.Polygon(p, GlyphTriangle),
        p => Shapes.RoundedBox(p, new Vector2(32), new Vector2(15), 3),
        p => MathF.Min(Shapes.RoundedBox(p, new Vector2(32), new Vector2(19, 6.5f), 2), Shapes.RoundedBox(p, new Vector2(32), new Vector2(6.5f, 19), 2)),
        p => Shapes.Polygon(p, GlyphDiamond),
        p => Shapes.Polygon(p, GlyphStar),
    };

    private static readonly Vector2[] GlyphTriangle = Regular(new Vector2(32, 35), 21, 3, -90);
    private static readonly Vector2[] GlyphDiamond = Regular(new Vector2(32), 21, 4, -90);
    private static readonly Vector2[] GlyphStar = StarPoints(new Vector2(32, 33), 22, 9.5f, 5);

    private static Func<Vector2, Vector4> Glyph(Func<Vector2, float> shape) => p =>
    {
        var d = shape(p);
        var rim = new Vector4(Night * 0.6f, 0.85f * Shapes.Coverage(d - 4f));
        return Over(new Vector4(1, 1, 1, Shapes.Coverage(d)), rim);
    };

    // ---- cell looks ----

    /// <summary>The outline of a block of either cell shape, inset by <paramref name="margin"/> pixels.</summary>
    internal static Func<Vector2, float> CellShape(bool hex, float margin)
    {
        if (!hex)
        {
            var round = S * 0.16f;
            return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Shapes.RoundedBox(p, new Vector2(S / 2f), new Vector2(S / 2f - margin), round);
        }
        const float hexRound = 12f;
        var pts = Shapes.PointyHex(new Vector2(HW / 2f, HH / 2f), HH / 2f - margin - hexRound / MathF.Cos(MathF.PI / 6));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Shapes.Polygon(p, pts) - hexRound;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Height(bool hex) => hex ? HH : S;

    /// <summary>A block turned to grey stone with a crack across it: the look of a lost board.</summary>
    private static Func<Vector2, Vector4> DeadBlock(bool hex)
    {
        var sdf = CellShape(hex, 3);
        var stone = Rgb(0x5C6384);
        var dy = hex ? 10f : 0f;
        Vector2[] crack = [new(34, 26 + dy), new(50, 48 + dy), new(45, 66 + dy), new(66, 84 + dy), new(78, 82 + dy), new(96, 104 + dy)];
        Vector2[] branch = [new(66, 84 + dy), new(70, 104 + dy)];
        var height = Height(hex);
        Func<Vector2, Vector3> stoneColor = _ => stone;
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var c = Bevel(p, sdf, stoneColor, height, height * 0.1f, raised: true, gloss: 0.12f);
            if (c.W <= 0) return c;
            var line = MathF.Min(Polyline(p, crack), Polyline(p, branch));
            // A dark groove with a lit lower lip, kept inside the face.
            var inFace = Shapes.SmoothStep(8, 14, -sdf(p));
            var groove = (1 - Shapes.SmoothStep(0.8f, 2.2f, line)) * inFace;
            var lip = (1 - Shapes.SmoothStep(0.5f, 1.8f, Polyline(p - new Vector2(0, 2), crack))) * inFace;
            var rgb = new Vector3(c.X, c.Y, c.Z);
            rgb = Vector3.Lerp(rgb, Vector3.Lerp(stone, Vector3.One, 0.35f), lip * 0.6f);
            rgb = Vector3.Lerp(rgb, stone * 0.42f, groove);
            return new Vector4(rgb, c.W);
        };
    }

    /// <summary>A block whose face runs through all six block colours along the diagonal.</summary>
    private static Func<Vector2, Vector4> ColorfulBlock(bool hex)
    {
        var sdf = CellShape(hex, 3);
        var height = Height(hex);
        var width = (float)(hex ? HW : S);
        var cols = ProceduralArt.BlockColors;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Vector3 Hue(Vector2 p)
        {
            var t = Math.Clamp((p.X + p.Y - 12) / (width + height - 24), 0f, 1f) * (cols.Length - 1);
            var i = Math.Min((int)t, cols.Length - 2);
            return Vector3.Lerp(cols[i], cols[i + 1], Shapes.SmoothStep(0, 1, t - i));
        }
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Bevel(p, sdf, Hue, height, height * 0.1f, raised: true);
    }

    /// <summary>White (tintable) glowing rim of a cell with a faint fill: the cells the bomb booster will clear.</summary>
    private static Func<Vector2, Vector4> Highlight(bool hex)
    {
        var sdf = CellShape(hex, 8);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = sdf(p);
            var glow = (1 - Shapes.SmoothStep(0, 8, d)) * 0.55f;
            var rim = 1 - Shapes.SmoothStep(3, 9, -d);
            var a = MathF.Max(Shapes.Coverage(d) * MathF.Max(0.28f, rim), d > 0 ? glow : 0);
            return new Vector4(1, 1, 1, a);
        };
    }

    /// <summary>
    /// A dark veil over a whole cell for the tutorial's inactive cells. It fills the cell to its edges
    /// so veils on neighbouring cells join into one dark area.
    /// </summary>
    private static Func<Vector2, Vector4> Overlay(bool hex)
    {
        var veil = Rgb(0x0A0E28);
        if (!hex) return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_) => new Vector4(veil, 0.74f);
        var pts = Shapes.PointyHex(new Vector2(HW / 2f, HH / 2f), HH / 2f);
        // Half a pixel of growth closes the seam between neighbouring veils.
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => new Vector4(veil, 0.74f * Shapes.Coverage(Shapes.Polygon(p, pts) - 0.5f));
    }

    /// <summary>A white block shape, brightest at its rim: the flash of a clearing line (tintable).</summary>
    private static Func<Vector2, Vector4> ClearFlash(bool hex)
    {
        var sdf = CellShape(hex, 3);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = sdf(p);
            var rim = 1 - Shapes.SmoothStep(0, 26, -d);
            return new Vector4(1, 1, 1, Shapes.Coverage(d) * (0.72f + 0.28f * rim));
        };
    }

    // ---- items ----

    /// <summary>
    /// A bundle of three dynamite sticks tied with a dark band (the countdown number sits on the band),
    /// a fuse and a spark. Drawn upright: the dynamite does not spin.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Dynamite(Vector2 p)
    {
        var red = Rgb(0xE0383C);
        var dark = Night;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Stick(Vector2 q, float cx) => Shapes.RoundedBox(q, new Vector2(cx, 76), new Vector2(13, 38), 6);
        var sticks = MathF.Min(Stick(p, 40), MathF.Min(Stick(p, 64), Stick(p, 88)));
        var band = Shapes.RoundedBox(p, new Vector2(64, 78), new Vector2(41, 15), 5);
        var body = MathF.Min(sticks, band);
        Vector2[] fuse = [new(64, 40), new(63, 31), new(67, 23), new(75, 17), new(84, 15)];
        var fuseD = Polyline(p, fuse) - 2.6f;
        var spark = Shapes.Polygon(p, SparkPts) - 1.5f;
        var sparkGlow = 1 - Shapes.SmoothStep(0, 16, (p - new Vector2(86, 14)).Length());

        // Outline first, then the parts over it.
        var outline = MathF.Min(body, fuseD) - 2.5f;
        var result = new Vector4(dark, Shapes.Coverage(outline) * 0.9f);
        result = Over(new Vector4(Rgb(0xFFE27A), sparkGlow * sparkGlow * 0.8f), result);
        if (sticks < 1)
        {
            var cx = p.X < 52 ? 40f : p.X < 76 ? 64f : 88f;
            var u = (p.X - cx) / 13f;
            var shade = 1.12f - 0.5f * u * u;
            var c = red * shade;
            c = Vector3.Lerp(c, Vector3.One, (1 - Shapes.SmoothStep(0.1f, 0.3f, MathF.Abs(u + 0.45f))) * 0.45f);
            // Paper ends: a slightly darker cap on each stick.
            if (p.Y < 46) c *= 0.78f;
            c = Vector3.Lerp(c, c * 0.55f, 1 - Shapes.SmoothStep(0.5f, 1.5f, -sticks));
            result = Over(new Vector4(c, Shapes.Coverage(sticks)), result);
        }
        var bandCol = Vector3.Lerp(Rgb(0x3A2A44), Rgb(0x221A30), (p.Y - 63) / 30f);
        result = Over(new Vector4(bandCol, Shapes.Coverage(band)), result);
        result = Over(new Vector4(Rgb(0xD8C29A) * (1.05f - 0.2f * (p.Y / 40f)), Shapes.Coverage(fuseD)), result);
        var sparkCol = Vector3.Lerp(Vector3.One, Rgb(0xFFD24A), Shapes.SmoothStep(2, 10, (p - new Vector2(86, 14)).Length()));
        result = Over(new Vector4(sparkCol, Shapes.Coverage(spark)), result);
        return result;
    }

    private static readonly Vector2[] SparkPts = StarPoints(new Vector2(86, 14), 13, 4, 8, -90);

    /// <summary>A white ring with a soft glow (tinted red and pulsed when the dynamite is about to go off).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 WarningRing(Vector2 p)
    {
        var d = MathF.Abs((p - new Vector2(64)).Length() - 53) - 5;
        var glow = (1 - Shapes.SmoothStep(0, 9, d)) * 0.5f;
        return new Vector4(1, 1, 1, MathF.Max(Shapes.Coverage(d), glow));
    }

    /// <summary>A stopwatch: steel case with a crown and a side button, cream face, ticks and two hands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Stopwatch(Vector2 p)
    {
        var c = new Vector2(64, 72);
        var steelLight = Rgb(0xEEF1FA);
        var steelDark = Rgb(0x7A84AE);
        var q = p - c;
        var r = q.Length();
        var caseD = r - 48;
        var crown = MathF.Min(Shapes.RoundedBox(p, new Vector2(64, 15), new Vector2(12, 6), 4),
                              Shapes.RoundedBox(p, new Vector2(64, 24), new Vector2(5, 6), 2));
        var side = Shapes.RoundedBox(Turn(p, c + Dir(-45) * 50, -45), c + Dir(-45) * 50, new Vector2(7, 5), 2);
        var all = MathF.Min(caseD, MathF.Min(crown, side));

        var result = new Vector4(Night, Shapes.Coverage(all - 2.5f) * 0.9f);
        // Buttons and case are steel, lit from the top left.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Vector3 Steel(Vector2 n, float lift)
        {
            var lit = Math.Clamp(Vector2.Dot(n, LightDir) * 0.5f + 0.5f + lift, 0, 1);
            return Vector3.Lerp(steelDark, steelLight, lit);
        }
        result = Over(new Vector4(Steel(new Vector2(0, -1), 0.1f - (p.Y - 9) / 40f), Shapes.Coverage(MathF.Min(crown, side))), result);
        if (r < 49)
        {
            var n = r > 1e-3f ? q / r : Vector2.Zero;
            var rimCol = Steel(n, 0);
            var face = Rgb(0xFDFBF3) * (1.02f - 0.1f * Math.Clamp(Vector2.Dot(q, new Vector2(0.6f, 0.8f)) / 40f, -1, 1));
            var inner = r - 38;
            var col = Vector3.Lerp(rimCol, face, Shapes.Coverage(inner));
            // A thin dark line between rim and face.
            col = Vector3.Lerp(col, steelDark * 0.7f, 1 - Shapes.SmoothStep(0.6f, 1.8f, MathF.Abs(inner)));
            if (inner < 0)
            {
                var ticks = float.MaxValue;
                for (var i = 0; i < 12; i++)
                {
                    var dir = Dir(i * 30);
                    var len = i % 3 == 0 ? 8f : 4f;
                    ticks = MathF.Min(ticks, Segment(p, c + dir * (33 - len), c + dir * 33) - (i % 3 == 0 ? 2f : 1.3f));
                }
                var hands = MathF.Min(Segment(p, c, c + new Vector2(0, -27)) - 3f, Segment(p, c, c + Dir(20) * 19) - 3.4f);
                col = Vector3.Lerp(col, Night, Shapes.Coverage(MathF.Min(ticks, hands)));
                col = Vector3.Lerp(col, Rgb(0xE84A5F), Shapes.Coverage(r - 5.5f));
                // A soft glint on the glass.
                var g = (p - new Vector2(48, 56)) / new Vector2(18, 10);
                col = Vector3.Lerp(col, Vector3.One, (1 - Shapes.SmoothStep(0.5f, 1f, g.Length())) * 0.5f);
            }
            result = Over(new Vector4(col, Shapes.Coverage(caseD)), result);
        }
        return result;
    }

    private static readonly (Vector3 Color, Vector2[] Outline, float Table, Vector2 Center)[] Gems =
    {
        // 0 sapphire: a classic brilliant seen from the side, flat crown on top.
        (Rgb(0x2F7DF0), [new(14, 46), new(38, 20), new(90, 20), new(114, 46), new(64, 112)], 0.5f, new Vector2(64, 44)),
        // 1 ruby: a round brilliant from above.
        (Rgb(0xE9344E), Regular(new Vector2(64), 52, 16, -90 + 11.25f), 0.56f, new Vector2(64)),
        // 2 emerald: the emerald cut, an octagon with long sides.
        (Rgb(0x17C48C), [new(40, 12), new(88, 12), new(104, 28), new(104, 100), new(88, 116), new(40, 116), new(24, 100), new(24, 28)], 0.56f, new Vector2(64)),
        // 3 topaz: a rounded triangle (trillion cut).
        (Rgb(0xFFAE1F), TrillionOutline(), 0.5f, new Vector2(64, 72)),
    };

    private static Vector2[] TrillionOutline()
    {
        var c = new Vector2(64, 72);
        var pts = new List<Vector2>();
        for (var i = 0; i < 3; i++)
        {
            var a = -90 + 120 * i;
            pts.Add(c + Dir(a) * 60);
            pts.Add(c + Dir(a + 60) * 40);
        }
        return pts.ToArray();
    }

    /// <summary>
    /// A cut gem: the outline, a table (the outline shrunk towards the centre) and facets between their
    /// corners; each facet is lit by how it faces the light, with thin bright facet edges and a sparkle.
    /// </summary>
    private static Func<Vector2, Vector4> Gem((Vector3 Color, Vector2[] Outline, float Table, Vector2 Center) gem)
    {
        var (col, outline, tableScale, c) = gem;
        var n = outline.Length;
        var table = outline.Select(v => c + (v - c) * tableScale).ToArray();
        var angles = outline.Select(v => Degrees(v - c)).ToArray();
        var sparkle = StarPoints(table[0] + (c - table[0]) * 0.25f + new Vector2(-4, 0), 14, 2.5f, 4, -90);
        var darkCol = col * 0.35f;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Vector3 Ramp(float b) => b < 1 ? Vector3.Lerp(darkCol, col, b) : Vector3.Lerp(col, Vector3.One, MathF.Min(b - 1, 1));
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var d = Shapes.Polygon(p, outline);
            var outer = new Vector4(Night, Shapes.Coverage(d - 2.5f) * 0.85f);
            if (d > 1) return outer;
            var dt = Shapes.Polygon(p, table);
            Vector3 rgb;
            if (dt < 0)
            {
                // The table: bright, lighter towards the top left.
                var t = Vector2.Dot(p - c, LightDir) / 40f;
                rgb = Ramp(1.15f + 0.3f * t);
            }
            else
            {
                // Which facet: the wedge between two neighbouring corner directions.
                var a = Degrees(p - c);
                var k = 0;
                for (var i = 0; i < n; i++)
                {
                    var a0 = angles[i];
                    var span = (((angles[(i + 1) % n] - a0) % 360) + 360) % 360;
                    var rel = (((a - a0) % 360) + 360) % 360;
                    if (rel <= span) { k = i; break; }
                }
                var mid = (outline[k] + outline[(k + 1) % n]) / 2 - c;
                var nrm = mid.LengthSquared() > 0 ? Vector2.Normalize(mid) : Vector2.Zero;
                var b = 0.78f + 0.5f * Vector2.Dot(nrm, LightDir) + (k % 2 == 0 ? 0.06f : -0.06f);
                rgb = Ramp(b);
            }
            // Facet edges: the spokes and the table outline, as thin light lines.
            var edge = MathF.Abs(dt);
            for (var i = 0; i < n; i++) edge = MathF.Min(edge, Segment(p, table[i], outline[i]));
            rgb = Vector3.Lerp(rgb, Vector3.Lerp(col, Vector3.One, 0.65f), (1 - Shapes.SmoothStep(0.4f, 1.4f, edge)) * 0.55f);
            // A darker rim makes the silhouette crisp on any block colour.
            rgb = Vector3.Lerp(rgb, darkCol, 1 - Shapes.SmoothStep(0.5f, 2.5f, -d));
            var s = Shapes.Polygon(p, sparkle);
            rgb = Vector3.Lerp(rgb, Vector3.One, Shapes.Coverage(s) * 0.95f);
            return Over(new Vector4(rgb, Shapes.Coverage(d)), outer);
        };
    }

    // ---- effects ----

    /// <summary>A paper strip, lighter in the middle as if curled (white; tinted per piece).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Confetti(Vector2 p)
    {
        var d = Shapes.RoundedBox(p, new Vector2(16, 24), new Vector2(11, 19), 3);
        var u = (p.X - 16) / 11f;
        var shade = 0.72f + 0.28f * MathF.Cos(Math.Clamp(u, -1, 1) * 1.4f) - 0.08f * (p.Y / 48f);
        return new Vector4(new Vector3(shade), Shapes.Coverage(d));
    }

    private static readonly Vector2[] BurstOuter = JaggedStar(new Vector2(128), 122, 70, 13, 7);
    private static readonly Vector2[] BurstInner = JaggedStar(new Vector2(128), 84, 48, 11, 19);

    private static Vector2[] JaggedStar(Vector2 c, float r, float ri, int n, int seed)
    {
        var rng = new Random(seed);
        var pts = new Vector2[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var a = -90 + 180f * i / n + (float)(rng.NextDouble() - 0.5) * 10;
            var rr = (i % 2 == 0 ? r : ri) * (0.82f + 0.18f * (float)rng.NextDouble());
            pts[i] = c + Dir(a) * rr;
        }
        return pts;
    }

    /// <summary>A jagged burst, orange outside, yellow inside, white-hot at the core, with a soft edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 DynamiteBurst(Vector2 p)
    {
        var dOuter = Shapes.Polygon(p, BurstOuter);
        var dInner = Shapes.Polygon(p, BurstInner);
        var r = (p - new Vector2(128)).Length();
        var result = new Vector4(Rgb(0xE84A3A), (1 - Shapes.SmoothStep(-2, 10, dOuter)) * 0.5f);
        result = Over(new Vector4(Rgb(0xFF8A2B), Shapes.SmoothStep(2, -4, dOuter)), result);
        result = Over(new Vector4(Rgb(0xFFD35A), Shapes.SmoothStep(2, -4, dInner)), result);
        var core = 1 - Shapes.SmoothStep(14, 44, r);
        result = Over(new Vector4(Rgb(0xFFFBE8), core), result);
        return result;
    }

    /// <summary>A round, billowing fireball inside a thin shock ring: the bomb booster's blast.</summary>
    private static Func<Vector2, Vector4> BombBurst()
    {
        var c = new Vector2(128);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var q = p - c;
            var r = q.Length();
            var a = MathF.Atan2(q.Y, q.X);
            // Billows: the edge radius wobbles with the angle.
            var edge = 88 + 9 * MathF.Sin(a * 7 + 0.4f) + 5 * MathF.Sin(a * 11 + 2.1f) + 3 * MathF.Sin(a * 17 + 4f);
            var t = r / edge;
            Vector3 col;
            if (t < 0.35f) col = Vector3.Lerp(Rgb(0xFFFDF0), Rgb(0xFFE07A), t / 0.35f);
            else if (t < 0.7f) col = Vector3.Lerp(Rgb(0xFFE07A), Rgb(0xFF9F43), (t - 0.35f) / 0.35f);
            else col = Vector3.Lerp(Rgb(0xFF9F43), Rgb(0xD8364A), Math.Clamp((t - 0.7f) / 0.3f, 0, 1));
            var ball = new Vector4(col, Shapes.Coverage(r - edge) * (1 - 0.25f * Shapes.SmoothStep(0.8f, 1f, t)));
            var ring = MathF.Abs(r - 118) - 3;
            var ringA = MathF.Max(Shapes.Coverage(ring) * 0.75f, (1 - Shapes.SmoothStep(0, 7, ring)) * 0.3f);
            var glow = (1 - Shapes.SmoothStep(edge, edge + 26, r)) * 0.45f;
            var under = Over(new Vector4(Rgb(0xFFF2D0), ringA), new Vector4(Rgb(0xFF8A3A), glow));
            return Over(ball, under);
        };
    }
}

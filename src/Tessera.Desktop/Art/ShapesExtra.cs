using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

/// <summary>
/// More distance functions and the shared painting steps of the icon, item and cell pictures:
/// strokes, arcs, boolean combinations, the bevelled block face, white glyphs and outlined glyphs.
/// Distances are in pixels, negative inside, like <see cref="Shapes"/>.
/// </summary>
internal static class ShapesExtra
{
    /// <summary>The light of every bevel: from the top left, as on the blocks.</summary>
    public static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    /// <summary>The night-blue ink of glyph outlines and dark details.</summary>
    public static readonly Vector3 Night = Rgb(0x141A3C);

    public static Vector3 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>Distance to the segment a–b (a stroke of half width w is <c>Segment - w</c>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * t).Length();
    }

    /// <summary>Distance to an open polyline through the points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polyline(Vector2 p, ReadOnlySpan<Vector2> pts)
    {
        var d = float.MaxValue;
        for (var i = 1; i < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i - 1], pts[i]));
        return d;
    }

    /// <summary>
    /// A stroked arc of radius r and half width w around c, from <paramref name="startDeg"/> turning
    /// clockwise on screen (y down) through <paramref name="sweepDeg"/>, with round caps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Arc(Vector2 p, Vector2 c, float r, float w, float startDeg, float sweepDeg)
    {
        var q = p - c;
        var a = Degrees(q) - startDeg;
        a = ((a % 360) + 360) % 360;
        if (a <= sweepDeg) return MathF.Abs(q.Length() - r) - w;
        var e0 = c + Dir(startDeg) * r;
        var e1 = c + Dir(startDeg + sweepDeg) * r;
        return MathF.Min((p - e0).Length(), (p - e1).Length()) - w;
    }

    /// <summary>How far round an arc from <paramref name="startDeg"/> (clockwise) the point lies, 0 to 1 of a turn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float TurnFraction(Vector2 p, Vector2 c, float startDeg)
    {
        var a = Degrees(p - c) - startDeg;
        return (((a % 360) + 360) % 360) / 360f;
    }

    /// <summary>The screen angle of a vector in degrees (0 = right, 90 = down).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Dir(float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>The point p turned by −degrees about c: evaluating a shape there turns the shape by +degrees.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Turn(Vector2 p, Vector2 c, float degrees)
    {
        var a = -degrees * (MathF.PI / 180f);
        var (s, co) = MathF.SinCos(a);
        var q = p - c;
        return c + new Vector2(q.X * co - q.Y * s, q.X * s + q.Y * co);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Union(float a, float b) => MathF.Min(a, b);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Intersect(float a, float b) => MathF.Max(a, b);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>An axis-aligned ellipse (an approximate distance, good near the edge).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        var k = q.Length();
        return (k - 1) * MathF.Min(r.X, r.Y);
    }

    /// <summary>Corners of a regular polygon with n corners, the first at <paramref name="startDeg"/>.</summary>
    public static Vector2[] Regular(Vector2 c, float r, int n, float startDeg)
    {
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++) pts[i] = c + Dir(startDeg + 360f * i / n) * r;
        return pts;
    }

    /// <summary>A star of n points alternating radius r and ri, a point at <paramref name="startDeg"/>.</summary>
    public static Vector2[] StarPoints(Vector2 c, float r, float ri, int n, float startDeg = -90)
    {
        var pts = new Vector2[n * 2];
        for (var i = 0; i < n * 2; i++) pts[i] = c + Dir(startDeg + 180f * i / n) * (i % 2 == 0 ? r : ri);
        return pts;
    }

    /// <summary>The heart curve, sampled as a polygon and fitted to the box centred at c with half size h.</summary>
    public static Vector2[] Heart(Vector2 c, Vector2 h, int samples = 72)
    {
        var pts = new Vector2[samples];
        for (var i = 0; i < samples; i++)
        {
            var t = MathF.Tau * i / samples;
            var s = MathF.Sin(t);
            var x = 16 * s * s * s;
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve spans x −16…16 and y −17…12 (y up): centre it and flip y for the screen.
            pts[i] = c + new Vector2(x / 16f * h.X, -(y + 2.5f) / 14.5f * h.Y);
        }
        return pts;
    }

    /// <summary>Straight alpha "over": the colour of layer a drawn on top of layer b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Over(Vector4 a, Vector4 b)
    {
        var alpha = a.W + b.W * (1 - a.W);
        if (alpha <= 1e-5f) return new Vector4(a.X, a.Y, a.Z, 0);
        var rgb = (new Vector3(a.X, a.Y, a.Z) * a.W + new Vector3(b.X, b.Y, b.Z) * b.W * (1 - a.W)) / alpha;
        return new Vector4(rgb, alpha);
    }

    /// <summary>
    /// A white tintable glyph of the house icons: full white at the top shading to 85 % at the bottom,
    /// so a tint keeps a little depth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 WhiteGlyph(float d, Vector2 p, float height)
    {
        var shade = 1f - 0.15f * (p.Y / height);
        return new Vector4(shade, shade, shade, Shapes.Coverage(d));
    }

    /// <summary>
    /// A white glyph with a soft night-blue outline and a small drop shadow, for marks drawn over
    /// coloured blocks (the mode icons) where a bare white shape would not stand out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 OutlinedGlyph(Func<Vector2, float> sdf, Vector2 p, float height, float outline)
    {
        var d = sdf(p);
        var ds = sdf(p - new Vector2(0, outline * 0.6f));
        var fill = WhiteGlyph(d, p, height);
        var ring = Shapes.Coverage(d - outline) * 0.75f;
        var shadow = Shapes.SmoothStep(outline * 1.8f, 0f, ds) * 0.35f;
        var under = Over(new Vector4(Night, ring), new Vector4(Night, shadow));
        return Over(fill, under);
    }

    /// <summary>
    /// A bevelled shape lit from the top left, as the blocks are: raised rims bright on the lit side and
    /// dark on the other with a glossy oval on the face; recessed rims the other way round. The face
    /// colour may vary over the shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Bevel(Vector2 p, Func<Vector2, float> sdf, Func<Vector2, Vector3> color, float height, float bevel, bool raised, float gloss = 0.38f) =>
        Bevel(p, sdf, color(p), height, bevel, raised, gloss);

    /// <summary>The same bevel in one colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Bevel(Vector2 p, Func<Vector2, float> sdf, Vector3 col, float height, float bevel, bool raised, float gloss = 0.38f)
    {
        var d = sdf(p);
        if (d > 2f) return new Vector4(col, 0);
        var inside = -d;
        var g = new Vector2(sdf(p + new Vector2(0.5f, 0)) - sdf(p - new Vector2(0.5f, 0)),
                            sdf(p + new Vector2(0, 0.5f)) - sdf(p - new Vector2(0, 0.5f)));
        var n = g.LengthSquared() > 1e-8f ? Vector2.Normalize(g) : Vector2.Zero;
        var lit = Vector2.Dot(n, LightDir) * (raised ? 1 : -1);
        var rim = lit > 0 ? Vector3.Lerp(col, Vector3.One, 0.55f * lit) : Vector3.Lerp(col, Vector3.Zero, 0.45f * -lit);
        var v = p.Y / height;
        Vector3 face;
        if (raised)
        {
            face = col * (1.1f - 0.18f * v);
            var q = (p - new Vector2(height * 0.36f, height * 0.3f)) / new Vector2(height * 0.26f, height * 0.13f);
            face = Vector3.Lerp(face, Vector3.One, (1 - Shapes.SmoothStep(0.6f, 1f, q.Length())) * gloss);
        }
        else face = col * (0.9f + 0.14f * v);
        var k = Shapes.SmoothStep(bevel - 1.5f, bevel + 0.5f, inside);
        var c = Vector3.Lerp(rim, face, k);
        if (raised && inside < 1.5f) c *= 0.8f;
        return new Vector4(c, Shapes.Coverage(d));
    }
}

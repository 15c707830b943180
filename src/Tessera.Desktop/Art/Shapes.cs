using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

// Painting calls these millions of times at start-up: they are compiled optimised at once.
/// <summary>Signed distance functions in pixels (negative inside) for the procedural sprites.</summary>
internal static class Shapes
{
    /// <summary>A rounded rectangle centred at c with half size h and corner radius r.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>Exact distance to a closed polygon (any shape; even-odd inside test).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[i] - v[j];
            var w = p - v[j];
            var t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    /// <summary>Corners of a pointy-top hexagon (a vertex straight up) with circumradius r.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] PointyHex(Vector2 c, float r)
    {
        var pts = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI / 180f * (60 * i - 90);
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>A five-pointed star with outer radius r and inner radius ri, a point straight up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2[] Star(Vector2 c, float r, float ri)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 180f * (36 * i - 90);
            var rr = i % 2 == 0 ? r : ri;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return pts;
    }

    /// <summary>
    /// Atlas pixels per sprite pixel of the atlas being painted (set for the duration of a build):
    /// edges stay one atlas pixel wide when the art is painted larger than its design size.
    /// </summary>
    internal static float PixelScale = 1f;

    /// <summary>Coverage of a pixel from a signed distance: a one-pixel anti-aliased edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Coverage(float d) => Math.Clamp(0.5f - d * PixelScale, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

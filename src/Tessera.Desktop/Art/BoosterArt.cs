using System.Numerics;
using System.Runtime.CompilerServices;
using static Tessera.Desktop.Art.ShapesExtra;

namespace Tessera.Desktop.Art;

/// <summary>
/// The boosters' and the tutorial's pictures: the round bomb piece dragged over the board, the white
/// (tintable) bomb and switch icons of the booster buttons, and the tutorial's pointing hand.
/// </summary>
internal static class BoosterArt
{
    private const int I = 128;

    public static List<(string Id, int W, int H, int Border, Func<Vector2, Vector4> Paint)> Sprites() =>
    [
        ("booster_bomb", 256, 256, 0, Bomb),
        ("icon_booster_bomb", I, I, 0, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => WhiteGlyph(BombGlyph(p), p, I)),
        ("icon_booster_switch", I, I, 0, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => WhiteGlyph(SwitchGlyph(p), p, I)),
        ("ui_hand", 256, 256, 0, Hand),
    ];

    private static readonly Vector2[] Spark = StarPoints(new Vector2(196, 42), 30, 10, 8, -90);

    /// <summary>A glossy black sphere with a brass cap, a curled fuse and a lit spark.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Bomb(Vector2 p)
    {
        var c = new Vector2(122, 146);
        var body = Shapes.Circle(p, c, 92);
        var cap = Shapes.RoundedBox(p, new Vector2(150, 62), new Vector2(24, 18), 6);
        Vector2[] fuse = [new(160, 50), new(170, 38), new(182, 36), new(194, 42)];
        var fuseD = Polyline(p, fuse) - 5f;
        var glow = 1 - Shapes.SmoothStep(0, 44, (p - new Vector2(196, 42)).Length());
        var outline = MathF.Min(MathF.Min(body, cap), fuseD) - 5f;
        var result = new Vector4(Night, Shapes.Coverage(outline) * 0.85f);
        result = Over(new Vector4(Rgb(0xFFE27A), glow * glow * 0.85f), result);
        // Sphere: lit from the top left, with a soft rim light on the lower right.
        var q = (p - c) / 92f;
        var light = Math.Clamp(Vector2.Dot(-q, Vector2.Normalize(new Vector2(1, 1))) * 0.5f + 0.5f, 0, 1);
        var sphere = Vector3.Lerp(Rgb(0x15172A), Rgb(0x4A5078), light * light);
        var gleam = 1 - Shapes.SmoothStep(0.05f, 0.2f, (q - new Vector2(-0.38f, -0.4f)).Length());
        sphere = Vector3.Lerp(sphere, Vector3.One, gleam * 0.85f);
        var rimLight = Shapes.SmoothStep(0.82f, 0.98f, q.Length()) * Math.Clamp(q.X + q.Y, 0, 1);
        sphere = Vector3.Lerp(sphere, Rgb(0x8E9BE0), rimLight * 0.5f);
        result = Over(new Vector4(sphere, Shapes.Coverage(body)), result);
        var capCol = Vector3.Lerp(Rgb(0xF2C14E), Rgb(0x9A6B1F), (p.Y - 44) / 36f);
        result = Over(new Vector4(capCol, Shapes.Coverage(cap)), result);
        result = Over(new Vector4(Rgb(0xD8C29A), Shapes.Coverage(fuseD + 1.5f)), result);
        var sparkCol = Vector3.Lerp(Vector3.One, Rgb(0xFF9F43), Shapes.SmoothStep(4, 24, (p - new Vector2(196, 42)).Length()));
        result = Over(new Vector4(sparkCol, Shapes.Coverage(Shapes.Polygon(p, Spark) - 2f)), result);
        return result;
    }

    /// <summary>A bomb silhouette: a disc with a cap and a short fuse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float BombGlyph(Vector2 p)
    {
        var body = Shapes.Circle(p, new Vector2(58, 74), 40);
        var cap = Shapes.RoundedBox(p, new Vector2(78, 34), new Vector2(12, 9), 3);
        Vector2[] fuse = [new(84, 26), new(92, 18), new(102, 18)];
        var spark = Shapes.Circle(p, new Vector2(106, 18), 7);
        // A little shine cut out of the disc keeps the silhouette from reading as a plain ball.
        var shine = Shapes.Circle(p, new Vector2(44, 60), 8);
        return Union(Union(Subtract(body, shine), cap), Union(Polyline(p, fuse) - 4f, spark));
    }

    /// <summary>Two curved arrows chasing each other round a circle: "new pieces".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SwitchGlyph(Vector2 p)
    {
        var c = new Vector2(64, 64);
        var top = Arc(p, c, 38, 12, 200, 130);
        var bottom = Arc(p, c, 38, 12, 20, 130);
        var headA = Shapes.Polygon(p, HeadA);
        var headB = Shapes.Polygon(p, HeadB);
        return Union(Union(top, bottom), Union(headA, headB));
    }

    private static readonly Vector2[] HeadA = ArrowHead(new Vector2(64, 64), 38, 330, 24);
    private static readonly Vector2[] HeadB = ArrowHead(new Vector2(64, 64), 38, 150, 24);

    /// <summary>A triangle on a circle of radius r at angle a (degrees), pointing along the turn.</summary>
    private static Vector2[] ArrowHead(Vector2 c, float r, float a, float size)
    {
        var at = c + Dir(a) * r;
        var along = Dir(a + 90);
        var outward = Dir(a);
        return [at + outward * size * 0.75f, at - outward * size * 0.75f, at + along * size];
    }

    /// <summary>A white pointing hand with a dark outline and a soft shadow, index finger up and to the left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Hand(Vector2 p)
    {
        var d = HandShape(p);
        var ds = HandShape(p - new Vector2(6, 10));
        var shadow = new Vector4(Vector3.Zero, Shapes.SmoothStep(14f, 0f, ds) * 0.35f);
        var ring = new Vector4(Night, Shapes.Coverage(d - 7f));
        var shade = 1f - 0.12f * (p.Y / 256f);
        var skin = new Vector4(new Vector3(shade, shade * 0.97f, shade * 0.93f), Shapes.Coverage(d));
        // Knuckle creases on the folded fingers.
        var crease = MathF.Min(Segment(p, new Vector2(128, 150), new Vector2(190, 150)), Segment(p, new Vector2(128, 182), new Vector2(186, 182)));
        var creaseCov = (1 - Shapes.SmoothStep(1.5f, 3.5f, crease)) * Shapes.Coverage(d + 4);
        skin = new Vector4(Vector3.Lerp(new Vector3(skin.X, skin.Y, skin.Z), Rgb(0x8E9BE0), creaseCov * 0.7f), skin.W);
        return Over(skin, Over(ring, shadow));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float HandShape(Vector2 p)
    {
        // The finger tip sits at (84, 24): the hand's hot spot, a quarter in from the left edge.
        var finger = Shapes.RoundedBox(p, new Vector2(100, 82), new Vector2(20, 62), 20);
        var fist = Shapes.RoundedBox(p, new Vector2(150, 168), new Vector2(52, 56), 30);
        var thumb = Shapes.RoundedBox(Turn(p, new Vector2(96, 176), 35), new Vector2(96, 176), new Vector2(18, 36), 18);
        var cuff = Shapes.RoundedBox(p, new Vector2(158, 234), new Vector2(44, 18), 8);
        return Union(Union(finger, fist), Union(thumb, cuff));
    }
}

/*
 * Builds the table of user-interface sprites, pairing an id, a pixel size and a nine-slice border
 * with a function that colours one point. Most icons are signed distances in a 128-pixel square,
 * joined and cut with the helpers of `Shapes` and `ShapesExtra`, then shaded by `WhiteGlyph` or
 * `OutlinedGlyph`. The larger pictures return colours themselves, stacking layers from back to
 * front with `Over`. `Sprites` paints nothing: its caller runs the functions, and their edges
 * depend on `Shapes.PixelScale`, which must be set before painting. The point tables are static
 * and built once, in the order they are written, so a table made from another must stand below it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Tessera.Desktop.Art.ShapesExtra;

namespace Tessera.Desktop.Art;

/// <summary>
/// The pictures of the screens and dialogs: the button and toggle icons (white, so a tint colours
/// them, like the play and pause icons), the mode marks drawn over the menu's mode tiles, the trophy,
/// the countdown ring and spinner, ribbon and "NEW" badge, progress and combo bars, and the logo.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// Side of the square icon canvas in design pixels, and the width that mirrored shapes subtract
    /// x from. The shapes' coordinates are written out for 128, so changing this number alone would
    /// not rescale them.
    /// </summary>
    private const int I = 128;

    /// <summary>
    /// Returns a new list on each call. The width and height must match the coordinates written in
    /// the paint function beside them, because the painters receive a bare point and do not know
    /// the sprite's size.
    /// </summary>
    public static List<(string Id, int W, int H, int Border, Func<Vector2, Vector4> Paint)> Sprites()
    {
        var list = new List<(string, int, int, int, Func<Vector2, Vector4>)>();
        // Turns a distance function into a paint function: the distance gives the alpha and the
        // point's y gives the slight downward shading.
        void Icon(string id, Func<Vector2, float> sdf) => list.Add((id, I, I, 0, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => WhiteGlyph(sdf(p), p, I)));
        Icon("icon_home", Home);
        Icon("icon_replay", Replay);
        Icon("icon_sound_on", [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Union(Speaker(p), SoundWaves(p)));
        Icon("icon_sound_off", [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Union(Speaker(p), Cross(p, new Vector2(96, 64), 13, 5)));
        Icon("icon_vibration_on", [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Union(Phone(p), Buzz(p)));
        Icon("icon_vibration_off", [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Slashed(p, Phone(p)));
        Icon("icon_shake_on", [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Union(Camera(p), ShakeMarks(p)));
        Icon("icon_shake_off", [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Slashed(p, Camera(p)));
        Icon("icon_leaderboard", Podium);
        Icon("icon_share", Share);
        Icon("icon_rate", RateStars);
        Icon("icon_privacy", Shield);
        Icon("icon_video", VideoCamera);
        Icon("icon_close", [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Cross(p, new Vector2(64), 29, 11));
        Icon("icon_heart", Heart);
        Icon("icon_settings", Gear);
        Icon("icon_stats", StatBars);
        Icon("icon_quit", Power);
        // Registered directly rather than through `Icon`, because it works out its own shading and
        // returns a finished colour.
        list.Add(("icon_trophy", 256, 256, 0, Trophy));

        // Mode marks: a white sign with a dark outline, sized to sit on the face of a mode tile.
        void Mode(string type, Func<Vector2, float> sdf) => list.Add(("icon_mode_" + type, I, I, 0, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => OutlinedGlyph(sdf, p, I, 5)));
        // Two ids share one mark, so a change to `Infinity` alters both sprites.
        Mode("default", Infinity);
        Mode("classic_hexa", Infinity);
        foreach (var suffix in new[] { "", "_hexa" })
        {
            // The empty suffix gives "icon_mode_time" and the second pass "icon_mode_time_hexa",
            // so the loop adds six sprites from three marks.
            Mode("time" + suffix, StopwatchMark);
            Mode("bomb" + suffix, BombMark);
            Mode("rotate" + suffix, RotateMark);
        }
        Mode("level", Flag);

        list.Add(("ui_ring", 384, 384, 0, Ring));
        list.Add(("ui_spinner", I, I, 0, Spinner));
        list.Add(("ui_ribbon", 512, 160, 72, Ribbon));
        list.Add(("ui_badge_new", 192, 192, 0, BadgeNew));
        list.Add(("ui_bar_frame", 128, 64, 30, BarFrame));
        list.Add(("ui_bar_fill", 128, 48, 22, BarFill));
        list.Add(("ui_combo_fill", 512, 48, 22, ComboFill));
        list.Add(("ui_logo", 560, 560, 0, Logo()));
        return list;
    }

    // ---- icon shapes (128 × 128) ----

    /// <summary>Settings: a gear of eight teeth around a hole.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Gear(Vector2 p)
    {
        // One tooth serves for eight. The point's angle is rounded to the nearest 45°, then the
        // point is turned back so that this direction lands straight up, where the tooth is
        // defined. A point at 50° snaps to 45°, is turned by −135° and ends at −85°, five degrees
        // off the top.
        var c = new Vector2(64);
        var snap = MathF.Round(Degrees(p - c) / 45f) * 45f;
        var q = Turn(p, c, snap + 90f);
        // The tooth covers radii 28 to 52, so its foot is buried in the disc of radius 34 and
        // leaves no seam.
        var tooth = Shapes.RoundedBox(q, new Vector2(64, 64 - 40), new Vector2(10, 12), 3);
        return Subtract(Union(Shapes.Circle(p, c, 34), tooth), Shapes.Circle(p, c, 14));
    }

    /// <summary>Statistics: three rising bars on a base line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float StatBars(Vector2 p)
    {
        // Centre y plus half height is 100 for the three bars, and the base line starts at 104,
        // which leaves a gap of 4 pixels beneath them.
        var a = Shapes.RoundedBox(p, new Vector2(34, 84), new Vector2(11, 16), 3);
        var b = Shapes.RoundedBox(p, new Vector2(64, 70), new Vector2(11, 30), 3);
        var c = Shapes.RoundedBox(p, new Vector2(94, 56), new Vector2(11, 44), 3);
        var baseLine = Shapes.RoundedBox(p, new Vector2(64, 108), new Vector2(46, 4), 2);
        return Union(Union(a, b), Union(c, baseLine));
    }

    /// <summary>Quit: the power sign, a ring open at the top with a bar through the gap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Power(Vector2 p)
    {
        var c = new Vector2(64, 70);
        // The absolute value of a circle's distance is the distance to its outline. Taking 8 off
        // makes a band 16 wide, here from radius 28 to 44.
        var ring = MathF.Abs(Shapes.Circle(p, c, 36)) - 8;
        var angle = Degrees(p - c);
        // Straight up is −90°, so this opens a gap of 70° around the top. Raising the distance to
        // at least 6 gives zero coverage at scale 1 and cuts the ring off straight, without round
        // caps.
        if (angle > -125 && angle < -55) ring = MathF.Max(ring, 6);
        var bar = Segment(p, new Vector2(64, 18), new Vector2(64, 64)) - 8;
        return Union(ring, bar);
    }

    /// <summary>
    /// Corner tables are listed without repeating the first point, because `Shapes.Polygon` joins
    /// the last corner to the first itself. A repeated corner would make an edge of zero length,
    /// and its 0/0 would turn the distance into NaN.
    /// </summary>
    private static readonly Vector2[] Roof = [new(64, 16), new(112, 58), new(16, 58)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Home(Vector2 p)
    {
        // Taking a number off a distance grows the shape by that many pixels and rounds its outer
        // corners, so the roof's tip at y 16 reaches y 12. The same step rounds the other polygons
        // here.
        var roof = Shapes.Polygon(p, Roof) - 4;
        var body = Shapes.RoundedBox(p, new Vector2(64, 84), new Vector2(33, 28), 6);
        var chimney = Shapes.RoundedBox(p, new Vector2(91, 34), new Vector2(7, 14), 2);
        // The door runs from y 82 to 118 while the body ends at 112, so the opening cuts right
        // through the bottom edge.
        var door = Shapes.RoundedBox(p, new Vector2(64, 100), new Vector2(11, 18), 5);
        return Subtract(Union(roof, Union(body, chimney)), door);
    }

    /// <summary>
    /// The head points right and is centred on y 32, which is the top of the ring in `TurnArrow`
    /// (68 − 36). Moving one without the other would detach the head from its stroke.
    /// </summary>
    private static readonly Vector2[] ArrowHead = [new(60, 10), new(94, 32), new(60, 54)];

    /// <summary>The clockwise arrow of the rotate icon: a ring open after twelve, the head at the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float TurnArrow(Vector2 p)
    {
        var c0 = new Vector2(64, 68);
        var ring = MathF.Abs(Shapes.Circle(p, c0, 36)) - 8;
        var angle = Degrees(p - c0);
        // The gap starts exactly at the top, under the head, and runs 55° clockwise. The stroke
        // therefore comes round from the right, below and left, and ends in the head.
        if (angle > -90 && angle < -35) ring = MathF.Max(ring, 4);
        return MathF.Min(ring, Shapes.Polygon(p, ArrowHead) - 2);
    }

    /// <summary>Play again: the turn arrow mirrored, so it runs anticlockwise (distinct from rotate).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Replay(Vector2 p) => TurnArrow(new Vector2(I - p.X, p.Y));

    private static readonly Vector2[] SpeakerPts = [new(20, 50), new(40, 50), new(62, 30), new(62, 98), new(40, 78), new(20, 78)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Speaker(Vector2 p) => Shapes.Polygon(p, SpeakerPts) - 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SoundWaves(Vector2 p)
    {
        // The arcs are centred on the speaker's front edge at x 62. Starts of −45 and −48 with
        // sweeps of 90 and 96 make both symmetrical about the horizontal.
        var c = new Vector2(62, 64);
        return Union(Arc(p, c, 22, 5, -45, 90), Arc(p, c, 41, 5, -48, 96));
    }

    /// <summary>
    /// `half` is measured along x and y, so an arm is `half` × √2 long before its round cap of
    /// radius `w`. The close icon, with 29 and 11, fills 24 to 104 on both axes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cross(Vector2 p, Vector2 c, float half, float w) =>
        Union(Segment(p, c - new Vector2(half), c + new Vector2(half)), Segment(p, c + new Vector2(-half, half), c + new Vector2(half, -half))) - w;

    /// <summary>A shape struck through by a diagonal bar, with a gap cut on either side of the bar.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Slashed(Vector2 p, float shape)
    {
        // `shape` must be the distance at this same p. Cutting with the bar grown by 11 and then
        // adding the bar grown by 5 leaves a clear gap of 6 pixels on both sides; adding the bar
        // first would let the cut remove it.
        var bar = Segment(p, new Vector2(22, 20), new Vector2(106, 108));
        return Union(Subtract(shape, bar - 11), bar - 5);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Phone(Vector2 p)
    {
        var body = Shapes.RoundedBox(p, new Vector2(64, 64), new Vector2(22, 40), 9);
        var screen = Shapes.RoundedBox(p, new Vector2(64, 58), new Vector2(15, 27), 3);
        var button = Shapes.Circle(p, new Vector2(64, 95), 4);
        return Subtract(Subtract(body, screen), button);
    }

    /// <summary>
    /// The left-hand zigzag only; `Buzz` mirrors the point to get the right one. With its stroke of
    /// 3.5 it ends at x 34.5, clear of the phone's edge at 42.
    /// </summary>
    private static readonly Vector2[] Zig = [new(31, 38), new(21, 51), new(31, 64), new(21, 77), new(31, 90)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Buzz(Vector2 p)
    {
        var left = Polyline(p, Zig);
        var right = Polyline(new Vector2(I - p.X, p.Y), Zig);
        return MathF.Min(left, right) - 3.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Camera(Vector2 p)
    {
        var body = Shapes.RoundedBox(p, new Vector2(64, 72), new Vector2(36, 25), 8);
        var bump = Shapes.RoundedBox(p, new Vector2(50, 46), new Vector2(13, 8), 3);
        var lens = Shapes.Circle(p, new Vector2(64, 73), 16);
        var glass = Shapes.Circle(p, new Vector2(64, 73), 9);
        var flash = Shapes.Circle(p, new Vector2(88, 60), 3.5f);
        // The glass is added after the lens hole is cut, otherwise the hole would swallow it. What
        // remains is a clear ring 7 pixels wide between radius 9 and 16.
        return Union(Subtract(Subtract(Union(body, bump), lens), flash), glass);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ShakeMarks(Vector2 p)
    {
        var c = new Vector2(64, 72);
        // The starts and sweeps centre the arcs on 180° (left) and 0° (right). `Arc` wraps angles
        // into one turn, so negative starts work. The inner stroke ends at radius 50.5 and the
        // outer begins at 52.5, leaving 2 pixels between them.
        var inner = Union(Arc(p, c, 47, 3.5f, 150, 60), Arc(p, c, 47, 3.5f, -30, 60));
        var outer = Union(Arc(p, c, 56, 3.5f, 160, 40), Arc(p, c, 56, 3.5f, -20, 40));
        return Union(inner, outer);
    }

    private static readonly Vector2[] PodiumStar = StarPoints(new Vector2(64, 25), 17, 7, 5);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Podium(Vector2 p)
    {
        // The three steps share a bottom edge at y 110 (89 + 21, 79 + 31, 96 + 14). A change of
        // height must move the centre by half as much to keep them level.
        var second = Shapes.RoundedBox(p, new Vector2(30, 89), new Vector2(15, 21), 4);
        var first = Shapes.RoundedBox(p, new Vector2(64, 79), new Vector2(15, 31), 4);
        var third = Shapes.RoundedBox(p, new Vector2(98, 96), new Vector2(15, 14), 4);
        var star = Shapes.Polygon(p, PodiumStar) - 2;
        return Union(Union(second, first), Union(third, star));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Share(Vector2 p)
    {
        Vector2 a = new(92, 30), b = new(36, 64), c = new(92, 98);
        var dots = Union(Union(Shapes.Circle(p, a, 15), Shapes.Circle(p, b, 15)), Shapes.Circle(p, c, 15));
        var lines = Union(Segment(p, a, b), Segment(p, b, c)) - 4.5f;
        return Union(dots, lines);
    }

    private static readonly Vector2[] BigStar = StarPoints(new Vector2(64, 54), 33, 14, 5);
    /// <summary>
    /// Starting at −100° rather than −90° leans this star 10° to the left; the right star starts at
    /// −80° and leans the other way.
    /// </summary>
    private static readonly Vector2[] LeftStar = StarPoints(new Vector2(23, 86), 19, 8, 5, -100);
    private static readonly Vector2[] RightStar = StarPoints(new Vector2(105, 86), 19, 8, 5, -80);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float RateStars(Vector2 p)
    {
        var big = Shapes.Polygon(p, BigStar) - 3;
        var sides = Union(Shapes.Polygon(p, LeftStar), Shapes.Polygon(p, RightStar)) - 2.5f;
        // `big` already holds its rounding, so `big - 5` is the finished star grown by 5. Cutting
        // that from the side stars keeps a gap around the large one where they would otherwise
        // merge.
        return Union(big, Subtract(sides, big - 5));
    }

    private static readonly Vector2[] ShieldPts = ShieldOutline();

    /// <summary>
    /// Lists the right half from the top centre down to the tip, then adds its mirror image from
    /// the tip back up, giving one closed outline of 30 points.
    /// </summary>
    private static Vector2[] ShieldOutline()
    {
        var right = new List<Vector2> { new(64, 14), new(86, 22), new(106, 25), new(106, 58) };
        // The lower side curves down to the point (a quadratic curve through a control point).
        Vector2 a = new(106, 58), ctl = new(104, 98), b = new(64, 116);
        // Starts at 1 because t = 0 would give (106, 58) again, which is already in the list. The
        // last step, t = 1, lands exactly on the tip at (64, 116).
        for (var i = 1; i <= 12; i++)
        {
            var t = i / 12f;
            right.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * ctl + t * t * b);
        }
        // The first and last points lie on the mirror axis x = 64, so they are left out of the
        // copy; mirrored, they would repeat themselves and create zero-length edges. The reversal
        // keeps the outline running in one direction.
        var left = right.Take(right.Count - 1).Skip(1).Reverse().Select(v => new Vector2(I - v.X, v.Y));
        return right.Concat(left).ToArray();
    }

    private static readonly Vector2[] KeyholeFoot = [new(59, 60), new(69, 60), new(73, 86), new(55, 86)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Shield(Vector2 p)
    {
        var shield = Shapes.Polygon(p, ShieldPts) - 2;
        var hole = Union(Shapes.Circle(p, new Vector2(64, 55), 11), Shapes.Polygon(p, KeyholeFoot) - 2);
        return Subtract(shield, hole);
    }

    private static readonly Vector2[] Lens = [new(96, 64), new(116, 45), new(116, 83)];
    private static readonly Vector2[] PlayCut = [new(42, 50), new(64, 64), new(42, 78)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float VideoCamera(Vector2 p)
    {
        var body = Shapes.RoundedBox(p, new Vector2(52, 64), new Vector2(39, 30), 10);
        var lens = Shapes.Polygon(p, Lens) - 4;
        var play = Shapes.Polygon(p, PlayCut) - 3;
        return Union(Subtract(body, play), lens);
    }

    /// <summary>
    /// The class name is needed here, because plain `Heart` would mean this class's own distance
    /// function.
    /// </summary>
    private static readonly Vector2[] HeartPts = ShapesExtra.Heart(new Vector2(64, 66), new Vector2(50, 46));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Heart(Vector2 p) => Shapes.Polygon(p, HeartPts) - 3;

    // ---- trophy (256 × 256, white with shading; tinted gold where used) ----

    private static readonly Vector2[] Stem = [new(114, 122), new(142, 122), new(135, 168), new(121, 168)];
    private static readonly Vector2[] TrophyStar = StarPoints(new Vector2(128, 82), 26, 11, 5);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Trophy(Vector2 p)
    {
        // Cylindrical shading: bright left of centre, darker to the right.
        var u = Math.Clamp((p.X - 128) / 66f, -1f, 1f);
        // u runs from −1 to 1 across the cup. Brightness is 0.9 at the centre, falls with the
        // square of u to 0.58 at the right edge, and drops to 0.78 at the left edge.
        var shade = 0.9f - 0.32f * MathF.Max(0, u) * MathF.Max(0, u) - 0.12f * MathF.Max(0, -u - 0.5f) * 2;
        // Adds a vertical highlight centred on u = −0.45, about x 98, which lifts the brightness
        // there to 1 and has faded out 0.2 to either side.
        shade += 0.1f * (1 - Shapes.SmoothStep(0.05f, 0.2f, MathF.Abs(u + 0.45f)));
        // `Part` paints over what is already here, so the order of the calls below is the stacking
        // order, back to front.
        var result = Vector4.Zero;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Part(float d, float k)
        {
            // Each part has a slightly darker edge so overlapping parts stay apart.
            var edge = 1 - Shapes.SmoothStep(0.5f, 2.5f, -d);
            var c = shade * k * (1 - 0.22f * edge);
            result = Over(new Vector4(new Vector3(Math.Clamp(c, 0, 1)), Shapes.Coverage(d)), result);
        }
        // Taking the larger of the ring's distance and `p.X - 100` keeps what lies left of x 100.
        // The cut ends fall inside the bowl's outline, and the bowl is painted later and hides
        // them.
        var handleL = Intersect(MathF.Abs(Shapes.Circle(p, new Vector2(70, 76), 30)) - 8, p.X - 100);
        var handleR = Intersect(MathF.Abs(Shapes.Circle(p, new Vector2(186, 76), 30)) - 8, 156 - p.X);
        Part(Union(handleL, handleR), 0.92f);
        // A disc with its top sliced off flat at y 36, since `36 - p.Y` is negative below that
        // line.
        var bowl = Intersect(Shapes.Circle(p, new Vector2(128, 62), 64), 36 - p.Y);
        Part(bowl, 1f);
        // An embossed star on the bowl: darker, with a lit upper edge.
        var star = Shapes.Polygon(p, TrophyStar) - 2;
        // Pixels farther out have no coverage at normal scale, so the second polygon test is
        // skipped for them.
        if (star < 2)
        {
            var lip = Shapes.Polygon(p + new Vector2(0, 2.5f), TrophyStar) - 2;
            var a = Shapes.Coverage(star);
            var k = lip > 0 ? 1.05f : 0.78f;
            result = Over(new Vector4(new Vector3(Math.Clamp(shade * k, 0, 1)), a), result);
        }
        // The lip spans y 29 to 47 and covers the bowl's flat cut at 36, so it has to come after
        // the bowl.
        Part(Shapes.RoundedBox(p, new Vector2(128, 38), new Vector2(67, 9), 6), 1.04f);
        Part(Shapes.Polygon(p, Stem) - 2, 0.86f);
        Part(Shapes.RoundedBox(p, new Vector2(128, 168), new Vector2(20, 7), 3), 0.95f);
        Part(Shapes.RoundedBox(p, new Vector2(128, 190), new Vector2(44, 15), 5), 0.9f);
        Part(Shapes.RoundedBox(p, new Vector2(128, 222), new Vector2(62, 17), 6), 0.8f);
        return result;
    }

    // ---- mode marks ----

    private static readonly Vector2[] Lemniscate = LemniscatePts();

    /// <summary>
    /// Samples a figure eight, 40 wide to either side of (64, 66) and stretched 1.15 times in
    /// height. `Polyline` does not close its path, so 97 points cover 96 steps and the last returns
    /// to the first, at (104, 66).
    /// </summary>
    private static Vector2[] LemniscatePts()
    {
        var pts = new Vector2[97];
        for (var i = 0; i < pts.Length; i++)
        {
            var t = MathF.Tau * i / (pts.Length - 1);
            var (s, c) = MathF.SinCos(t);
            var k = 1 + s * s;
            pts[i] = new Vector2(64, 66) + new Vector2(40 * c / k, 40 * s * c / k * 1.15f);
        }
        return pts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Infinity(Vector2 p) => Polyline(p, Lemniscate) - 7.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float StopwatchMark(Vector2 p)
    {
        var c = new Vector2(64, 70);
        var ring = MathF.Abs(Shapes.Circle(p, c, 29)) - 6.5f;
        var crown = Union(Shapes.RoundedBox(p, new Vector2(64, 30), new Vector2(10, 5), 2), Shapes.RoundedBox(p, new Vector2(64, 37), new Vector2(4, 4), 1));
        // Turning about the box's own centre tilts the button without moving it. It sits 36 pixels
        // from the middle towards the upper right and overlaps the ring, whose outer edge is at
        // 35.5.
        var side = Shapes.RoundedBox(Turn(p, c + Dir(-45) * 36, -45), c + Dir(-45) * 36, new Vector2(5, 4), 1);
        var hands = Union(Segment(p, c, c + new Vector2(0, -17)), Segment(p, c, c + Dir(25) * 14)) - 4;
        return Union(Union(ring, crown), Union(side, hands));
    }

    private static readonly Vector2[] Fuse = [new(80, 46), new(86, 36), new(95, 31)];
    private static readonly Vector2[] FuseSpark = StarPoints(new Vector2(100, 27), 12, 4, 6);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float BombMark(Vector2 p)
    {
        var ball = Shapes.Circle(p, new Vector2(58, 76), 28);
        var capC = new Vector2(78, 52);
        var cap = Shapes.RoundedBox(Turn(p, capC, -45), capC, new Vector2(9, 7), 2);
        var fuse = Polyline(p, Fuse) - 3;
        var spark = Shapes.Polygon(p, FuseSpark) - 1;
        return Union(Union(ball, cap), Union(fuse, spark));
    }

    /// <summary>
    /// Dividing the offset by 0.76 shrinks the arrow, and multiplying the result by 0.76 turns the
    /// distance back into real pixels. Without that last step the edge and the outline would come
    /// out at the wrong width. The ring's centre moves from (64, 68) to (64, 66).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float RotateMark(Vector2 p) => TurnArrow((p - new Vector2(64, 66)) / 0.76f + new Vector2(64, 68)) * 0.76f;

    private static readonly Vector2[] FlagCloth = [new(46, 28), new(62, 23), new(80, 31), new(98, 28), new(98, 62), new(80, 66), new(62, 58), new(46, 62)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Flag(Vector2 p)
    {
        // The pole's right edge at x 44.5 overlaps the cloth, which starts at 44 once rounded, so
        // no gap shows between them.
        var pole = Shapes.RoundedBox(p, new Vector2(40, 66), new Vector2(4.5f, 41), 3);
        var cloth = Shapes.Polygon(p, FlagCloth) - 2;
        var foot = Shapes.RoundedBox(p, new Vector2(40, 106), new Vector2(15, 4.5f), 3);
        return Union(Union(pole, cloth), foot);
    }

    // ---- rings, bars, badges ----

    /// <summary>A thick white ring (the continue countdown fills it clockwise from twelve).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Ring(Vector2 p)
    {
        var r = (p - new Vector2(192)).Length();
        // The band covers radii 150 to 186, leaving 6 pixels clear at the sprite's edge. The shade
        // is 1 in the middle of the band and about 0.86 at both rims.
        var d = MathF.Abs(r - 168) - 18;
        var shade = 0.84f + 0.16f * MathF.Cos(Math.Clamp((r - 168) / 18f, -1, 1) * 1.45f);
        return new Vector4(new Vector3(shade), Shapes.Coverage(d));
    }

    /// <summary>An arc fading in towards a round head at twelve o'clock; it leads when turned clockwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Spinner(Vector2 p)
    {
        var c = new Vector2(64);
        // Starting 300° before the top makes the clockwise sweep end exactly at −90°, where the
        // head sits.
        const float r = 50, w = 9, sweep = 300, start = -90 - sweep;
        var d = Arc(p, c, r, w, start, sweep);
        // Beyond the sweep only the head's round cap is drawn; the tail ends transparent.
        var t = TurnFraction(p, c, start) * 360 / sweep;
        var head = (p - (c + Dir(-90) * r)).Length() - w;
        // t is the position along the sweep, 0 at the tail and 1 at the head; it goes up to 1.2 in
        // the open part, where the fade is 0. Halfway along, 0.5 to the power 1.4 gives an alpha
        // factor of about 0.38.
        var fade = t <= 1 ? MathF.Pow(t, 1.4f) : 0;
        // The half of the head's cap past the sweep has t above 1 and would vanish without this.
        // The limit of 1 takes in the soft edge as well.
        if (head < 1) fade = 1;
        return new Vector4(1, 1, 1, Shapes.Coverage(MathF.Min(d, head)) * fade);
    }

    private static readonly Vector2[] RibbonTail = [new(0, 52), new(62, 52), new(62, 142), new(0, 142), new(22, 97)];
    private static readonly Vector2[] RibbonFold = [new(28, 112), new(62, 112), new(62, 142)];

    /// <summary>
    /// A banner with notched tails folded behind its ends (white and greys, tinted where used). The
    /// tails lie inside the 72-pixel nine-slice border, so the banner stretches to any width.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Ribbon(Vector2 p)
    {
        // Folds the right half onto the left, so that the tail and fold polygons, given for the
        // left end, serve both ends.
        var m = new Vector2(p.X < 256 ? p.X : 512 - p.X, p.Y);
        var result = new Vector4(new Vector3(0.66f - 0.1f * (p.Y - 52) / 90f), Shapes.Coverage(Shapes.Polygon(m, RibbonTail)));
        // The fold hangs from the band's lower edge at y 112. It goes over the tail and under the
        // band, so the three layers must stay in this order.
        result = Over(new Vector4(new Vector3(0.42f), Shapes.Coverage(Shapes.Polygon(m, RibbonFold))), result);
        var band = Shapes.RoundedBox(p, new Vector2(256, 67), new Vector2(228, 45), 6);
        var v = (p.Y - 22) / 90f;
        var shade = 1f - 0.14f * v;
        // Stitched lines a little inside the top and bottom edges, and a soft shine on the upper half.
        var stitch = MathF.Min(MathF.Abs(p.Y - 31), MathF.Abs(p.Y - 103));
        shade -= 0.12f * (1 - Shapes.SmoothStep(0.6f, 1.6f, stitch));
        // Capped at 1 because the shine would overshoot white near the top: at v = 0.1 the sum is
        // about 1.05.
        shade = MathF.Min(1, shade + 0.06f * (1 - Shapes.SmoothStep(0.15f, 0.4f, v)));
        return Over(new Vector4(new Vector3(shade), Shapes.Coverage(band)), result);
    }

    private static readonly Vector2[] Burst = StarPoints(new Vector2(96), 90, 76, 18);
    /// <summary>
    /// Open strokes drawn with `Polyline`. The middle bar of the E is a stroke of its own, since
    /// joining it to the others would draw an extra line.
    /// </summary>
    private static readonly Vector2[][] NewLetters =
    [
        [new(38, 116), new(38, 76), new(68, 116), new(68, 76)],
        [new(102, 76), new(78, 76), new(78, 116), new(102, 116)],
        [new(78, 96), new(97, 96)],
        [new(112, 76), new(122, 116), new(133, 88), new(144, 116), new(154, 76)],
    ];

    /// <summary>A red rosette with a gold edge and "NEW" written across it, tilted a little.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 BadgeNew(Vector2 p)
    {
        var c = new Vector2(96);
        var d = Shapes.Polygon(p, Burst) - 2;
        var red = Rgb(0xE84A5F);
        var lit = Vector2.Dot((p - c) / 90f, LightDir);
        var col = red * (1 + 0.22f * lit);
        // The outer 2.5 pixels are gold, blending into red by 4.5 pixels inside the edge.
        col = Vector3.Lerp(col, Rgb(0xFECA57), 1 - Shapes.SmoothStep(2.5f, 4.5f, -d));
        var ring = MathF.Abs((p - c).Length() - 64) - 1.5f;
        col = Vector3.Lerp(col, Vector3.One, Shapes.Coverage(ring) * 0.45f);
        var result = new Vector4(col, Shapes.Coverage(d));
        // A negative angle turns the lettering anticlockwise on screen, so its right end rises.
        var q = Turn(p, c, -12);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Letters(Vector2 x)
        {
            var dl = float.MaxValue;
            foreach (var l in NewLetters) dl = MathF.Min(dl, Polyline(x, l));
            return dl - 6.5f;
        }
        var shadow = Letters(q - new Vector2(0, 3));
        // Multiplying by the alpha painted so far confines the letters' shadow to the rosette.
        result = Over(new Vector4(red * 0.45f, Shapes.Coverage(shadow) * result.W), result);
        result = Over(new Vector4(Vector3.One, Shapes.Coverage(Letters(q))), result);
        return result;
    }

    /// <summary>A recessed night-blue track with a lighter rim (nine-sliced).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 BarFrame(Vector2 p)
    {
        var outer = Shapes.RoundedBox(p, new Vector2(64, 32), new Vector2(62, 30), 30);
        var track = Shapes.RoundedBox(p, new Vector2(64, 32), new Vector2(56, 24), 24);
        var rim = Vector3.Lerp(Rgb(0x4A58A8), Rgb(0x2C367A), p.Y / 64f);
        var inner = Vector3.Lerp(Rgb(0x0B1030), Rgb(0x161D4A), Shapes.SmoothStep(8, 40, p.Y));
        // The track's coverage serves as the blend factor, so the rim shows in the 6 pixels
        // between the two outlines and their border is smoothed.
        var col = Vector3.Lerp(rim, inner, Shapes.Coverage(track));
        return new Vector4(col, Shapes.Coverage(outer));
    }

    /// <summary>A glossy white pill with a darker lip along the bottom (tinted; nine-sliced).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 BarFill(Vector2 p) => Pill(p, 128, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_) => Vector3.One);

    /// <summary>The combo meter's fill: gold turning orange and then red along its length, glossy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 ComboFill(Vector2 p) => Pill(p, 512, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (q) =>
    {
        // The colour follows x within the 512-pixel sprite. A quarter of the way along it is
        // midway from gold to orange, and both halves meet in the same orange at 0.5.
        var t = q.X / 512f;
        return t < 0.5f ? Vector3.Lerp(Rgb(0xFECA57), Rgb(0xFF9F43), t / 0.5f) : Vector3.Lerp(Rgb(0xFF9F43), Rgb(0xE84A5F), (t - 0.5f) / 0.5f);
    });

    /// <summary>
    /// Shared by both fills. `width` must equal the width registered in `Sprites`, and the height
    /// is fixed at 48 to match them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Pill(Vector2 p, float width, Func<Vector2, Vector3> color)
    {
        const float h = 48;
        var body = Shapes.RoundedBox(p, new Vector2(width / 2, h / 2), new Vector2(width / 2 - 2, h / 2 - 2), 22);
        // The body spans y 2 to 46 and the face y 2 to 40, so the bottom 6 pixels stay uncovered
        // and show the darker lip colour.
        var face = Shapes.RoundedBox(p, new Vector2(width / 2, h / 2 - 3), new Vector2(width / 2 - 2, h / 2 - 5), 19);
        var v = Math.Clamp((p.Y - 2) / (h - 10), 0f, 1f);
        var col = color(p);
        var faceCol = col * (0.9f - 0.1f * v);
        faceCol = Vector3.Lerp(faceCol, Vector3.One, 0.35f * (1 - Shapes.SmoothStep(0.15f, 0.4f, v)) * (1 - Shapes.SmoothStep(-0.05f, 0.1f, v - 0.45f)));
        var c = Vector3.Lerp(col * 0.66f, faceCol, Shapes.Coverage(face));
        return new Vector4(c, Shapes.Coverage(body));
    }

    // ---- logo ----

    /// <summary>One row of the logo's arch: its radius, the half size of its tiles and their angular step.</summary>
    private readonly record struct ArchRow(float Radius, float Half, float Step, int Count, float Start);

    /// <summary>
    /// Angles in degrees with y pointing down, so 270 is straight up and the arch reaches 73° to
    /// either side of it.
    /// </summary>
    private const float ArchFrom = 197, ArchTo = 343;
    private static readonly Vector2 ArchCenter = new(280, 300);
    private static readonly ArchRow[] ArchRows = [Row(236, 15), Row(200, 12.5f)];
    private static readonly (Vector2 At, float R)[] Sparkles =
        [(new(150, 128), 15), (new(418, 118), 12), (new(286, 148), 19), (new(362, 176), 8), (new(206, 178), 8)];
    /// <summary>
    /// Reads `Sparkles`, and static fields are set in written order, so it must stay below that
    /// field. Both arrays share one index in `LogoPixel`.
    /// </summary>
    private static readonly Vector2[][] SparkleShapes = Sparkles.Select(s => StarPoints(s.At, s.R, s.R * 0.22f, 4)).ToArray();

    /// <summary>
    /// For radius 236 and half size 15 a tile needs 37 pixels, about 8.98° of arc. 146 / 8.98
    /// rounds down to 16 gaps, so there are 17 tiles 9.125° apart. Rounding down can only widen the
    /// gaps. The arch must hold at least two tiles, as the step divides by the count less one.
    /// </summary>
    private static ArchRow Row(float radius, float half)
    {
        // Tiles a few pixels apart along the arc; the first and last sit exactly on the arch's ends.
        var count = (int)MathF.Floor((ArchTo - ArchFrom) / ((2 * half + 7) / radius * (180 / MathF.PI))) + 1;
        return new ArchRow(radius, half, (ArchTo - ArchFrom) / (count - 1), count, ArchFrom);
    }

    /// <summary>
    /// The emblem over the title: an arch of small bevelled mosaic tiles running through the six block
    /// colours, with a few sparkles under it. The lower part is left empty for the title lettering, and
    /// the arch's ends hide behind the outer title blocks.
    /// </summary>
    private static Func<Vector2, Vector4> Logo() => LogoPixel;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 LogoPixel(Vector2 p)
    {
        var result = Vector4.Zero;
        for (var i = 0; i < Sparkles.Length; i++)
        {
            var (at, r) = Sparkles[i];
            var d = Shapes.Polygon(p, SparkleShapes[i]);
            // A round glow of 0.35 at the centre, gone at 0.9 of the radius. The stronger of glow
            // and star is used, so the two do not add up.
            var glow = (1 - Shapes.SmoothStep(0, r * 0.9f, (p - at).Length())) * 0.35f;
            result = Over(new Vector4(Vector3.One, MathF.Max(Shapes.Coverage(d) * 0.9f, glow)), result);
        }
        var q = p - ArchCenter;
        var radius = q.Length();
        var angle = Degrees(q);
        // `Degrees` returns −180 to 180, while the arch is laid out from 197 to 343; without this
        // shift the tiles would not be found.
        if (angle < 0) angle += 360;
        foreach (var row in ArchRows)
        {
            // Skips rows too far away to touch the pixel. For half size 15 the limit is 28, which
            // covers the tile and its shadow, dropped by 4 and faded over 5.
            if (MathF.Abs(radius - row.Radius) > row.Half * 1.6f + 4) continue;
            // Finds the nearest tile by angle, so a row costs one tile per pixel. In the outer row
            // 210° gives 13 / 9.125 = 1.42, hence tile 1 at 206.125°.
            var k = (int)MathF.Round((angle - row.Start) / row.Step);
            if (k < 0 || k >= row.Count) continue;
            var a = row.Start + k * row.Step;
            // Adding 90 makes a tile stand along the radius: at the top, 270 becomes 360 and the
            // tile is upright.
            result = Over(Tile(p, ArchCenter + Dir(a) * row.Radius, a + 90, row.Half, ArchColor((a - ArchFrom) / (ArchTo - ArchFrom))), result);
        }
        return result;
    }

    /// <summary>
    /// Spreads the block colours evenly over t from 0 to 1. With six colours, t = 0.5 gives x =
    /// 2.5, midway between the third and fourth. Capping i at the last pair keeps `i + 1` in range
    /// at t = 1, where the blend is fully the last colour. At least two colours are needed.
    /// </summary>
    private static Vector3 ArchColor(float t)
    {
        var cols = ProceduralArt.BlockColors;
        var x = Math.Clamp(t, 0, 1) * (cols.Length - 1);
        var i = Math.Min((int)x, cols.Length - 2);
        return Vector3.Lerp(cols[i], cols[i + 1], x - i);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float TileSdf(Vector2 p, Vector2 c, float turn, float half) =>
        Shapes.RoundedBox(Turn(p, c, turn), c, new Vector2(half), half * 0.35f);

    /// <summary>A small raised tile turned by <paramref name="turn"/> degrees, lit from the top left like a block, with a soft shadow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Tile(Vector2 p, Vector2 c, float turn, float half, Vector3 col)
    {
        var d = TileSdf(p, c, turn, half);
        // Sampling 4 pixels higher moves the shadow 4 pixels down on screen, whatever the tile's
        // own turn.
        var shadow = new Vector4(Night, (1 - Shapes.SmoothStep(-2, 5, TileSdf(p - new Vector2(0, 4), c, turn, half))) * 0.55f);
        if (d > 2) return shadow;
        // The change in distance across one pixel in x and y points outwards from the nearest
        // edge, and serves as the direction the rim faces.
        var g = new Vector2(TileSdf(p + new Vector2(0.5f, 0), c, turn, half) - TileSdf(p - new Vector2(0.5f, 0), c, turn, half),
                            TileSdf(p + new Vector2(0, 0.5f), c, turn, half) - TileSdf(p - new Vector2(0, 0.5f), c, turn, half));
        // Where the differences cancel out there is no direction, and normalising a zero vector
        // would give NaN; a zero normal leaves the rim in the plain colour.
        var n = g.LengthSquared() > 1e-8f ? Vector2.Normalize(g) : Vector2.Zero;
        var lit = Vector2.Dot(n, LightDir);
        var rim = lit > 0 ? Vector3.Lerp(col, Vector3.One, 0.5f * lit) : Vector3.Lerp(col, Vector3.Zero, 0.4f * -lit);
        var v = (p.Y - c.Y) / (2 * half) + 0.5f;
        var face = col * (1.1f - 0.2f * v);
        var spot = (p - c - new Vector2(-half * 0.3f, -half * 0.35f)) / new Vector2(half * 0.5f, half * 0.28f);
        face = Vector3.Lerp(face, Vector3.One, (1 - Shapes.SmoothStep(0.5f, 1f, spot.Length())) * 0.35f);
        // The outer 2 pixels show the lit rim and the face takes over fully at 4 pixels inside.
        var k = Shapes.SmoothStep(2, 4, -d);
        return Over(new Vector4(Vector3.Lerp(rim, face, k), Shapes.Coverage(d)), shadow);
    }
}

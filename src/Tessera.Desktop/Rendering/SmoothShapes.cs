using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Flat shapes with a one-pixel antialiased edge, for the overlays and the focus ring: the window
/// has no multisampled framebuffer (two full-window buffers of megabytes each), so raylib's own
/// triangle fans would draw with stair-stepped edges. Each shape is one quad whose texture
/// coordinates carry the position relative to the shape, and a fragment shader turns the signed
/// distance to the outline into coverage over one window pixel (the pixel's size in shape units
/// comes from the screen-space derivatives, so a 2D camera's zoom is honoured).
/// The geometry matches raylib's calls of the same name (roundness as a fraction of the shorter
/// side, rounded outlines drawn outside the rectangle, butt line ends, angles in degrees clockwise
/// from three o'clock). Call between BeginDrawing and EndDrawing on the window's thread. When the
/// shader cannot be built, the plain raylib calls draw instead (logged once).
/// </summary>
public static class SmoothShapes
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int shapeIndex;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // z carries the shape's slot in the parameter table, not a depth.
            shapeIndex = int(vertexPosition.z + 0.5);
            vec4 position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position = vec4(position.xy, 0.0, position.w);
        }
        """;

    // Two table entries a shape: shape, then extra (extra.w = kind).
    // kind 0: rounded box (shape = half width, half height, corner radius, outline width or 0 for filled)
    // kind 1: ring sector (shape = inner radius, outer radius, start and end angle in radians; extra.x = 1 for a whole ring)
    // kind 2: regular polygon (shape = circumradius, sides, rotation in radians)
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int shapeIndex;
        out vec4 finalColor;
        uniform vec4 table[128];
        vec4 shape;
        vec4 extra;

        float roundBox(vec2 p)
        {
            vec2 q = abs(p) - shape.xy + shape.z;
            float d = min(max(q.x, q.y), 0.0) + length(max(q, 0.0)) - shape.z;
            // An outline is the band from the edge outwards.
            return shape.w > 0.0 ? abs(d - shape.w * 0.5) - shape.w * 0.5 : d;
        }

        float ringSector(vec2 p)
        {
            float mid = (shape.x + shape.y) * 0.5;
            float d = abs(length(p) - mid) - (shape.y - shape.x) * 0.5;
            if (extra.x > 0.5) return d;
            // Half-planes through the start and end rays; the sector is their meeting (under half a
            // turn) or their union (over half a turn).
            float toStart = -dot(p, vec2(-sin(shape.z), cos(shape.z)));
            float toEnd = dot(p, vec2(-sin(shape.w), cos(shape.w)));
            float sector = shape.w - shape.z <= 3.14159265 ? max(toStart, toEnd) : min(toStart, toEnd);
            return max(d, sector);
        }

        float polygon(vec2 p)
        {
            float wedge = 3.14159265 / shape.y;
            float a = atan(p.y, p.x) - shape.z;
            // Fold into one edge's wedge: 0 at the edge's middle, the corners at +-wedge.
            float b = mod(a, 2.0 * wedge) - wedge;
            vec2 q = length(p) * vec2(cos(b), abs(sin(b)));
            q -= shape.x * vec2(cos(wedge), sin(wedge));
            q.y += clamp(-q.y, 0.0, shape.x * sin(wedge));
            return length(q) * sign(q.x);
        }

        void main()
        {
            vec2 p = fragTexCoord;
            shape = table[shapeIndex * 2];
            extra = table[shapeIndex * 2 + 1];
            float kind = extra.w;
            float d = kind < 0.5 ? roundBox(p) : kind < 1.5 ? ringSector(p) : polygon(p);
            // One window pixel in shape units.
            float px = max(length(vec2(length(dFdx(p)), length(dFdy(p)))) * 0.70710678, 1e-4);
            float coverage = clamp(0.5 - d / px, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage);
        }
        """;

    /// <summary>Shapes one draw call carries (the shader's parameter table holds two vec4 each).</summary>
    private const int TABLE_SHAPES = 64;

    private static Shader _shader;
    private static bool _tried;
    private static int _tableLoc;
    private static readonly Vector4[] _table = new Vector4[TABLE_SHAPES * 2];
    private static int _queued, _open;

    /// <summary>True once the shader is built; false before the first shape or when it could not be.</summary>
    public static bool Antialiased { get; private set; }

    /// <summary>
    /// Frees the shader (before the window closes; the next shape builds it again). Safe to call
    /// when no shape was drawn.
    /// </summary>
    public static void Unload()
    {
        _open = _queued = 0;
        if (Antialiased) Raylib.UnloadShader(_shader);
        _shader = default;
        Antialiased = false;
        _tried = false;
    }

    private static bool Ready()
    {
        if (_tried) return Antialiased;
        _tried = true;
        if (!Raylib.IsWindowReady()) { _tried = false; return false; }
        var shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        // raylib hands back its default shader when a stage does not compile or link.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The smooth-shape shader did not compile; overlay shapes draw without antialiased edges.");
            return false;
        }
        _shader = shader;
        _tableLoc = Raylib.GetShaderLocation(shader, "table");
        Antialiased = true;
        return true;
    }

    /// <summary>
    /// Draws the shapes made until the returned scope is disposed in one draw call instead of one
    /// each (a scope inside another joins it). Only this class's shapes may be drawn inside: raylib's
    /// own calls there would go through the shapes' shader.
    /// </summary>
    public static Scope Batch()
    {
        if (!Ready()) return default;
        Open();
        return new Scope(true);
    }

    /// <summary>The end of a <see cref="Batch"/>; disposing it draws what was queued.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly bool _active;
        internal Scope(bool active) => _active = active;
        public void Dispose() { if (_active) Close(); }
    }

    private static void Open()
    {
        // Begin draws what raylib had queued with its own shader first.
        if (_open++ == 0) Raylib.BeginShaderMode(_shader);
    }

    private static void Close()
    {
        if (--_open > 0) return;
        Flush();
        Raylib.EndShaderMode();
    }

    /// <summary>Sends the queued shapes' parameters and draws them (the table is then free again).</summary>
    private static void Flush()
    {
        if (_queued == 0) return;
        Raylib.SetShaderValueV(_shader, _tableLoc, _table, ShaderUniformDataType.Vec4, _queued * 2);
        Rlgl.DrawRenderBatchActive();
        _queued = 0;
    }

    /// <summary>A filled rectangle with rounded corners (radius: <paramref name="roundness"/> × half the shorter side, at most 1).</summary>
    public static void RoundedRectangle(Rectangle rec, float roundness, Color color)
    {
        if (!Ready()) { Raylib.DrawRectangleRounded(rec, roundness, 12, color); return; }
        var half = new Vector2(rec.Width, rec.Height) / 2f;
        if (half.X <= 0 || half.Y <= 0) return;
        Box(new Vector2(rec.X, rec.Y) + half, half, CornerRadius(rec, roundness), 0, 0, color);
    }

    /// <summary>A rounded rectangle's outline <paramref name="thick"/> wide, drawn outside <paramref name="rec"/> (as raylib's).</summary>
    public static void RoundedRectangleLines(Rectangle rec, float roundness, float thick, Color color)
    {
        if (!Ready()) { Raylib.DrawRectangleRoundedLinesEx(rec, roundness, 12, thick, color); return; }
        var half = new Vector2(rec.Width, rec.Height) / 2f;
        if (half.X <= 0 || half.Y <= 0 || thick <= 0) return;
        Box(new Vector2(rec.X, rec.Y) + half, half, CornerRadius(rec, roundness), thick, 0, color);
    }

    /// <summary>A filled circle.</summary>
    public static void Circle(Vector2 center, float radius, Color color)
    {
        if (!Ready()) { Raylib.DrawCircleV(center, radius, color); return; }
        if (radius <= 0) return;
        Box(center, new Vector2(radius), radius, 0, 0, color);
    }

    /// <summary>A line <paramref name="thick"/> wide with square-cut ends at its two points.</summary>
    public static void Line(Vector2 start, Vector2 end, float thick, Color color)
    {
        if (!Ready()) { Raylib.DrawLineEx(start, end, thick, color); return; }
        var delta = end - start;
        var length = delta.Length();
        if (length <= 0 || thick <= 0) return;
        Box((start + end) / 2f, new Vector2(length / 2f, thick / 2f), 0, 0, MathF.Atan2(delta.Y, delta.X), color);
    }

    /// <summary>A rectangle turned by <paramref name="rotation"/> degrees about <paramref name="origin"/> (raylib's DrawRectanglePro).</summary>
    public static void Rectangle(Rectangle rec, Vector2 origin, float rotation, Color color)
    {
        if (!Ready()) { Raylib.DrawRectanglePro(rec, origin, rotation, color); return; }
        var half = new Vector2(rec.Width, rec.Height) / 2f;
        if (half.X <= 0 || half.Y <= 0) return;
        var angle = rotation * MathF.PI / 180f;
        // rec.X, rec.Y is where the origin lands; the centre is the origin's offset to the middle, turned.
        var center = new Vector2(rec.X, rec.Y) + Turn(half - origin, angle);
        Box(center, half, 0, 0, angle, color);
    }

    /// <summary>A ring between two radii, from <paramref name="startAngle"/> to <paramref name="endAngle"/> degrees (a whole turn or more: all of it).</summary>
    public static void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        if (!Ready()) { Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, 48, color); return; }
        if (startAngle > endAngle) (startAngle, endAngle) = (endAngle, startAngle);
        if (innerRadius > outerRadius) (innerRadius, outerRadius) = (outerRadius, innerRadius);
        if (outerRadius <= 0 || endAngle - startAngle <= 0) return;
        var whole = endAngle - startAngle >= 360f ? 1f : 0f;
        const float toRad = MathF.PI / 180f;
        Quad(1, new Vector4(innerRadius, outerRadius, startAngle * toRad, endAngle * toRad), new Vector4(whole, 0, 0, 0),
            center, new Vector2(outerRadius), 0, color);
    }

    /// <summary>A filled regular polygon with a corner at <paramref name="rotation"/> degrees (raylib's DrawPoly).</summary>
    public static void Polygon(Vector2 center, int sides, float radius, float rotation, Color color)
    {
        if (!Ready()) { Raylib.DrawPoly(center, sides, radius, rotation, color); return; }
        if (sides < 3 || radius <= 0) return;
        Quad(2, new Vector4(radius, sides, rotation * MathF.PI / 180f, 0), Vector4.Zero, center, new Vector2(radius), 0, color);
    }

    private static float CornerRadius(Rectangle rec, float roundness) =>
        Math.Clamp(roundness, 0f, 1f) * MathF.Min(rec.Width, rec.Height) / 2f;

    private static void Box(Vector2 center, Vector2 half, float radius, float outline, float angle, Color color) =>
        Quad(0, new Vector4(half.X, half.Y, MathF.Min(radius, MathF.Min(half.X, half.Y)), outline), Vector4.Zero,
            center, half + new Vector2(outline), angle, color);

    /// <summary>
    /// One quad around the shape (its reach plus room for the soft edge), turned by <paramref name="angle"/>
    /// radians, whose texture coordinates are the position in the shape's own frame.
    /// </summary>
    private static void Quad(float kind, Vector4 shape, Vector4 extra, Vector2 center, Vector2 reach, float angle, Color color)
    {
        // Room for the edge's outer half pixel and a little over, in shape units (the camera may zoom).
        var m = Rlgl.GetMatrixModelview();
        var zoom = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var pad = 1.5f / (zoom > 1e-3f ? zoom : 1f);
        var r = reach + new Vector2(pad);

        Open();
        if (_queued == TABLE_SHAPES) Flush();
        var slot = _queued++;
        _table[slot * 2] = shape;
        _table[slot * 2 + 1] = extra with { W = kind };
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Corners in raylib's order (top left, bottom left, bottom right, top right) so the quad faces the viewer.
        Corner(center, -r.X, -r.Y, angle, slot);
        Corner(center, -r.X, r.Y, angle, slot);
        Corner(center, r.X, r.Y, angle, slot);
        Corner(center, r.X, -r.Y, angle, slot);
        Rlgl.End();
        Close();
    }

    private static void Corner(Vector2 center, float x, float y, float angle, int slot)
    {
        Rlgl.TexCoord2f(x, y);
        var p = center + Turn(new Vector2(x, y), angle);
        Rlgl.Vertex3f(p.X, p.Y, slot);
    }

    private static Vector2 Turn(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using TColor = Tessera.Runtime.Rendering.Color;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="RenderList"/> with Raylib in design screen pixels (the caller has set a
/// 2D camera that maps them into the letterboxed viewport): world items through the world view, then
/// the UI (simple, sliced and filled images; aligned texts; canvas group alpha already applied).
/// </summary>
public sealed class SceneRenderer
{
    private SpriteAtlas _atlas;
    private GameFonts _fonts;
    private readonly float? _fixedHeight;

    /// <param name="designHeight">A fixed design screen height; by default the current screen's (portrait or landscape).</param>
    public SceneRenderer(SpriteAtlas atlas, GameFonts fonts, float? designHeight = null)
    {
        _atlas = atlas;
        _fonts = fonts;
        _fixedHeight = designHeight;
    }

    private const string MARK_PREFIX = "glyph_";

    /// <summary>Window pixels per design pixel of the frame being drawn (set by the host each frame; sizes the smallest text).</summary>
    public float WindowScale { get; set; } = 1f;

    /// <summary>Draws with another atlas and other fonts from now on (art repainted for a new window scale).</summary>
    public void Use(SpriteAtlas atlas, GameFonts fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
        TextFit.Use(MeasureLine);
    }

    private GameFonts? _japanese;
    private bool _japaneseFailed;

    /// <summary>Where the Japanese font files are; null: none (tests that draw no Japanese).</summary>
    public string? AssetsDir { get; set; }

    /// <summary>The faces text is drawn with: the Japanese ones while Japanese is on (loaded on first need).</summary>
    private GameFonts Faces
    {
        get
        {
            if (!Tr.NeedsCjkFont) return _fonts;
            if (_japanese == null && !_japaneseFailed) LoadJapanese();
            return _japanese ?? _fonts;
        }
    }

    private void LoadJapanese()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var prepared = AssetsDir == null ? null
                : GameFonts.PrepareJapanese(AssetsDir, Math.Clamp(WindowScale, GameFonts.MIN_GLYPH_SCALE, 2f), Resources.LoadText(Catalogue.PathOf("ja")));
            if (prepared is not { Complete: true }) throw new FileNotFoundException("the Japanese font files are missing");
            _japanese = GameFonts.Load(prepared);
            TextFit.Use(MeasureLine);
            Log.Info($"Japanese faces loaded in {clock.Elapsed.TotalMilliseconds:F0} ms.");
        }
        catch (Exception e)
        {
            _japaneseFailed = true;
            Log.Warning($"The Japanese font could not be loaded ({e.Message}); Japanese text is drawn with the Latin font.");
        }
    }

    /// <summary>Width of one line as drawn, in the units of <paramref name="size"/> (the game fits its labels by it).</summary>
    public float MeasureLine(string text, float size, bool bold)
    {
        var faces = Faces;
        return Raylib.MeasureTextEx(bold ? faces.Bold : faces.Regular, text, size, 0).X;
    }

    private float _designHeight => _fixedHeight ?? (UIScreen.IsEmpty ? DesignScreen.Height : UIScreen.Height);

    /// <summary>Draws the list through <paramref name="camera"/> (world items are skipped without one).</summary>
    public void Draw(RenderList list, Camera? camera)
    {
        if (camera != null) DrawWorld(list, camera);
        foreach (var ui in list.UI) DrawUI(ui);
        DrawFocus();
    }

    /// <summary>The keyboard focus: a gold ring around the focused button, on top of everything.</summary>
    private void DrawFocus()
    {
        var focused = EventSystem.Current?.Focused;
        var rt = focused?.GetComponent<RectTransform>();
        if (rt == null || !focused!.IsActiveAndEnabled) return;
        var r = rt.GetScreenRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        const float pad = 10f;
        var rect = new Rectangle(r.X - pad, _designHeight - r.YMax - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var roundness = Math.Clamp(60f / Math.Min(rect.Width, rect.Height), 0.1f, 1f);
        // A slow pulse so the ring reads as "here" without flashing.
        var a = (byte)(200 + 55 * MathF.Sin((float)Raylib.GetTime() * 4f));
        SmoothShapes.RoundedRectangleLines(rect, roundness, 7f, new RColor((byte)0xFE, (byte)0xCA, (byte)0x57, a));
    }

    private void DrawWorld(RenderList list, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        foreach (var item in list.World)
        {
            var screen = camera.WorldToScreenPoint(new Vector3(item.Position, 0));
            var center = new Vector2(screen.X, _designHeight - screen.Y);
            switch (item.Kind)
            {
                case WorldItemKind.Sprite:
                case WorldItemKind.Particle:
                    if (item.Sprite != null) DrawSprite(item.Sprite, center, item.Size * ppu, -item.RotationZ, item.Color);
                    break;
                case WorldItemKind.Text:
                    DrawText(item.Text!, center, item.FontSize * ppu, true, TextAlign.Center, center.X, item.Color, item.Outline, -item.RotationZ);
                    break;
            }
        }
    }

    /// <summary>
    /// Window pixels a colour-blind mark's sprite spans at least. Its narrowest shape (the square)
    /// fills under half the sprite, so this keeps every mark 6 px across and more wherever a piece is
    /// drawn small (the tray, a preview); larger marks are drawn as they are.
    /// </summary>
    public const float MIN_MARK_PIXELS = 14f;

    /// <summary>The drawn size (design pixels) of a mark's sprite given <paramref name="size"/>: at least <see cref="MIN_MARK_PIXELS"/> window pixels, sign (mirroring) kept.</summary>
    internal static Vector2 MarkSize(Vector2 size, float windowScale)
    {
        var least = MIN_MARK_PIXELS / Math.Max(windowScale, 1e-3f);
        // Both sides grow by one factor, so the shape keeps its proportions.
        var smaller = Math.Min(Math.Abs(size.X), Math.Abs(size.Y));
        if (smaller >= least || smaller <= 0) return size;
        var k = least / smaller;
        return new Vector2(size.X * k, size.Y * k);
    }

    private void DrawSprite(string id, Vector2 center, Vector2 size, float rotation, TColor color)
    {
        if (!_atlas.TryGet(id, out var f)) return;
        if (id.StartsWith(MARK_PREFIX, StringComparison.Ordinal)) size = MarkSize(size, WindowScale);
        var src = new Rectangle(f.X, f.Y, f.Width, f.Height);
        // A negative size mirrors the sprite.
        if (size.X < 0) { src.Width = -src.Width; size.X = -size.X; }
        if (size.Y < 0) { src.Height = -src.Height; size.Y = -size.Y; }
        var dest = new Rectangle(center.X, center.Y, size.X, size.Y);
        Raylib.DrawTexturePro(_atlas.Texture, src, dest, size / 2f, rotation, ToRaylib(color));
    }

    private void DrawUI(UIItem item)
    {
        var r = item.Element.Rect;
        if (r.Width <= 0 || r.Height <= 0 || item.Color.A <= 0) return;
        // UI rectangles are y-up; Raylib draws y-down from the top-left.
        var top = _designHeight - r.YMax;
        var rect = new Rectangle(r.X, top, r.Width, r.Height);
        if (item.Element.Image is { } img)
        {
            if (img.Sprite == null)
            {
                Raylib.DrawRectangleRec(rect, ToRaylib(item.Color));
                return;
            }
            if (!_atlas.TryGet(img.Sprite, out var f)) return;
            switch (img.Type)
            {
                case ImageType.Sliced when f.Border > 0:
                    DrawSliced(f, rect, img.BorderScale * item.Element.Scale.X, item.Color);
                    break;
                case ImageType.Filled:
                    DrawFilled(f, rect, img.FillMethod, Math.Clamp(img.FillAmount, 0f, 1f), item.Color);
                    break;
                default:
                    // Rotated about the centre (UI rotation is counter-clockwise, Raylib's clockwise).
                    var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
                    var centred = new Rectangle(rect.X + half.X, rect.Y + half.Y, rect.Width, rect.Height);
                    Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(f.X, f.Y, f.Width, f.Height), centred, half, -item.Element.RotationZ, ToRaylib(item.Color));
                    break;
            }
        }
        else if (item.Element.Text is { } text && text.Value.Length > 0)
        {
            var size = Text.Sized(text.FontSize * item.Element.Scale.Y);
            var x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width,
                _ => rect.X + rect.Width / 2f,
            };
            DrawText(text.Value, new Vector2(x, rect.Y + rect.Height / 2f), size, text.Bold, text.Align, x, item.Color, TColor.Clear, 0);
        }
    }

    /// <summary>Nine-slice: corners keep their shape, edges and centre stretch; borders shrink to fit small rectangles.</summary>
    private void DrawSliced(SpriteFrame f, Rectangle dest, float borderScale, TColor color)
    {
        float b = f.Border;
        // Borders are atlas pixels; the art may be painted larger than its design size.
        var db = b / _atlas.Scale * (borderScale <= 0 ? 1 : borderScale);
        db = MathF.Min(db, MathF.Min(dest.Width, dest.Height) / 2f);
        var sx = Cuts(f.X, f.Width, b, dest.X, dest.Width, db, out var dx);
        var sy = Cuts(f.Y, f.Height, b, dest.Y, dest.Height, db, out var dy);
        var tint = ToRaylib(color);
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
            if (d.Width <= 0 || d.Height <= 0) continue;
            var s = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
            Raylib.DrawTexturePro(_atlas.Texture, s, d, Vector2.Zero, 0, tint);
        }
    }

    /// <summary>
    /// The slice lines of one axis, in the source and in the destination. When the destination
    /// leaves the middle part only a sliver (a square icon button), a whole source middle squeezed
    /// into a pixel or two draws as a visible seam; there the two halves meet at the source's own
    /// centre line instead, so the pixels on either side of the join sample neighbouring texels.
    /// </summary>
    internal static float[] Cuts(float s0, float sLen, float border, float d0, float dLen, float dBorder, out float[] d)
    {
        d = new[] { d0, d0 + dBorder, d0 + dLen - dBorder, d0 + dLen };
        if (dLen - 2 * dBorder > dBorder * 0.25f) return new[] { s0, s0 + border, s0 + sLen - border, s0 + sLen };
        var mid = d0 + dLen / 2f;
        d = new[] { d0, mid, mid, d0 + dLen };
        return new[] { s0, s0 + sLen / 2f, s0 + sLen / 2f, s0 + sLen };
    }

    private void DrawFilled(SpriteFrame f, Rectangle dest, FillMethod method, float amount, TColor color)
    {
        if (amount <= 0) return;
        var tint = ToRaylib(color);
        switch (method)
        {
            case FillMethod.Horizontal:
                Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(f.X, f.Y, f.Width * amount, f.Height),
                    new Rectangle(dest.X, dest.Y, dest.Width * amount, dest.Height), Vector2.Zero, 0, tint);
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up.
                var sh = f.Height * amount;
                var dh = dest.Height * amount;
                Raylib.DrawTexturePro(_atlas.Texture, new Rectangle(f.X, f.Y + f.Height - sh, f.Width, sh),
                    new Rectangle(dest.X, dest.Y + dest.Height - dh, dest.Width, dh), Vector2.Zero, 0, tint);
                break;
            default:
                DrawRadial(f, dest, amount, tint);
                break;
        }
    }

    /// <summary>A clockwise sweep from twelve o'clock covering <paramref name="amount"/> of the turn, as a textured fan.</summary>
    private void DrawRadial(SpriteFrame f, Rectangle dest, float amount, RColor tint)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(amount * 72));
        float tw = _atlas.Texture.Width, th = _atlas.Texture.Height;
        var c = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        Vector2 Edge(float angle)
        {
            // The point where a ray from the centre leaves the rectangle (normalised -1 … 1 square).
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var m = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            return dir / m;
        }
        // Begin resets the batch to the default texture when the draw mode changes (quads → triangles),
        // so the atlas is bound after it; bound before, the fan draws as a solid wedge.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(0);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(MathF.Tau * amount * i / steps);
            foreach (var q in new[] { Vector2.Zero, next, prev })
            {
                Rlgl.TexCoord2f((f.X + (q.X + 1) / 2f * f.Width) / tw, (f.Y + (q.Y + 1) / 2f * f.Height) / th);
                Rlgl.Vertex2f(c.X + q.X * dest.Width / 2f, c.Y + q.Y * dest.Height / 2f);
            }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws lines of text centred vertically on <paramref name="anchor"/>.Y, aligned on <paramref name="alignX"/>.</summary>
    internal void DrawText(string text, Vector2 anchor, float size, bool bold, TextAlign align, float alignX, TColor color, TColor outline, float rotation)
    {
        if (size <= 0.5f) return;
        size = TextSize.Drawn(size, WindowScale);
        var faces = Faces;
        var font = bold ? faces.Bold : faces.Regular;
        var lines = text.Contains('\n') ? text.Split('\n') : SingleLine(text);
        var lineHeight = size * 1.15f;
        var y = anchor.Y - lineHeight * lines.Length / 2f;
        var tint = ToRaylib(color);
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(font, line, size, 0);
            var x = align switch
            {
                TextAlign.Left => alignX,
                TextAlign.Right => alignX - m.X,
                _ => alignX - m.X / 2f,
            };
            // Glyph boxes carry space above the letters; this keeps capitals optically centred.
            var pos = new Vector2(x, y + (lineHeight - m.Y) / 2f);
            if (outline.A > 0)
            {
                var o = ToRaylib(outline with { A = outline.A * color.A });
                var w = MathF.Max(1.5f, size * 0.06f);
                for (var k = 0; k < 8; k++)
                {
                    var (s, c) = MathF.SinCos(k * MathF.PI / 4);
                    Raylib.DrawTextPro(font, line, pos + new Vector2(c, s) * w, Vector2.Zero, rotation, size, 0, o);
                }
            }
            Raylib.DrawTextPro(font, line, pos, Vector2.Zero, rotation, size, 0, tint);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Width of <paramref name="text"/> drawn with <paramref name="font"/> at <paramref name="size"/>
    /// design pixels (the size after <see cref="TextSize.Drawn"/>): its widest line, as
    /// <see cref="DrawText"/> lays the lines out. Needs no window: only the glyph metrics are read.
    /// </summary>
    public static float TextWidth(Font font, string text, float size)
    {
        var widest = 0f;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, size, 0).X);
        return widest;
    }

    private readonly string[] _single = new string[1];

    private string[] SingleLine(string text)
    {
        _single[0] = text;
        return _single;
    }

    internal static RColor ToRaylib(TColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}

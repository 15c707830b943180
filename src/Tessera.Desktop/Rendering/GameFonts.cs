using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The two faces rasterised on the CPU, glyph atlases with their mip chains included, ready for
/// <see cref="GameFonts.Load(PreparedFonts)"/>. Built by <see cref="GameFonts.Prepare"/> on a worker
/// thread while the window opens; null faces mean the font files were not found.
/// </summary>
public sealed class PreparedFonts
{
    internal PreparedFonts(string assetsDir, GameFonts.Face? regular, GameFonts.Face? bold)
    {
        AssetsDir = assetsDir;
        Regular = regular;
        Bold = bold;
    }

    public string AssetsDir { get; }
    internal GameFonts.Face? Regular { get; }
    internal GameFonts.Face? Bold { get; }
    public bool Complete => Regular != null && Bold != null;
}

/// <summary>
/// The bundled Open Sans faces (Apache 2.0, see Assets/Fonts/LICENSE-OpenSans.txt), loaded large with
/// mipmaps so titles stay crisp and small labels smooth. Falls back to Raylib's built-in font when a
/// file is missing (one log line).
/// </summary>
public sealed class GameFonts : IDisposable
{
    /// <summary>
    /// Glyph size of the regular face at art scale 1, in pixels; the bold face, which carries the
    /// big numbers and titles (up to about 190 design pixels), is rasterised larger.
    /// </summary>
    public const int REGULAR_SIZE = 88, BOLD_SIZE = 144;

    /// <summary>
    /// Glyph sizes of the two faces for an art scale (window pixels per design pixel, at most 2).
    /// Below the design size the glyphs shrink with the window down to three quarters: at the
    /// default half-size window the largest titles (about 190 design pixels, 95 on screen) are
    /// still drawn from larger glyphs, which a full-size window cannot say (144 px glyphs for them).
    /// </summary>
    public static (int Regular, int Bold) SizesFor(float scale)
    {
        scale = Math.Clamp(scale, MIN_GLYPH_SCALE, 2f);
        return ((int)MathF.Round(REGULAR_SIZE * scale), (int)MathF.Round(BOLD_SIZE * scale));
    }

    /// <summary>The smallest glyph scale (see <see cref="SizesFor"/>).</summary>
    public const float MIN_GLYPH_SCALE = 0.75f;

    /// <summary>Pixels between glyphs in the atlas (raylib's own default for TTF faces).</summary>
    private const int GlyphPadding = 4;

    /// <summary>One rasterised face: glyph data and the glyph atlas image, before the upload.</summary>
    internal sealed class Face
    {
        public Font Font;
        public Image Atlas;
    }

    private GameFonts(Font regular, Font bold, bool owned)
    {
        Regular = regular;
        Bold = bold;
        _owned = owned;
    }

    private readonly bool _owned;
    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Printable ASCII plus the few symbols the game's texts use.</summary>
    internal static int[] Codepoints()
    {
        // Printable ASCII and Latin-1 (accented letters appear in folder paths the share notice shows,
        // and in player names), and a few typographic marks.
        var list = Enumerable.Range(32, 95).ToList();
        list.AddRange(Enumerable.Range(0xA1, 0xFF - 0xA1 + 1));
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014 });
        return list.ToArray();
    }

    /// <summary>
    /// The Japanese faces' characters: those of <see cref="Codepoints"/> and every character of the
    /// Japanese catalogue (the shipped subset has exactly these, and a test keeps them in step).
    /// </summary>
    internal static int[] JapaneseCodepoints(string? catalogue)
    {
        var set = new SortedSet<int>(Codepoints());
        foreach (var ch in catalogue ?? "")
            if (ch >= 0x20 && !char.IsSurrogate(ch)) set.Add(ch);
        return set.ToArray();
    }

    /// <summary>The Noto Sans JP subset, regular and bold.</summary>
    public static (string Regular, string Bold) JapanesePaths(string assetsDir) =>
        (Path.Combine(assetsDir, "Fonts", "NotoSansJP-Subset-Regular.otf"), Path.Combine(assetsDir, "Fonts", "NotoSansJP-Subset-Bold.otf"));

    /// <summary>
    /// Rasterises the Japanese faces (loaded only while Japanese is the language), at the glyph
    /// sizes of <paramref name="scale"/>; they carry Latin letters and digits as well.
    /// </summary>
    public static PreparedFonts PrepareJapanese(string assetsDir, float scale, string? catalogue)
    {
        var cps = JapaneseCodepoints(catalogue);
        var (regular, bold) = SizesFor(scale);
        var (r, b) = JapanesePaths(assetsDir);
        return new PreparedFonts(assetsDir, PrepareFace(r, cps, regular), PrepareFace(b, cps, bold));
    }

    private static string RegularPath(string assetsDir) => Path.Combine(assetsDir, "Fonts", "OpenSans-Regular.ttf");
    private static string BoldPath(string assetsDir) => Path.Combine(assetsDir, "Fonts", "OpenSans-ExtraBold.ttf");

    /// <summary>
    /// Rasterises both faces and their mip chains on the CPU (no window needed; safe off the main
    /// thread), at the glyph sizes of <paramref name="scale"/> (see <see cref="SizesFor"/>), so text
    /// in a window that magnifies the design screen is drawn from glyphs of its real size.
    /// </summary>
    public static PreparedFonts Prepare(string assetsDir, float scale = 1f)
    {
        var cps = Codepoints();
        var (regular, bold) = SizesFor(scale);
        return new PreparedFonts(assetsDir, PrepareFace(RegularPath(assetsDir), cps, regular), PrepareFace(BoldPath(assetsDir), cps, bold));
    }

    private static unsafe Face? PrepareFace(string path, int[] codepoints, int size)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // The padding grows with the glyphs so the mip levels of small text keep glyphs apart.
        var padding = GlyphPadding * size / REGULAR_SIZE;
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding };
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codepoints.Length, size, padding, 0);
        font.Recs = recs;
        CropToGlyphs(&atlas, recs, codepoints.Length, padding);
        Raylib.ImageMipmaps(&atlas);
        ReleaseGlyphImages(font);
        return new Face { Font = font, Atlas = atlas };
    }

    /// <summary>Rows of the glyph atlas are kept in multiples of this, so its first mip levels halve exactly.</summary>
    internal const int ATLAS_ROWS_STEP = 64;

    /// <summary>
    /// Cuts the empty rows off the bottom of a glyph atlas. Its side is a power of two large enough
    /// for every glyph, so it can be nearly half empty (the bold face at 144 px fills 1,050 of 2,048
    /// rows): those rows cost memory twice, in the image and on the GPU, mips included. The height kept
    /// is a multiple of <see cref="ATLAS_ROWS_STEP"/> so the mip levels that text is drawn from are
    /// the same pixels as the full atlas's.
    /// </summary>
    internal static unsafe void CropToGlyphs(Image* atlas, Rectangle* recs, int count, int padding)
    {
        var used = 0f;
        for (var i = 0; i < count; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height);
        var rows = ((int)MathF.Ceiling(used) + padding + ATLAS_ROWS_STEP - 1) / ATLAS_ROWS_STEP * ATLAS_ROWS_STEP;
        if (rows < atlas->Height) Raylib.ImageCrop(atlas, new Rectangle(0, 0, atlas->Width, rows));
    }

    /// <summary>
    /// Frees each glyph's own bitmap: text is drawn from the atlas and the glyph rectangles, and
    /// the bitmaps (about a megabyte a face at 144 px) would otherwise live as long as the font.
    /// </summary>
    private static unsafe void ReleaseGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>Rasterises and uploads both faces on the calling thread (needs an open window).</summary>
    public static GameFonts Load(string assetsDir) => Load(Prepare(assetsDir));

    /// <summary>Uploads prepared faces (main thread, open window); the built-in font when a face is missing.</summary>
    public static GameFonts Load(PreparedFonts prepared)
    {
        if (!prepared.Complete)
        {
            Release(prepared.Regular);
            Release(prepared.Bold);
            Log.Warning($"Font files not found under {prepared.AssetsDir}; using the built-in font.");
            var d = Raylib.GetFontDefault();
            return new GameFonts(d, d, false);
        }
        return new GameFonts(Upload(prepared.Regular!), Upload(prepared.Bold!), true);
    }

    private static Font Upload(Face face)
    {
        var font = face.Font;
        font.Texture = TextureUpload.Upload(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        face.Atlas = default;
        if (font.Texture.Mipmaps <= 1)
        {
            var tex = font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            font.Texture = tex;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    internal static unsafe void Release(Face? face)
    {
        if (face == null) return;
        Raylib.UnloadImage(face.Atlas);
        Raylib.UnloadFontData(face.Font.Glyphs, face.Font.GlyphCount);
        Raylib.MemFree(face.Font.Recs);
    }

    public void Dispose()
    {
        if (!_owned) return;
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}

using Raylib_cs;
using Tessera.Runtime.Core;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// The bundled Open Sans faces (Apache 2.0, see Assets/Fonts/LICENSE-OpenSans.txt), loaded large with
/// mipmaps so titles stay crisp and small labels smooth. Falls back to Raylib's built-in font when a
/// file is missing (one log line).
/// </summary>
public sealed class GameFonts : IDisposable
{
    /// <summary>Glyph size the faces are rasterised at, in pixels.</summary>
    public const int LoadSize = 88;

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
        var list = Enumerable.Range(32, 95).ToList();
        list.AddRange(new[] { 0xA9, 0xB0, 0xD7, 0x2022, 0x2026, 0x2013, 0x2014, 0xE9, 0xFC });
        return list.ToArray();
    }

    public static GameFonts Load(string assetsDir)
    {
        var regularPath = Path.Combine(assetsDir, "Fonts", "OpenSans-Regular.ttf");
        var boldPath = Path.Combine(assetsDir, "Fonts", "OpenSans-ExtraBold.ttf");
        if (!File.Exists(regularPath) || !File.Exists(boldPath))
        {
            Log.Warning($"Font files not found under {assetsDir}; using the built-in font.");
            var d = Raylib.GetFontDefault();
            return new GameFonts(d, d, false);
        }
        var cps = Codepoints();
        return new GameFonts(LoadFace(regularPath, cps), LoadFace(boldPath, cps), true);
    }

    private static Font LoadFace(string path, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        if (!_owned) return;
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}

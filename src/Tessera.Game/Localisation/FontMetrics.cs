using System.Globalization;

namespace Tessera.Game.Localisation;

/// <summary>
/// Text widths without a window: the advance widths of the faces the window draws with
/// (<c>Resources/Localisation/font-metrics.txt</c>, written from the font files), so that headless
/// layout and its tests break and fit text as the window does. With Japanese on, the window draws
/// every text with the Japanese faces, and so does this. A character the table lacks counts as
/// wide (a full em for Japanese characters, 0.7 em otherwise), erring towards lines that fit.
/// </summary>
public static class FontMetrics
{
    public const string PATH = "Localisation/font-metrics.txt";
    private static Dictionary<(string Face, int Codepoint), float>? _widths;

    /// <summary>Width of one line at a font size (no spacing between glyphs, as drawn).</summary>
    public static float Width(string text, float size, bool bold)
    {
        var table = _widths ??= Load();
        var face = Tr.NeedsCjkFont ? (bold ? "jb" : "jr") : (bold ? "b" : "r");
        var em = 0f;
        foreach (var ch in text)
            em += table.TryGetValue((face, ch), out var w) ? w : TextFit.IsCjk(ch) ? 1f : 0.7f;
        return em * size;
    }

    private static Dictionary<(string, int), float> Load()
    {
        var result = new Dictionary<(string, int), float>();
        var text = ResourceText.Load(PATH);
        if (text == null) return result;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split('\t');
            if (f.Length == 3 && int.TryParse(f[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var cp)
                && float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w))
                result[(f[0], cp)] = w;
        }
        return result;
    }
}

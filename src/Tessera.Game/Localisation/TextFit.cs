using System.Numerics;

namespace Tessera.Game.Localisation;

/// <summary>
/// Fits a text into its box: lines broken where the box has room for more than one (at spaces,
/// and between Japanese characters, never before closing punctuation nor after opening one), then
/// the size lowered, down to <see cref="MIN_SCALE"/> of the design size, until the widest line and
/// the line count fit. Widths come from <see cref="Measure"/>: the window's fonts when a window
/// is open, else advance widths of the shipped faces (<see cref="FontMetrics"/>).
/// </summary>
public static class TextFit
{
    /// <summary>Line height as the renderer draws it, in font sizes.</summary>
    public const float LINE_HEIGHT = 1.15f;

    /// <summary>The smallest fraction of its design size a text is shrunk to.</summary>
    public const float MIN_SCALE = 0.6f;

    /// <summary>Width of one line of text at a font size (bold or regular), in the same pixels as the size.</summary>
    public static Func<string, float, bool, float> Measure { get; set; } = FontMetrics.Width;

    /// <summary>
    /// The smallest size the window draws any text at, in canvas pixels (small windows raise
    /// captions to stay legible): texts are fitted at the size they will really have.
    /// Changing it refits every bound label.
    /// </summary>
    public static float SmallestDrawn
    {
        get => _smallest;
        set
        {
            if (MathF.Abs(value - _smallest) < 0.01f) return;
            _smallest = value;
            Generation++;
        }
    }

    private static float _smallest;

    /// <summary>Grows each time the measure changes, so labels fitted before are fitted again.</summary>
    public static int Generation { get; private set; }

    /// <summary>Uses another measure (the window's fonts) and refits every bound label.</summary>
    public static void Use(Func<string, float, bool, float> measure)
    {
        Measure = measure;
        Generation++;
    }

    /// <summary>Puts the headless measure back (tests).</summary>
    public static void Reset()
    {
        Measure = FontMetrics.Width;
        _smallest = 0;
        Generation++;
    }

    /// <summary>
    /// The size a text of <paramref name="size"/> canvas pixels is drawn at, in an element that
    /// shows <paramref name="elementScale"/> screen pixels per canvas pixel (a dialog shrunk to fit
    /// a landscape screen, a table scaling its labels).
    /// The player's text size (<see cref="Text.Sized"/>, in screen pixels) is
    /// applied too, so a label is fitted at the size the renderer will draw it.
    /// </summary>
    public static float Drawn(float size, float elementScale = 1f)
    {
        var sized = elementScale > 0 ? Text.Sized(size * elementScale) / elementScale : size;
        return MathF.Max(sized, elementScale > 0 ? _smallest / elementScale : _smallest);
    }

    /// <summary>Fits every bound label again (the player's text size changed).</summary>
    public static void Refit() => Generation++;

    /// <summary>Where a translator allows a long word to break: shown as a hyphen there, otherwise not at all.</summary>
    public const char SOFT_HYPHEN = '\u00AD';

    /// <summary>The text broken into lines for a box, and the font size it is drawn at.</summary>
    public static (string Text, float Size) Fit(string text, float fontSize, bool bold, Vector2 box, float elementScale = 1f)
    {
        if (text.Length == 0 || box.X <= 0 || box.Y <= 0 || fontSize <= 0) return (text.Replace(SOFT_HYPHEN.ToString(), ""), fontSize);
        for (var scale = 1f; ; scale -= 0.05f)
        {
            if (scale < MIN_SCALE) scale = MIN_SCALE;
            var size = fontSize * scale;
            var drawn = Drawn(size, elementScale);
            var maxLines = Math.Max(1, (int)MathF.Floor(box.Y / (drawn * LINE_HEIGHT) + 1e-3f));
            var lines = Wrap(text, drawn, bold, box.X, maxLines);
            var fits = lines.Count <= maxLines && lines.All(l => Measure(l, drawn, bold) <= box.X + 0.5f);
            if (fits || scale <= MIN_SCALE) return (string.Join('\n', lines), size);
        }
    }

    /// <summary>
    /// The lines of a text at a size for a width: its own line breaks kept, and a line wider than the
    /// box broken at the last opportunity that fits — only when more than one line has room.
    /// </summary>
    public static List<string> Wrap(string text, float size, bool bold, float width, int maxLines)
    {
        var given = text.Split('\n');
        var result = new List<string>();
        foreach (var line in given)
        {
            if (maxLines <= given.Length || Measure(Plain(line), size, bold) <= width)
            {
                result.Add(Plain(line));
                continue;
            }
            var rest = line;
            while (rest.Length > 0 && Measure(Plain(rest), size, bold) > width)
            {
                var cut = LastBreak(rest, size, bold, width);
                // A word longer than the line, with no break a translator allowed: it breaks
                // where the line is full rather than run out of its box.
                if (cut <= 0) cut = LastFitting(rest, size, bold, width);
                if (cut <= 0) break;
                var head = rest[..cut].TrimEnd();
                result.Add(head.EndsWith(SOFT_HYPHEN) ? Plain(head) + "-" : Plain(head));
                rest = rest[cut..].TrimStart();
            }
            if (rest.Length > 0) result.Add(Plain(rest));
        }
        return result;
    }

    private static string Plain(string s) => s.Contains(SOFT_HYPHEN) ? s.Replace(SOFT_HYPHEN.ToString(), "") : s;

    // The longest start of the text that fits the width (at least one character).
    private static int LastFitting(string s, float size, bool bold, float width)
    {
        var n = 1;
        while (n < s.Length && Measure(Plain(s[..(n + 1)]), size, bold) <= width) n++;
        return n < s.Length ? n : -1;
    }

    // The last break position (index where the next line starts) whose first part fits the width.
    private static int LastBreak(string s, float size, bool bold, float width)
    {
        int best = -1, bestSpace = -1;
        for (var i = 1; i < s.Length; i++)
        {
            if (!CanBreakBefore(s, i)) continue;
            var head = s[..i].TrimEnd();
            var shown = head.EndsWith(SOFT_HYPHEN) ? Plain(head) + "-" : Plain(head);
            if (Measure(shown, size, bold) > width) break;
            best = i;
            if (s[i - 1] == ' ') bestSpace = i;
        }
        // Between words before inside one ("ヘックス / クラシック", not "ヘックス クラ / シック"),
        // unless the space comes so early that the line would be left half empty.
        return bestSpace > 0 && bestSpace * 2 >= best ? bestSpace : best;
    }

    /// <summary>True where a line may end before position <paramref name="i"/>.</summary>
    public static bool CanBreakBefore(string s, int i)
    {
        char a = s[i - 1], b = s[i];
        if (b == ' ' || b == SOFT_HYPHEN) return false;
        if (a == ' ' || a == SOFT_HYPHEN) return true;
        if (!IsCjk(a) && !IsCjk(b)) return false;
        // Japanese line-breaking rules: no line starts with closing marks or small kana, none ends on an opening bracket.
        if (NoStart.Contains(b) || NoEnd.Contains(a)) return false;
        return true;
    }

    private const string NoStart = "、。，．・：；？！ー）」』】〕〉》”’ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々…";
    private const string NoEnd = "（「『【〔〈《“‘";

    /// <summary>Kana, CJK ideographs, CJK punctuation and full-width forms.</summary>
    public static bool IsCjk(char c) =>
        c is >= '\u3000' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF' or >= '\u3400' and <= '\u4DBF';
}

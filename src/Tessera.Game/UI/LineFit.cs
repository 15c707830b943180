namespace Tessera.Game.UI;

/// <summary>Fits a message to a one-line label's rectangle, the player's text size applied (texts are drawn as given).</summary>
public static class LineFit
{
    /// <summary>
    /// <paramref name="text"/> on one line when its letters fit <paramref name="label"/>'s width at
    /// their drawn size; else broken in two where the rectangle is tall enough for two lines; cut with
    /// an ellipsis where that does not hold it either.
    /// </summary>
    public static string Fit(string text, Text label)
    {
        var rect = RectTransform.Resolve(label.GameObject).Rect;
        var size = label.DrawnSize;
        if (size <= 0 || rect.Width <= 0) return text;
        var perLine = Math.Max(8, (int)(rect.Width / (UiKit.EM_PER_CAPITAL * size)));
        if (text.Length <= perLine) return text;
        var lines = rect.Height >= size * 2.1f ? 2 : 1;
        var max = perLine * lines;
        if (text.Length > max) text = text[..(max - 1)].TrimEnd() + "…";
        if (lines == 1) return text;
        var two = UiKit.TwoLines(text, perLine);
        // The break nearest the middle may leave a line too long: cut at the last space that fits instead.
        if (two.Split('\n').All(l => l.Length <= perLine)) return two;
        var cut = text.LastIndexOf(' ', Math.Min(perLine, text.Length - 1));
        if (cut <= 0) cut = perLine;
        var rest = text[cut..].TrimStart();
        if (rest.Length > perLine) rest = rest[..(perLine - 1)].TrimEnd() + "…";
        return text[..cut].TrimEnd() + "\n" + rest;
    }
}

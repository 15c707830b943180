namespace Tessera.Runtime.Rendering;

/// <summary>
/// Legibility of one colour on another as WCAG 2 measures it: relative luminance of the sRGB
/// channels and the contrast ratio (L1 + 0.05) / (L2 + 0.05), 1 … 21.
/// </summary>
public static class Contrast
{
    /// <summary>Ratio normal text needs against what is drawn under it.</summary>
    public const float TEXT = 4.5f;
    /// <summary>Ratio large text needs (bold from 18.7 px on screen, regular from 24 px).</summary>
    public const float LARGE_TEXT = 3f;

    /// <summary>Relative luminance 0 (black) … 1 (white) of a colour's sRGB channels; alpha is ignored.</summary>
    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>The contrast ratio of two opaque colours, in either order.</summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The one of <paramref name="candidates"/> that reads best on <paramref name="fill"/>.</summary>
    public static Color Best(Color fill, params Color[] candidates)
    {
        var best = candidates[0];
        foreach (var c in candidates)
            if (Ratio(c, fill) > Ratio(best, fill)) best = c;
        return best;
    }

    private static double Linear(float channel)
    {
        double v = Math.Clamp(channel, 0f, 1f);
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}

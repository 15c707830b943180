/*
 * Measures how different two colours look, optionally as seen with a colour-vision deficiency. A
 * colour is made linear, passed through the deficiency's matrix if there is one, and converted to
 * Lab; two Lab values then go through the CIEDE2000 formula. The steps are pure functions over a
 * constant table, so calls can come in any order.
 */
namespace Tessera.Game.Tests.UI;

/// <summary>
/// Colour science for the palette checks: CIELAB (D65) of sRGB colours, the CIEDE2000 difference,
/// and full-severity colour-vision deficiency after Machado, Oliveira and Fernandes (2009), applied
/// to linear RGB.
/// </summary>
public static class ColorVision
{
    public enum Deficiency { None, Protanopia, Deuteranopia, Tritanopia }

    /// <summary>
    /// Each matrix row yields one output channel and sums to about 1, so greys stay grey. None has
    /// no entry and must not be looked up.
    /// </summary>
    private static readonly Dictionary<Deficiency, double[,]> Machado = new()
    {
        [Deficiency.Protanopia] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [Deficiency.Deuteranopia] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [Deficiency.Tritanopia] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>CIELAB of a colour as a player with <paramref name="d"/> sees it.</summary>
    public static (double L, double A, double B) Lab(Color c, Deficiency d = Deficiency.None)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        if (d != Deficiency.None)
        {
            // The tuple computes all three channels from the old values before assigning any.
            // Clamping is needed because pure red under tritanopia would give a red of 1.2555.
            var m = Machado[d];
            (r, g, b) = (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b), Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
        }
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        // The straight segment near black avoids the cube root's steep start; t = 0 gives 16/116,
        // hence L = 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation).</summary>
    public static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        static double Rad(double deg) => deg * Math.PI / 180;
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        var cMean7 = Math.Pow((c1 + c2) / 2, 7);
        // Stretches the a axis for dull colours: g is 0.5 at zero chroma and approaches 0 at high
        // chroma.
        var g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        // Shifts Atan2's -180..180 result into 0..360, so -90 becomes 270; a grey, which has no
        // hue, gets 0.
        double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        double h1 = Hue(p.B, a1), h2 = Hue(q.B, a2);
        var dL = q.L - p.L;
        var dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            // Takes the short way round the circle: from 350 to 10 the raw -340 becomes 20.
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lMean = (p.L + q.L) / 2;
        var cMeanP = (c1p + c2p) / 2;
        double hMean;
        // If one colour is grey its hue is 0, so the sum is simply the other's hue.
        if (c1p * c2p == 0) hMean = h1 + h2;
        else if (Math.Abs(h1 - h2) <= 180) hMean = (h1 + h2) / 2;
        else hMean = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cMeanP7 = Math.Pow(cMeanP, 7);
        var rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sc = 1 + 0.045 * cMeanP;
        var sh = 1 + 0.015 * cMeanP * t;
        // Couples chroma and hue differences, mainly for saturated blues, as dTheta peaks at hue
        // 275.
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }

    /// <summary>The difference of two colours as a player with <paramref name="d"/> sees them.</summary>
    public static double DeltaE(Color a, Color b, Deficiency d = Deficiency.None) => DeltaE2000(Lab(a, d), Lab(b, d));

    private static double Linear(float channel)
    {
        double v = Math.Clamp(channel, 0f, 1f);
        // Undoes the sRGB transfer curve, because the matrices expect linear light.
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static double Clamp(double v) => Math.Clamp(v, 0, 1);
}

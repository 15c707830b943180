namespace Tessera.Desktop.Rendering;

/// <summary>
/// The smallest text the window draws: a label whose design size would come out under
/// <see cref="MIN_PIXELS"/> on screen in a small window is drawn at that size instead, so captions
/// stay legible at every supported window size.
/// </summary>
public static class TextSize
{
    /// <summary>Smallest font size on screen, window pixels.</summary>
    public const float MIN_PIXELS = 12f;

    /// <summary>
    /// The design size to draw a text of <paramref name="designSize"/> at in a window showing
    /// <paramref name="windowPixelsPerDesignPixel"/> window pixels per design pixel.
    /// </summary>
    public static float Drawn(float designSize, float windowPixelsPerDesignPixel) =>
        windowPixelsPerDesignPixel > 0 ? MathF.Max(designSize, MIN_PIXELS / windowPixelsPerDesignPixel) : designSize;
}

namespace Tessera.Desktop.Hosting;

/// <summary>
/// The scale the procedural art and the glyphs are painted at for the window, and when to paint
/// them again: the art is painted for the window's real size, in quarter steps from
/// <see cref="MIN_SCALE"/> up to <see cref="ProceduralArt.MAX_SCALE"/> (rounded up, so sprites
/// are never magnified by the step). A window smaller than the design screen gets smaller art, drawn
/// at about its own size, instead of the design-size art minified through its mip levels: as sharp,
/// and the default window's atlas is a quarter of the pixels. (Glyphs shrink less; see
/// <see cref="GameFonts.SizesFor"/>.) A new scale waits until the
/// window has held it for <see cref="SETTLE_SECONDS"/>, so dragging a window's edge does not
/// repaint on every frame.
/// </summary>
public sealed class ArtScale
{
    public const float STEP = 0.25f;
    /// <summary>The smallest art scale: the smallest window (0.375) draws it at three quarters.</summary>
    public const float MIN_SCALE = 0.5f;
    public const double SETTLE_SECONDS = 0.4;

    private float _candidate;
    private double _since = double.NaN;

    /// <summary>The scale the art in use was painted at.</summary>
    public float Current { get; private set; } = 1f;

    /// <summary>The art scale for a window showing <paramref name="windowPixelsPerDesignPixel"/> window pixels per design pixel.</summary>
    public static float For(float windowPixelsPerDesignPixel)
    {
        if (!(windowPixelsPerDesignPixel > 0f)) return 1f;
        var stepped = MathF.Ceiling(windowPixelsPerDesignPixel / STEP - 1e-3f) * STEP;
        return Math.Clamp(stepped, MIN_SCALE, ProceduralArt.MAX_SCALE);
    }

    /// <summary>
    /// The art scale a window opened at this size will want (it opens at least at its orientation's
    /// minimum), before it is open: the first art is painted for it while the window is made. A
    /// display that scales windows (high DPI) is only known once open; the window repaints then.
    /// </summary>
    public static float ForWindow(int width, int height)
    {
        var min = RaylibHost.MinimumWindowFor(width, height);
        return For(DesignScreen.For(Math.Max(width, min.Width), Math.Max(height, min.Height)).Scale);
    }

    /// <summary>
    /// Called once a frame with the window's scale and the time in seconds; returns the scale to
    /// paint at when the art in use no longer fits the window and the window has settled (the
    /// first call does not wait), null otherwise. Call <see cref="Painted"/> when the new art is in use.
    /// </summary>
    public float? Update(float windowPixelsPerDesignPixel, double now)
    {
        var wanted = For(windowPixelsPerDesignPixel);
        if (double.IsNaN(_since) || wanted != _candidate)
        {
            // The window's first scale counts as settled: the art fits it from the start.
            _since = double.IsNaN(_since) ? double.NegativeInfinity : now;
            _candidate = wanted;
        }
        if (wanted == Current) return null;
        return now - _since >= SETTLE_SECONDS ? wanted : null;
    }

    /// <summary>The art painted at <paramref name="scale"/> is now in use.</summary>
    public void Painted(float scale) => Current = scale;
}

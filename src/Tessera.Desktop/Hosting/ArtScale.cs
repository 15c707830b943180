namespace Tessera.Desktop.Hosting;

/// <summary>
/// The scale the procedural art and the glyphs are painted at for the window, and when to paint
/// them again: a window that shows the design screen magnified gets art painted for its real size
/// (in quarter steps up to <see cref="Art.ProceduralArt.MAX_SCALE"/>); smaller windows keep the
/// design size and the mip levels. A new scale waits until the window has held it for
/// <see cref="SETTLE_SECONDS"/>, so dragging a window's edge does not repaint on every frame.
/// </summary>
public sealed class ArtScale
{
    public const float STEP = 0.25f;
    public const double SETTLE_SECONDS = 0.4;

    private float _candidate;
    private double _since = double.NaN;

    /// <summary>The scale the art in use was painted at.</summary>
    public float Current { get; private set; } = 1f;

    /// <summary>The art scale for a window showing <paramref name="windowPixelsPerDesignPixel"/> window pixels per design pixel.</summary>
    public static float For(float windowPixelsPerDesignPixel)
    {
        if (!(windowPixelsPerDesignPixel > 1f)) return 1f;
        var stepped = MathF.Ceiling(windowPixelsPerDesignPixel / STEP - 1e-3f) * STEP;
        return MathF.Min(stepped, Art.ProceduralArt.MAX_SCALE);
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

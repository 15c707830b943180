using System.Numerics;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Fits a design screen (portrait or landscape) into a window of any size, keeping its aspect: the largest
/// centred viewport that fits, with bars on the other axis. Design coordinates are the game's
/// screen pixels (origin bottom-left, y up); window coordinates are Raylib's (origin top-left, y down).
/// </summary>
public readonly record struct Letterbox(float DesignWidth, float DesignHeight, float WindowWidth, float WindowHeight)
{
    /// <summary>Window pixels per design pixel (0 for an empty window).</summary>
    public float Scale => WindowWidth <= 0 || WindowHeight <= 0 ? 0 : MathF.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);

    /// <summary>Top-left corner of the viewport in window pixels.</summary>
    public Vector2 Origin => new((WindowWidth - DesignWidth * Scale) / 2f, (WindowHeight - DesignHeight * Scale) / 2f);

    /// <summary>Viewport size in window pixels.</summary>
    public Vector2 ViewportSize => new(DesignWidth * Scale, DesignHeight * Scale);

    /// <summary>A window point (e.g. the mouse) in design screen pixels; null on an empty window.</summary>
    public Vector2? WindowToDesign(Vector2 window)
    {
        var s = Scale;
        if (s <= 0) return null;
        var o = Origin;
        return new Vector2((window.X - o.X) / s, DesignHeight - (window.Y - o.Y) / s);
    }

    /// <summary>A design screen point in window pixels.</summary>
    public Vector2 DesignToWindow(Vector2 design)
    {
        var o = Origin;
        return new Vector2(o.X + design.X * Scale, o.Y + (DesignHeight - design.Y) * Scale);
    }
}

/// <summary>
/// The design resolutions the game is laid out for: portrait 1080 × 1920, and landscape
/// 1920 × 1080 for a window wider than tall, each stretched to the window's shape from 4:3 to 21:9
/// (3:4 to 9:21) so that only windows beyond that range show bars.
/// </summary>
public static class DesignScreen
{
    public const int Width = 1080;
    public const int Height = 1920;

    /// <summary>The letterbox of the design screen that suits a window of this size.</summary>
    public static Letterbox For(float windowWidth, float windowHeight)
    {
        var size = ScreenOrientation.DesignSizeFor(windowWidth, windowHeight);
        return new Letterbox(size.X, size.Y, windowWidth, windowHeight);
    }
}

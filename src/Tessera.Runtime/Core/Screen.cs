namespace Tessera.Runtime.Core;

/// <summary>A rectangle in screen pixels: origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>True when the point lies inside (right and bottom edges excluded).</summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;
}

/// <summary>
/// The screen the game sees, in pixels of the design canvas (origin top-left, y down). The desktop
/// host keeps the design size whatever the window is and maps window pixels into it, letterbox
/// removed; the headless host sets it directly. Touches (<see cref="Input.Input"/>) and the camera's
/// conversions use these pixels.
/// </summary>
public static class Screen
{
    /// <summary>Default design canvas: portrait 1080 × 1920 pixels.</summary>
    public const int DefaultWidth = 1080, DefaultHeight = 1920;

    private static ScreenRect? _safeArea;

    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen unless set.</summary>
    public static ScreenRect SafeArea => _safeArea ?? new ScreenRect(0, 0, Width, Height);

    /// <summary>Hosts: sets the size (pixels, at least 1 × 1) and optionally the safe area (clipped to the screen).</summary>
    public static void SetSize(int width, int height, ScreenRect? safeArea = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SetSafeArea(safeArea);
    }

    /// <summary>Hosts: sets the safe area (null: the whole screen); it is clipped to the screen.</summary>
    public static void SetSafeArea(ScreenRect? safeArea)
    {
        if (safeArea is not { } s) { _safeArea = null; return; }
        var x = Math.Clamp(s.X, 0, Width);
        var y = Math.Clamp(s.Y, 0, Height);
        _safeArea = new ScreenRect(x, y, Math.Clamp(s.Right, x, Width) - x, Math.Clamp(s.Bottom, y, Height) - y);
    }

    /// <summary>Back to the default design size and a full safe area.</summary>
    public static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}

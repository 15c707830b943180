namespace Tessera.Runtime.UI;

/// <summary>
/// The screen the UI lays itself out on, in pixels: its size and the safe area (the part not covered
/// by notches or system bars). The host sets both every frame; tests set them directly.
/// A minimised window reports a zero size; layout code must read that as "nothing to lay out".
/// </summary>
public static class UIScreen
{
    /// <summary>Screen width in pixels (the host's design resolution by default).</summary>
    public static float Width { get; private set; } = 1080;
    /// <summary>Screen height in pixels.</summary>
    public static float Height { get; private set; } = 1920;
    private static UIRect? _safeArea;

    /// <summary>The safe area in screen pixels; the whole screen unless the host says otherwise.</summary>
    public static UIRect SafeArea => _safeArea ?? new UIRect(0, 0, Width, Height);

    /// <summary>True when the screen has no area (a minimised window).</summary>
    public static bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Sets the screen size (negative or non-finite values read as 0) and, optionally, the safe area.</summary>
    public static void Set(float width, float height, UIRect? safeArea = null)
    {
        Width = float.IsFinite(width) && width > 0 ? width : 0;
        Height = float.IsFinite(height) && height > 0 ? height : 0;
        _safeArea = safeArea;
    }

    /// <summary>Back to a 1080 × 1920 screen without insets.</summary>
    public static void Reset() => Set(1080, 1920);
}

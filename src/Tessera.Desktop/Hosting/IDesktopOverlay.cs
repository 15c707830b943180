namespace Tessera.Desktop.Hosting;

/// <summary>
/// Something the desktop draws above the game in window pixels (the replay band, the screenshot
/// notice). While <see cref="IsOpen"/> and <see cref="TakesInput"/>, the game receives no touches.
/// Screens and dialogs the player works with are the game's own, not overlays.
/// The host calls <see cref="Update"/> then <see cref="Draw"/> once per frame, in registration order.
/// </summary>
public interface IDesktopOverlay
{
    bool IsOpen { get; }
    bool TakesInput { get; }
    /// <summary>Per frame: real seconds since the last frame, and the mouse in window pixels.</summary>
    void Update(float realDeltaSeconds, System.Numerics.Vector2 mouse, bool mousePressed, bool mouseReleased);
    /// <summary>Draws with Raylib into the window (width, height in pixels); the font is the game's.</summary>
    void Draw(int windowWidth, int windowHeight, Raylib_cs.Font font);
    /// <summary>The back key (Esc) while this overlay is open, takes the input and is on top.</summary>
    void OnBackKey() { }
}

/// <summary>The overlays currently registered with the window, drawn in order (last on top).</summary>
public static class DesktopOverlays
{
    private static readonly List<IDesktopOverlay> _overlays = new();
    public static IReadOnlyList<IDesktopOverlay> All => _overlays;
    public static void Add(IDesktopOverlay overlay) { if (!_overlays.Contains(overlay)) _overlays.Add(overlay); }
    public static void Remove(IDesktopOverlay overlay) => _overlays.Remove(overlay);
    /// <summary>True when an open overlay takes the input this frame.</summary>
    public static bool BlocksInput => _overlays.Any(o => o.IsOpen && o.TakesInput);

    /// <summary>
    /// Gives the back key to the topmost open overlay that takes input; true when there was one,
    /// so the game below never hears the key while an overlay covers it.
    /// </summary>
    public static bool HandleBackKey()
    {
        for (var i = _overlays.Count - 1; i >= 0; i--)
        {
            var o = _overlays[i];
            if (!o.IsOpen || !o.TakesInput) continue;
            o.OnBackKey();
            return true;
        }
        return false;
    }
}

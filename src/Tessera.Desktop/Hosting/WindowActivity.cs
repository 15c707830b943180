namespace Tessera.Desktop.Hosting;

/// <summary>
/// Whether the window counts as the application in the background: minimised, or focus lost after
/// it once had focus. Under a display without a window manager the window may never report focus,
/// so only a loss counts, never a focus that never came.
/// </summary>
public sealed class WindowActivity
{
    private bool _wasFocused;

    /// <summary>Takes this frame's window state; true while in the background.</summary>
    public bool Update(bool minimised, bool focused)
    {
        if (focused) _wasFocused = true;
        return minimised || (_wasFocused && !focused);
    }
}

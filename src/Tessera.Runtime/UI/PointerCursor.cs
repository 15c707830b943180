namespace Tessera.Runtime.UI;

/// <summary>
/// What the pointer is over, for the host's cursor: the pointing hand over a button (the event
/// system's hover) or over anything the game reports as pickable this frame (a tray piece).
/// </summary>
public static class PointerCursor
{
    /// <summary>Set by the game each frame: the mouse rests on something it can pick up.</summary>
    public static bool OverPickable { get; set; }

    /// <summary>True when the host should show the pointing hand.</summary>
    public static bool WantsHand => OverPickable || EventSystem.Current?.Hovered != null;
}

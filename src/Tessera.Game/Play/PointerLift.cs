using System.Numerics;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Game.Play;

/// <summary>
/// How far above the pointer a lifted piece is held. A finger hides what it touches, so touch uses
/// the slot's own <see cref="BlockGroupObject.dragOffset"/>; a mouse hides nothing, so with a mouse
/// the piece sits just above the pointer, <see cref="MouseCells"/> cells up. The one place the
/// drag and any settings screen read and set the mouse lift.
/// </summary>
public static class PointerLift
{
    /// <summary>The mouse lift a new player gets, in cells: the pointer rests on the piece's lower half.</summary>
    public const float DEFAULT_MOUSE_CELLS = 0.5f;
    /// <summary>Largest mouse lift accepted, in cells.</summary>
    public const float MAX_MOUSE_CELLS = 3f;

    private static float _mouseCells = DEFAULT_MOUSE_CELLS;

    /// <summary>The mouse lift in cells, 0 … <see cref="MAX_MOUSE_CELLS"/>; other values (NaN included) are clamped or read as the default.</summary>
    public static float MouseCells
    {
        get => _mouseCells;
        set => _mouseCells = float.IsFinite(value) ? Math.Clamp(value, 0f, MAX_MOUSE_CELLS) : DEFAULT_MOUSE_CELLS;
    }

    /// <summary>
    /// The offset from the pointer to a lifted piece's centre: <paramref name="touchOffset"/> for a
    /// finger, <see cref="MouseCells"/> × <paramref name="cellHeight"/> straight up for a mouse.
    /// </summary>
    public static Vector3 OffsetFor(Vector3 touchOffset, float cellHeight) =>
        TouchInput.IsMousePointer ? new Vector3(0, MouseCells * cellHeight, 0) : touchOffset;
}

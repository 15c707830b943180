using System.Numerics;

namespace Tessera.Runtime.Input;

/// <summary>
/// The first touch, in screen pixels of <see cref="UIScreen"/> (origin bottom-left, y up, as the UI's
/// rectangles and the camera's conversions use them; the desktop host maps window pixels into it,
/// flipping y and removing the letterbox). Hosts call
/// <see cref="Feed"/> once per frame before <see cref="World.Tick"/>; the phase is derived from the
/// previous frame, so Began, Ended and Canceled each last exactly one frame. A frame that nobody
/// fed repeats the last fed button state, so phases still advance. The world hands each frame's touch
/// to the UI's <see cref="EventSystem"/>, so hosts feed only here.
/// </summary>
public static class Input
{
    private static Touch _last;        // the touch of the previous frame
    private static bool _lastHas;
    private static Touch _current;     // the touch of this frame
    private static bool _currentHas;
    private static bool _fed;          // this frame's state was fed
    private static bool _canceledThisFrame;
    private static bool _heldDown;     // last fed button state
    private static Vector2 _heldPosition;
    private static bool _waitForRelease; // after a cancel, a still-held button starts nothing

    /// <summary>
    /// Whether the first touch comes from a mouse (the desktop host sets it) rather than a finger.
    /// False until a host says otherwise, so headless runs behave as touch.
    /// </summary>
    public static bool IsMousePointer { get; set; }

    /// <summary>0 or 1: whether a touch exists this frame (an Ended or Canceled touch still counts).</summary>
    public static int TouchCount => _currentHas ? 1 : 0;

    /// <summary>The touch of this frame; only index 0 exists.</summary>
    /// <exception cref="ArgumentOutOfRangeException">When no touch has that index.</exception>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || !_currentHas)
            throw new ArgumentOutOfRangeException(nameof(index), $"No touch {index} this frame (TouchCount is {TouchCount}).");
        return _current;
    }

    /// <summary>The touch of this frame, or null when there is none.</summary>
    public static Touch? FirstTouch => _currentHas ? _current : null;

    /// <summary>
    /// Set by hosts whose pointer exists while no button is down (a mouse): the UI then shows hover
    /// states under <see cref="PointerPosition"/>. Touch screens and headless runs leave it off.
    /// </summary>
    public static bool PointerPresent { get; set; }

    /// <summary>The last fed pointer position (screen pixels), down or not.</summary>
    public static Vector2 PointerPosition => _heldPosition;

    /// <summary>True while the button or finger is down (Began, Moved, Stationary).</summary>
    public static bool IsDown => _currentHas && _current.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>
    /// Hosts: the button state and pointer position (screen pixels) for this frame. Down after up
    /// begins a touch, down after down moves it, up after down ends it.
    /// </summary>
    public static void Feed(bool down, Vector2 screenPosition)
    {
        _heldDown = down;
        _heldPosition = screenPosition;
        if (!down) _waitForRelease = false;
        if (_canceledThisFrame) return; // the cancel wins for the rest of this frame
        _fed = true;
        var lastActive = _lastHas && IsActivePhase(_last.Phase);
        if (!down)
        {
            _currentHas = lastActive;
            if (lastActive) _current = new Touch(0, screenPosition, screenPosition - _last.Position, TouchPhase.Ended);
            return;
        }
        if (_waitForRelease) { _currentHas = false; return; }
        _currentHas = true;
        if (!lastActive)
        {
            _current = new Touch(0, screenPosition, Vector2.Zero, TouchPhase.Began);
            InputDevices.Used(InputDevice.Pointer);
            return;
        }
        var delta = screenPosition - _last.Position;
        _current = new Touch(0, screenPosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    /// <summary>
    /// Hosts: takes the current touch away (focus lost, minimised). It reads Canceled for one frame;
    /// a button still held afterwards starts nothing until it is released.
    /// </summary>
    public static void Cancel()
    {
        var active = _fed ? _currentHas && IsActivePhase(_current.Phase) : _lastHas && IsActivePhase(_last.Phase);
        if (!active) return;
        var at = _fed ? _current : _last;
        _current = new Touch(0, at.Position, Vector2.Zero, TouchPhase.Canceled);
        _currentHas = true;
        _fed = true;
        _canceledThisFrame = true;
        _waitForRelease = true;
    }

    /// <summary>Called by the world at the start of a frame: a frame nobody fed repeats the held state.</summary>
    internal static void BeginFrame()
    {
        if (!_fed) Feed(_heldDown, _heldPosition);
    }

    /// <summary>Called by the world at the end of a frame: this frame's touch becomes the previous one.</summary>
    internal static void EndFrame()
    {
        _last = _current;
        _lastHas = _currentHas;
        _fed = false;
        _canceledThisFrame = false;
    }

    /// <summary>Forgets every touch (a new world starts with none).</summary>
    public static void Reset()
    {
        _last = _current = default;
        _lastHas = _currentHas = _fed = _canceledThisFrame = _heldDown = _waitForRelease = false;
        _heldPosition = Vector2.Zero;
    }

    private static bool IsActivePhase(TouchPhase p) => p is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

using System.Numerics;

namespace Tessera.Runtime.Input;

/// <summary>The gamepad buttons the game answers, named by their place on an Xbox-style pad.</summary>
public enum PadButton
{
    Up, Down, Left, Right,
    /// <summary>The lower face button (drop, press).</summary>
    A,
    /// <summary>The right face button (put back, back).</summary>
    B,
    X, Y,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Start, Back,
}

/// <summary>Which kind of device the player used last: the on-screen hints follow it.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The first gamepad. Hosts call <see cref="Feed"/> once per frame before <see cref="World.Tick"/>
/// with the buttons held and the left stick; a frame nobody fed repeats the last state. The pad's
/// presses are derived from one frame to the next: a button counts as pressed in the frame it goes
/// down, and the d-pad (or the left stick pushed past <see cref="STICK_THRESHOLD"/>) repeats while held,
/// first after <see cref="REPEAT_DELAY"/> then every <see cref="REPEAT_INTERVAL"/> seconds, as held keys
/// do. A handler that acts on a press <see cref="Consume"/>s it. Unplugging the pad shows as
/// <see cref="DisconnectedThisFrame"/> for one frame, and it holds nothing afterwards.
/// </summary>
public static class Gamepad
{
    public const float STICK_THRESHOLD = 0.5f;
    public const float REPEAT_DELAY = 0.3f;
    public const float REPEAT_INTERVAL = 0.08f;

    private static readonly int Count = Enum.GetValues<PadButton>().Length;
    private static readonly bool[] _held = new bool[Count];       // last fed state (stick folded into the d-pad)
    private static readonly bool[] _lastHeld = new bool[Count];   // the previous frame's
    private static readonly float[] _heldFor = new float[Count];  // seconds held, for the repeat
    private static readonly bool[] _pressed = new bool[Count];
    private static readonly bool[] _consumed = new bool[Count];
    private static bool _connected, _wasConnected;

    /// <summary>True while a gamepad is plugged in.</summary>
    public static bool Connected => _connected;

    /// <summary>True in the one frame the pad went away (unplugged, battery empty).</summary>
    public static bool DisconnectedThisFrame { get; private set; }

    /// <summary>True in the one frame a pad was plugged in.</summary>
    public static bool ConnectedThisFrame { get; private set; }

    /// <summary>True when any button was pressed this frame (taken or not).</summary>
    public static bool AnyPressed { get; private set; }

    /// <summary>
    /// Hosts: the pad's state this frame. <paramref name="held"/> lists the buttons down; the left
    /// stick (x right, y up, −1 … 1) pushed past the threshold holds the d-pad direction it points to.
    /// </summary>
    public static void Feed(bool connected, IEnumerable<PadButton> held, Vector2 leftStick = default)
    {
        _connected = connected;
        Array.Clear(_held);
        if (!connected) return;
        foreach (var b in held) _held[(int)b] = true;
        if (leftStick.X <= -STICK_THRESHOLD) _held[(int)PadButton.Left] = true;
        if (leftStick.X >= STICK_THRESHOLD) _held[(int)PadButton.Right] = true;
        if (leftStick.Y >= STICK_THRESHOLD) _held[(int)PadButton.Up] = true;
        if (leftStick.Y <= -STICK_THRESHOLD) _held[(int)PadButton.Down] = true;
    }

    /// <summary>True while the button is held.</summary>
    public static bool IsHeld(PadButton button) => _held[(int)button];

    /// <summary>Pressed this frame (or repeated, for a direction) and not yet taken by another handler.</summary>
    public static bool WasPressed(PadButton button) => _pressed[(int)button] && !_consumed[(int)button];

    /// <summary>Takes a press: true when it was pressed and not yet taken.</summary>
    public static bool Consume(PadButton button)
    {
        if (!WasPressed(button)) return false;
        _consumed[(int)button] = true;
        return true;
    }

    /// <summary>Called by the world at the start of a frame with its real time step.</summary>
    internal static void BeginFrame(float dt)
    {
        DisconnectedThisFrame = _wasConnected && !_connected;
        ConnectedThisFrame = !_wasConnected && _connected;
        _wasConnected = _connected;
        var any = false;
        for (var i = 0; i < Count; i++)
        {
            var pressed = false;
            if (_held[i] && !_lastHeld[i]) { pressed = true; _heldFor[i] = 0f; }
            else if (_held[i] && i <= (int)PadButton.Right)
            {
                // A held direction repeats: the first repeat after the delay, then at the interval.
                var before = _heldFor[i];
                var after = before + dt;
                _heldFor[i] = after;
                if (after >= REPEAT_DELAY)
                {
                    var n0 = before < REPEAT_DELAY ? -1 : (int)((before - REPEAT_DELAY) / REPEAT_INTERVAL);
                    var n1 = (int)((after - REPEAT_DELAY) / REPEAT_INTERVAL);
                    pressed = n1 > n0;
                }
            }
            _pressed[i] = pressed;
            _consumed[i] = false;
            _lastHeld[i] = _held[i];
            any |= pressed;
        }
        AnyPressed = any;
        if (any) InputDevices.Used(InputDevice.Gamepad);
    }

    /// <summary>Called by the world at the end of a frame: this frame's presses are gone.</summary>
    internal static void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_consumed);
        AnyPressed = false;
        DisconnectedThisFrame = ConnectedThisFrame = false;
    }

    /// <summary>Forgets the pad (a new world starts with none plugged in).</summary>
    public static void Reset()
    {
        Array.Clear(_held);
        Array.Clear(_lastHeld);
        Array.Clear(_heldFor);
        EndFrame();
        _connected = _wasConnected = false;
    }
}

/// <summary>The device the player used last (a press, a click, a button); hints on screen follow it.</summary>
public static class InputDevices
{
    /// <summary>The device of the latest press; the pointer until anything else is used.</summary>
    public static InputDevice Last { get; private set; } = InputDevice.Pointer;

    /// <summary>Raised when <see cref="Last"/> changes.</summary>
    public static event Action<InputDevice>? Changed;

    /// <summary>Hosts and the input states: <paramref name="device"/> was used this frame.</summary>
    public static void Used(InputDevice device)
    {
        if (Last == device) return;
        Last = device;
        Changed?.Invoke(device);
    }

    /// <summary>Back to the pointer (a new world).</summary>
    public static void Reset() => Last = InputDevice.Pointer;
}

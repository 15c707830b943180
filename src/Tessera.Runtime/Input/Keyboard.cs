namespace Tessera.Runtime.Input;

/// <summary>The keys the game answers; hosts map their own key codes onto these.</summary>
public enum Key
{
    Tab, Enter, Space, Escape, Up, Down, Left, Right, Digit1, Digit2, Digit3, R,
    /// <summary>Deletes the last character of the text field being typed in.</summary>
    Backspace,
    /// <summary>Opens and closes the developer preference editor (where the developer option is on).</summary>
    F12,
    /// <summary>Shows where the lookahead bot would place the tray (practice games).</summary>
    H,
    /// <summary>Ctrl+Z: takes the last drop back (practice games).</summary>
    Undo,
    /// <summary>Ctrl+Y: plays a taken-back drop again (practice games).</summary>
    Redo,
}

/// <summary>
/// The keys pressed this frame. Hosts call <see cref="Press"/> before <see cref="World.Tick"/>;
/// the presses last one frame. A handler that acts on a key <see cref="Consume"/>s it, so a later
/// one (the UI's focus, which steps after the behaviours' Update) does not act on it again.
/// Text typed this frame (characters, a paste) arrives apart from the keys, through <see cref="Type"/>.
/// </summary>
public static class Keyboard
{
    private static readonly HashSet<Key> _pressed = new();
    private static readonly HashSet<Key> _consumed = new();
    private static readonly System.Text.StringBuilder _typed = new();

    /// <summary>True while Shift is held (Shift+Tab walks the focus backwards).</summary>
    public static bool Shift { get; set; }

    /// <summary>Hosts: <paramref name="key"/> went down this frame.</summary>
    public static void Press(Key key)
    {
        _pressed.Add(key);
        InputDevices.Used(InputDevice.Keyboard);
    }

    /// <summary>Pressed this frame and not yet taken by another handler.</summary>
    public static bool WasPressed(Key key) => _pressed.Contains(key) && !_consumed.Contains(key);

    /// <summary>Takes a press: true when it was pressed and not yet taken.</summary>
    public static bool Consume(Key key)
    {
        if (!WasPressed(key)) return false;
        _consumed.Add(key);
        return true;
    }

    /// <summary>Hosts: <paramref name="text"/> was typed this frame (characters as the keyboard layout gives them).</summary>
    public static void Type(string text) => _typed.Append(text);

    /// <summary>True when text was typed this frame and nobody has taken it yet.</summary>
    public static bool HasTyped => _typed.Length > 0;

    /// <summary>Takes the text typed this frame: a text field reads it once, and it is gone for the others.</summary>
    public static string TakeTyped()
    {
        if (_typed.Length == 0) return "";
        var text = _typed.ToString();
        _typed.Clear();
        return text;
    }

    /// <summary>True when any key was pressed this frame (taken or not).</summary>
    public static bool AnyPressed => _pressed.Count > 0;

    /// <summary>Called by the world at the end of a frame.</summary>
    internal static void EndFrame()
    {
        _pressed.Clear();
        _consumed.Clear();
        _typed.Clear();
    }

    /// <summary>Forgets every press.</summary>
    public static void Reset()
    {
        EndFrame();
        Shift = false;
    }
}
